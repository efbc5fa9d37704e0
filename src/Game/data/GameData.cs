using System.Text.Json;
using Teskal.Engine;

namespace Teskal;

/// <summary>What kind of fault made a data document unusable, for telling the player in plain words.</summary>
public enum DataProblem { Missing, Empty, Syntax, WrongValue, EmptyTable, ShortTable }

/// <summary>The kind of value a document should have held where it went wrong.</summary>
public enum DataValueKind { WholeNumber, Number, Text, TrueOrFalse, List, Group }

/// <summary>
/// A data document that could not be used: the resource path, where it was looked for, and why
/// (<see cref="Reason"/> for the log; the other members say the same in parts a page can put in the player's words).
/// </summary>
public sealed record DataLoadError(string File, string? Location, string Reason)
{
    public DataProblem Problem { get; init; } = DataProblem.Missing;
    /// <summary>Line of the document (from 1) where it went wrong, when known.</summary>
    public int? Line { get; init; }
    /// <summary>The field whose value is wrong ("hp"), the table it is in ("propHeroes") and the entry (from 1).</summary>
    public string? Field { get; init; }
    public string? Table { get; init; }
    public int? Entry { get; init; }
    public DataValueKind? Expected { get; init; }
    /// <summary>For a short table: rows found and rows needed.</summary>
    public int Count { get; init; }
    public int Needed { get; init; }

    public override string ToString() => Location == null ? $"{File}: {Reason}" : $"{File} ({Location}): {Reason}";
}

/// <summary>
/// The data tables and localized texts of one language, loaded once at start-up. Nothing can be played
/// without them: when a document is missing or broken, <see cref="LoadError"/> says which and why.
/// </summary>
public static class GameData
{
    public const string Datas_Path = "Datas";
    /// <summary>Fewer task rows than this and the fixed task indices would point past the table.</summary>
    public const int TaskCnt_Min = (int)ETaskIndex.Lv_Star_E + 1;

    public static string language = "cn";
    public static bool inited;
    public static JsonDataRoot? dataRoot;
    public static readonly Dictionary<string, string> localization = new(StringComparer.Ordinal);

    /// <summary>The first document that failed to load, or null when everything loaded.</summary>
    public static DataLoadError? LoadError { get; private set; }

    static DataLoadError? _parseFault;
    static Func<string, string?>? _read;
    static Func<string, string?>? _locate;

    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>Loads the documents of the host's language from the content folder.</summary>
    public static void Init(ContentStore content, int languageType) =>
        Init(content.LoadText, languageType, p => content.Resolve(p) ?? DescribeMissing(content, p));

    /// <summary>Loads the documents through a text reader (resource path to text, null when missing).</summary>
    public static void Init(Func<string, string?> readText, int languageType, Func<string, string?>? locate = null)
    {
        if (inited) return;
        inited = true;
        _read = readText;
        _locate = locate;
        InitLanguage(languageType);
        var path = Datas_Path + "/" + language;
        LoadDatas(path);
        LoadLocalization(path);
        Log.Info("------- [GameData] init success -------");
    }

    /// <summary>Host language type 1 is English; every other value is Chinese.</summary>
    public static void InitLanguage(int languageType) => language = languageType == 1 ? "en" : "cn";

    public static string GetLanguage() => language;

    public static int GetLocalizationIndex() => language == "en" ? 1 : 0;

    /// <summary>Puts tables in place without reading a document (tests and tools).</summary>
    public static void Use(JsonDataRoot root)
    {
        inited = true;
        dataRoot = Normalize(root);
    }

    public static void Reset()
    {
        language = "cn";
        inited = false;
        dataRoot = null;
        localization.Clear();
        LoadError = null;
        _read = null;
        _locate = null;
    }

    // ---- tables ----

