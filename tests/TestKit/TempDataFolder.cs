namespace Teskal.TestKit;

/// <summary>
/// A private data folder for one test: a fresh path under the temporary folder, named by the game's data-folder
/// variable while the test runs, so that a store reset (which forgets the folder in use) finds this one again rather
/// than the player's own saves. Folders nest: a kit built inside a test that already has one may keep the outer one
/// (<see cref="Current"/>). Dispose puts the variable back and deletes the folder.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    /// <summary>The variable the game reads its data folder from before any default.</summary>
    public const string EnvVar = "TESKAL_DATA_DIR";

    readonly string? _before;
    readonly TempDataFolder? _outer;
    bool _disposed;

    static readonly AsyncLocal<TempDataFolder?> _current = new();

    /// <summary>The innermost folder this test still uses, or null (tests running at the same time do not see each other's).</summary>
    public static TempDataFolder? Current { get => _current.Value; private set => _current.Value = value; }

    public string path { get; }

    /// <param name="create">False leaves the path free (a test may put a file there to break the folder).</param>
    public TempDataFolder(string prefix = "teskal-test", bool create = true)
    {
        path = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(path);
        _before = Environment.GetEnvironmentVariable(EnvVar);
        Environment.SetEnvironmentVariable(EnvVar, path);
        _outer = Current;
        Current = this;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Current == this) Current = _outer;
        // Only put back what this folder replaced: a later folder that is still in use keeps its name.
        if (Environment.GetEnvironmentVariable(EnvVar) == path) Environment.SetEnvironmentVariable(EnvVar, _before);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            else Directory.Delete(path, recursive: true);
        }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// For a test assembly's start: names a folder for the whole run, so that a test whose kit has no folder of its
    /// own still writes nowhere near the player's saves. Returns the folder.
    /// </summary>
    public static string ForProcess()
    {
        var p = Path.Combine(Path.GetTempPath(), "teskal-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable(EnvVar, p);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(p, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return p;
    }
}
