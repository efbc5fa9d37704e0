/*
 * Plays whole matches on a headless host: keys and buttons are pressed, frames run until a
 * condition holds, and then the static GameRun state, the open screens, the payouts and the logs
 * are compared with expected values. Each test builds its own MatchSceneWorld, which resets the
 * process-wide game state, loads the scene for its mode and resets again on disposal. Because that
 * state is static, the test classes share the "GameState" collection, which keeps xUnit from
 * running them in parallel with each other. Most tests call Running() first, since key presses
 * only mean something once the match is under way and unpaused.
 */
using Teskal.Engine;

namespace Teskal.Tests.MatchScreens;

/// <summary>Whole stand-in matches from their first frame to the way out, through the screens a player sees.</summary>
[Collection("GameState")]
public class MatchFlowTests
{
    /// <summary>Clears rounds with the debug key until the match is over; returns the banners and pages seen on the way.</summary>
    static List<string> ClearAllRounds(MatchSceneWorld m)
    {
        var seen = new List<string>();
        // The guard caps the loop at 20 rounds, so a match that never leaves Run fails the
        // caller's assertions instead of looping for ever.
        for (int guard = 0; guard < 20 && GameRun.runState == ERunState.Run; guard++)
        {
            // Read before the key is pressed, so that the wait below can demand exactly one round
            // more and a skipped round is noticed.
            int round = GameRun.round;
            // The buff choice holds the match paused, so it has to be confirmed before the wait
            // for an unpaused floor can succeed.
            if (m.IsOpened(EUI.Buff)) { seen.Add("Buff"); m.Press(m.Screen<UI_Buff>(EUI.Buff).btnOk); }
            m.Until(() => GameRun.runState == ERunState.Run && !GameRun.PauseGame, "the floor under way");
            m.Key(Key.N);
            // A cleared round ends in one of two ways: the next-round banner, or, after the last
            // round, a run state other than Run. Waiting for the banner alone would time out on
            // the last round.
            m.Until(() => m.IsOpen(EUI.ShowNextRound) || GameRun.runState != ERunState.Run, "the round cleared");
            if (m.IsOpen(EUI.ShowNextRound))
            {
                seen.Add("ShowNextRound");
                m.Until(() => !m.IsOpen(EUI.ShowNextRound) && GameRun.round == round + 1, "the next round");
                // A buff match starts its next round behind the buff choice, so there only the
                // opened screen counts; in the other modes the Run state is enough.
                m.Until(() => m.IsOpened(EUI.Buff) || (GameRun.mode != EGameMode.Buff && GameRun.runState == ERunState.Run), "the next round's start");
            }
        }
        return seen;
    }

    /// <summary>
    /// Follows level 1 through three rounds. The banner appears only between rounds, so three
    /// rounds leave two "ShowNextRound" entries, and the last clear leads to the results instead.
    /// </summary>
    [Fact]
    public void A_level_runs_from_its_first_frame_through_every_round_to_the_results_and_back_to_the_level_list()
    {
        // Running() is left out at this point because it would step past the Start state that the
        // next assertion needs to see.
        using var m = new MatchSceneWorld(EGameMode.Lv, lv: 1);
        Assert.Equal(ERunState.Start, GameRun.runState);
        // The first frame only turns Start into Run: no time passes.
        m.h.Frames(1);
        Assert.Equal((ERunState.Run, 0f), (GameRun.runState, GameRun.playTime));
        m.Running();
        // A wave of each enemy kind, one a round.
        int rounds = m.ctrl.GetRoundCnt();
        Assert.Equal(3, rounds); // level 1 of content/levels

        var seen = ClearAllRounds(m);
        Assert.Equal(Enumerable.Repeat("ShowNextRound", rounds - 1), seen);
        // ClearAllRounds returns as soon as the state is no longer Run; one more frame is given
        // before Wait is expected.
        m.h.Frames(1);
        Assert.Equal(ERunState.Wait, GameRun.runState);
        Assert.Equal(EGameOverFlag.Succ, GameRun.overFlag);
        m.Until(() => m.IsOpen(EUI.ShowGameOver), "the game-over banner");
        Assert.True(m.w.Time.timeScale == 0 && GameRun.PauseGame);
        m.UntilOpened(EUI.Total);
        Assert.Contains("host.playAds_screen", m.hostLog);
        var info = GameRun.overInfo;
        Assert.Equal(new List<int> { 1, 1, 1 }, info.lvStars);
        Assert.Equal((60, 80), (info.rwd_exp, info.rwd_gold));
        Assert.True(GameSave_Lv.IsPassed(1));

        // Taken after the results have opened and just before the press, so the difference is the
        // button's payout alone: the 80 gold checked above.
        int gold = m.Gold;
        m.Press(m.Screen<UI_Total>(EUI.Total).btnFree);
        Assert.Equal(gold + 80, m.Gold);
        m.Until(() => m.w.Scenes.activeScene?.path == UIMgr.Scene_Level, "the level list");
    }

