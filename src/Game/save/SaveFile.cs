using System.Formats.Nrbf;

namespace Teskal;

/// <summary>A save file that could not be read and was started afresh; <see cref="copy"/> holds what it held (null when no copy could be made).</summary>
public sealed record ResetSaveFile(string file, string? copy);

/// <summary>Reading and writing one save file in the data folder.</summary>
internal static class SaveFile
{
    public const string BadSuffix = ".bad";
    const string TempSuffix = ".tmp";
    /// <summary>Copies kept of one file before we stop making more (a folder that fills up with them helps nobody).</summary>
    const int MaxBadCopies = 100;

    static readonly List<ResetSaveFile> _resets = new();
    internal static IReadOnlyList<ResetSaveFile> Resets => _resets;
    internal static void ClearResets() => _resets.Clear();

    /// <summary>False when the player chose to play on without saving: nothing is written, and every save says so.</summary>
    internal static bool enabled = true;

    /// <summary>Raised with the file name after each successful write.</summary>
    internal static event Action<string>? Written;

    /// <summary>Decodes a file into a record. Throws on any failure; callers decide what it means.</summary>
    public static T Read<T>(string path, string className, Func<ClassRecord, T> map)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return map(NrbfReader.ReadRoot(fs, className));
    }

    /// <summary>
    /// The record in <paramref name="fileName"/>, or null when there is none or it cannot be read.
    /// An unreadable file is logged and kept as "name.bad", since the caller is about to replace it.
    /// </summary>
    public static T? Load<T>(string fileName, string className, Func<ClassRecord, T> map) where T : class
    {
        var path = DataFolder.FileOf(fileName);
        if (!File.Exists(path)) return null;
        try
        {
            return Read(path, className, map);
        }
        catch (Exception e)
        {
            Log.Error("load record [" + fileName + "] fail: " + e.Message);
            _resets.Add(new ResetSaveFile(fileName, KeepBad(path, fileName)));
            return null;
        }
    }

    /// <summary>
    /// The load every store makes: the file's record goes to <paramref name="use"/>; a missing or unreadable
    /// file gives a fresh record (<paramref name="init"/>) that is written at once (<paramref name="save"/>).
    /// </summary>
    public static void LoadInto<T>(string fileName, string className, Func<ClassRecord, T> map, Action<T> use, Action init, Func<bool> save) where T : class
    {
        var loaded = Load(fileName, className, map);
        if (loaded != null) { use(loaded); return; }
        init();
        save();
    }

    /// <summary>
    /// Copies an unreadable file beside itself before it is replaced, never over an earlier copy:
    /// "base.sav.bad", then "base.sav.1.bad", "base.sav.2.bad", ... Returns the copy's path, or null.
    /// </summary>
    static string? KeepBad(string path, string fileName)
    {
        for (int n = 0; n < MaxBadCopies; n++)
        {
            var copy = n == 0 ? path + BadSuffix : path + "." + n + BadSuffix;
            if (File.Exists(copy) || Directory.Exists(copy)) continue;
            try
            {
                File.Copy(path, copy, overwrite: false);
                return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Taken between the look and the copy: try the next name; anything else ends it.
                if (File.Exists(copy)) continue;
                Log.Error("keep record [" + fileName + "] as " + Path.GetFileName(copy) + " fail: " + e.Message);
                return null;
            }
        }
        Log.Error("keep record [" + fileName + "] fail: " + MaxBadCopies + " copies are kept already");
        return null;
    }

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder that replaces the old one in
    /// one step, so an interrupted write leaves the previous file whole. Returns false (logged) on failure.
    /// </summary>
    public static bool Write(string fileName, NrbfObject root)
    {
        if (!enabled) return false;
        string? temp = null;
        try
        {
            var bytes = NrbfWriter.Write(root);
            var path = System.IO.Path.Combine(DataFolder.Ensure(), fileName);
            temp = path + TempSuffix;
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            Written?.Invoke(fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("save record [" + fileName + "] fail: " + e.Message);
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }
}
