/*
 * Follows the start-up from the first frame to the menu, along with its side paths: unreadable
 * tables, a damaged save, a refused data folder and the quit question. FlowRun owns the world, the
 * data folder and the captured log, and its Until methods step frames until a condition holds or
 * the time limit passes. Restart begins a new run on the same data folder, which is how the tests
 * tell a first start from a later one. The game's state is static, so a run has to be disposed
 * before another is built.
 */
using Teskal.Engine;

namespace Teskal.Tests.Flow;

// The start-up on the headless host: the same path the window takes, with shipped content and a fresh data folder.
[Collection("GameState")]
public class StartupFlowTests
{
    static readonly string[] SaveFiles = { "base.sav", "role.sav", "lv.sav", "task.sav" };

    /// <summary>
    /// True only when all four files are there.
    /// </summary>
    bool SavesExist(FlowRun f) => SaveFiles.All(n => File.Exists(Path.Combine(f.dataDir, n)));

    [Fact]
    public void The_splash_is_up_before_the_tables_and_saves_load_and_they_load_in_order_behind_it()
    {
        using var f = new FlowRun();
        f.h.Frames(1);
        // First frame: the bridge (the splash asks it which page to show) and the splash, nothing read yet.
        Assert.NotNull(SdkCtrl.Ins);
        // Opening, not Opened: the splash has to be on screen before the slow reading begins.
        Assert.Equal(EUIState.Opening, f.ScreenOf<UI_Start>(EUI.Start).state);
        Assert.False(GameData.inited);
        Assert.False(SavesExist(f));

        // One more frame is all the reading takes, with the tables and the saves both done in it.
        f.h.Frames(1);
        Assert.True(GameStart.ready);
        Assert.True(SavesExist(f));
        // The log keeps the order of events, so comparing the filtered lines proves that the
        // bridge came up before the tables, and that each reported once.
        var order = f.log.Where(l => l.Contains("init success")).ToList();
        Assert.Equal(new[] { "Info: ------- [SdkCtrl] init success -------", "Info: ------- [GameData] init success -------" }, order);
    }

    [Fact]
    public void The_splash_stays_three_seconds_after_opening_though_the_load_is_ready_in_frames()
    {
        using var f = new FlowRun();
        var start = (UI_Start)null!;
        // The condition stores the screen as it polls. A null screen fails the pattern, so the
        // wait goes on until the splash exists and has opened.
        f.Until(() => (start = (UI_Start)f.Screen(EUI.Start)!) is { state: EUIState.Opened }, 1, "splash opened");
        float opened = f.h.seconds;
        f.Until(() => start.loadReady, 0.5f, "loading scene ready");
        // With the load ready this early, only the splash's own timer can account for the wait
        // measured below.
        Assert.True(f.h.seconds - opened < 0.3f);

        f.UntilScene(SceneRegistry.Loading, 5);
        float shown = f.h.seconds - opened;
        // Times are read between frames, so the lower bound allows one frame of 1/60 s. The upper
        // bound catches a splash that lingers.
        Assert.True(shown >= UI_Start.ShowSeconds - 1f / 60 && shown < UI_Start.ShowSeconds + 0.1f, $"the splash stayed {shown} s");
    }

    [Theory]
    [InlineData(UI_Loading.Step_Load)]
    [InlineData(UI_Loading.Step_HideProg)]
    [InlineData(UI_Loading.Step_ShowEnter)]
    public void Enter_does_nothing_until_the_button_has_faded_in(int step)
    {
        using var f = new FlowRun();
        f.UntilScene(SceneRegistry.Loading, 5);
        // Waits only for the screen to exist, not for it to be open, so that the earliest step is
        // not missed.
        f.Until(() => f.Screen(EUI.Loading) != null, 1);
        var l = f.ScreenOf<UI_Loading>(EUI.Loading);
        f.Until(() => l.loadStep == step, 5, "step " + step);
        // The key, a tap where the button is (or will be) and a direct call: all inert.
        l.OnClick_Enter();
        // No frame has passed since the direct call, so the step must be exactly the same.
        Assert.Equal(step, l.loadStep);
        f.h.Key(Key.Enter);
        f.Press(l.ndBtn_enter!.GetComponent<Engine.UI.Button>()!);
        // The key and the press run frames, in which the step may move on by itself; it just must
        // not have become Step_Entered.
        Assert.NotEqual(UI_Loading.Step_Entered, l.loadStep);

        f.Until(() => l.loadStep == UI_Loading.Step_Wait, 5, "the enter button");
        // Still on the loading page: none of the early input was remembered and acted on later.
        Assert.Equal(SceneRegistry.Loading, f.scene);
        f.h.Key(Key.Enter);
        Assert.Equal(UI_Loading.Step_Entered, l.loadStep);
        f.UntilScene(SceneRegistry.Loading_game, 2);
    }

