using Teskal.Engine;

namespace Teskal;

/// <summary>What the command line tells the game's start-up; the desktop and the headless host fill it alike.</summary>
public sealed class GameStartOptions
{
    /// <summary>"en" or "cn"; null lets the environment, the settings and the desktop's locale choose.</summary>
    public string? language { get; set; }
    /// <summary>"ok", "fail" or "never" forces the desktop host's advert answers; null keeps the setting.</summary>
    public string? ads { get; set; }
    /// <summary>Writes the diagnostic log (console and teskal.log in the data folder).</summary>
    public bool debug { get; set; }
    /// <summary>Seed of the game's random draws.</summary>
    public int? seed { get; set; }
    /// <summary>The match to enter at once ("MODE[:LEVEL]"), already checked by <see cref="GameStartup.TryParseStart"/>.</summary>
    public MatchRequest? start { get; set; }
    /// <summary>The hero AI plays the player's hero.</summary>
    public bool autoplay { get; set; }
    /// <summary>The level to open in the editor at once (--edit: a shipped level's number, a file of the player's, or "new").</summary>
    public string? edit { get; set; }
    /// <summary>The calendar day the game takes as today (sign-in, daily tasks); null is the real date.</summary>
    public DateOnly? date { get; set; }
}

/// <summary>A match as the menu starts it: a mode and the value of <see cref="GameRun.lv"/>.</summary>
public readonly record struct MatchRequest(EGameMode mode, int lv);

/// <summary>
/// The game's start-up, the same with a window and without one. <see cref="Register"/> puts the game's scenes,
/// templates and script probe on a fresh world; <see cref="Start"/> runs in the host's start-up hook and loads the
/// first scene. The first scene "Scenes/Start" carries <see cref="GameStart"/>, which brings up the host bridge,
/// then (once the splash is on screen) the data tables, the saves and the frame-rate label.
/// A first scene other than the start scene (--scene) gets the same start-up at once, before it is built.
/// </summary>
public static class GameStartup
{
    public const string FirstScene = SceneRegistry.Start;
    /// <summary>Exit code of a run whose data tables could not be read.</summary>
    public const int ExitDataError = 1;

    static IHost? s_host;
    static GameStartOptions s_options = new();
    static TextWriter s_err = TextWriter.Null;
    static MatchRequest? s_pendingMatch;
    static string s_firstScene = FirstScene;
    static bool s_folderChecked;
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> s_combatWorlds = new();

    /// <summary>What the host does when the data cannot be read (the desktop shows its error page); by default the run ends with code 1.</summary>
    public static Action<IHost, DataLoadError>? onDataError;

    /// <summary>
    /// Asked once, before the saves load: true when the data folder can hold progress. False means the host has
    /// taken over (it asks the player) and calls the action it was given when the player chooses to play on.
    /// </summary>
    public static Func<IHost, Action, bool>? checkDataFolder;

    public static GameStartOptions options => s_options;
    public static IHost? host => s_host;

    /// <summary>Registers the game's scenes, object templates and script probe; returns the path of the first scene. The combat templates, read from a data file, come with <see cref="Start"/>.</summary>
    public static string Register(World world)
    {
        GameRes.Init(world.Templates);
        FPS.RegisterTemplate(world.Templates);
        if (!SoundBank.IsRegistered(world.Templates)) SoundBank.Register(world.Templates);
        HeroModels.Register(world.Templates);
        SceneRegistry.Register(world);
        if (world.GetSystem<ScreenProbe>() == null) world.AddSystem(new ScreenProbe(world));
        return FirstScene;
    }

