using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.App;

/// <summary>The command line: options, data folder, script, scenes; then the window. <c>atExit</c> sees the world before the window closes (tests).</summary>
public static class Launcher
{
    public const string ShowcaseScene = "Showcase";

    /// <summary>Exit code when the game's data cannot be read: nothing can be played without it.</summary>
    public const int ExitDataError = 1;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<World>? atExit = null, string? contentRoot = null)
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
            stderr.WriteLine($"unknown scene '{scene}'");
            return DesktopHost.ExitBadInput;
        }

        if (!DesktopHost.HasDisplay()) { stderr.WriteLine(DesktopHost.NoDisplayMessage); return DesktopHost.ExitBadInput; }

        var host = new DesktopHost(o, world, script, dataDir, stdout, stderr);
        var game = GameOptions(o);
        host.started += h =>
        {
            Wiring.Start(h);
            // The data tables load behind the splash; when they cannot be read the page says why.
            GameStartup.onDataError = (gh, e) =>
            {
                ErrorPage.Message = ErrorPage.Describe(e);
                gh.world.Scenes.LoadScene(ErrorPage.ScenePath);
            };
            GameStartup.Start(h, game, path, stderr);
        };
        host.closing += h => { atExit?.Invoke(h.world); Wiring.Stop(h); };
        return host.Run();
    }

    /// <summary>A world with the game's scenes and the showcase registered; <paramref name="firstScene"/> is what opens by default.</summary>
    public static World CreateWorld(HostOptions o, out string firstScene, string? contentRoot = null)
    {
        IClock clock = o.fixedStep ? new ManualClock(1f / 60f) : new RealClock();
        var world = new World(clock, contentRoot);
        world.Time.targetFrameRate = 60;
        ShowcaseBuilder.Register(world);
        ErrorPage.Register(world);
        firstScene = GameStartup.Register(world);
        return world;
    }

    /// <summary>What the game's start-up takes from the command line.</summary>
    public static GameStartOptions GameOptions(HostOptions o) => new() { language = o.language, debug = o.debug };

    /// <summary>The registered path for a scene name ("Showcase" or "Scenes/Showcase"), or null.</summary>
    public static string? ScenePath(World world, string name)
    {
        if (world.Scenes.Contains(name)) return name;
        if (world.Scenes.Contains("Scenes/" + name)) return "Scenes/" + name;
        return null;
    }
}