    /// <summary>
    /// Both modes put a screen of their own over a paused match at the start, so the test first
    /// deals with that screen and only then plays on.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Buff)]
    [InlineData(EGameMode.Teach)]
    public void Buff_and_teaching_matches_reach_their_results_through_their_own_screens(EGameMode mode)
    {
        using var m = new MatchSceneWorld(mode);
        if (mode == EGameMode.Buff)
        {
            // The first floor waits behind the buff choice, paused.
            m.UntilOpened(EUI.Buff);
            Assert.True(GameRun.PauseGame);
            m.Press(m.Screen<UI_Buff>(EUI.Buff).btnOk);
            Assert.True(GameRun.IsBuff_Exclusive());
            m.Running();
            // Three floors, then the hero goes down and gives up: a buff stage pays for the floors reached.
            for (int f = 0; f < 3; f++)
            {
                // The key clears the floor, which brings up the next choice; Running() then waits
                // until confirming it has lifted the pause. Without that wait the next key could
                // land on a paused match.
                m.Key(Key.N).UntilOpened(EUI.Buff);
                m.Press(m.Screen<UI_Buff>(EUI.Buff).btnOk).Running();
            }
            // The round counts from zero: after three cleared floors it is 3 and the hero stands
            // on the fourth floor. That is why the results below pay for 3 floors while the label
            // shows "4".
            Assert.Equal(3, GameRun.round);
            Assert.Contains("host.playAds_screen", m.hostLog); // before floor 4
            m.Key(Key.K).UntilOpened(EUI.Revive);
            // Closing the revive screen means giving up, which ends the match with the Dead flag.
            m.Press(m.Screen<UI_Revive>(EUI.Revive).btnClose);
            m.UntilOpened(EUI.Total);
            Assert.Equal(EGameOverFlag.Dead, GameRun.overFlag);
            Assert.Equal((3, 30, 90), (GameRun.overInfo.buff_floor, GameRun.overInfo.rwd_exp, GameRun.overInfo.rwd_gold));
            Assert.Equal("4", m.Screen<UI_Total>(EUI.Total).txtFloorVal!.label!.text);
            Assert.Equal("A", m.Screen<UI_Total>(EUI.Total).txtStageVal!.label!.text);
        }
        else
        {
            // The teaching match opens with its first page over a paused match.
            m.UntilOpened(EUI.Teach);
            Assert.True(GameRun.PauseGame);
            var pages = ClearTeach(m);
            // The joined list checks the order of the pages and also that none is missing or shown
            // twice.
            Assert.Equal("Start,Move,Attack,Skill,Item1,Item2,Item3,Over", string.Join(",", pages));
            Assert.Equal(ETeachStep.None, GameRun.teachStep);
            m.UntilOpened(EUI.Total);
            // The reward depends on how well the course went, so it is worked out from the stars
            // earned: 3 stars would give 3 * 10 + 30 = 60 experience and 3 * 10 + 50 = 80 gold.
            int stars = GameRun.overInfo.lvStars.Sum();
            Assert.Equal((stars * 10 + 30, stars * 10 + 50), (GameRun.overInfo.rwd_exp, GameRun.overInfo.rwd_gold));
            Assert.True(GameSave_Base.IsTeachRwdGot());
            Assert.DoesNotContain("host.playAds_screen", m.hostLog);
        }
    }

