using System.Formats.Nrbf;

namespace Teskal;

/// <summary>Reading and writing one save file in the data folder.</summary>
internal static class SaveFile
{
    public const string BadSuffix = ".bad";
    const string TempSuffix = ".tmp";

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
            KeepBad(path, fileName);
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

    static void KeepBad(string path, string fileName)
    {
        try { File.Copy(path, path + BadSuffix, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("keep record [" + fileName + "] as " + fileName + BadSuffix + " fail: " + e.Message);
        }
    }

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder that replaces the old one in
    /// one step, so an interrupted write leaves the previous file whole. Returns false (logged) on failure.
    /// </summary>
    public static bool Write(string fileName, NrbfObject root)
    {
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