    [Fact]
    public void The_first_start_plays_the_teaching_line_up_and_every_later_start_opens_the_menu()
    {
        using var f = new FlowRun();
        f.Enter().UntilScene(SceneRegistry.Loading_game, 2);
        Assert.Equal((EGameMode.Teach, 0, ETeachStep.Start, ERunState.Start), (GameRun.mode, GameRun.lv, GameRun.teachStep, GameRun.runState));
        f.UntilOpened(EUI.Loading_Game, 1);
        var lineup = f.ScreenOf<UI_Loading_Game>(EUI.Loading_Game);
        // The line-up must hold exactly one entry. Mapping -1 to 0 lets that entry read either
        // value.
        Assert.Equal(new[] { 0 }, lineup.roleAdd_prog.Select(p => p == -1 ? 0 : p));

        // Counts from 2 because the first start was played above. The second round shows that the
        // menu is not a one-time result either.
        for (int start = 2; start <= 3; start++)
        {
            f.Restart();
            Assert.Equal(SceneRegistry.Menu, (f.Enter().UntilScene(SceneRegistry.Menu, 2)).scene);
        }
    }

    [Fact]
    public void Unreadable_data_ends_the_run_with_code_1_names_the_file_and_writes_no_save()
    {
        var content = Directory.CreateTempSubdirectory("teskal-content-").FullName;
        try
        {
            // Both languages get the same damage, with a good localization copy beside it, so
            // datas.json is the only thing wrong whichever language is read.
            foreach (var lang in new[] { "cn", "en" })
            {
                var dst = Directory.CreateDirectory(Path.Combine(content, "Datas", lang)).FullName;
                File.Copy(Path.Combine(Data.Docs.ShippedContent(), "Datas", lang, "localization"), Path.Combine(dst, "localization"));
                File.WriteAllText(Path.Combine(dst, "datas.json"), "{ \"propHeroes\": [ broken");
            }
            using var f = new FlowRun(contentRoot: content);
            f.h.host.RunFrames(10);
            Assert.True(f.h.host.ended);
            Assert.Equal(GameStartup.ExitDataError, f.h.host.exitCode);
            Assert.Contains("Datas/en/datas", f.err.ToString());
            Assert.True(GameStart.failed);
            // A run that could not read its tables must leave no save behind in the player's
            // folder.
            Assert.Empty(Directory.GetFiles(f.dataDir, "*.sav"));
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void The_debug_log_names_every_scene_change()
    {
        using var f = new FlowRun(new GameStartOptions { language = "en", debug = true });
        f.ToMenu();
        // Keeps what follows the last space of each line, which is the scene path.
        var scenes = f.log.Where(l => l.Contains("[Scene] now in")).Select(l => l[(l.LastIndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(new[] { SceneRegistry.Start, SceneRegistry.Loading, SceneRegistry.Menu }, scenes);
    }

    [Fact]
    public void A_save_file_that_could_not_be_read_is_named_once_on_the_loading_page_with_its_copy()
    {
        var dir = Directory.CreateTempSubdirectory("teskal-flow-bad-").FullName;
        try
        {
            // The file has to be in place before the run is built, since the saves are read in its
            // first frames.
            File.WriteAllText(Path.Combine(dir, "base.sav"), "not a save");
            using var f = new FlowRun(dataDir: dir);
            f.UntilOpened(EUI.Loading, 6);
            var host = f.world.GetSystem<DesktopSdkHost>()!;
            var notice = Assert.IsType<NoticeDialog>(host.overlay);
            // The dialog holds several texts; the one that mentions the save is its message.
            var body = notice.gameObject.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).First(t => t.Contains("base.sav"));
            Assert.Contains(Path.Combine(dir, "base.sav.bad"), body);
            // The unreadable file is kept under a new name, so the player can still get at it.
            Assert.True(File.Exists(Path.Combine(dir, "base.sav.bad")));

            f.h.Key(Key.Enter).Frames(20);
            Assert.Null(host.overlay);
            // Dismissing the notice also clears the list of reset files.
            Assert.Empty(GameSave.ResetFiles);

            // The damaged file was moved aside by the first run, so this start finds nothing to
            // report.
            f.Restart();
            f.UntilOpened(EUI.Loading, 6);
            Assert.Null(f.world.GetSystem<DesktopSdkHost>()!.overlay);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Escape_in_the_menu_reaches_the_quit_dialog_and_escape_again_stays()
    {
        using var f = new FlowRun();
        f.ToMenu();
        var host = f.world.GetSystem<DesktopSdkHost>()!;
        f.h.Key(Key.Escape);
        Assert.IsType<ConfirmDialog>(host.overlay);
        Assert.True(f.IsOpen(EUI.Menu));
        // Escape cancels the question instead of confirming it; the 20 frames let the dialog fade
        // out.
        f.h.Key(Key.Escape).Frames(20);
        Assert.Null(host.overlay);
        Assert.False(f.world.QuitRequested);
        Assert.Equal(SceneRegistry.Menu, f.scene);
    }

    [Fact]
    public void The_age_rating_button_opens_the_page_in_game_and_escape_closes_it()
    {
        using var f = new FlowRun();
        var l = f.ToEnter();
        Assert.True(l.ndBnt_ageTip!.activeSelf);
        f.Press(l.ndBnt_ageTip.GetComponent<Engine.UI.Button>()!);
        f.UntilOpened(EUI.AgeTip, 1);
        f.h.Key(Key.Escape);
        f.Until(() => !f.IsOpen(EUI.AgeTip), 1, "age tip closed");
        // The Escape that closed the page must not also raise the quit question.
        Assert.Null(f.world.GetSystem<DesktopSdkHost>()!.overlay);
        Assert.True(f.IsOpen(EUI.Loading));
    }

    [Fact]
    public void The_advice_splash_shows_only_in_chinese_with_the_hosts_information_panel()
    {
        // The block disposes the Chinese run before the English one is built, because both use the
        // same static game state.
        using (var cn = new FlowRun(new GameStartOptions { language = "cn" }))
        {
            cn.h.Frames(1);
            var s = cn.ScreenOf<UI_Start>(EUI.Start);
            Assert.True(s.ndAdvice!.activeSelf);
            Assert.False(s.ndLoge!.activeSelf);
            Assert.Equal(new[] { true, false }, s.ndRightInfos.Select(i => i!.activeSelf));
        }
        using var en = new FlowRun(new GameStartOptions { language = "en" });
        en.h.Frames(1);
        var e = en.ScreenOf<UI_Start>(EUI.Start);
        Assert.False(e.ndAdvice!.activeSelf);
        Assert.True(e.ndLoge!.activeSelf);
    }

    [Fact]
    public void A_data_folder_the_host_refuses_holds_the_saves_until_the_player_plays_on()
    {
        Action? playOn = null;
        int asked = 0;
        using var f = new FlowRun(prepare: w =>
        {
            w.Scenes.Register("Test/NoSave", (_, _) => { });
            // Returning false refuses the folder. The go callback is kept so that the test can
            // play the player's later consent.
            GameStartup.checkDataFolder = (host, go) =>
            {
                asked++;
                playOn = go;
                host.world.Scenes.LoadScene("Test/NoSave");
                return false;
            };
        });
        f.UntilScene("Test/NoSave", 1);
        // The tables are already read at this point; only the saves wait for the answer.
        Assert.True(GameData.inited);
        Assert.Empty(Directory.GetFiles(f.dataDir, "*.sav"));
        // Time alone must not carry the start-up past the refusal.
        f.h.Frames(30);
        Assert.Equal("Test/NoSave", f.scene);

        using (f.world.Enter()) playOn!();
        f.UntilScene(SceneRegistry.Loading, 5);
        // Playing on continues the start-up without asking about the folder a second time.
        Assert.Equal(1, asked);
        Assert.Equal(4, Directory.GetFiles(f.dataDir, "*.sav").Length);
    }
}
