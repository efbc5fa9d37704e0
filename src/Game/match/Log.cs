namespace Teskal;

/// <summary>
/// The game's diagnostic facade. Nothing is written while <see cref="debug"/> is off (the default);
/// when it is on, lines go to the console and, once the host has set <see cref="FilePath"/>, to a log file.
/// </summary>
public static class Log
{
    /// <summary>Off in a release build; the host turns it on with --debug or TESKAL_DEBUG=1.</summary>
    public static bool debug = false;

    /// <summary>The log file in the data folder; null writes to the console only.</summary>
    public static string? FilePath;

    /// <summary>Every line written, with its level ("Info", "Warning", "Error"). Tests listen here.</summary>
    public static event Action<string, string>? Written;

    static readonly object Gate = new();

    /// <summary>Off, no file, no listeners (tests, a fresh run).</summary>
    public static void Reset()
    {
        debug = false;
        FilePath = null;
        Written = null;
    }

    public static void Info(object? message) => Write("Info", message?.ToString() ?? "");
    public static void InfoFormat(string format, params object?[] args) => Write("Info", SafeFormat(format, args));
    public static void Warning(object? message) => Write("Warning", message?.ToString() ?? "");
    public static void WarningFormat(string format, params object?[] args) => Write("Warning", SafeFormat(format, args));
    public static void Error(object? message) => Write("Error", message?.ToString() ?? "");
    public static void ErrorFormat(string format, params object?[] args) => Write("Error", SafeFormat(format, args));

    static string SafeFormat(string format, object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args); }
    }

    static void Write(string level, string message)
    {
        if (!debug) return;
        Written?.Invoke(level, message);
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (level == "Info") Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            var path = FilePath;
            if (path == null) return;
            try { File.AppendAllText(path, line + Environment.NewLine); }
            catch (IOException) { FilePath = null; }
            catch (UnauthorizedAccessException) { FilePath = null; }
        }
    }
}
