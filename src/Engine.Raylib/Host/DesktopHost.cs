using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace Teskal.Engine.Raylib;

/// <summary>
/// The desktop window around a world: polls input (or plays a script into it), steps the world, draws it,
/// handles full screen, screenshots and quitting.
/// </summary>
public sealed class DesktopHost : IHost
{
    public const int ExitBadInput = ExitCodes.BadInput;

    readonly HostOptions _o;
    readonly ScriptPlayer? _script;
    readonly TextWriter _out, _err;
    string? _raylibScratch;

    public World world { get; }
    public SceneRenderer renderer { get; } = new();
    /// <summary>Where F12 screenshots go.</summary>
    public string screenshotFolder { get; set; }
    /// <summary>After the window opened and the renderer loaded (fonts, audio device, first scene).</summary>
    public event Action<DesktopHost>? started;
    /// <summary>Before the window closes (close the audio device, unload fonts).</summary>
    public event Action<DesktopHost>? closing;
    /// <summary>Time of each of the last frames in milliseconds (step and draw), newest last; benchmarks read it.</summary>
    public List<double> frameTimes { get; } = new();
    public bool recordFrameTimes { get; set; }
    /// <summary>Bytes the game thread allocated in each recorded frame (the whole loop: input, step, draw).</summary>
    public List<long> frameBytes { get; } = new();
    public int frames { get; private set; }
    /// <summary>What <see cref="Run"/> returns once the window has closed (the game sets 1 after a fatal error page).</summary>
    public int exitCode { get; set; }

    public DesktopHost(HostOptions options, World world, Script? script, string screenshotFolder, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _o = options;
        this.world = world;
        _script = script != null ? new ScriptPlayer(script) : null;
        this.screenshotFolder = screenshotFolder;
        _out = stdout ?? Console.Out;
        _err = stderr ?? Console.Error;
    }

    /// <summary>True when an X or Wayland display is there; InitWindow crashes the process without one.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage = "no display found (DISPLAY and WAYLAND_DISPLAY are unset): run it under xvfb-run -a, or from a desktop session";

    /// <summary>Opens the window and runs until the window closes, the game quits, the script ends or time is up.</summary>
    public int Run()
    {
        if (!HasDisplay()) { _err.WriteLine(NoDisplayMessage); return ExitBadInput; }
        OpenWindow();
        try
        {
            renderer.Load();
            using (world.Enter()) started?.Invoke(this);
            if (_script?.Check(world) is { } bad) { _err.WriteLine(bad); return exitCode = ExitCodes.BadInput; }
            Loop();
        }
        finally
        {
            closing?.Invoke(this);
            renderer.Dispose();
            RL.CloseWindow();
            if (_raylibScratch != null) try { Directory.Delete(_raylibScratch, true); } catch (IOException) { }
        }
        return exitCode;
    }

    void OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_o.hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib keeps its own F12 screenshot key writing into the folder current at start-up:
        // point it at a scratch folder so it never overwrites files where the game was started.
        var cwd = Directory.GetCurrentDirectory();
        _raylibScratch = Directory.CreateTempSubdirectory("teskal-raylib-").FullName;
        Directory.SetCurrentDirectory(_raylibScratch);
        try { RL.InitWindow(_o.width, _o.height, "Teskal Arena"); }
        finally { Directory.SetCurrentDirectory(cwd); }
        RL.SetExitKey(RKey.Null); // Escape is the game's back key
        RL.SetWindowMinSize(320, 240);
        if (_o.fullscreen) ToggleFullscreen();
    }

    void Loop()
    {
        int paced = int.MinValue;
        float elapsed = 0;
        var clock = new RealClock();
        clock.NextFrameDelta();
        var sw = new System.Diagnostics.Stopwatch();
        while (true)
        {
            long allocatedAtTop = recordFrameTimes ? GC.GetAllocatedBytesForCurrentThread() : 0;
            if (RL.WindowShouldClose()) { world.Quit(); break; }
            if (world.QuitRequested) break;
            int fps = _o.unpaced ? 0 : Math.Max(0, world.Time.targetFrameRate);
            if (fps != paced) { RL.SetTargetFPS(fps); paced = fps; }

            float dt = _o.fixedStep ? 1f / 60f : clock.NextFrameDelta();
            sw.Restart();
            var input = world.Input;
            input.BeginFrame();
            var size = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
            input.screenSize = size;
            if (_script != null)
            {
                _script.BeginFrame(world, size, dt);
                if (_script.failure != null) { _err.WriteLine(_script.failure); exitCode = ExitCodes.CheckFailed; world.Quit(); break; }
            }
            else InputPoller.Poll(input);
            HostKeys();

            world.Step(dt);

            RL.BeginDrawing();
            renderer.Draw(world, (int)size.X, (int)size.Y);
            Rlgl.DrawRenderBatchActive();
            if (_script != null && _script.pendingShots.Count > 0)
            {
                foreach (var f in _script.pendingShots) SaveScreen(Path.GetFullPath(f));
                _script.pendingShots.Clear();
            }
            if (_shotRequested) { _shotRequested = false; SaveScreen(NextScreenshotPath()); }
            RL.EndDrawing();
            sw.Stop();
            frames++;
            if (recordFrameTimes)
            {
                frameTimes.Add(sw.Elapsed.TotalMilliseconds);
                frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedAtTop);
            }

            elapsed += dt;
            if (_script != null && (_script.quitRequested || _script.finished)) { world.Quit(); break; }
            if (_o.quitAfter is float q && elapsed >= q - 1e-6f) { world.Quit(); break; }
        }
    }

    bool _shotRequested;

    // Keys the host itself answers, whatever the game does with them.
    void HostKeys()
    {
        bool alt = RL.IsKeyDown(RKey.LeftAlt) || RL.IsKeyDown(RKey.RightAlt);
        if (RL.IsKeyPressed(RKey.F11) || (alt && RL.IsKeyPressed(RKey.Enter))) ToggleFullscreen();
        if (RL.IsKeyPressed(RKey.F12)) _shotRequested = true;
    }

    int _windowedW, _windowedH;

    void ToggleFullscreen()
    {
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedW = RL.GetScreenWidth(); _windowedH = RL.GetScreenHeight();
            RL.ToggleBorderlessWindowed();
        }
        else
        {
            RL.ToggleBorderlessWindowed();
            if (_windowedW > 0) RL.SetWindowSize(_windowedW, _windowedH);
        }
    }

    string NextScreenshotPath()
    {
        var name = $"teskal-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        var p = Path.Combine(screenshotFolder, name + ".png");
        for (int i = 2; File.Exists(p); i++) p = Path.Combine(screenshotFolder, $"{name}-{i}.png");
        return p;
    }

    /// <summary>Saves what has been drawn so far this frame; reports failures instead of losing them quietly.</summary>
    public bool SaveScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"screenshot not saved: {path}: {e.Message}");
            return false;
        }
        var img = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        if (ok) _out.WriteLine($"screenshot saved: {path}");
        else _err.WriteLine($"screenshot not saved: {path}");
        return ok;
    }
}
