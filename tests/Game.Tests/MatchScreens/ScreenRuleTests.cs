/*
 * Checks the rules of single match screens, above all that a reward is paid once and that adverts
 * may succeed, fail, or answer too late. Small helpers such as Down() and Won() bring a
 * MatchSceneWorld to the screen in question, and the tests then press buttons or call the handlers
 * directly. Advert answers are queued with AdAnswers before the press that uses them, "0" for
 * watched, "1" for failed and null for no answer. The last class makes writing fail and checks
 * that play goes on with a tip.
 */
using Teskal.Engine;

namespace Teskal.Tests.MatchScreens;

/// <summary>The match screens' own rules, each in a stand-in match: revive, results, buff choice, auto-revive, pages.</summary>
[Collection("GameState")]
public class ReviveTests
{
    /// <summary>
    /// Runs a match until the debug key has put the hero down and the revive screen is open. The
    /// caller owns the returned world and has to dispose of it, or the static state stays changed
    /// for the next test.
    /// </summary>
    static MatchSceneWorld Down(EGameMode mode = EGameMode.Lv)
    {
        var m = new MatchSceneWorld(mode).Running();
        m.Key(Key.K).UntilOpened(EUI.Revive);
        Assert.True(GameRun.PauseGame);
        return m;
    }

    /// <summary>
    /// Reads the three counts from the save held in memory, so it shows the file's contents only
    /// after a Reset and Load.
    /// </summary>
    static (int, int, int) Items() => (GameSave_Base.GetMoney(EMoney.BloodBox), GameSave_Base.GetMoney(EMoney.Call), GameSave_Base.GetMoney(EMoney.Shield));

    [Fact]
    public void A_watched_advert_adds_one_of_each_item_saves_and_brings_the_hero_back_at_the_start_point()
    {
        using var m = Down().AdAnswers("0");
        var ui = m.Screen<UI_Revive>(EUI.Revive);
        var before = Items();
        var saved = File.GetLastWriteTimeUtc(Path.Combine(m.dir, "base.sav"));
        m.Press(ui.btnOk);
        Assert.Single(m.hostLog, "host.playAds_reward");
        m.Until(() => !m.IsOpen(EUI.Revive), "the revive screen closed");
        Assert.Equal((before.Item1 + 1, before.Item2 + 1, before.Item3 + 1), Items());
        // Clearing the save in memory and loading it again makes the second comparison prove that
        // the items reached the disk.
        GameSave_Base.Reset();
        GameSave_Base.Load();
        Assert.Equal((before.Item1 + 1, before.Item2 + 1, before.Item3 + 1), Items());
        Assert.Equal((ERunState.Run, false), (GameRun.runState, GameRun.PauseGame));
        Assert.Equal(m.hero.prop!.hpMax, m.hero.prop.hp);
        // Only X and Z are compared, to two decimals; the height is left out of the check.
        var start = ((GameCtrl_Lv)m.ctrl).rndCtrl!.pointStart!.transform.position;
        Assert.Equal(start.X, m.hero.transform.position.X, 2);
        Assert.Equal(start.Z, m.hero.transform.position.Z, 2);
    }

    [Fact]
    public void A_failed_advert_shows_the_tip_and_leaves_the_screen_open_so_the_player_can_still_give_up()
    {
        using var m = Down().AdAnswers("1");
        var ui = m.Screen<UI_Revive>(EUI.Revive);
        var before = Items();
        m.Press(ui.btnOk);
        m.h.Frames(3);
        Assert.True(m.IsOpened(EUI.Revive));
        // The flag must be cleared after a failure, because the screen ignores both buttons while
        // an advert is pending and the close button is needed next.
        Assert.False(ui.adPending);
        Assert.NotNull(m.w.FindObjectOfType<PartTips>());
        Assert.Equal(before, Items());

        m.Press(ui.btnClose);
        m.Until(() => m.IsOpen(EUI.ShowGameOver), "the game-over banner");
        Assert.Equal(EGameOverFlag.Dead, GameRun.overFlag);
        // A level lost goes straight back to the level list, without results.
        m.Until(() => m.w.Scenes.activeScene?.path == UIMgr.Scene_Level, "the level list");
    }