    /// <summary>
    /// The host's start-up hook (the world is current): log, seed, screen keys, the scene-change log, then
    /// <paramref name="firstScene"/>. False when the run cannot go on (its exit code is set).
    /// </summary>
    public static bool Start(IHost host, GameStartOptions o, string firstScene, TextWriter? stderr = null)
    {
        s_host = host;
        s_options = o;
        s_err = stderr ?? Console.Error;
        s_pendingMatch = o.start;
        s_pendingEdit = o.edit;
        s_firstScene = firstScene;
        s_folderChecked = false;
        var world = host.world;
        if (o.debug || Environment.GetEnvironmentVariable("TESKAL_DEBUG") == "1") StartLog();
        if (o.seed is int seed) Rand.Seed(seed);
        Role_Hero.AutoPlay = o.autoplay;
        // --date: the calendar the sign-in and the daily tasks go by, moving on with the clock (past midnight too);
        // a script's "date +N" moves it further.
        if (o.date is DateOnly day) Utils.SetToday(day);
        GameCalendar.Attach(world);
        // Widgets take touches, keys and the pad the same way with a window and without one.
        Engine.UI.EventSystem.Attach(world);
        UIInput.Attach(world);
        // F9 saves the run as a replay; F5 reloads content under --debug.
        RunTools.Attach(world);
        world.Scenes.sceneLoaded -= OnSceneLoaded;
        world.Scenes.sceneLoaded += OnSceneLoaded;
        if (firstScene != FirstScene)
        {
            // No splash to load behind: the scene asked for gets a started game before it is built.
            OpenBridge(world);
            if (!LoadData(world)) return false;
        }
        if (!world.Scenes.LoadScene(firstScene))
        {
            s_err.WriteLine($"unknown scene '{firstScene}'");
            host.exitCode = ExitCodes.BadInput;
            world.Quit();
            return false;
        }
        return true;
    }

