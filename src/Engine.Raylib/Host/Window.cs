using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Teskal.Engine.Raylib;

/// <summary>
/// Opens the Raylib window, trying again when the display turns the connection away for a moment
/// (a busy X server now and then refuses a connection that works the next time).
/// </summary>
public static class Window
{
    public const int Attempts = 4;
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    /// <summary>True once a window with a GL context is open.</summary>
    public static bool Open(int width, int height, string title)
    {
        for (int i = 0; i < Attempts; i++)
        {
            if (i > 0) Thread.Sleep(Pause);
            RL.InitWindow(width, height, title);
            if (RL.IsWindowReady()) return true;
        }
        return false;
    }

    /// <summary>A hidden window for drawing tests and benchmarks; false (after the retries) when none opens.</summary>
    public static bool OpenHidden(int width, int height, string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        return Open(width, height, title);
    }
}