    [Fact]
    public void While_an_advert_is_out_a_second_press_of_either_button_does_nothing_and_a_late_answer_is_dropped()
    {
        // The array is written out because a bare null would be taken as the whole params array,
        // not as one answer that never comes.
        using var m = Down().AdAnswers(new string?[] { null });
        var ui = m.Screen<UI_Revive>(EUI.Revive);
        var before = Items();
        m.Press(ui.btnOk);
        Assert.True(ui.adPending);
        // The handlers are called directly, so it is the screen's own guard that has to refuse the
        // second press, whatever may cover the buttons.
        ui.OnClick_Ok();
        ui.OnClick_Close();
        m.Key(Key.Escape);
        Assert.Single(m.hostLog, "host.playAds_reward");
        Assert.True(m.IsOpened(EUI.Revive));

        // The screen goes away some other way; the answer that comes later pays nothing and closes nothing.
        UIMgr.CloseUI(EUI.Revive, false, 0);
        // Counted after the forced close, so that any further close caused by the late answer
        // would change the number.
        int closes = m.gameLog.Count(l => l.Contains("close Revive"));
        m.host.Send(SdkCtrl.Cb_PlayAds_Reward, "0");
        m.h.Frames(3);
        Assert.Equal(before, Items());
        Assert.Equal(closes, m.gameLog.Count(l => l.Contains("close Revive")));
        Assert.Contains(m.gameLog, l => l.Contains("came after the screen moved on"));
    }
}

[Collection("GameState")]
public class ResultsTests
{
    /// <summary>A level cleared with the debug key, up to its results screen.</summary>
    static MatchSceneWorld Won()
    {
        // Clears round after round until the results open. Ten passes are the limit, and the final
        // wait fails if they were not enough. As with Down(), the caller disposes of the world.
        var m = new MatchSceneWorld(EGameMode.Lv).Running();
        for (int i = 0; i < 10 && !m.IsOpen(EUI.Total); i++)
        {
            // The results may open while the next round is awaited, so either one ends the wait;
            // the key is then pressed only if there is a round to clear.
            m.Until(() => (GameRun.runState == ERunState.Run && !GameRun.PauseGame && !m.IsOpen(EUI.ShowNextRound)) || m.IsOpen(EUI.Total), "a round");
            if (!m.IsOpen(EUI.Total)) m.Key(Key.N);
            m.Until(() => m.IsOpen(EUI.ShowNextRound) || GameRun.runState != ERunState.Run, "the round cleared");
        }
        m.UntilOpened(EUI.Total);
        return m;
    }

    [Fact]
    public void Free_pays_the_reward_once_however_often_it_is_pressed()
    {
        using var m = Won();
        var ui = m.Screen<UI_Total>(EUI.Total);
        var info = GameRun.overInfo;
        int gold = m.Gold, exp = GameSave_Base.GetExp();
        m.Press(ui.btnFree);
        // After the real press both handlers and the payout method are called directly. DoGetRwd
        // must return false, and the totals must show a single plain reward.
        ui.OnClick_Free();
        ui.OnClick_Ad();
        Assert.False(ui.DoGetRwd(true));
        Assert.Equal((gold + info.rwd_gold, exp + info.rwd_exp), (m.Gold, GameSave_Base.GetExp()));
        Assert.DoesNotContain("host.playAds_reward", m.hostLog);
        m.Until(() => m.w.Scenes.activeScene?.path == UIMgr.Scene_Level, "the level list");
        // Compared again once the scene has changed, so a second payment made on the way out would
        // be caught too.
        Assert.Equal((gold + info.rwd_gold, exp + info.rwd_exp), (m.Gold, GameSave_Base.GetExp()));
    }

    [Fact]
    public void A_watched_advert_pays_twice_the_reward_once_counts_it_up_and_then_closes_with_code_1()
    {
        using var m = Won().AdAnswers("0");
        var ui = m.Screen<UI_Total>(EUI.Total);
        var info = GameRun.overInfo;
        int gold = m.Gold, exp = GameSave_Base.GetExp();
        // The label shows changing values while it counts, so the text is compared only when the
        // counting has finished.
        m.Until(() => !ui.cntGold!.isCounting, "the reward counted up");
        Assert.Equal("+" + info.rwd_gold, ui.cntGold!.label.label!.text);
        m.Press(ui.btnAd);
        ui.OnClick_Ad();
        Assert.Single(m.hostLog, "host.playAds_reward");
        m.Until(() => ui.paid, "paid");
        // Twice the reward in total, not the double on top of the plain one: a reward of 80 gives
        // 160, not 240.
        Assert.Equal((gold + 2 * info.rwd_gold, exp + 2 * info.rwd_exp), (m.Gold, GameSave_Base.GetExp()));
        // The doubled reward stays on show, counting up, before the screen goes.
        Assert.True(m.IsOpened(EUI.Total));
        // A screen in its Closing state counts as well, so the wait does not depend on catching
        // the frame in which it is fully closed.
        m.Until(() => !m.IsOpen(EUI.Total) || ui.state == EUIState.Closing, "closing", 3);
        Assert.Equal("+" + 2 * info.rwd_gold, ui.cntGold.label.label!.text);
        Assert.Equal(1, ui.state_code);
        ui.OnClick_Free();
        Assert.Equal(gold + 2 * info.rwd_gold, m.Gold);
    }