    // Pages are closed as they come; a round is cleared with the debug key when the course waits for it.
    static List<ETeachPage> ClearTeach(MatchSceneWorld m)
    {
        var pages = new List<ETeachPage>();
        // At most 400 passes of up to half a second each, about 200 seconds of game time, so a
        // course that gets stuck ends in a failed page list rather than a hang.
        for (int guard = 0; guard < 400 && !m.IsOpen(EUI.Total); guard++)
        {
            if (m.IsOpened(EUI.Teach))
            {
                // The page is noted before Enter closes it. The page has to leave the Opened state
                // on that key, or the next pass would record it a second time.
                pages.Add(((UIShowParam_Teach)m.Screen<UI_Teach>(EUI.Teach).showParam!).page);
                m.Key(Key.Enter);
                continue;
            }
            // The debug key is pressed only when three things hold together: the match runs
            // unpaused, the course is at one of the three listed steps, and the round is in Run or
            // Complete. At other moments the loop just lets time pass, so the course can bring up
            // its next page by itself.
            if (GameRun.runState == ERunState.Run && !GameRun.PauseGame
                && GameRun.teachStep is ETeachStep.Move_Ing or ETeachStep.Skill_Over or ETeachStep.Over_Wait
                && ((GameCtrl_Lv)m.ctrl).roundStep is GameCtrl_Lv.RoundStep.Run or GameCtrl_Lv.RoundStep.Complete) m.Key(Key.N);
            m.h.Seconds(0.5f);
        }
        return pages;
    }

    /// <summary>
    /// The same run for each timed mode; only the results screen and the rule for the best player
    /// differ between them.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Vs_Kill, EUI.Total_Team)]
    [InlineData(EGameMode.Vs_Badge, EUI.Total_Team)]
    [InlineData(EGameMode.Vs_Resource, EUI.Total_Team)]
    [InlineData(EGameMode.Boss, EUI.Total_Boss)]
    public void Timed_matches_end_on_their_clock_with_results_from_the_filled_record(EGameMode mode, EUI results)
    {
        using var m = new MatchSceneWorld(mode).Running();
        // The player's hero and the five computer heroes that MatchSceneWorld adds for these
        // modes.
        Assert.Equal(6, m.ctrl.roles.Count(r => r is Role_Hero));
        // A boss that cannot fall within the limit, so the clock is what ends it.
        foreach (var b in m.ctrl.roles.Where(r => r.team == ERoleTeam.Monster)) b.prop!.hp = b.prop.hpMax = 10_000_000;
        // The explicit 70 seconds are needed because Until gives up after 10 by default.
        m.Until(() => GameRun.playTime > 60.5f, "a minute", 70);
        // Elapsed time would read 01:00 by now, so 00:59 shows that the clock displays the time
        // left.
        Assert.Equal("00:59", GameRun.GetPlayTimeShowStr());
        m.Until(() => m.IsOpen(EUI.ShowGameOver), "the time limit", 70);
        Assert.Equal(EGameOverFlag.TimeOver, GameRun.overFlag);
        m.UntilOpened(results);
        var info = GameRun.overInfo;
        // The enemy list may be null, which counts as zero; the heroes of both lists together must
        // still be the six that started.
        Assert.Equal(6, info.heroInfos.Count + (info.enemyInfos?.Count ?? 0));
        // Exactly one best player is expected, on the winning side: among the enemies if a team
        // match was lost. A boss match looks at the hero list whether it was won or not.
        Assert.Single(mode == EGameMode.Boss || info.succ ? info.heroInfos.Where(i => i.mvp) : info.enemyInfos!.Where(i => i.mvp));
        // The computer heroes fought: somebody did damage.
        Assert.Contains(info.heroInfos.Concat(info.enemyInfos ?? new()), i => i.dmg > 0);
        if (mode == EGameMode.Boss) Assert.Equal((false, 100), (info.succ, info.rwd_gold));
        Assert.Contains(m.gameLog, l => l.Contains("open " + results));
    }

