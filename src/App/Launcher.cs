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

        var host = new DesktopHost(o, world, script, dataDir, stdout, stderr);
        // The window shows its first frame before this runs: fonts, tables and saves load behind it.
        host.started += h =>
        {
            Wiring.Start(h);
            StartGame(h, o, path, stderr);
        };
        host.closing += h => { atExit?.Invoke(h.world); Wiring.Stop(h); };
        withHost?.Invoke(host);
        return host.Run();
    }

    /// <summary>
    /// Data, the data folder, saves, then the first scene. A data error shows its page and ends with
    /// <see cref="ExitDataError"/>; a data folder that cannot be written asks the player first.
    /// </summary>
    static void StartGame(DesktopHost h, HostOptions o, string path, TextWriter stderr)
    {
        var world = h.world;
        if (GameStartup.LoadData(world, o) is { } dataError)
        {
            // Said on the console too, for whoever started it from a terminal.
            stderr.WriteLine($"Teskal Arena cannot start: {dataError}");
            ErrorPage.Message = ErrorPage.Describe(dataError);
            h.exitCode = ExitDataError;
            world.Scenes.LoadScene(ErrorPage.ScenePath);
            return;
        }
        if (DataFolderCheck.Probe(DataFolder.Path) is { } fault)
        {
            stderr.WriteLine($"Teskal Arena: {fault}; asking whether to play without saving");
            DataFolderPage.Fault = fault;
            DataFolderPage.OnPlay = () =>
            {
                stderr.WriteLine("Teskal Arena: playing without saving: progress is not kept");
                Log.Warning("[save] playing without saving: " + fault);
                GameSave.SavingEnabled = false;
                GameStartup.LoadSaves();
                world.Scenes.LoadSceneAsync(path);
            };
            DataFolderPage.OnQuit = () =>
            {
                stderr.WriteLine($"Teskal Arena did not start: {fault}. Fix the folder or choose another with --data-dir.");
                h.exitCode = ExitNoDataFolder;
                world.Quit();
            };
            world.Scenes.LoadScene(DataFolderPage.ScenePath);
            return;
        }
        GameStartup.LoadSaves();
        world.Scenes.LoadScene(path);
    }

    /// <summary>A world with the game's scenes and the showcase registered; <paramref name="firstScene"/> is what opens by default.</summary>
    public static World CreateWorld(HostOptions o, out string firstScene, string? contentRoot = null)
    {
        IClock clock = o.fixedStep ? new ManualClock(1f / 60f) : new RealClock();
        var world = new World(clock, contentRoot);
        world.Time.targetFrameRate = 60;
        ShowcaseBuilder.Register(world);
        firstScene = GameStartup.Register(world) ?? ShowcaseScene;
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
