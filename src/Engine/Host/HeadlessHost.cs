using System.Numerics;

namespace Teskal.Engine;

/// <summary>What the game's start-up sees of the program around its world, with a window or without.</summary>
public interface IHost
{
    World world { get; }
    /// <summary>What the run ends with (the game sets 1 after its data error page).</summary>
    int exitCode { get; set; }
    /// <summary>Frames run so far.</summary>
    int frames { get; }
}

/// <summary>
/// The desktop host's frame loop without window, drawing or polling: a world on a clock stepped by hand, an
/// optional script played into it, the same start-up hook and the same ways to end (the game quits, the script
/// quits, finishes or fails a check, time is up). Tests and headless runs drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IHost
{
    readonly TextWriter _out, _err;
    bool _started, _ended, _closed;

    public World world { get; }
    /// <summary>The world's clock: every frame lasts its step unless told otherwise.</summary>
    public ManualClock clock { get; }
    /// <summary>The script being played, or null.</summary>
    public ScriptPlayer? script { get; }
    /// <summary>The run being recorded (every frame's input, after the script's and the test's), or null.</summary>
    public RunRecording? recording { get; set; }
    /// <summary>The pretend window in pixels; script and canvas units map into it as on the desktop.</summary>
    public Vector2 windowSize { get; set; } = new(1280, 720);
    public int frames { get; private set; }
    /// <summary>Real (unscaled) seconds run so far.</summary>
    public float elapsed { get; private set; }
    public int exitCode { get; set; }
    /// <summary>True once the run is over: nothing more will be stepped.</summary>
    public bool ended => _ended;

    /// <summary>Before the first frame, with the world current: the game's start-up goes here, as on the desktop.</summary>
    public event Action<HeadlessHost>? started;
    /// <summary>Once, when the run ends.</summary>
    public event Action<HeadlessHost>? closing;
    /// <summary>A script's shot line: the file it names. Nothing is drawn here, so no picture is written.</summary>
    public event Action<string>? shot;

    /// <summary>
    /// Drives <paramref name="world"/> with a manual clock of <paramref name="step"/> seconds a frame (its clock is
    /// replaced) and plays <paramref name="script"/> into it when given.
    /// </summary>
    public HeadlessHost(World world, Script? script = null, float step = 1f / 60f, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!(step > 0) || !float.IsFinite(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "a frame must last a positive time");
        this.world = world;
        clock = new ManualClock(step);
        world.Clock = clock;
        this.script = script != null ? new ScriptPlayer(script) : null;
        _out = stdout ?? Console.Out;
        _err = stderr ?? Console.Error;
    }

    /// <summary>
    /// Runs the start-up hook and checks the script's scene and screen names; the first frame does this when
    /// not called. False when the run cannot go on (a bad script line: exit code 2).
    /// </summary>
    public bool Start()
    {
        if (_started) return !_ended;
        _started = true;
        if (recording != null) world.AddSystem(recording);
        using (world.Enter()) started?.Invoke(this);
        if (script?.Check(world) is { } bad) { _err.WriteLine(bad); exitCode = ExitCodes.BadInput; End(); }
        if (world.QuitRequested) End();
        return !_ended;
    }

    /// <summary>
    /// Runs one frame: the script's input for it (or what <paramref name="input"/> writes, after the script's),
    /// the world's step, the shots. False when the run had already ended or ended before this frame ran.
    /// </summary>
    public bool RunFrame(Action<InputState>? input = null)
    {
        if (!Start() || _ended) return false;
        if (world.QuitRequested) { End(); return false; }
        float dt = clock.NextFrameDelta();
        if (recording is { timed: true }) dt = RunRecording.Quantize(dt);
        // A recording made on a real clock plays on its own frame times.
        if (script != null) dt = script.FrameDelta(dt);
        var state = world.Input;
        state.BeginFrame();
        state.screenSize = windowSize;
        if (script != null)
        {
            script.BeginFrame(world, windowSize, dt);
            if (script.failure != null)
            {
                _err.WriteLine(script.failure);
                exitCode = ExitCodes.CheckFailed;
                world.Quit();
                End();
                return false;
            }
        }
        input?.Invoke(state);
        recording?.Capture(state, windowSize, dt);

        world.Step(dt);

        if (script != null && script.pendingShots.Count > 0)
        {
            foreach (var f in script.pendingShots)
            {
                if (shot != null) shot(f);
                else _out.WriteLine($"screenshot not taken (no window): {f}");
            }
            script.pendingShots.Clear();
        }
        frames++;
        elapsed += dt;
        if (script != null && (script.quitRequested || script.finished)) { world.Quit(); End(); }
        else if (world.QuitRequested) End();
        return true;
    }

    /// <summary>Runs up to <paramref name="n"/> frames; returns how many ran before the run ended.</summary>
    public int RunFrames(int n)
    {
        int ran = 0;
        while (ran < n && RunFrame()) ran++;
        return ran;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed; returns the frames run.</summary>
    public int RunSeconds(float seconds)
    {
        float until = elapsed + seconds - 1e-5f;
        int ran = 0;
        while (elapsed < until && RunFrame()) ran++;
        return ran;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (tested before each frame) or
    /// <paramref name="limitSeconds"/> of real time have passed. True when the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds)
    {
        float until = elapsed + limitSeconds - 1e-5f;
        while (true)
        {
            bool holds;
            using (world.Enter()) holds = condition();
            if (holds) return true;
            if (elapsed >= until || !RunFrame()) return false;
        }
    }

    /// <summary>
    /// Runs to the end: the game quits, the script quits, finishes or fails, or <paramref name="quitAfter"/> seconds
    /// have passed. Returns the exit code. A run with neither a script nor a time limit must be ended by the game;
    /// <paramref name="limitSeconds"/> of game time stop one that is not, with a line on standard error and exit code 3.
    /// </summary>
    public int Run(float? quitAfter = null, float limitSeconds = 3600f)
    {
        float until = elapsed + (quitAfter ?? float.PositiveInfinity) - 1e-5f;
        float limit = elapsed + limitSeconds - 1e-5f;
        while (!_ended)
        {
            if (elapsed >= until) { world.Quit(); End(); break; }
            if (elapsed >= limit)
            {
                _err.WriteLine($"headless run stopped after {limitSeconds:0.##} s of game time: nothing ended it");
                exitCode = ExitCodes.CheckFailed;
                world.Quit();
                End();
                break;
            }
            RunFrame();
        }
        End();
        return exitCode;
    }

    void End()
    {
        _ended = true;
        if (_closed) return;
        _closed = true;
        using (world.Enter()) closing?.Invoke(this);
    }
}
