using System.Globalization;
using System.Text.RegularExpressions;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Every level, buff stage and the teaching match found under content/: levels/level_NN.json (level NN, index
/// NN - 1), levels/teach.json, buffs/stage_N.json (stage N, index N - 1). Read and checked once, after the
/// templates are registered; a file that does not read or check is logged with its file and entry, kept in
/// <see cref="problems"/>, and not offered. Adding a level is adding a file.
/// </summary>
public static partial class LevelCatalog
{
    public const string LevelsDir = "levels", BuffsDir = "buffs", TeachFile = "teach.json";

    /// <summary>One file of the catalogue.</summary>
    public sealed class Entry
    {
        public EGameMode mode;
        public int index;
        /// <summary>Its path under content/ ("levels/level_03.json").</summary>
        public string file = "";
        /// <summary>The checked document; null when the file is missing, unreadable or has errors.</summary>
        public LevelDoc? doc;
        public readonly List<string> errors = new();
        public readonly List<string> warnings = new();
        public bool Offered => doc != null;
    }

    static Entry?[] _levels = Array.Empty<Entry?>();
    static Entry?[] _stages = Array.Empty<Entry?>();
    static Entry? _teach;
    static string? _loadedFrom;
    static TemplateRegistry? _checkedWith;

    /// <summary>Every error found, "file: entry: what", in the order the files were read.</summary>
    public static readonly List<string> problems = new();

    public static bool Loaded => _loadedFrom != null;

    [GeneratedRegex(@"^level_(\d{1,3})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelName();

    [GeneratedRegex(@"^stage_(\d{1,2})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex StageName();

    /// <summary>Reads the catalogue of the world's content once (again after <see cref="Reset"/>, or for another content folder or set of templates).</summary>
    public static void Ensure(World world)
    {
        var root = world.Content.Root ?? "";
        if (_loadedFrom == root && ReferenceEquals(_checkedWith, world.Templates)) return;
        var reg = world.Templates;
        Load(world.Content, reg.Contains);
        _checkedWith = reg;
    }

    /// <summary>Reads and checks every file; <paramref name="hasTemplate"/> says whether a template path exists.</summary>
    public static void Load(ContentStore content, Func<string, bool> hasTemplate)
    {
        problems.Clear();
        _teach = null;
        _checkedWith = null;
        _loadedFrom = content.Root ?? "";
        if (content.Root == null)
        {
            _levels = _stages = Array.Empty<Entry?>();
            Problem("content: no content folder, so no level is offered");
            return;
        }
        _levels = ReadFolder(content, LevelsDir, LevelName(), EGameMode.Lv, hasTemplate, out var teachFile);
        _stages = ReadFolder(content, BuffsDir, StageName(), EGameMode.Buff, hasTemplate, out _);
        if (teachFile != null) _teach = Read(content, teachFile, EGameMode.Teach, 0, hasTemplate);
        else Problem($"{LevelsDir}/{TeachFile}: missing, so the teaching match has no rounds");
        if (Log.debug)
            Log.InfoFormat("[Levels] {0} of {1} levels and {2} of {3} buff stages offered, teaching match {4}",
                Count(_levels), _levels.Length, Count(_stages), _stages.Length, _teach?.Offered == true ? "ready" : "missing");
    }

    static int Count(Entry?[] list) { int n = 0; foreach (var e in list) if (e?.Offered == true) n++; return n; }

    static Entry?[] ReadFolder(ContentStore content, string dir, Regex pattern, EGameMode mode, Func<string, bool> hasTemplate, out string? teach)
    {
        teach = null;
        var full = Path.Combine(content.Root!, dir);
        string[] files;
        try { files = Directory.Exists(full) ? Directory.GetFiles(full, "*.json") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem($"{dir}: cannot list the folder ({e.Message})");
            return Array.Empty<Entry?>();
        }
        Array.Sort(files, StringComparer.Ordinal);

        var byIndex = new SortedDictionary<int, string>();
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            if (mode == EGameMode.Lv && name == TeachFile) { teach = dir + "/" + name; continue; }
            var m = pattern.Match(name);
            int number = m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            if (number < 1)
            {
                Problem($"{dir}/{name}: not read: the name must be {(mode == EGameMode.Lv ? "level_NN.json (NN from 01)" : "stage_N.json (N from 1)")}");
                continue;
            }
            if (byIndex.TryGetValue(number - 1, out var first))
            {
                Problem($"{dir}/{name}: not read: {first} already is number {number}");
                continue;
            }
            byIndex[number - 1] = dir + "/" + name;
        }

        int count = byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1;
        var list = new Entry?[count];
        for (int i = 0; i < count; i++)
        {
            if (byIndex.TryGetValue(i, out var file)) list[i] = Read(content, file, mode, i, hasTemplate);
            else Problem($"{dir}: number {i + 1} has no file, so it is not offered");
        }
        return list;
    }

    static Entry Read(ContentStore content, string file, EGameMode mode, int index, Func<string, bool> hasTemplate)
    {
        var e = new Entry { mode = mode, index = index, file = file };
        var text = content.LoadText(file);
        if (text == null) e.errors.Add("cannot be read");
        else
        {
            var doc = LevelDoc.Parse(text, out var reason);
            if (doc == null) e.errors.Add("not valid level data: " + reason);
            else
            {
                LevelCheck.Check(doc, hasTemplate, e.errors, e.warnings);
                if (e.errors.Count == 0) e.doc = doc;
            }
        }
        foreach (var w in e.warnings) Log.Warning($"[Levels] {file}: {w}");
        foreach (var err in e.errors) Problem($"{file}: {err}");
        if (e.errors.Count > 0) Problem($"{file}: not offered ({e.errors.Count} error{(e.errors.Count == 1 ? "" : "s")})");
        return e;
    }

    static void Problem(string message)
    {
        problems.Add(message);
        Log.Error("[Levels] " + message);
    }

    // ---- what the game asks ----

    /// <summary>
    /// Level slots among the files of <paramref name="contentRoot"/>, before the catalogue is read (the command line
    /// is checked that early): the highest level_NN.json number; 0 without the folder.
    /// </summary>
    public static int CountLevelFiles(string? contentRoot)
    {
        if (contentRoot == null) return 0;
        var dir = Path.Combine(contentRoot, LevelsDir);
        int max = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            foreach (var f in Directory.EnumerateFiles(dir, "level_*.json"))
            {
                var m = LevelName().Match(Path.GetFileName(f));
                if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) max = Math.Max(max, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        return max;
    }

    /// <summary>Level slots (the highest level number found); a slot may hold a level that is not offered.</summary>
    public static int GetLevelCnt() => _levels.Length;

    /// <summary>Buff stage slots.</summary>
    public static int GetStageCnt() => _stages.Length;

    /// <summary>The entry of a mode and index (teaching: any index), or null when there is no such file.</summary>
    public static Entry? GetEntry(EGameMode mode, int index) => mode switch
    {
        EGameMode.Lv => index >= 0 && index < _levels.Length ? _levels[index] : null,
        EGameMode.Buff => index >= 0 && index < _stages.Length ? _stages[index] : null,
        EGameMode.Teach => _teach,
        _ => null,
    };

    /// <summary>The checked document to build, or null when that level is not offered.</summary>
    public static LevelDoc? Get(EGameMode mode, int index) => GetEntry(mode, index)?.doc;

    public static bool IsOffered(EGameMode mode, int index) => Get(mode, index) != null;

    /// <summary>Whether a screen may start that level: any, before the files are read (nothing is known yet); else only one offered.</summary>
    public static bool IsPlayable(EGameMode mode, int index) => !Loaded || IsOffered(mode, index);

    /// <summary>Forgets what was read (tests, another content folder).</summary>
    public static void Reset()
    {
        _levels = _stages = Array.Empty<Entry?>();
        _teach = null;
        _loadedFrom = null;
        _checkedWith = null;
        problems.Clear();
    }
}
