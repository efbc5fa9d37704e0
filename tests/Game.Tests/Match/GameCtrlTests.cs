/*
 * Drives the match controller frame by frame in a small headless match: a test sets
 * GameRun.runState or another GameRun field, runs frames through m.k, then reads the state, the
 * open screen, the pause flag and the logged mode calls. The MatchWorld constructor has already
 * run the first frame when it returns, and Running() hands the match back in Run with no start-up
 * call left in the log. Screens answer through UIMgr.CloseUI, whose code picks the next run state.
 * That state is static, so the classes share the GameState collection, which keeps xUnit from
 * running them side by side.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Save;
using Teskal.Tests.Ui;

namespace Teskal.Tests.Match;

/// <summary>
/// The run state works as a request: the controller acts on it in the next frame and, where it has
/// opened a screen, puts Wait in its place so that the following frame does not open the screen
/// again. The answer of the screen then sets the next request.
/// </summary>
[Collection("GameState")]
public class RunStateTests
{
    /// <summary>
    /// Each row gives the state set, the state one frame later, the open screen, the pause flag and
    /// the mode calls. Run is the only row that reaches UpdateGame. An undefined value such as 42
    /// is kept and reported instead of being turned into another state.
    /// </summary>
    [Theory]
    [InlineData(ERunState.Start, ERunState.Run, "", false, "")]
    [InlineData(ERunState.Run, ERunState.Run, "", false, "UpdateGame")]
    [InlineData(ERunState.Wait, ERunState.Wait, "", false, "")]
    [InlineData(ERunState.Over3, ERunState.Over3, "", false, "")]
    [InlineData(ERunState.Back, ERunState.Wait, "ConvertScene", true, "")]
    [InlineData(ERunState.Menu, ERunState.Wait, "ConvertScene", true, "")]
    [InlineData(ERunState.Pause, ERunState.Wait, "Pause", true, "")]
    [InlineData(ERunState.Revive, ERunState.Wait, "Revive", true, "")]
    [InlineData(ERunState.Over1, ERunState.Wait, "ShowGameOver", true, "")]
    [InlineData(ERunState.Over2, ERunState.Wait, "Total", true, "InitOverInfo")]
    [InlineData((ERunState)42, (ERunState)42, "", false, "")]
    public void Each_run_state_is_taken_up_once(ERunState from, ERunState to, string opened, bool paused, string calls)
    {
        using var m = new MatchWorld().Running();
        GameRun.runState = from;
        m.k.Frame();
        Assert.Equal(to, GameRun.runState);
        Assert.Equal(opened, m.Open());
        Assert.Equal(paused, m.Paused);
        // Log entries with a dot in them are left out, so the comparison sees just the plain mode
        // calls such as UpdateGame.
        Assert.Equal(calls, string.Join(",", m.log.Where(l => !l.Contains('.'))));
        // Compares two booleans, so it also fails when a known state logs the error.
        Assert.Equal(from == (ERunState)42, m.k.gameLog.Contains("Error: run state error!!"));
    }

    /// <summary>
    /// The mode matters for Back alone: Lv returns to the level list with Back but goes to the menu
    /// with Menu, like the other modes.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Lv, ERunState.Back, UIMgr.Scene_Level)]
    [InlineData(EGameMode.Buff, ERunState.Back, UIMgr.Scene_Menu)]
    [InlineData(EGameMode.Vs_Kill, ERunState.Back, UIMgr.Scene_Menu)]
    [InlineData(EGameMode.Lv, ERunState.Menu, UIMgr.Scene_Menu)]
    public void Leaving_goes_to_the_level_list_from_level_mode_and_to_the_menu_otherwise(EGameMode mode, ERunState state, string scene)
    {
        using var m = new MatchWorld(mode).Running();
        GameRun.runState = state;
        m.k.Frame();
        Assert.Equal(scene, m.ConvertTarget);
    }

    /// <summary>
    /// Pause resumes on code 0 and quits on the other codes tried (1 and 5), with Back as the end
    /// reason. Revive is the other way round: 1 revives and runs on, 0 ends the match as Dead.
    /// Closing the banner leaves the end reason alone, so Succ there is the value the run already
    /// had.
    /// </summary>
    [Theory]
    [InlineData(EUI.Pause, ERunState.Pause, 0, ERunState.Run, EGameOverFlag.Succ, false, "")]
    [InlineData(EUI.Pause, ERunState.Pause, 1, ERunState.Over1, EGameOverFlag.Back, true, "")]
    [InlineData(EUI.Pause, ERunState.Pause, 5, ERunState.Over1, EGameOverFlag.Back, true, "")]
    [InlineData(EUI.Revive, ERunState.Revive, 1, ERunState.Run, EGameOverFlag.Succ, false, "DoReviveHero")]
    [InlineData(EUI.Revive, ERunState.Revive, 0, ERunState.Over1, EGameOverFlag.Dead, true, "")]
    [InlineData(EUI.ShowGameOver, ERunState.Over1, 0, ERunState.Over2, EGameOverFlag.Succ, true, "")]
    public void Closing_a_match_screen_moves_the_run_state_on(EUI ui, ERunState state, int code, ERunState next, EGameOverFlag flag, bool paused, string calls)
    {
        using var m = new MatchWorld().Running();
        GameRun.runState = state;
        // This frame makes the controller open the screen and listen for its answer; without it
        // the close below would have nothing to act on.
        m.k.Frame();
        m.k.ClearLog();
        UIMgr.CloseUI(ui, true, code);
        // No frame runs after CloseUI, so the state must change inside the call itself.
        Assert.Equal(next, GameRun.runState);
        Assert.Equal(flag, GameRun.overFlag);
        Assert.Equal(paused, m.Paused);
        Assert.Equal(calls, string.Join(",", m.log.Where(l => !l.Contains('.'))));
    }

    [Fact]
    public void The_results_screen_sends_the_match_back_as_soon_as_it_starts_closing()
    {
        // The results screen is animated so that closing takes time. With a plain screen the start
        // and the end of closing could not be told apart.
        using var m = new MatchWorld(setup: ui => ui == EUI.Total ? ScreenSetup.Animated : ScreenSetup.Plain).Running();
        GameRun.runState = ERunState.Over2;
        m.k.Frame();
        m.k.RunUntil(() => m.screens[EUI.Total].state == EUIState.Opened);
        UIMgr.CloseUI(EUI.Total, true, 1);
        Assert.Equal(EUIState.Closing, m.screens[EUI.Total].state);
        // The state is already Back while the screen is still Closing, so the scene change need
        // not wait for the animation to end.
        Assert.Equal(ERunState.Back, GameRun.runState);
        m.k.Frame();
        Assert.Equal(UIMgr.Scene_Level, m.ConvertTarget);
    }

    // Mode, end reason -> results screen (or none), run state after the evaluation, upgrade countdown, evaluated.
    [Theory]
    [InlineData(EGameMode.Lv, EGameOverFlag.Succ, "Total", ERunState.Wait, 1, true)]
    [InlineData(EGameMode.Lv, EGameOverFlag.Dead, "", ERunState.Back, 0, false)]
    [InlineData(EGameMode.Lv, EGameOverFlag.Back, "", ERunState.Back, 0, false)]
    [InlineData(EGameMode.Lv, EGameOverFlag.TimeOver, "", ERunState.Back, 0, false)]
    [InlineData(EGameMode.Teach, EGameOverFlag.Succ, "Total", ERunState.Wait, 1, true)]
    [InlineData(EGameMode.Teach, EGameOverFlag.Dead, "", ERunState.Back, 1, false)]
    [InlineData(EGameMode.Buff, EGameOverFlag.Succ, "Total", ERunState.Wait, 1, true)]
    [InlineData(EGameMode.Buff, EGameOverFlag.Dead, "Total", ERunState.Wait, 0, true)]
    [InlineData(EGameMode.Buff, EGameOverFlag.Back, "Total", ERunState.Wait, 0, true)]
    [InlineData(EGameMode.Vs_Kill, EGameOverFlag.TimeOver, "Total_Team", ERunState.Wait, 1, true)]
    [InlineData(EGameMode.Vs_Badge, EGameOverFlag.TimeOver, "Total_Team", ERunState.Wait, 1, true)]
    [InlineData(EGameMode.Vs_Resource, EGameOverFlag.Back, "", ERunState.Back, 1, false)]
    [InlineData(EGameMode.Vs_Kill, EGameOverFlag.Dead, "", ERunState.Back, 1, false)]
    [InlineData(EGameMode.Boss, EGameOverFlag.Back, "", ERunState.Back, 1, false)]
    [InlineData(EGameMode.Boss, EGameOverFlag.Succ, "Total_Boss", ERunState.Wait, 0, true)]
    [InlineData(EGameMode.Boss, EGameOverFlag.Dead, "Total_Boss", ERunState.Wait, 1, true)]
    [InlineData(EGameMode.Boss, EGameOverFlag.TimeOver, "Total_Boss", ERunState.Wait, 1, true)]
    [InlineData((EGameMode)9, EGameOverFlag.Succ, "", ERunState.Back, 1, false)] // would wait for ever
    public void Game_over_is_evaluated_by_mode_and_end_reason(EGameMode mode, EGameOverFlag flag, string opened, ERunState state, int countdown, bool evaluated)
    {
        // Where a row expects no results screen, the controller goes from Over2 straight to Back
        // within the frame. The scene change belongs to the next frame, which is why no screen is
        // open yet.
        using var m = new MatchWorld(mode).Running();
        GameRun.overFlag = flag;
        // Starts at 1 so that both outcomes can be seen: a lost level brings it to 0, a lost
        // teaching match leaves it at 1. In Boss mode it is the win that brings it to 0.
        GameRun.needShowSkinLvup_CD = 1;
        GameRun.runState = ERunState.Over2;
        m.k.Frame();
        Assert.Equal(opened, m.Open());
        Assert.Equal(state, GameRun.runState);
        Assert.Equal(countdown, GameRun.needShowSkinLvup_CD);
        Assert.Equal(evaluated, m.log.Contains("InitOverInfo"));
    }

    [Fact]
    public void Quitting_a_level_from_the_pause_screen_shows_the_banner_then_goes_to_the_level_list_without_results()
    {
        using var m = new MatchWorld(EGameMode.Lv).Running();
        GameRun.runState = ERunState.Pause;
        m.k.Frame();
        // Code 1 quits: the state becomes Over1 with the reason Back, and the next frame shows the
        // banner.
        UIMgr.CloseUI(EUI.Pause, true, 1);
        m.k.Frame();
        Assert.Equal("ShowGameOver", m.Open());
        UIMgr.CloseUI(EUI.ShowGameOver, true, 0);
        // Two frames are needed: the first evaluates Over2 and sets Back, since a level that was
        // quit has no results, and the second opens the scene change. In the third the state is
        // Wait and nothing more happens.
        m.k.Frames(3);
        Assert.Equal("ConvertScene", m.Open());
        Assert.Equal(UIMgr.Scene_Level, m.ConvertTarget);
        Assert.Equal(0, GameRun.needShowSkinLvup_CD);
        Assert.DoesNotContain("InitOverInfo", m.log);
    }

    [Fact]
    public void Escape_pauses_through_the_hud_and_the_pause_screen_carries_on_with_it()
    {
        using var m = new MatchWorld().Running();
        // Stands in for the HUD's back handler. It asks for a pause only while the match runs
        // unpaused, so an Escape in another state cannot overwrite the pending run state.
        m.screens[EUI.Game].onBack = () =>
        {
            if (GameRun.runState == ERunState.Run && !GameRun.PauseGame) GameRun.runState = ERunState.Pause;
            return true;
        };
        m.screens[EUI.Pause].hasBack = true;
        m.k.Key(Key.Escape);
        Assert.Equal("Pause", m.Open());
        Assert.True(m.Paused);
        // The pause screen is now the one that takes the key. It closes with the same effect as
        // code 0, so the match resumes instead of ending.
        m.k.Key(Key.Escape);
        Assert.Equal("", m.Open());
        Assert.Equal(ERunState.Run, GameRun.runState);
        Assert.False(m.Paused);
    }
}

/// <summary>
/// Covers the order of work inside a frame: start-up, clock, pause check, mode update, target
/// choice and camera.
/// </summary>
[Collection("GameState")]
public class FrameOrderTests
{
    [Fact]
    public void The_first_frame_creates_the_hero_then_the_mode_and_only_turns_start_into_run()
    {
        // Running() is left out on purpose, because it would drop the InitGame entry checked next.
        using var m = new MatchWorld();
        Assert.Equal(new[] { "InitGame (hero first)" }, m.log.Where(l => !l.Contains('.')));
        Assert.Equal(ERunState.Run, GameRun.runState);
        // The first frame ends in Run but adds no time; the clock starts with the second frame,
        // which adds one Dt.
        Assert.Equal(0f, GameRun.playTime);
        Assert.Same(m.ctrl, GameCtrl.Ins);
        var hero = m.ctrl.hero!;
        Assert.False(hero.AI_on);
        Assert.Equal(ERoleTeam.Hero, hero.team);
        Assert.Same(m.ctrl.rootHero, hero.transform.parent);
        Assert.Equal(Vector3.Zero, hero.transform.position);

        m.k.Frame();
        Assert.Equal(ScreenWorld.Dt, GameRun.playTime, 5);
    }

    [Fact]
    public void Running_out_of_time_ends_the_match_before_the_mode_runs_that_frame()
    {
        using var m = new MatchWorld(EGameMode.Vs_Kill).Running();
        // A frame lasts 1/60 s, so the next one takes the clock from 119.99 to about 120.007, over
        // the 120 s mark.
        GameRun.playTime = 119.99f;
        m.k.Frame();
        Assert.Equal(ERunState.Over1, GameRun.runState);
        Assert.Equal(EGameOverFlag.TimeOver, GameRun.overFlag);
        Assert.True(m.Paused);
        // The time check comes before the mode's update, so the mode cannot score or end the match
        // differently in the frame where time runs out.
        Assert.DoesNotContain("UpdateGame", m.log);
        // The match is paused in the frame that sets Over1, but the banner opens only when the
        // next frame takes that state up.
        m.k.Frame();
        Assert.Equal("ShowGameOver", m.Open());
    }

    [Fact]
    public void Nothing_of_the_mode_runs_while_paused_but_the_target_follows_the_heros_focus()
    {
        using var m = new MatchWorld().Running();
        var enemy = m.Combatant(ERoleTeam.Enemy);
        // Sets the pause flag alone. The run state stays Run, so it is the flag that must hold the
        // mode back.
        GameRun.SetPauseGame(true);
        m.ctrl.hero!.focus = enemy;
        m.k.Frames(3);
        Assert.Empty(m.log);
        Assert.Same(enemy, m.ctrl.GetTargetRole());

        // A target that stops running is dropped.
        enemy.SetState(ERoleState.Die);
        // The hero's focus still points at the dead enemy, so the controller has to check the
        // role's state each frame and not just copy the focus.
        m.k.Frame();
        Assert.Null(m.ctrl.GetTargetRole());
    }

    [Fact]
    public void Without_a_focus_the_target_is_the_first_running_combatant_not_on_the_heros_side()
    {
        using var m = new MatchWorld().Running();
        var friend = m.Combatant(ERoleTeam.Hero);
        var resting = m.Combatant(ERoleTeam.Enemy, running: false);
        var monster = m.Combatant(ERoleTeam.Monster);
        var enemy = m.Combatant(ERoleTeam.Enemy);
        // The order of adding decides the result: friend is skipped for its side, resting for not
        // running, and monster comes before enemy, so monster wins.
        foreach (var r in new[] { friend, resting, monster, enemy }) m.ctrl.AddRole(r);
        m.k.Frame();
        Assert.Same(monster, m.ctrl.GetTargetRole());
    }

    [Fact]
    public void The_camera_follows_the_hero_after_every_component_moved_it()
    {
        using var m = new MatchWorld().Running();
        var hero = m.ctrl.hero!;
        hero.gameObject.AddComponent<Walker>();
        m.k.Frames(3);
        Assert.Equal(new Vector3(3, 0, 0), hero.transform.position);
        // The walker moves the hero one unit along x per frame, so the camera must stand at (3,
        // 10, -8). A camera placed before the walker's update would lag one step behind, at x = 2.
        Assert.Equal(hero.transform.position + new Vector3(0, 10, -8), m.cam.transform.position);
        Assert.Equal(new Vector3(0, 10, -8), m.ctrl.camOffset);
    }

    [Fact]
    public void The_controller_is_reachable_while_it_lives()
    {
        var m = new MatchWorld();
        using (m)
        {
            Assert.Same(m.ctrl, GameCtrl.Ins);
            m.w.Destroy(m.ctrl.gameObject);
            // No frame runs after Destroy, so Ins must already read null when the call returns.
            Assert.Null(GameCtrl.Ins);
        }
    }

    [Fact]
    public void One_background_music_plays_at_random_and_all_stop_at_game_over()
    {
        using var m = new MatchWorld();
        var bgms = Enumerable.Range(0, 4).Select(i => new GameObject(m.w, "bgm" + i)).ToArray();
        // Draws the expected index first, then seeds again so that the controller draws the same
        // number. This holds only while Range(0, 4) is the controller's first draw after the seed;
        // another draw before it would shift the pick.
        Rand.Seed(3);
        int pick = Rand.Range(0, 4);
        Rand.Seed(3);
        var ctrl = AddCtrl(m, bgms, random: true);
        m.k.Frame();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == pick), bgms.Select(b => b.activeSelf));

        ctrl.DoGameOver();
        Assert.All(bgms, b => Assert.False(b.activeSelf));
    }

    [Fact]
    public void Without_random_music_the_scene_keeps_its_own_choice()
    {
        using var m = new MatchWorld();
        var bgms = Enumerable.Range(0, 3).Select(i => new GameObject(m.w, "bgm" + i)).ToArray();
        // One track is switched off beforehand, so the test notices both a controller that turns
        // it on and one that silences the others.
        bgms[1].SetActive(false);
        AddCtrl(m, bgms, random: false);
        m.k.Frame();
        Assert.Equal(new[] { true, false, true }, bgms.Select(b => b.activeSelf));
    }

    /// <summary>
    /// Adds a second controller beside the one MatchWorld built. The music fields are filled inside
    /// the Build callback, so they are in place before the frame in which the test expects the
    /// choice to be made.
    /// </summary>
    static TestCtrl AddCtrl(MatchWorld m, GameObject[] bgms, bool random)
    {
        TestCtrl c = null!;
        m.w.Build(() =>
        {
            c = new GameObject(m.w, "ctrl2").AddComponent<TestCtrl>();
            c.bgms = bgms;
            c.bgm_rdm = random;
        });
        return c;
    }
}

/// <summary>
/// Covers the controller's way out when a screen or scene is not available. Wait ends only through
/// an answer, so a screen that never opens would otherwise hold the match for good.
/// </summary>
[Collection("GameState")]
public class MatchFallbackTests
{
    // A screen the controller needs cannot open: the match moves on as if it had answered.
    [Theory]
    [InlineData(EUI.Pause, ScreenSetup.Missing, ERunState.Pause, ERunState.Run, EGameOverFlag.Succ, false)]
    [InlineData(EUI.Pause, ScreenSetup.NoAppear, ERunState.Pause, ERunState.Run, EGameOverFlag.Succ, false)]
    [InlineData(EUI.Revive, ScreenSetup.Missing, ERunState.Revive, ERunState.Over1, EGameOverFlag.Dead, true)]
    [InlineData(EUI.ShowGameOver, ScreenSetup.Missing, ERunState.Over1, ERunState.Over2, EGameOverFlag.Succ, true)]
    [InlineData(EUI.Total, ScreenSetup.Missing, ERunState.Over2, ERunState.Back, EGameOverFlag.Succ, true)]
    public void A_screen_that_cannot_open_never_leaves_the_match_waiting(EUI ui, ScreenSetup how, ERunState state, ERunState next, EGameOverFlag flag, bool paused)
    {
        // Only the screen under test is broken. The fallback matches a plain answer: Pause resumes
        // as with code 0, Revive ends as Dead as with code 0, the banner moves on to Over2 and the
        // results go to Back.
        using var m = new MatchWorld(setup: e => e == ui ? how : ScreenSetup.Plain).Running();
        GameRun.runState = state;
        m.k.Frame();
        Assert.Equal(next, GameRun.runState);
        Assert.Equal(flag, GameRun.overFlag);
        Assert.Equal(paused, m.Paused);
        Assert.Equal("", m.Open());
        Assert.Contains(m.k.gameLog, l => l.Contains("[GameCtrl]") && l.Contains("did not open"));
    }

    [Fact]
    public void A_pause_screen_still_closing_does_not_swallow_the_next_pause()
    {
        using var m = new MatchWorld(setup: e => e == EUI.Pause ? ScreenSetup.Animated : ScreenSetup.Plain).Running();
        GameRun.runState = ERunState.Pause;
        m.k.RunUntil(() => m.screens[EUI.Pause].state == EUIState.Opened);
        UIMgr.CloseUI(EUI.Pause, true, null, 0); // playing "disappear", the controller no longer listening
        GameRun.runState = ERunState.Pause;
        m.k.Frame();
        // The screen cannot open again while it is closing, so the controller treats this pause as
        // answered and resumes. Staying in Wait would freeze the match, as nobody would report the
        // close.
        Assert.Equal(ERunState.Run, GameRun.runState);
        Assert.False(m.Paused);
    }

    [Fact]
    public void Without_the_scene_change_screen_the_scene_loads_directly_with_the_game_running()
    {
        using var m = new MatchWorld(setup: e => e == EUI.ConvertScene ? ScreenSetup.Missing : ScreenSetup.Plain).Running();
        GameRun.runState = ERunState.Back;
        m.k.RunUntil(() => m.scenesBuilt.Count > 0);
        Assert.Equal(new[] { UIMgr.Scene_Level }, m.scenesBuilt);
        // Leaving pauses the game, and normally a screen follows. Here the controller must lift
        // the pause itself, or the new scene would start frozen with a time scale of 0.
        Assert.False(GameRun.PauseGame);
        Assert.Equal(1f, m.w.Time.timeScale);
    }

    [Fact]
    public void An_unregistered_scene_sends_the_player_to_the_menu()
    {
        using var m = new MatchWorld(EGameMode.Lv, levelScene: false).Running();
        GameRun.runState = ERunState.Back;
        m.k.Frame();
        // The target is replaced before the scene-change screen opens, so the player is never sent
        // towards a scene that cannot load.
        Assert.Equal(UIMgr.Scene_Menu, m.ConvertTarget);
        Assert.Contains(m.k.gameLog, l => l.StartsWith("Error") && l.Contains("'Scenes/Level' is not registered"));
    }
}

/// <summary>
/// Covers what the match takes from the saved roles at its start and how the controller keeps and
/// sums its list of combatants.
/// </summary>
[Collection("GameState")]
public class MatchRosterTests
{
    [Fact]
    public void A_trial_hero_is_spent_and_saved_as_the_match_starts()
    {
        SaveEnv env = null!;
        // The callback runs inside the MatchWorld constructor, before the match starts, so the
        // save is ready when the hero is chosen. That is also why env is assigned in there and
        // disposed by a separate using.
        using var m = new MatchWorld(prepare: () =>
        {
            env = new SaveEnv(quiet: true);
            GameSave_Role.Init();
            GameSave_Role.AddTrialTimes(2);
            GameSave_Role.SetIndex(2);
            // Forgets the writes made while preparing, so that the list holds only what the match
            // start saves.
            env.Writes.Clear();
        });
        using (env)
        {
            Assert.Equal(2, GameRun.skin);
            Assert.Equal(new[] { "role.sav" }, env.Writes);
            // Clears the values in memory and reads them back, which proves that the spent trial
            // reached the file.
            GameSave_Role.Reset();
            GameSave_Role.Load();
            Assert.Equal(1, GameSave_Role.GetTrialTimes_Used(2));
            Assert.Equal(0, GameSave_Role.GetIndex()); // the next match is played with hero 0
        }
    }

    [Fact]
    public void An_owned_hero_writes_nothing_when_the_match_starts()
    {
        SaveEnv env = null!;
        using var m = new MatchWorld(prepare: () =>
        {
            env = new SaveEnv(quiet: true);
            GameSave_Role.Init();
            env.Writes.Clear();
        });
        using (env)
        {
            Assert.Empty(env.Writes);
            Assert.Equal(0, GameRun.skin);
        }
    }

    [Theory]
    [InlineData(ERoleTeam.Hero, ETotalKey.Kill, 5)]
    [InlineData(ERoleTeam.Hero, ETotalKey.Badge, 4)] // the player's hero carries the badge it is born with
    [InlineData(ERoleTeam.Enemy, ETotalKey.Resource, 9)]
    [InlineData(ERoleTeam.Monster, ETotalKey.Kill, 0)]
    [InlineData(ERoleTeam.Hero, (ETotalKey)7, 0)]
    public void Team_totals_add_up_the_side_and_skip_combatants_without_totals(ERoleTeam team, ETotalKey key, int sum)
    {
        // The player's own hero is in the list from the start, so it counts too. Hero badges are 1
        // + 2 plus its own 1, which makes 4; hero kills are 2 + 3 = 5, including the combatant
        // that is not running. An unknown key such as 7 gives 0.
        using var m = new MatchWorld();
        m.ctrl.AddRole(m.Combatant(ERoleTeam.Hero, kills: 2, badges: 1));
        m.ctrl.AddRole(m.Combatant(ERoleTeam.Hero, kills: 3, badges: 2, running: false));
        m.ctrl.AddRole(m.Combatant(ERoleTeam.Hero, withTotals: false));
        m.ctrl.AddRole(m.Combatant(ERoleTeam.Enemy, kills: 4, resources: 9));
        Assert.Equal(sum, m.ctrl.GetTeamTotal(team, key));
    }

    [Fact]
    public void A_combatant_is_listed_once()
    {
        using var m = new MatchWorld();
        var r = m.Combatant(ERoleTeam.Enemy);
        m.ctrl.AddRole(r);
        m.ctrl.AddRole(r);
        Assert.Equal(2, m.ctrl.roles.Count); // the hero and this one
        Assert.Same(m.ctrl.hero, m.ctrl.roles[0]);
    }
}