    [Fact]
    public void A_failed_advert_pays_nothing_keeps_the_screen_and_both_buttons_work_again()
    {
        // Two failures are queued, one for each press of the advert button below.
        using var m = Won().AdAnswers("1", "1");
        var ui = m.Screen<UI_Total>(EUI.Total);
        int gold = m.Gold;
        m.Press(ui.btnAd);
        m.h.Frames(3);
        Assert.Equal(gold, m.Gold);
        Assert.True(m.IsOpened(EUI.Total));
        Assert.NotNull(m.w.FindObjectOfType<PartTips>());
        Assert.Equal(ERunState.Wait, GameRun.runState);
        // Within 1.5 s a second failure raises no second tip.
        m.Press(ui.btnAd);
        m.h.Frames(3);
        Assert.Single(m.w.Roots.ToArray(), r => r.GetComponent<PartTips>() != null);
        m.Press(ui.btnFree);
        Assert.Equal(gold + GameRun.overInfo.rwd_gold, m.Gold);
    }

    [Fact]
    public void An_advert_answer_for_a_results_screen_that_has_gone_pays_nothing()
    {
        using var m = Won().AdAnswers(new string?[] { null });
        var ui = m.Screen<UI_Total>(EUI.Total);
        int gold = m.Gold;
        m.Press(ui.btnAd);
        m.Press(ui.btnFree); // behind the blocker: no effect
        Assert.Equal(gold, m.Gold);
        // Removes the screen while its advert is still unanswered; the answer is then sent by hand
        // and must find nothing to pay.
        UIMgr.CloseUI(EUI.Total, false, 0);
        m.host.Send(SdkCtrl.Cb_PlayAds_Reward, "0");
        m.h.Frames(3);
        Assert.Equal(gold, m.Gold);
    }

    [Fact]
    public void The_back_key_takes_the_plain_reward_rather_than_losing_it()
    {
        using var m = Won();
        int gold = m.Gold;
        // Escape has to pay at once, since the gold is compared before the scene changes.
        m.Key(Key.Escape);
        Assert.Equal(gold + GameRun.overInfo.rwd_gold, m.Gold);
        m.Until(() => m.w.Scenes.activeScene?.path == UIMgr.Scene_Level, "the level list");
    }
}

[Collection("GameState")]
public class SaveFailureTests
{
    // A file where the data folder should be: nothing can be written.
    static void BreakFolder(MatchSceneWorld m)
    {
        // The file lies inside the world's own folder, so it is deleted along with that folder on
        // Dispose.
        var file = Path.Combine(m.dir, "not-a-folder");
        File.WriteAllText(file, "");
        DataFolder.Path = file;
    }

    /// <summary>
    /// Finding the tip object is not enough, because it is also used for other messages; the entry
    /// for a failed save must be the active one.
    /// </summary>
    static bool SaveTipUp(MatchSceneWorld m) =>
        m.w.FindObjectOfType<PartTips>() is { } t && t.ndTips[(int)PartTips.ETipIndex.Save_Fail]!.activeSelf;

    [Fact]
    public void Results_that_cannot_be_saved_are_paid_for_this_run_the_tip_says_so_and_the_match_goes_on()
    {
        using var m = new MatchSceneWorld(EGameMode.Boss, lv: 0).Running();
        m.Key(Key.N).UntilOpened(EUI.Total_Boss, 6);
        // Writing is broken only now, so the failure falls on the payout and not on anything saved
        // earlier in the match.
        BreakFolder(m);
        int gold = m.Gold;
        m.Press(m.Screen<UI_Total_Boss>(EUI.Total_Boss).btnFree);
        // The gold in memory goes up although the file could not be written: the player keeps the
        // reward for this run.
        Assert.Equal(gold + 300, m.Gold);
        Assert.True(SaveTipUp(m));
        Assert.Contains(m.gameLog, l => l.Contains("progress could not be saved"));
        m.Until(() => m.w.Scenes.activeScene?.path == UIMgr.Scene_Menu, "the menu");
    }

    [Fact]
    public void A_revival_whose_items_cannot_be_saved_still_revives_and_raises_the_tip()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv).Running();
        m.Key(Key.K).UntilOpened(EUI.Revive).AdAnswers("0");
        // Must come before the press, since the revival saves the items as soon as the advert is
        // answered.
        BreakFolder(m);
        m.Press(m.Screen<UI_Revive>(EUI.Revive).btnOk);
        m.Until(() => GameRun.runState == ERunState.Run && !GameRun.PauseGame, "play again");
        Assert.True(SaveTipUp(m));
    }

    [Fact]
    public void A_player_who_chose_to_play_without_saving_is_not_told_again()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv).Running();
        // The flag is static, so the finally block has to set it back; otherwise later tests would
        // run without writing their saves.
        SaveFile.enabled = false;
        try
        {
            // Save still returns false when saving is switched off; only the tip is held back.
            Assert.False(MatchSaves.Save(GameSave_Base.Save));
            Assert.Null(m.w.FindObjectOfType<PartTips>());
        }
        finally { SaveFile.enabled = true; }
    }
}