    static void StartLog()
    {
        Log.debug = true;
        try { DataFolder.Ensure(); Log.FilePath = DataFolder.FileOf("teskal.log"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.FilePath = null; }
    }

    static void OnSceneLoaded(Scene s)
    {
        if (Log.debug) Log.Info("[Scene] now in " + s.path);
    }

    // ---- the steps, in the game's order ----

    /// <summary>
    /// The host bridge: the desktop host on the data folder's settings unless one is hung on the world already
    /// (tests hang a scripted one), then <see cref="SdkCtrl.Init(World)"/>. The age-rating page opens in game.
    /// </summary>
    public static void OpenBridge(World world)
    {
        if (world.GetSystem<ISdkHost>() == null)
        {
            var desktop = DesktopSdkHost.Open(world, DataFolder.Path, s_options.language, s_options.ads, out var problem);
            if (problem != null) s_err.WriteLine(problem);
            desktop.showPageInGame = ShowPageInGame;
            // The player's music and sound settings, before anything plays.
            desktop.settings.ApplyAudio();
            desktop.settings.bindings.Apply();
        }
        SdkCtrl.Init(world);
    }

    static bool ShowPageInGame(EUrl page)
    {
        if (page != EUrl.AgeTip) return false;
        if (UIMgr.ShowUI(EUI.AgeTip, true)) return true;
        Log.Warning("[GameStart] the age-rating page cannot open in this scene");
        return false;
    }

    /// <summary>
    /// Data tables and texts in the host's language (and the combat templates), then the four saves (which read the task and hero tables),
    /// then the optional frame-rate label. False (and the host told) when the data cannot be read.
    /// </summary>
    public static bool LoadData(World world)
    {
        GameData.Init(world.Content, SdkCtrl.GetLanguageType());
        // The combat templates are read from a data file too (a tenth of a second): behind the splash, once per world.
        if (!s_combatWorlds.TryGetValue(world, out _))
        {
            s_combatWorlds.Add(world, new object());
            CombatTemplates.Register(world);
            // The levels name templates: read them once those are known. A level file that does not read or
            // check is not offered; whoever edits one is told which file and entry, with or without the log.
            LevelCatalog.Ensure(world);
            foreach (var p in LevelCatalog.problems) s_err.WriteLine("Teskal Arena: level data: " + p);
            ArenaCatalog.Ensure(world);
            foreach (var p in ArenaCatalog.problems) s_err.WriteLine("Teskal Arena: arena data: " + p);
        }
        if (GameData.LoadError is { } error)
        {
            DataError(error);
            return false;
        }
        if (!s_folderChecked && checkDataFolder != null && s_host != null)
        {
            s_folderChecked = true;
            if (!checkDataFolder(s_host, PlayOn)) return false;
        }
        GameSave.Load();
        FPS.Show();
        GameStart.ready = true;
        return true;
    }

    // The player chose to play on after the data folder's page: the first scene starts again, its start-up goes on to the saves.
    static void PlayOn()
    {
        var w = s_host?.world;
        if (w == null) return;
        if (s_firstScene != FirstScene && !LoadData(w)) return;
        w.Scenes.LoadScene(s_firstScene);
    }

    static void DataError(DataLoadError error)
    {
        s_err.WriteLine($"Teskal Arena cannot start: {error}");
        var h = s_host;
        if (h == null) return;
        h.exitCode = ExitDataError;
        if (onDataError != null) onDataError(h, error);
        else h.world.Quit();
    }

    /// <summary>The match asked for with --start, once: the start-up enters it instead of the menu.</summary>
    public static MatchRequest? TakePendingMatch()
    {
        var m = s_pendingMatch;
        s_pendingMatch = null;
        return m;
    }

    public static bool HasPendingMatch => s_pendingMatch != null;

    static string? s_pendingEdit;

    /// <summary>The level asked for with --edit, once: the start-up opens the editor on it instead of the menu.</summary>
    public static string? TakePendingEdit()
    {
        var e = s_pendingEdit;
        s_pendingEdit = null;
        return e;
    }

    /// <summary>Opens the editor on what --edit named; a name that opens nothing is one line on the console and the editor starts a new level showing why.</summary>
    public static void EnterEditor(World world, string what)
    {
        LevelCatalog.Ensure(world);
        if (!EditorSession.OpenFromCommandLine(what, world.Templates.Contains, out var error))
        {
            s_err.WriteLine(error);
            EditorSession.StartNew();
            EditorSession.openProblems.Add(error);
        }
        UIMgr.ShowConvertScene(EditorScene.Path);
    }

    // ---- --start MODE[:LEVEL] ----

    /// <summary>
    /// Reads "MODE[:LEVEL]": MODE an <see cref="EGameMode"/> name in any case, LEVEL the value of
    /// <see cref="GameRun.lv"/> (default the first). False with one line naming what is wrong.
    /// </summary>
    public static bool TryParseStart(string text, out MatchRequest request, out string error, string? contentRoot = null)
    {
        request = default;
        error = "";
        var s = text.Trim();
        int colon = s.IndexOf(':');
        var modeText = (colon >= 0 ? s[..colon] : s).Trim();
        var lvText = colon >= 0 ? s[(colon + 1)..].Trim() : null;
        if (!TryMode(modeText, out var mode))
        {
            error = $"--start: unknown mode '{modeText}' (modes: {string.Join(", ", Enum.GetNames<EGameMode>())})";
            return false;
        }
        int count = MatchEntry.LevelCount(mode, contentRoot);
        int lv = 0;
        if (lvText != null)
        {
            if (!int.TryParse(lvText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out lv)
                || lv < 0 || lv >= count)
            {
                error = count == 1
                    ? $"--start: unknown level '{lvText}' for {mode} (it has only level 0)"
                    : $"--start: unknown level '{lvText}' for {mode} (levels 0 to {count - 1})";
                return false;
            }
        }
        request = new MatchRequest(mode, lv);
        return true;
    }

    static bool TryMode(string name, out EGameMode mode)
    {
        foreach (var m in Enum.GetValues<EGameMode>())
            if (string.Equals(m.ToString(), name, StringComparison.OrdinalIgnoreCase)) { mode = m; return true; }
        mode = default;
        return false;
    }

    /// <summary>1 for English, 0 for Chinese: the option, then TESKAL_LANG, then the desktop's locale (the settings file aside).</summary>
    public static int LanguageType(string? option) => DesktopSdkHost.LanguageType(option, null, Environment.GetEnvironmentVariable);

    /// <summary>Forgets the host and the options (tests, a fresh run).</summary>
    public static void Reset()
    {
        s_host = null;
        s_options = new GameStartOptions();
        s_err = TextWriter.Null;
        s_pendingMatch = null;
        s_pendingEdit = null;
        s_firstScene = FirstScene;
        s_folderChecked = false;
        onDataError = null;
        checkDataFolder = null;
        GameStart.ResetAll();
    }
}
