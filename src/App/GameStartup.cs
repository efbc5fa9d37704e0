using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.App;

/// <summary>
/// Where the game's start-up plugs into the desktop host: register the game's scenes and object templates
/// here and return the path of the first scene. Until the game's own first scene exists the host opens the showcase.
/// </summary>
public static class GameStartup
{
    /// <summary>Registers scenes and templates; returns the first scene's path, or null when the game has none yet.</summary>
    public static string? Register(World world)
    {
        GameRes.Init(world.Templates);
        CombatTemplates.Register(world);
        FPS.RegisterTemplate(world.Templates);
        ErrorPage.Register(world);
        DataFolderPage.Register(world);
        return null;
    }

    /// <summary>
    /// The start-up calls, in the game's order: frame rate, data tables and texts in the chosen language,
    /// then the four save files (which need the task and hero tables), then the optional frame-rate label.
    /// Returns the data error that makes the game unplayable, or null.
    /// </summary>
    public static DataLoadError? Start(World world, HostOptions o)
    {
        if (LoadData(world, o) is { } error) return error;
        LoadSaves();
        return null;
    }

    /// <summary>The first half of the start-up: the debug log, the frame rate, the seed, autoplay, the data tables and texts.</summary>
    public static DataLoadError? LoadData(World world, HostOptions o)
    {
        if (o.debug || Environment.GetEnvironmentVariable("TESKAL_DEBUG") == "1")
        {
            Log.debug = true;
            Log.FilePath = DataFolder.FileOf("teskal.log");
            try { DataFolder.Ensure(); } catch (IOException) { Log.FilePath = null; } catch (UnauthorizedAccessException) { Log.FilePath = null; }
        }
        world.Time.targetFrameRate = 60;
        SeedRandom(o.seed);
        // The hero AI plays the player's hero for the whole run; the hero stays the player's for every other rule.
        Role_Hero.AutoPlay = o.autoplay;
        OpenHost(world, o);
        GameData.Init(world.Content, SdkCtrl.GetLanguageType());
        return GameData.LoadError;
    }

    /// <summary>The second half: the four save files, then the optional frame-rate label.</summary>
    public static void LoadSaves()
    {
        GameSave.Load();
        FPS.Show();
    }

    /// <summary>--seed reaches the game's one random source before anything draws from it.</summary>
    static void SeedRandom(int? seed)
    {
        if (seed is int s) Rand.Seed(s);
    }

    /// <summary>The desktop host on the data folder's settings, then the bridge to it.</summary>
    static void OpenHost(World world, HostOptions o)
    {
        // --ads wins over TESKAL_ADS and the settings.
        DesktopSdkHost.Open(world, DataFolder.Path, o.language, o.ads, out var problem);
        if (problem != null) Console.Error.WriteLine(problem);
        SdkCtrl.Init(world);
    }

    /// <summary>1 for English, 0 for Chinese: --lang, then TESKAL_LANG, then the desktop's locale, else English (the settings file aside).</summary>
    public static int LanguageType(string? option) => DesktopSdkHost.LanguageType(option, null, Environment.GetEnvironmentVariable);
}
