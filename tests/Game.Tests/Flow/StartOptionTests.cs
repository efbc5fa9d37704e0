/*
 * Checks how GameStartup.TryParseStart turns the start text into a MatchRequest or a one-line
 * error, then plays whole runs with FlowRun. A parsed request goes in through
 * GameStartOptions.start, and a Script goes in beside the options and is played by the host.
 * Scripted runs are judged by the code Run returns: 0 when the checks pass, ExitCodes.CheckFailed
 * when one does not.
 */
using Teskal.Engine;

namespace Teskal.Tests.Flow;

// --start MODE[:LEVEL] and the scripted runs that end every flow issue, played on the headless host.
[Collection("GameState")]
public class StartOptionTests
{
    /// <summary>
    /// A missing level means 0, letter case is ignored, and spaces around the mode and the level
    /// are dropped.
    /// </summary>
    [Theory]
    [InlineData("Lv", EGameMode.Lv, 0)]
    [InlineData("lv:9", EGameMode.Lv, 9)]
    // A level file past the first ten counts before the files are read.
    [InlineData("Lv:10", EGameMode.Lv, 10)]
    [InlineData("VS_KILL", EGameMode.Vs_Kill, 0)]
    [InlineData(" vs_badge : 0 ", EGameMode.Vs_Badge, 0)]
    [InlineData("Buff:3", EGameMode.Buff, 3)]
    [InlineData("boss:2", EGameMode.Boss, 2)]
    [InlineData("Teach", EGameMode.Teach, 0)]
    public void A_mode_in_any_case_and_its_level_are_read(string text, EGameMode mode, int lv)
    {
        // The parser's error doubles as the assert message, so a failing row shows why the text
        // was refused.
        Assert.True(GameStartup.TryParseStart(text, out var m, out var error), error);
        Assert.Equal(new MatchRequest(mode, lv), m);
    }

    /// <summary>
    /// Levels 20 and 3 are the first numbers past the ends of Lv and Boss. A bare number is refused
    /// as a mode, although .NET's own enum parsing would accept one.
    /// </summary>
    [Theory]
    [InlineData("Arena", "unknown mode 'Arena'")]
    [InlineData("3", "unknown mode '3'")]
    [InlineData("", "unknown mode ''")]
    [InlineData("Lv:20", "unknown level '20' for Lv (levels 0 to 19)")]
    [InlineData("Lv:-1", "unknown level '-1' for Lv")]
    [InlineData("Boss:3", "unknown level '3' for Boss (levels 0 to 2)")]
    [InlineData("Vs_Kill:1", "unknown level '1' for Vs_Kill (it has only level 0)")]
    [InlineData("Lv:first", "unknown level 'first' for Lv")]
    public void An_unknown_mode_or_level_is_one_line_naming_it(string text, string said)
    {
        Assert.False(GameStartup.TryParseStart(text, out _, out var error));
        Assert.StartsWith("--start: ", error);
        // Only a part is compared, so a row may leave out the tail of the message, as the one for
        // level -1 does.
        Assert.Contains(said, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_level_counts_in_the_content_the_run_reads()
    {
        var root = Directory.CreateTempSubdirectory("teskal-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, LevelCatalog.LevelsDir));
            // Files are numbered from 1 and levels from 0, so level_21 is what makes level 20
            // exist. An empty JSON object is enough for a file to count.
            for (int i = 1; i <= 21; i++) File.WriteAllText(Path.Combine(root, LevelCatalog.LevelsDir, $"level_{i:00}.json"), "{}");
            Assert.True(GameStartup.TryParseStart("Lv:20", out var m, out var error, root), error);
            Assert.Equal(new MatchRequest(EGameMode.Lv, 20), m);
            // Without the root argument the same text is refused, so the 21 files count for that
            // one call only.
            Assert.False(GameStartup.TryParseStart("Lv:20", out _, out _));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Start_enters_the_match_through_the_scene_change_without_the_splash_or_the_menu()
    {
        Assert.True(GameStartup.TryParseStart("Buff:2", out var m, out _));
        using var f = new FlowRun(new GameStartOptions { language = "en", start = m });
        var scenes = new List<string>();
        // Subscribed before any frame runs, so the Start scene is caught too. The exact two-entry
        // list then rules out the loading page and the menu in between.
        f.world.Scenes.sceneLoaded += s => scenes.Add(s.path);
        f.UntilScene(SceneRegistry.Loading_game, 1.5f);
        Assert.Equal((EGameMode.Buff, 2, ERunState.Start), (GameRun.mode, GameRun.lv, GameRun.runState));
        Assert.Equal(new[] { SceneRegistry.Start, SceneRegistry.Loading_game }, scenes);
        // The teaching match still waits for the first ordinary start.
        Assert.False(GameSave_Base.IsTeachShown());
        f.UntilOpened(EUI.Loading_Game, 1);
    }

    /// <summary>
    /// The compiler fills in the path of this source file. Three steps up from its Flow folder lead
    /// to the folder that holds tests, and scripts lies beside it, so the source tree must be
    /// present when the tests run.
    /// </summary>
    static string Scripts([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "scripts"));

    [Fact]
    public void The_flow_scripts_pass_their_checks_on_a_fresh_data_folder()
    {
        var first = Script.Load(Path.Combine(Scripts(), "flow-first-start.txt"));
        using var f = new FlowRun(new GameStartOptions { language = "en", seed = 1 }, script: first);
        Assert.Equal(0, f.h.Run(60));
        Assert.True(GameSave_Base.IsTeachShown());

        // Restart keeps the data folder, so the second script meets the saves the first one left,
        // with the teaching match already marked as shown.
        f.Restart(new GameStartOptions { language = "en", seed = 1 }, script: Script.Load(Path.Combine(Scripts(), "flow-second-start.txt")));
        Assert.Equal(0, f.h.Run(60));
        Assert.Equal(EGameMode.Vs_Kill, GameRun.mode);
    }

    [Fact]
    public void The_chinese_script_passes_on_a_fresh_data_folder()
    {
        var cn = Script.Load(Path.Combine(Scripts(), "flow-loading-cn.txt"));
        using var f = new FlowRun(new GameStartOptions { language = "cn", seed = 1 }, script: cn);
        Assert.Equal(0, f.h.Run(60));
        Assert.Equal("cn", GameData.GetLanguage());
    }

    [Fact]
    public void A_failed_check_names_the_line_and_the_open_screens()
    {
        var s = Script.Parse("await screen Start 1\nexpect screen Total\n", "check.txt");
        using var f = new FlowRun(script: s);
        // The harness's host writes nowhere: read the failure from the player.
        Assert.Equal(ExitCodes.CheckFailed, f.h.Run(10));
        Assert.Equal("check.txt:2: expected screen Total, open: Start", f.h.host.script!.failure);
    }
}
