/*
 * Starts the launcher in-process with command-line arguments and checks its exit code, the files
 * it leaves and what the host shows on the way. Launcher.Run hands out two hooks: withHost
 * receives the host before its first frame, so a test can subscribe to its events, and atExit
 * receives the world at the end. GameData, GameSave and Rand are static and outlive a run, so the
 * constructor resets the first two before each test. Tests that open a window are skipped without
 * a display; the saves and language tests need none.
 */
using Teskal.App;

namespace Teskal.Render.Tests.Host;

// The launcher opens a window when there is a display and fills the game's static stores: one at a time.
[Collection("Raylib window")]
public class StartupTests
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so the content
    /// folder is found whatever the working directory is. From tests/Render.Tests/Host, three steps
    /// up give the root.
    /// </summary>
    static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// Each call makes a new directory, so a run finds no saves from another test.
    /// </summary>
    static string TempDir() => Directory.CreateTempSubdirectory("teskal-start-").FullName;

    // Each test is a fresh start of the program: the process-wide stores begin empty.
    public StartupTests() { GameData.Reset(); GameSave.Reset(); }

    static readonly string[] SaveFiles = { "base.sav", "role.sav", "lv.sav", "task.sav" };

    [SkippableFact]
    public void A_first_start_leaves_the_four_save_files()
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        var data = TempDir();
        // Captured so that a missing save is reported together with what the launcher wrote to
        // stderr.
        var err = new StringWriter();
        int code = Launcher.Run(new[] { "--hidden", "--fixed-step", "--unpaced", "--quit-after", "1", "--data-dir", data, "--lang", "en" },
            TextWriter.Null, err, contentRoot: Path.Combine(Repo(), "content"));
        Assert.Equal(0, code);
        foreach (var f in SaveFiles) Assert.True(File.Exists(Path.Combine(data, f)), $"{f} missing; stderr: {err}");
        // The static store still holds the language after Run has returned, which shows that
        // --lang reached it.
        Assert.Equal("en", GameData.GetLanguage());
    }

    [SkippableFact]
    public void The_first_frame_is_on_screen_before_fonts_tables_and_saves_load()
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        var data = TempDir();
        var seen = new List<string>();
        // Starts false, so the test also fails if atExit is not called.
        bool templatesAtEnd = false;
        int code = Launcher.Run(new[] { "--hidden", "--fixed-step", "--unpaced", "--quit-after", "0.04", "--data-dir", data, "--lang", "en" },
            TextWriter.Null, TextWriter.Null, atExit: w => templatesAtEnd = w.Templates.Contains("players/player1"),
            contentRoot: Path.Combine(Repo(), "content"),
            withHost: h =>
            {
                // State is read while the frame is being presented; after the run only the final
                // state would be left. Templates are noted for frame 0 alone, which is why the
                // later entries are shorter.
                h.framePresented += host => seen.Add($"frame {host.frames}: tables {GameData.inited}, saves {Directory.GetFiles(data, "*.sav").Length}, fonts {Teskal.Engine.Raylib.UI.UiRenderer.Fonts != null}"
                    + (host.frames == 0 ? $", templates from data {host.world.Templates.Contains("players/player1")}" : ""));
                h.started += _ => seen.Add("started");
            });
        Assert.Equal(0, code);
        // The host's title frame, then the splash's first frame, then the tables and saves behind the splash.
        Assert.Equal(new[] { "frame 0: tables False, saves 0, fonts False, templates from data False", "started", "frame 1: tables False, saves 0, fonts True",
            "frame 2: tables True, saves 4, fonts True", "frame 3: tables True, saves 4, fonts True" }, seen);
        // The same template key was absent at frame 0, so this proves it was not loaded yet,
        // rather than misspelt.
        Assert.True(templatesAtEnd);
    }

    [SkippableFact]
    public void The_seed_option_seeds_the_games_random_source_before_the_first_frame()
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        // Reference draws: seed 7 and the same three ranges that the handler uses below.
        Rand.Seed(7);
        var expected = new[] { Rand.Range(0, 1 << 30), Rand.Range(0, 1 << 30), Rand.Range(0, 1 << 30) };
        // Moves the source to another sequence, so the draws cannot match unless the launcher
        // applies --seed itself.
        Rand.Seed(12345);
        int[]? drawn = null;
        Launcher.Run(new[] { "--hidden", "--fixed-step", "--unpaced", "--quit-after", "0", "--data-dir", TempDir(), "--seed", "7", "--lang", "en" },
            TextWriter.Null, TextWriter.Null, contentRoot: Path.Combine(Repo(), "content"),
            withHost: h => h.started += _ => drawn = new[] { Rand.Range(0, 1 << 30), Rand.Range(0, 1 << 30), Rand.Range(0, 1 << 30) });
        // Comes before the assertion, so a failure does not leave the process-wide source seeded
        // for later tests.
        Rand.Reset();
        Assert.Equal(expected, drawn);
    }

    [SkippableFact]
    public void The_ads_option_reaches_the_desktop_host_over_the_settings()
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        // Stays null if atExit does not run or the world has no DesktopSdkHost, and either fails
        // the comparison.
        AdsMode? mode = null;
        Launcher.Run(new[] { "--hidden", "--fixed-step", "--unpaced", "--quit-after", "0", "--data-dir", TempDir(), "--ads", "never", "--lang", "en" },
            TextWriter.Null, TextWriter.Null, contentRoot: Path.Combine(Repo(), "content"),
            atExit: w => mode = w.GetSystem<DesktopSdkHost>()?.ads);
        Assert.Equal(AdsMode.Never, mode);
    }

    /// <summary>
    /// Each row is a label and the text for datas.json. The "missing" row's text is not used,
    /// because no file is written for it; the other breaks off inside an array and cannot be
    /// parsed.
    /// </summary>
    public static IEnumerable<object[]> BrokenData => new[]
    {
        new object[] { "missing", "" },
        new object[] { "not json", "{ \"propHeroes\": [ broken" },
    };

    [SkippableTheory]
    [MemberData(nameof(BrokenData))]
    public void Broken_data_names_the_file_exits_with_1_and_touches_no_save(string what, string datas)
    {
        Skip.If(!Teskal.Engine.Raylib.DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        var content = TempDir();
        foreach (var lang in new[] { "cn", "en" })
        {
            var src = Path.Combine(Repo(), "content", "Datas", lang);
            var dst = Directory.CreateDirectory(Path.Combine(content, "Datas", lang)).FullName;
            // The localization file is copied intact, so datas.json is the only input that differs
            // from the real content.
            File.Copy(Path.Combine(src, "localization"), Path.Combine(dst, "localization"));
            if (what != "missing") File.WriteAllText(Path.Combine(dst, "datas.json"), datas);
        }
        var data = TempDir();
        var err = new StringWriter();
        int code = Launcher.Run(new[] { "--hidden", "--fixed-step", "--unpaced", "--quit-after", "0.2", "--data-dir", data, "--lang", "en" },
            TextWriter.Null, err, contentRoot: content);
        Assert.Equal(Launcher.ExitDataError, code);
        Assert.Contains("cannot start", err.ToString());
        Assert.Contains("Datas/en/datas", err.ToString());
        // The launcher has to stop on the data error before it writes any save.
        Assert.Empty(Directory.GetFiles(data, "*.sav"));
    }

    [Fact]
    public void Saves_show_reads_without_a_window_and_reports_missing_files()
    {
        var data = TempDir();
        var output = new StringWriter();
        // Console.Out is process-wide, so the finally block puts it back even if Main throws.
        var old = Console.Out;
        int code;
        try { Console.SetOut(output); code = Program.Main(new[] { "saves", "show", "--data-dir", data }); }
        finally { Console.SetOut(old); }
        Assert.Equal(0, code);
        Assert.Contains("\"base.sav\": \"missing\"", output.ToString());
        // Checks for files of any name: showing saves must not create them.
        Assert.Empty(Directory.GetFiles(data));
    }

    /// <summary>
    /// Both "cn" and "zh_CN" lead to table set 0, and "en" to 1.
    /// </summary>
    [Theory]
    [InlineData("en", 1)]
    [InlineData("cn", 0)]
    [InlineData("zh_CN", 0)]
    public void The_language_option_picks_the_tables(string option, int type) =>
        Assert.Equal(type, GameStartup.LanguageType(option));
}
