using System.Numerics;
using Teskal.Engine;

namespace Teskal.TestKit;

/// <summary>A harness step that could not be carried out (the run ended, a condition never held).</summary>
public sealed class HarnessException : Exception
{
    public HarnessException(string message) : base(message) { }
}

/// <summary>
/// A world on the headless host, stepped by hand: run frames, seconds or until a condition holds (a limit fails
/// the test with a message), and tap, drag and press keys in 1280x720 canvas units as a script line would,
/// one frame per input (a tap or a key is a press frame and a release frame).
/// </summary>
public sealed class Harness
{
    public World world { get; }
    public HeadlessHost host { get; }
    public InputState input => world.Input;
    /// <summary>A recorder for the test's own "who.event" lines.</summary>
    public EventRecorder log { get; } = new();

    Vector2 _finger;
    bool _fingerDown;

    /// <summary>A fresh world without content (or <paramref name="world"/>), frames of <paramref name="step"/> seconds.</summary>
    public Harness(World? world = null, float step = 1f / 60f, Script? script = null)
    {
        this.world = world ?? NewWorld();
        host = new HeadlessHost(this.world, script, step, TextWriter.Null, TextWriter.Null);
    }

    /// <summary>A world with no content folder and its engine log kept off the console.</summary>
    public static World NewWorld()
    {
        var w = new World(contentRoot: null);
        w.Log.Echo = false;
        return w;
    }

    public int frame => host.frames;
    public float seconds => host.elapsed;

    /// <summary>Runs <paramref name="n"/> frames; fails when the run ends first.</summary>
    public Harness Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Frame(null);
        return this;
    }

    /// <summary>Runs frames for <paramref name="s"/> seconds of real time.</summary>
    public Harness Seconds(float s)
    {
        float until = host.elapsed + s - 1e-5f;
        while (host.elapsed < until) Frame(null);
        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="limitSeconds"/>.</summary>
    public Harness Until(Func<bool> condition, float limitSeconds = 10f, string? what = null)
    {
        float start = host.elapsed;
        if (host.RunUntil(condition, limitSeconds)) return this;
        var cond = what ?? "the condition";
        if (host.ended) throw new HarnessException($"the run ended (exit code {host.exitCode}) at frame {host.frames} before {cond} held");
        throw new HarnessException($"{cond} did not hold within {limitSeconds:0.###} s (frames {host.frames}, {host.elapsed - start:0.###} s waited)");
    }

    /// <summary>Runs the script given to the harness to its end; returns the exit code.</summary>
    public int Run(float limitSeconds = 600f) => host.Run(limitSeconds: limitSeconds);

    // ---- input, in canvas units (x right, y down, 1280x720 as script lines) ----

    /// <summary>A canvas point in the pretend window's pixels.</summary>
    public Vector2 ToWindow(float x, float y) => ScriptPlayer.CanvasToWindow(new Vector2(x, y), host.windowSize);

    /// <summary>Presses finger 0 at a canvas point in one frame and lifts it in the next.</summary>
    public Harness Tap(float x, float y) => Down(x, y).Up();

    public Harness Down(float x, float y)
    {
        _finger = ToWindow(x, y);
        _fingerDown = true;
        var p = _finger;
        Frame(i => i.SetPointer(0, p, true));
        return this;
    }

    /// <summary>Moves the held finger (or the mouse, when none is held) in one frame.</summary>
    public Harness Move(float x, float y)
    {
        _finger = ToWindow(x, y);
        var p = _finger;
        if (_fingerDown) Frame(i => i.SetPointer(0, p, true));
        else Frame(i => i.SetMousePosition(p));
        return this;
    }

    public Harness Up()
    {
        _fingerDown = false;
        var p = _finger;
        Frame(i => i.SetPointer(0, p, false));
        return this;
    }

    /// <summary>Presses a key in one frame and lets it go in the next.</summary>
    public Harness Key(Key k) => KeyDown(k).KeyUp(k);
    public Harness KeyDown(Key k) { Frame(i => i.SetKey(k, true)); return this; }
    public Harness KeyUp(Key k) { Frame(i => i.SetKey(k, false)); return this; }

    /// <summary>Presses a pad button in one frame and lets it go in the next.</summary>
    public Harness Pad(GamepadButton b)
    {
        Frame(i => { i.gamepadConnected = true; i.SetPadButton(b, true); });
        Frame(i => i.SetPadButton(b, false));
        return this;
    }

    void Frame(Action<InputState>? feed)
    {
        // A held finger stays down frame after frame, as a real one does.
        if (feed == null && _fingerDown) { var p = _finger; feed = i => i.SetPointer(0, p, true); }
        if (!host.RunFrame(feed))
            throw new HarnessException($"the run has ended (exit code {host.exitCode}) at frame {host.frames}");
    }
}
