namespace Teskal.Tests.Data;

/// <summary>Captures what the game logs while a test runs; turns logging on and restores it after.</summary>
sealed class LogCapture : IDisposable
{
    readonly bool _wasDebug = Log.debug;
    public readonly List<string> Lines = new();

    public LogCapture()
    {
        Log.debug = true;
        Log.Written += OnWritten;
    }

    void OnWritten(string level, string message) => Lines.Add(message);

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.debug = _wasDebug;
    }
}

static class Docs
{
    /// <summary>The repository's content folder, found from this source file (test output lives elsewhere).</summary>
    public static string ShippedContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "Datas"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/Datas not found above " + here);
    }

    /// <summary>A reader over in-memory resources by path.</summary>
    public static Func<string, string?> Reader(Dictionary<string, string> files) =>
        p => files.TryGetValue(p, out var t) ? t : null;

    /// <summary>The smallest document that loads without complaint: one hero and enough task rows.</summary>
    public static string MinimalDatas(string heroName = "H") =>
        "{\"propHeroes\":[{\"name\":\"" + heroName + "\"}],\"tasks\":[" +
        string.Join(",", Enumerable.Range(0, GameData.TaskCnt_Min).Select(i => "{\"val\":" + (i + 1) + "}")) + "]}";
}
