using System.Text;

namespace Teskal;

/// <summary>
/// The levels the player made: "levels/*.json" in the data folder, in the shipped levels' format, so the shipped
/// ones under content/ are never written. A typed name becomes a file name only through <see cref="FileNameFor"/>
/// (letters, digits and "_", a fixed ".json"), so no name can reach outside that folder. A file is written whole
/// beside the old one and replaces it in one step; one the editor did not open or write in this session is
/// replaced only when the player said so.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";
    public const string Extension = ".json";
    public const int NameMax = 40;
    /// <summary>A level file larger than this is refused unread.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    public static string FolderPath => Path.Combine(DataFolder.Path, FolderName);

    static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "con", "prn", "aux", "nul", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    /// <summary>
    /// The file a level name is saved in: letters and digits kept (lower case), spaces and dashes as "_", anything
    /// else (separators, dots, quotes) dropped; at most <see cref="NameMax"/> characters; "level" when nothing is left.
    /// </summary>
    public static string FileNameFor(string? name)
    {
        var sb = new StringBuilder();
        foreach (var ch in (name ?? "").Normalize(NormalizationForm.FormC))
        {
            if (sb.Length >= NameMax) break;
            if (char.IsLetterOrDigit(ch) && !char.IsSurrogate(ch)) sb.Append(char.ToLowerInvariant(ch));
            else if ((ch is ' ' or '-' or '_') && sb.Length > 0 && sb[^1] != '_') sb.Append('_');
        }
        var stem = sb.ToString().Trim('_');
        if (stem.Length == 0) stem = "level";
        if (Reserved.Contains(stem)) stem += "_level";
        return stem + Extension;
    }

    /// <summary>The full path of a file name of this folder; null for anything that is not a plain name in it.</summary>
    public static string? PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != FileNameFor(Path.GetFileNameWithoutExtension(fileName))) return null;
        var folder = Path.GetFullPath(FolderPath);
        var full = Path.GetFullPath(Path.Combine(folder, fileName));
        return Path.GetDirectoryName(full) == folder ? full : null;
    }

    public enum ESave { Saved, Refused, NeedsConfirm, Failed }

    public readonly record struct SaveResult(ESave result, string file, List<string> errors);

    /// <summary>
    /// Checks the level as the game's reader does and writes it as <paramref name="fileName"/>. An existing file other
    /// than <paramref name="ownFile"/> (the one this editor opened or wrote) is replaced only with <paramref name="replace"/>.
    /// </summary>
    public static SaveResult Save(LevelEdit edit, string fileName, string? ownFile, bool replace, Func<string, bool> hasTemplate)
    {
        var (errors, _) = edit.Check(hasTemplate);
        if (errors.Count > 0) return new(ESave.Refused, fileName, errors);
        var path = PathOf(fileName);
        if (path == null) return new(ESave.Refused, fileName, new List<string> { "not a level file name: " + fileName });
        if (!SaveFile.enabled) return new(ESave.Failed, fileName, new List<string> { "saving is off for this run" });
        if (File.Exists(path) && fileName != ownFile && !replace) return new(ESave.NeedsConfirm, fileName, new List<string>());
        if (!WriteWhole(path, LevelEdit.ToJson(edit.doc), out var why)) return new(ESave.Failed, fileName, new List<string> { why });
        edit.MarkSaved();
        return new(ESave.Saved, fileName, new List<string>());
    }

    /// <summary>Writes a temporary file beside <paramref name="path"/> and moves it over the old file once it is complete.</summary>
    public static bool WriteWhole(string path, string text, out string why)
    {
        why = "";
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(new UTF8Encoding(false).GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            Log.Error("[Editor] write " + path + " fail: " + e.Message);
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>A level file's text, or null with the reason (missing, too large, unreadable).</summary>
    public static string? ReadText(string path, out string reason)
    {
        reason = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { reason = "missing"; return null; }
            if (info.Length > MaxBytes) { reason = $"too large ({info.Length / 1024} KB; at most {MaxBytes / 1024} KB)"; return null; }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Opens a level file for editing: its document when it reads (even with check errors, to mend them), else null
    /// and the reason. <paramref name="errors"/> holds what keeps it from being played.
    /// </summary>
    public static LevelDoc? Open(string path, Func<string, bool> hasTemplate, List<string> errors)
    {
        var text = ReadText(path, out var reason);
        if (text == null) { errors.Add(reason); return null; }
        var doc = LevelCatalog.ParseSafely(text, out reason);
        if (doc == null) { errors.Add("not valid level data: " + reason); return null; }
        var warnings = new List<string>();
        LevelCatalog.CheckSafely(doc, hasTemplate, errors, warnings);
        return doc;
    }
}
