namespace Teskal;

/// <summary>
/// The folder that holds the player's progress: --data-dir DIR, else TESKAL_DATA_DIR, else
/// $XDG_DATA_HOME/teskal-arena, else ~/.local/share/teskal-arena.
/// </summary>
public static class DataFolder
{
    public const string AppFolder = "teskal-arena";
    public const string EnvVar = "TESKAL_DATA_DIR";
    public const string Option = "--data-dir";

    static string? _path;

    /// <summary>The folder in use; resolved from the environment on first use unless set.</summary>
    public static string Path
    {
        get => _path ??= Resolve(Array.Empty<string>(), Environment.GetEnvironmentVariable);
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Resolves the folder from the command line and the environment and makes it current.</summary>
    /// <exception cref="ArgumentException">--data-dir is given without a folder.</exception>
    public static string Resolve(string[] args) => Path = Resolve(args, Environment.GetEnvironmentVariable);

    /// <summary>The folder these arguments and this environment name, without changing <see cref="Path"/>.</summary>
    public static string Resolve(string[] args, Func<string, string?> env)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == Option)
            {
                if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException(Option + " needs a folder");
                return System.IO.Path.GetFullPath(args[i + 1]);
            }
            if (a.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                var v = a[(Option.Length + 1)..];
                if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException(Option + " needs a folder");
                return System.IO.Path.GetFullPath(v);
            }
        }
        var fromEnv = env(EnvVar);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolder);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the folder when it does not exist yet.</summary>
    public static string Ensure()
    {
        var p = Path;
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>Forgets the current folder (tests).</summary>
    public static void Reset() => _path = null;

    public static string FileOf(string fileName) => System.IO.Path.Combine(Path, fileName);
}