    public static void LoadDatas(string path)
    {
        var file = path + "/datas";
        var text = _read?.Invoke(file);
        if (text == null) { FailDatas(file, "the file is missing or cannot be read", DataProblem.Missing); return; }
        if (!TryParse(text, out var root, out var reason)) { FailDatas(file, reason, DataProblem.Syntax); return; }
        dataRoot = root;
        if (root!.propHeroes.Count == 0)
            Fail(file, "the hero table is empty", "[datas] hero table empty", new(file, null, "") { Problem = DataProblem.EmptyTable, Table = "propHeroes" });
        else if (root.tasks.Count < TaskCnt_Min)
            Fail(file, $"the task table has {root.tasks.Count} rows, it needs {TaskCnt_Min}",
                $"[datas] task table too short: {root.tasks.Count} < {TaskCnt_Min}",
                new(file, null, "") { Problem = DataProblem.ShortTable, Table = "tasks", Count = root.tasks.Count, Needed = TaskCnt_Min });
    }

    /// <summary>Parses a data document; on failure says why.</summary>
    public static bool TryParse(string text, out JsonDataRoot? root, out string reason)
    {
        root = null;
        _parseFault = null;
        if (string.IsNullOrWhiteSpace(StripBom(text)))
        {
            reason = "not a valid data document: it is empty";
            _parseFault = new DataLoadError("", null, reason) { Problem = DataProblem.Empty };
            return false;
        }
        try
        {
            root = JsonSerializer.Deserialize<JsonDataRoot>(StripBom(text), JsonOptions);
        }
        catch (JsonException e)
        {
            reason = "not a valid data document: " + e.Message;
            _parseFault = Classify(e, reason);
            return false;
        }
        if (root == null)
        {
            reason = "not a valid data document: it holds null";
            _parseFault = new DataLoadError("", null, reason) { Problem = DataProblem.Empty };
            return false;
        }
        Normalize(root);
        reason = "";
        return true;
    }

    // An explicit null in the document would otherwise reach callers that never expect one.
    static JsonDataRoot Normalize(JsonDataRoot root)
    {
        root.propHeroes = Rows(root.propHeroes);
        root.tasks = Rows(root.tasks);
        root.expRwds = Rows(root.expRwds);
        root.buffs = Rows(root.buffs);
        foreach (var h in root.propHeroes)
        {
            h.name ??= ""; h.desc ??= ""; h.strengthen_name ??= ""; h.strengthen_desc ??= "";
            h.skill_cds ??= new();
        }
        foreach (var t in root.tasks) t.desc ??= "";
        foreach (var b in root.buffs) { b.name ??= ""; b.desc ??= ""; }
        return root;
    }

    static List<T> Rows<T>(List<T>? rows) where T : class, new()
    {
        if (rows == null) return new();
        for (int i = 0; i < rows.Count; i++) rows[i] ??= new T();
        return rows;
    }

    static void FailDatas(string file, string reason, DataProblem problem) =>
        Fail(file, reason, "加载数据文件失败 ---- [datas]",
            problem == DataProblem.Syntax && _parseFault != null ? _parseFault : new DataLoadError(file, null, reason) { Problem = problem });

    static void Fail(string file, string reason, string logLine, DataLoadError? detail = null)
    {
        Log.Error(logLine);
        LoadError ??= (detail ?? new DataLoadError(file, null, reason)) with { File = file, Location = _locate?.Invoke(file), Reason = reason };
    }

