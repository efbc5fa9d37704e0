using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.App;

/// <summary>The command line: options, data folder, script, scenes; then the window. <c>atExit</c> sees the world before the window closes (tests).</summary>
public static class Launcher
{
    public const string ShowcaseScene = "Showcase";

    /// <summary>Exit code when the game's data cannot be read: nothing can be played without it.</summary>
    public const int ExitDataError = 1;

    /// <summary>Exit code when the data folder cannot be written and the player chose to quit rather than play without saving.</summary>
    public const int ExitNoDataFolder = 4;

    /// <param name="withHost">Sees the desktop host before it opens its window (benchmarks hook its events).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<World>? atExit = null, string? contentRoot = null,
        Action<DesktopHost>? withHost = null)
    {
        var o = HostOptions.Parse(args, out var error);
        if (o == null) { stderr.WriteLine(error); stderr.WriteLine(HostOptions.Usage); return DesktopHost.ExitBadInput; }
        if (o.help) { stdout.WriteLine(HostOptions.Usage); return 0; }

        string dataDir;
        try { dataDir = DataFolder.Resolve(args); }
        catch (ArgumentException e) { stderr.WriteLine(e.Message); return DesktopHost.ExitBadInput; }

        // A bad script stops us before the first frame, with the line to fix.
        Script? script = null;
        if (o.scriptFile != null)
        {
            try { script = Script.Load(o.scriptFile); }
            catch (ScriptException e) { stderr.WriteLine(e.Message); return DesktopHost.ExitBadInput; }
        }

        // A recording that does not fit this game is refused whole, with one line, before anything opens.
        Script? replay = null;
        if (o.replayFile != null)
        {
            if (o.recordFile != null) { stderr.WriteLine("--replay and --record cannot be used together: a replay is not recorded again"); return DesktopHost.ExitBadInput; }
            try { replay = Script.Load(o.replayFile); }
            catch (ScriptException e) { stderr.WriteLine(e.Message); return DesktopHost.ExitBadInput; }
            if (replay.recording == null) { stderr.WriteLine($"{o.replayFile}: not a recording (its first line is not 'recording N'): use --script to play it"); return DesktopHost.ExitBadInput; }
        }
        string screenshotDir = dataDir;
        string? scratch = null;
        if ((replay ?? script) is { recording: { } info } played)
        {
            if (!Recordings.TryReadOptions(info, played.file, out var rec, out var why)) { stderr.WriteLine(why); return DesktopHost.ExitBadInput; }
            ApplyRecorded(o, rec);
            // The recording plays on the saves it started from, in a folder of its own: the player's are never touched.
            scratch = dataDir = Recordings.PrepareFolder(info);
            DataFolder.Path = dataDir;
        }

        if (o.contentDir != null)
        {
            if (!Directory.Exists(o.contentDir)) { stderr.WriteLine($"--content: no such folder: {o.contentDir}"); return DesktopHost.ExitBadInput; }
            contentRoot ??= Path.GetFullPath(o.contentDir);
        }
        // --start is checked before anything opens, against the content the run reads: an unknown mode or level is one
        // line and exit code 2.
        MatchRequest? start = null;
        if (o.start != null)
        {
            if (o.scene != null) { stderr.WriteLine("--start and --scene cannot be used together: --start begins at the game's first scene"); return DesktopHost.ExitBadInput; }
            if (!GameStartup.TryParseStart(o.start, out var m, out var startError, contentRoot)) { stderr.WriteLine(startError); return DesktopHost.ExitBadInput; }
            start = m;
        }
        if (o.edit != null && (o.start != null || o.scene != null)) { stderr.WriteLine("--edit cannot be used with --start or --scene: it opens the editor from the game's first scene"); return DesktopHost.ExitBadInput; }

        var world = CreateWorld(o, out var firstScene, contentRoot);
        var scene = o.scene ?? firstScene;
        var path = ScenePath(world, scene);
        if (path == null)
        {
            stderr.WriteLine($"unknown scene '{scene}'; known scenes: {string.Join(", ", KnownScenes(world))}");
            return DesktopHost.ExitBadInput;
        }

        // Nothing is read or written for a run that cannot open its window.
        if (DisplayProbe.Problem() is { } noWindow) { stderr.WriteLine(noWindow); return DesktopHost.ExitBadInput; }

        var host = new DesktopHost(o, world, script, screenshotDir, stdout, stderr, replay);
        var game = GameOptions(o);
        game.start = start;
        if (replay == null)
        {
            host.recording = Recordings.Begin(timed: !o.fixedStep, game, o.scene, dataDir);
            host.recording.recordFile = o.recordFile;
        }
        else host.drawOverlay = ReplayBar.Draw;
        // The window shows its first frame before this runs; the game's start scene then loads the tables and saves behind its splash.
        host.started += h =>
        {
            Wiring.Start(h);
            GameStartup.onDataError = (gh, e) =>
            {
                ErrorPage.Message = ErrorPage.Describe(e);
                gh.world.Scenes.LoadScene(ErrorPage.ScenePath);
            };
            GameStartup.checkDataFolder = (gh, playOn) => CheckDataFolder(gh, playOn, stderr);
            GameStartup.Start(h, game, path, stderr);
        };
        host.closing += h =>
        {
            atExit?.Invoke(h.world);
            if (h.recording is { recordFile: { } file } r)
            {
                if (r.SaveTo(file) is { } error) stderr.WriteLine($"recording not saved: {file}: {error}");
                else stdout.WriteLine($"recording saved: {file} ({r.recorder.frames} frames)");
            }
            Wiring.Stop(h);
            ReplayBar.Unload();
        };
        withHost?.Invoke(host);
        try { return host.Run(); }
        finally { if (scratch != null) try { Directory.Delete(scratch, true); } catch (IOException) { } }
    }

    /// <summary>A recording's own options replace the command line's: it plays as it was made.</summary>
    static void ApplyRecorded(HostOptions o, RecordedOptions r)
    {
        var g = r.game;
        o.seed = g.seed;
        o.language = g.language ?? o.language;
        o.date = g.date;
        o.start = g.start is MatchRequest m ? $"{m.mode}:{m.lv}" : null;
        o.autoplay = g.autoplay;
        o.debug = g.debug;
        o.ads = g.ads;
        o.scene = r.scene;
        o.width = r.width;
        o.height = r.height;
        o.fixedStep = r.fixedStep;
    }

    /// <summary>
    /// Before the saves load: a data folder that cannot hold progress shows its page and asks the player; true
    /// when the folder is fine. Playing on turns saving off and lets the start-up go on.
    /// </summary>
    static bool CheckDataFolder(IHost h, Action playOn, TextWriter stderr)
    {
        if (DataFolderCheck.Probe(DataFolder.Path) is not { } fault) return true;
        var world = h.world;
        stderr.WriteLine($"Teskal Arena: {fault}; asking whether to play without saving");
        DataFolderPage.Fault = fault;
        DataFolderPage.OnPlay = () =>
        {
            stderr.WriteLine("Teskal Arena: playing without saving: progress is not kept");
            Log.Warning("[save] playing without saving: " + fault);
            GameSave.SavingEnabled = false;
            playOn();
        };
        DataFolderPage.OnQuit = () =>
        {
            stderr.WriteLine($"Teskal Arena did not start: {fault}. Fix the folder or choose another with --data-dir.");
            h.exitCode = ExitNoDataFolder;
            world.Quit();
        };
        world.Scenes.LoadScene(DataFolderPage.ScenePath);
        return false;
    }

    /// <summary>What the game's start-up takes from the command line.</summary>
    public static GameStartOptions GameOptions(HostOptions o) =>
        new() { language = o.language, debug = o.debug, seed = o.seed, ads = o.ads, autoplay = o.autoplay, date = o.date, edit = o.edit };

    /// <summary>A world with the game's scenes and the showcase registered; <paramref name="firstScene"/> is what opens by default.</summary>
    public static World CreateWorld(HostOptions o, out string firstScene, string? contentRoot = null)
    {
        IClock clock = o.fixedStep ? new ManualClock(1f / 60f) : new RealClock();
        var world = new World(clock, contentRoot);
        world.Time.targetFrameRate = 60;
        ShowcaseBuilder.Register(world);
        // A tool scene beside the game's: the weapons gallery (--scene ArmsGallery).
        world.Scenes.Register(ArmsGallery.Scene.path, ArmsGallery.Scene.build);
        ErrorPage.Register(world);
        DataFolderPage.Register(world);
        firstScene = GameStartup.Register(world);
        return world;
    }

    /// <summary>Registered scene paths, sorted, for messages.</summary>
    public static List<string> KnownScenes(World world)
    {
        var l = world.Scenes.Paths.ToList();
        l.Sort(StringComparer.Ordinal);
        return l;
    }

    /// <summary>The registered path for a scene name ("Showcase" or "Scenes/Showcase"), or null.</summary>
    public static string? ScenePath(World world, string name)
    {
        if (world.Scenes.Contains(name)) return name;
        if (world.Scenes.Contains("Scenes/" + name)) return "Scenes/" + name;
        return null;
    }
}
