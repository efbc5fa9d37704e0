/*
 * Serves the "saves show" command: Run checks the arguments, resolves the data folder and passes
 * one JSON document through Show for each of the four stores, then prints it in one piece. Show
 * decodes through SaveFile.Read, not Load, so a broken file gets no ".bad" copy and no fresh
 * record in its place. Complaints go to stderr, apart from the JSON on stdout.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Teskal;

/// <summary>
/// "saves show [--data-dir DIR]": prints the four save records as JSON. Only reads: a missing or
/// broken file is reported, never repaired.
/// </summary>
public static class SavesCommand
{
    const string Usage = "usage: saves show [--data-dir DIR]";

    /// <summary>
    /// IncludeFields is needed for public fields, which the serializer skips by default.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The leading "saves" may be left out: "saves show" gives 1, plain "show" gives 0.
        int at = args.Length > 0 && args[0] == "saves" ? 1 : 0;
        if (args.Length <= at || args[at] != "show")
        {
            stderr.WriteLine(Usage);
            return 2;
        }
        var rest = args[(at + 1)..];
        for (int i = 0; i < rest.Length; i++)
        {
            // Steps over the option's value too. An option that ends the list without a value
            // passes here and is left to DataFolder.Resolve.
            if (rest[i] == DataFolder.Option) { i++; continue; }
            if (rest[i].StartsWith(DataFolder.Option + "=", StringComparison.Ordinal)) continue;
            stderr.WriteLine("unknown option " + rest[i]);
            stderr.WriteLine(Usage);
            return 2;
        }
        string folder;
        try { folder = DataFolder.Resolve(rest, Environment.GetEnvironmentVariable); }
        catch (ArgumentException e)
        {
            stderr.WriteLine(e.Message);
            stderr.WriteLine(Usage);
            return 2;
        }

        // Only ever raised, so one unreadable file gives exit code 1 even when later ones load; a
        // missing file does not raise it.
        bool failed = false;
        var doc = new JsonObject { ["dataFolder"] = folder };
        Show(doc, folder, GameSave_Base.fn, GameSave_Base.Data.ClassName, GameSave_Base.Data.FromNrbf, stderr, ref failed);
        Show(doc, folder, GameSave_Role.fn, GameSave_Role.Data.ClassName, GameSave_Role.Data.FromNrbf, stderr, ref failed);
        Show(doc, folder, GameSave_Lv.fn, GameSave_Lv.Data.ClassName, GameSave_Lv.Data.FromNrbf, stderr, ref failed);
        Show(doc, folder, GameSave_Task.fn, GameSave_Task.Data.ClassName, GameSave_Task.Data.FromNrbf, stderr, ref failed);
        stdout.WriteLine(doc.ToJsonString(Json));
        return failed ? 1 : 0;
    }

    static void Show<T>(JsonObject doc, string folder, string fileName, string className,
        Func<System.Formats.Nrbf.ClassRecord, T> map, TextWriter stderr, ref bool failed)
    {
        var path = Path.Combine(folder, fileName);
        if (!File.Exists(path))
        {
            doc[fileName] = "missing";
            return;
        }
        // A failure stays with its own entry, so the remaining stores are still shown.
        try
        {
            doc[fileName] = JsonSerializer.SerializeToNode(SaveFile.Read(path, className, map), Json);
        }
        catch (Exception e)
        {
            doc[fileName] = "unreadable";
            stderr.WriteLine("load record [" + fileName + "] fail: " + e.Message);
            failed = true;
        }
    }
}