    /// <summary>Where in the document a parse failed and what was wanted there, from the reader's exception.</summary>
    static DataLoadError Classify(JsonException e, string reason)
    {
        int? line = e.LineNumber is long l ? (int)l + 1 : null;
        var (table, entry, field) = SplitPath(e.Path);
        const string Convert = "could not be converted to ";
        int at = e.Message.IndexOf(Convert, StringComparison.Ordinal);
        if (at < 0 || field == null && table == null)
            return new DataLoadError("", null, reason) { Problem = DataProblem.Syntax, Line = line };
        var type = e.Message[(at + Convert.Length)..];
        DataValueKind kind =
            type.StartsWith("System.Int", StringComparison.Ordinal) || type.StartsWith("System.UInt", StringComparison.Ordinal) || type.StartsWith("System.Byte", StringComparison.Ordinal) ? DataValueKind.WholeNumber
            : type.StartsWith("System.Single", StringComparison.Ordinal) || type.StartsWith("System.Double", StringComparison.Ordinal) || type.StartsWith("System.Decimal", StringComparison.Ordinal) ? DataValueKind.Number
            : type.StartsWith("System.String", StringComparison.Ordinal) ? DataValueKind.Text
            : type.StartsWith("System.Boolean", StringComparison.Ordinal) ? DataValueKind.TrueOrFalse
            : type.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) || type.Contains("[]", StringComparison.Ordinal) ? DataValueKind.List
            : DataValueKind.Group;
        return new DataLoadError("", null, reason) { Problem = DataProblem.WrongValue, Line = line, Table = table, Entry = entry, Field = field ?? table, Expected = kind };
    }

    /// <summary>"$.propHeroes[0].hp" gives ("propHeroes", 1, "hp"); "$.tasks" gives ("tasks", null, null).</summary>
    static (string? table, int? entry, string? field) SplitPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return (null, null, null);
        var parts = (path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$')).Split('.');
        static string Name(string seg) => seg.IndexOf('[') is int b and >= 0 ? seg[..b] : seg;
        var first = parts[0];
        int? entry = null;
        int open = first.IndexOf('['), close = first.IndexOf(']');
        if (open >= 0 && close > open && int.TryParse(first[(open + 1)..close], out int idx)) entry = idx + 1;
        return (Name(first), entry, parts.Length > 1 ? Name(parts[^1]) : null);
    }

    static string DescribeMissing(ContentStore content, string path) =>
        content.Root == null ? "no content folder found" : Path.Combine(content.Root, path);

    static string StripBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    public static D_PropHero GetData_PropHero(int index) => dataRoot!.propHeroes[index];
    public static D_Task GetData_Task(int index) => dataRoot!.tasks[index];
    public static D_ExpRwd GetData_ExpRwd(int index) => dataRoot!.expRwds[index];
    public static D_Buff GetData_Buff(int index) => dataRoot!.buffs[index];

    public static int GetDataCnt_PropHero() => dataRoot?.propHeroes.Count ?? 0;
    public static int GetDataCnt_Task() => dataRoot?.tasks.Count ?? 0;
    public static int GetDataCnt_ExpRwd() => dataRoot?.expRwds.Count ?? 0;
    public static int GetDataCnt_Buff() => dataRoot?.buffs.Count ?? 0;

    // ---- localization ----

    const string Separator = " = ";

    public static void LoadLocalization(string path)
    {
        var file = path + "/localization";
        var text = _read?.Invoke(file);
        if (string.IsNullOrWhiteSpace(text))
        {
            Fail(file, text == null ? "the file is missing or cannot be read" : "the file is empty",
                "加载数据文件失败 ---- [localization]",
                new DataLoadError(file, null, "") { Problem = text == null ? DataProblem.Missing : DataProblem.Empty });
            return;
        }
        AddLocalization(StripBom(text));
    }

    /// <summary>Adds the key = value lines of a localization document; the first entry of a key stays.</summary>
    public static void AddLocalization(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Replace('\r', ' ').Trim();
            var pieces = line.Split(Separator);
            if (pieces.Length < 2) continue;
            var key = pieces[0];
            var value = pieces.Length == 2 ? pieces[1] : string.Join("", pieces, 1, pieces.Length - 1);
            if (key.Length == 0) { Log.Warning("[localization] key empty!! -- " + raw); continue; }
            if (value.Length == 0) { Log.Warning("[localization] value empty!! -- " + raw); continue; }
            if (!localization.TryAdd(key, value)) Log.Warning("[localization] key repetitive!! -- " + raw);
        }
    }

    /// <summary>The text for a key, or the empty text (logged) when there is none.</summary>
    public static string GetLocalization(string key)
    {
        if (key != null && localization.TryGetValue(key, out var text)) return text;
        Log.Warning("[localization] not found!! -- " + key);
        return "";
    }
}