    /// <summary>
    /// Brackets the delay from both sides: the match still runs 1.5 seconds after the key and must
    /// have ended within 2 more.
    /// </summary>
    [Fact]
    public void A_boss_cleared_with_the_debug_key_is_won_two_seconds_after_the_last_of_its_side_falls()
    {
        using var m = new MatchSceneWorld(EGameMode.Boss, lv: 1).Running();
        Assert.Equal(4, m.ctrl.GetRoundCnt()); // the flying boss and its three minions (content/bosses)
        m.Key(Key.N);
        m.h.Seconds(1.5f);
        Assert.Equal(ERunState.Run, GameRun.runState);
        m.Until(() => GameRun.runState != ERunState.Run, "the boss side gone", 2);
        Assert.Equal(EGameOverFlag.Succ, GameRun.overFlag);
        m.UntilOpened(EUI.Total_Boss);
        Assert.Equal((true, 300, 300), (GameRun.overInfo.succ, GameRun.overInfo.rwd_exp, GameRun.overInfo.rwd_gold));
        Assert.True(m.Screen<UI_Total_Boss>(EUI.Total_Boss).ndTitle_win!.activeSelf);
    }

    [Fact]
    public void Pause_carries_on_with_escape_and_quitting_shows_the_game_over_banner_then_leaves_without_results()
    {
        using var m = new MatchSceneWorld(EGameMode.Vs_Kill).Running();
        m.h.Seconds(1);
        float t = GameRun.playTime;
        m.Key(Key.Escape).UntilOpened(EUI.Pause);
        Assert.True(GameRun.PauseGame);
        // Time passes on the host while the match is paused, so an unchanged play time, to two
        // decimals, proves that the pause stops the match clock.
        m.h.Seconds(2);
        Assert.Equal(t, GameRun.playTime, 2);
        m.Key(Key.Escape).Until(() => GameRun.runState == ERunState.Run && !m.IsOpen(EUI.Pause), "play again");
        Assert.False(GameRun.PauseGame);

        // The second pause comes from the HUD button instead of the key, so both ways in are
        // covered.
        m.Press(m.Screen<UI_Game>(EUI.Game).btnPause).UntilOpened(EUI.Pause);
        m.Press(m.Screen<UI_Pause>(EUI.Pause).btnMenu);
        m.Until(() => m.IsOpen(EUI.ShowGameOver), "the banner");
        Assert.Equal(EGameOverFlag.Back, GameRun.overFlag);
        m.Until(() => m.w.Scenes.activeScene?.path == UIMgr.Scene_Menu, "the menu");
        // The text is a common prefix of Total, Total_Team and Total_Boss, so one check rules out
        // all three results screens.
        Assert.DoesNotContain(m.gameLog, l => l.Contains("open Total"));
    }
}

[Collection("GameState")]
public class StandInTests
{
    [Fact]
    public void The_combats_own_heroes_are_used_where_the_game_has_them_and_stand_ins_fill_in_where_it_has_none()
    {
        // Braces limit the life of the first world: it must be disposed before the second is
        // built, because both work on the same static state and disposal resets it.
        using (var m = new MatchSceneWorld(EGameMode.Lv).Running())
            Assert.Null(m.hero.GetComponent<StandInHero>());
        // Without the combat's enemies no level can be built, nor a team arena (their files name the combat's
        // crates): a boss match shows the stand-in heroes.
        using (var m = new MatchSceneWorld(EGameMode.Boss, combat: false).Running())
        {
            Assert.NotNull(m.hero.GetComponent<StandInHero>());
            var from = m.hero.transform.position;
            m.h.KeyDown(Key.D).Seconds(0.5f).KeyUp(Key.D);
            Assert.True(m.hero.transform.position.X > from.X + 2);
        }
    }

    /// <summary>
    /// Angles run clockwise from W at 0, so D is 90, S is 180 and A is 270.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f)]
    [InlineData(Key.D, 90f)]
    [InlineData(Key.S, 180f)]
    [InlineData(Key.A, 270f)]
    public void The_keys_drive_the_combats_hero_through_the_move_sticks_state(Key key, float angle)
    {
        using var m = new MatchSceneWorld(EGameMode.Lv).Running();
        // One frame passes after the press and one after the release, because the stick state is
        // read only once the input has been through a frame.
        m.h.KeyDown(key).Frames(1);
        Assert.True(HeroSticks.Move.IsDraging);
        Assert.Equal(angle, HeroSticks.Move.DragAngle, 1);
        m.h.KeyUp(key).Frames(1);
        Assert.False(HeroSticks.Move.IsDraging);
    }
}
