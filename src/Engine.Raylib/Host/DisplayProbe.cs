using System.Runtime.InteropServices;

namespace Teskal.Engine.Raylib;

/// <summary>
/// Finds out, before InitWindow, whether a window can open at all: InitWindow crashes the process when the
/// display named by DISPLAY is not there or refuses us, so we open and close a connection ourselves first.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "no display found (DISPLAY and WAYLAND_DISPLAY are unset): run it under xvfb-run -a, or from a desktop session";

    /// <summary>How long a display on another machine may take to answer before we give up on it.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    static readonly object Gate = new();
    static string? _checkedFor;
    static string? _lastProblem;

    /// <summary>Null when a window can open here, else the one line to show the player. Remembered per DISPLAY value.</summary>
    public static string? Problem()
    {
        string key = (Environment.GetEnvironmentVariable("DISPLAY") ?? "") + "\n" + (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "");
        lock (Gate)
        {
            if (_checkedFor != key) { _lastProblem = Problem(Environment.GetEnvironmentVariable, OpenX, Timeout); _checkedFor = key; }
            return _lastProblem;
        }
    }

    /// <summary>
    /// The check itself. <paramref name="openX"/> tries an X connection to a display name and says whether it
    /// opened; it runs on a worker thread and counts as failed when it takes longer than <paramref name="timeout"/>.
    /// </summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> openX, TimeSpan timeout)
    {
        var x = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return NoDisplayMessage;
        // The window library speaks X11 first: a set DISPLAY must work.
        if (!string.IsNullOrEmpty(x))
        {
            var probe = Task.Run(() => openX(x));
            bool answered;
            try { answered = probe.Wait(timeout); }
            catch (AggregateException) { return CannotOpen(x, "the X library is missing or failed"); }
            if (!answered) return CannotOpen(x, $"it did not answer within {timeout.TotalSeconds:0} s");
            return probe.Result ? null : CannotOpen(x, "no X server there, or it refused the connection");
        }
        var socket = Path.IsPathRooted(wayland!) ? wayland! : Path.Combine(env("XDG_RUNTIME_DIR") ?? "", wayland!);
        return File.Exists(socket)
            ? null
            : $"the Wayland display '{wayland}' cannot be opened (no socket at {socket}): run it under xvfb-run -a, or from a desktop session";
    }

    static string CannotOpen(string display, string why) =>
        $"the display '{display}' cannot be opened ({why}): run it under xvfb-run -a, or from a desktop session";

    const string X11 = "libX11.so.6";

    [DllImport(X11, EntryPoint = "XOpenDisplay")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport(X11, EntryPoint = "XCloseDisplay")]
    static extern int XCloseDisplay(nint display);

    /// <summary>
    /// Opens and closes a connection to an X display; false when it cannot. A busy server turns a few
    /// connections in a hundred away for a moment, so a refusal is tried again before it counts.
    /// </summary>
    public static bool OpenX(string name)
    {
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) Thread.Sleep(50);
            nint d;
            try { d = XOpenDisplay(name); }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
            if (d == 0) continue;
            XCloseDisplay(d);
            return true;
        }
        return false;
    }
}
