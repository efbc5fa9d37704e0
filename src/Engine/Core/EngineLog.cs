namespace Teskal.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's own diagnostics (bad paths, exceptions in callbacks). The game has its own log facade.</summary>
public sealed class EngineLog
{
    /// <summary>Every line, as it is written. Tests subscribe to see what was reported.</summary>
    public event Action<LogLevel, string>? Logged;
    /// <summary>Echo warnings and errors to standard error.</summary>
    public bool Echo { get; set; } = true;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    internal void Exception(Exception e, Component c, string phase) =>
        Error($"{phase} of {c.GetType().Name} on '{c.gameObject.name}' threw: {e}");

    void Write(LogLevel level, string message)
    {
        if (Echo && level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {message}");
        Logged?.Invoke(level, message);
    }
}
