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
    /// <summary>The window's title, also shown on the first frame while the game loads.</summary>
    public string title { get; set; } = "Teskal Arena";
    /// <summary>The font file (under the content folder) of the first frame's title; Raylib's own font when it is not there.</summary>
    public string titleFont { get; set; } = "fonts/DejaVuSans-Bold.ttf";
    /// <summary>Where F12 screenshots go.</summary>
    public string screenshotFolder { get; set; }
    /// <summary>After the window opened and the renderer loaded (fonts, audio device, first scene).</summary>
    public event Action<DesktopHost>? started;
    /// <summary>After each frame reached the screen (start-up benchmarks wait for the first).</summary>
    public event Action<DesktopHost>? framePresented;
    /// <summary>Before the window closes (close the audio device, unload fonts).</summary>
    public event Action<DesktopHost>? closing;
    /// <summary>Time of each of the last frames in milliseconds (step and draw), newest last; benchmarks read it.</summary>
    public List<double> frameTimes { get; } = new();
    public bool recordFrameTimes { get; set; }
    /// <summary>Bytes the game thread allocated in each recorded frame (the whole loop: input, step, draw).</summary>
    public List<long> frameBytes { get; } = new();
    public int frames { get; private set; }
    /// <summary>The run being recorded (every frame's input, the game's frame times), or null.</summary>
    public RunRecording? recording { get; set; }
    /// <summary>
    /// A recording being watched: it plays into the world while the player's input (or the script's) only works the
    /// replay's bar (<see cref="replayControl"/>); null for a run that is played.
    /// </summary>
    public ScriptPlayer? replay { get; private set; }
    public ReplayControl? replayControl { get; private set; }
    /// <summary>Draws over the frame once the world is drawn (the replay's bar).</summary>
    public Action<DesktopHost, int, int>? drawOverlay { get; set; }
    /// <summary>What <see cref="Run"/> returns once the window has closed (the game sets 1 after a fatal error page).</summary>
    public int exitCode { get; set; }

    public DesktopHost(HostOptions options, World world, Script? script, string screenshotFolder, TextWriter? stdout = null, TextWriter? stderr = null,
        Script? replay = null)
    {
        _o = options;
        this.world = world;
        _script = script != null ? new ScriptPlayer(script) : null;
        if (replay != null)
        {
            this.replay = new ScriptPlayer(replay);
            replayControl = new ReplayControl(replay.recording?.frames ?? 0);
        }
        this.screenshotFolder = screenshotFolder;
        _out = stdout ?? Console.Out;
        _err = stderr ?? Console.Error;
    }

    /// <summary>True when a window can open: a display is named and answers (InitWindow crashes the process otherwise).</summary>
    public static bool HasDisplay() => DisplayProbe.Problem() == null;

    public const string NoDisplayMessage = DisplayProbe.NoDisplayMessage;

    /// <summary>Opens the window and runs until the window closes, the game quits, the script ends or time is up.</summary>
    public int Run()
    {
        if (DisplayProbe.Problem() is { } problem) { _err.WriteLine(problem); return ExitBadInput; }
        if (!OpenWindow())
        {
            _err.WriteLine($"the window could not be opened on the display '{Environment.GetEnvironmentVariable("DISPLAY")}' (it refused {Window.Attempts} times, or has no OpenGL 3.3)");
            DeleteScratch();
            return ExitBadInput;
        }
        try
        {
            // Something on the screen at once; the heavy loading (fonts, tables, saves, the first scene) comes after.
            DrawStartFrame();
            renderer.Load();
            if (recording != null) world.AddSystem(recording);
            using (world.Enter()) started?.Invoke(this);
            if ((_script?.Check(world) ?? replay?.Check(world)) is { } bad) { _err.WriteLine(bad); return exitCode = ExitCodes.BadInput; }
            Loop();
        }
        finally
        {
            closing?.Invoke(this);
            renderer.Dispose();
            RL.CloseWindow();
            DeleteScratch();
        }
        return exitCode;
    }

    void DeleteScratch()
    {
        if (_raylibScratch != null) try { Directory.Delete(_raylibScratch, true); } catch (IOException) { }
        _raylibScratch = null;
    }

    bool OpenWindow()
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
        try { if (!Window.Open(_o.width, _o.height, title)) return false; }
        finally { Directory.SetCurrentDirectory(cwd); }
        RL.SetExitKey(RKey.Null); // Escape is the game's back key
        RL.SetWindowMinSize(320, 240);
        if (_o.fullscreen) ToggleFullscreen();
        return true;
    }

    /// <summary>The kit's slate with the title over a short orange rule: drawn, presented, and its font let go.</summary>
    void DrawStartFrame()
    {
        const int size = 48;
        var path = world.Content.Resolve(titleFont);
        Font font = default;
        bool own = false;
        if (path != null)
        {
            var cps = new List<int>();
            foreach (var r in title.EnumerateRunes()) if (!cps.Contains(r.Value)) cps.Add(r.Value);
            var arr = cps.ToArray();
            font = RL.LoadFontEx(path, size, arr, arr.Length);
            own = font.Texture.Id != 0 && font.BaseSize == size;
            if (own) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!own) font = RL.GetFontDefault();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        float scale = MathF.Min(w / 1280f, h / 720f);
        float px = size * scale;
        var box = RL.MeasureTextEx(font, title, px, 2 * scale);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(24, 30, 40, 255));
        RL.DrawTextEx(font, title, new Vector2((w - box.X) / 2, (h - box.Y) / 2 - 12 * scale), px, 2 * scale, Raylib_cs.Color.White);
        RL.DrawRectangleRounded(new Rectangle(w / 2f - 60 * scale, h / 2f + box.Y / 2, 120 * scale, 6 * scale), 1f, 4, new Raylib_cs.Color(255, 150, 40, 255));
        RL.EndDrawing();
        if (own) RL.UnloadFont(font);
        framePresented?.Invoke(this);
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
            var size = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
            if (replay != null)
            {
                if (!ReplayFrames(size)) break;
                elapsed += dt;
            }
            else
            {
                var input = world.Input;
                input.BeginFrame();
                input.screenSize = size;
                if (recording is { timed: true }) dt = RunRecording.Quantize(dt);
                if (_script != null)
                {
                    dt = _script.FrameDelta(dt);
                    _script.BeginFrame(world, size, dt);
                    if (_script.failure != null) { _err.WriteLine(_script.failure); exitCode = ExitCodes.CheckFailed; world.Quit(); break; }
                }
                else InputPoller.Poll(input);
                recording?.Capture(input, size, dt);
                HostKeys(input);

                world.Step(dt);
                elapsed += dt;
            }

            // Model views draw into textures of their own first; the widget pass shows them.
            renderer.DrawModelViews(world, (int)size.X, (int)size.Y);
            RL.BeginDrawing();
            renderer.Draw(world, (int)size.X, (int)size.Y);
            drawOverlay?.Invoke(this, (int)size.X, (int)size.Y);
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
            framePresented?.Invoke(this);
            if (recordFrameTimes)
            {
                frameTimes.Add(sw.Elapsed.TotalMilliseconds);
                frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedAtTop);
            }

            if (_script != null && (_script.quitRequested || _script.finished)) { world.Quit(); break; }
            if (_o.quitAfter is float q && elapsed >= q - 1e-6f) { world.Quit(); break; }
        }
    }

    bool _shotRequested;
    InputState? _player;

    /// <summary>
    /// One shown frame of a replay: the player's input (or the control script's) works the bar, then the world runs
    /// as many of the recording's frames as the bar's speed asks (none while paused). False when the run ends.
    /// </summary>
    bool ReplayFrames(Vector2 size)
    {
        var player = _player ??= new InputState();
        player.BeginFrame();
        player.screenSize = size;
        if (_script != null)
        {
            _script.BeginFrame(world, size, 1f / 60f, player);
            if (_script.failure != null) { _err.WriteLine(_script.failure); exitCode = ExitCodes.CheckFailed; world.Quit(); return false; }
        }
        else InputPoller.Poll(player);
        HostKeys(player);
        var control = replayControl!;
        control.Read(player, size);
        if (control.ended) { world.Quit(); return false; }
        for (int n = control.StepsThisFrame(); n > 0 && !replay!.finished; n--)
        {
            var input = world.Input;
            input.BeginFrame();
            input.screenSize = size;
            float dt = replay.FrameDelta(1f / 60f);
            replay.BeginFrame(world, size, dt);
            if (replay.failure != null) { _err.WriteLine(replay.failure); exitCode = ExitCodes.CheckFailed; world.Quit(); return false; }
            world.Step(dt);
            control.frame++;
            if (world.QuitRequested) return false;
        }
        if (replay!.finished) control.Finish();
        return true;
    }

    // Keys the host itself answers, whatever the game does with them. Read from the world's input like
    // every other key, so a script presses them as a player does.
    void HostKeys(InputState input)
    {
        var keys = HostKeysOf(input);
        if ((keys & HostKey.Fullscreen) != 0) ToggleFullscreen();
        if ((keys & HostKey.Screenshot) != 0) _shotRequested = true;
    }

    [Flags]
    public enum HostKey { None = 0, Fullscreen = 1, Screenshot = 2 }

    /// <summary>What the host does this frame: the full-screen key (F11) or Alt+Enter toggles full screen, the screenshot key (F12) takes one (<see cref="HostKeyMap"/>).</summary>
    public static HostKey HostKeysOf(InputState input)
    {
        var k = HostKey.None;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (Pressed(input, HostKeyMap.fullscreen, HostKeyMap.fullscreenPad) || (alt && input.GetKeyDown(Key.Enter))) k |= HostKey.Fullscreen;
        if (Pressed(input, HostKeyMap.screenshot, HostKeyMap.screenshotPad)) k |= HostKey.Screenshot;
        return k;
    }

    static bool Pressed(InputState input, Key key, GamepadButton? pad) =>
        (key != Key.None && input.GetKeyDown(key)) || (pad is { } b && input.GetPadButtonDown(b));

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
