/*
 * Plays match scenes through MatchSceneWorld to check the buff choice, the revive and next-round
 * banners, and the teaching and result pages. A test builds a scene in one mode, runs frames until
 * a screen is open or the match is running, then sends keys or presses and reads the widgets,
 * GameRun and the logs. Buffs held from the start are added in the prepare callback, before the
 * buff screen makes its offer. Some tests remove a screen from UIMgr.uis to check that the match
 * goes on without it.
 */
using Teskal.Engine;

namespace Teskal.Tests.MatchScreens;

[Collection("GameState")]
public class BuffChoiceTests
{
    /// <summary>
    /// Returns the table index, which is what GameRun and the cards work with. It throws when no
    /// row fits, so a changed table fails here and not later as a bad index.
    /// </summary>
    static int FirstOf(EBuffType type, int lv)
    {
        for (int i = 0; i < GameData.GetDataCnt_Buff(); i++)
            if (GameData.GetData_Buff(i).type == (int)type && GameData.GetData_Buff(i).lv == lv) return i;
        throw new InvalidOperationException("no such buff");
    }

    /// <summary>
    /// Read from the loaded table, so added levels need no change here. Max throws if the type has
    /// no rows.
    /// </summary>
    static int MaxLv(EBuffType type) =>
        Enumerable.Range(0, GameData.GetDataCnt_Buff()).Select(GameData.GetData_Buff).Where(b => b.type == (int)type).Max(b => b.lv);

    /// <summary>
    /// Gives the buff indexes of the visible cards in card order; an empty string means that no
    /// card shows.
    /// </summary>
    static string Shown(UI_Buff ui) =>
        string.Join(",", ui.buffInfos.Where(c => c!.gameObject.activeSelf).Select(c => c!.GetIndex()));

    [Fact]
    public void The_first_floor_offers_the_heros_own_strengthening_alone_already_selected()
    {
        using var m = new MatchSceneWorld(EGameMode.Buff).UntilOpened(EUI.Buff);
        var ui = m.Screen<UI_Buff>(EUI.Buff);
        int ex = FirstOf(EBuffType.Exclusive, 1);
        Assert.Equal(ex.ToString(), Shown(ui));
        Assert.Equal(0, ui.selectIdx);
        var card = ui.buffInfos[0]!;
        Assert.True(card.ndSelect!.activeSelf);
        Assert.False(card.txtLv!.gameObject.activeSelf);
        // The exclusive card takes its name from the row of the hero's current skin, and its level
        // label is hidden.
        Assert.Equal(GameData.GetData_PropHero(GameRun.skin).strengthen_name, card.txtName!.label!.text);
        Assert.DoesNotContain("host.playAds_screen", m.hostLog);

        var codes = new List<int>();
        // The close code carries the chosen buff's table index. It is recorded at Closed only, so
        // a second confirmation that took effect would show up as an extra code or buff.
        ui.state_cb += (st, code) => { if (st == EUIState.Closed) codes.Add(code); };
        m.Press(ui.btnOk);
        ui.OnClick_Ok(); // closing already: nothing more is recorded
        m.Running();
        Assert.Equal(new[] { ex }, codes);
        Assert.True(GameRun.IsBuff_Exclusive());
        Assert.Single(GameRun.buffs!);
    }

    [Fact]
    public void Later_floors_offer_three_next_levels_a_second_touch_on_the_selected_card_changes_nothing_and_a_pick_replaces_its_type()
    {
        // With attack at level 1 already held, its next offer is level 2, while types not yet
        // chosen start at level 1.
        using var m = new MatchSceneWorld(EGameMode.Buff, prepare: () =>
        {
            GameRun.AddBuff_Used(FirstOf(EBuffType.Exclusive, 1));
            GameRun.AddBuff_Used(FirstOf(EBuffType.Att, 1));
        }).UntilOpened(EUI.Buff);
        var ui = m.Screen<UI_Buff>(EUI.Buff);
        Assert.Equal(3, ui.showBuffs.Count);
        foreach (var i in ui.showBuffs)
        {
            var b = GameData.GetData_Buff(i);
            Assert.Equal(b.type == (int)EBuffType.Att ? 2 : 1, b.lv);
        }
        var att2 = FirstOf(EBuffType.Att, 2);
        int pos = ui.showBuffs.IndexOf(att2);
        Assert.True(pos >= 0, "the seeded draw offers attack level 2");
        // The argument is the card's position, not the buff's index. The second touch must neither
        // clear the selection nor confirm it.
        ui.OnClick_Buff(pos);
        ui.OnClick_Buff(pos);
        Assert.Equal(pos, ui.selectIdx);
        Assert.Single(ui.buffInfos, c => c!.ndSelect!.activeSelf);
        Assert.Equal(GameData.GetLocalization("buff_lv").Replace("xx", "2"), ui.buffInfos[pos]!.txtLv!.label!.text);
        m.Press(ui.btnOk);
        Assert.Equal(att2, GameRun.GetBuff_Used(EBuffType.Att));
        // Attack keeps its place after the exclusive in the order of first choice.
        var used = new List<int>();
        GameRun.GetBuffList_Used(used);
        Assert.Equal(new[] { FirstOf(EBuffType.Exclusive, 1), att2 }, used);
    }

    /// <summary>
    /// With no candidates left, nothing can be selected, so selectIdx is -1 and the screen closes
    /// with that same code. The match must still start with its buffs unchanged.
    /// </summary>
    [Fact]
    public void With_every_type_at_its_last_level_no_card_shows_and_confirming_starts_the_floor_without_a_buff()
    {
        using var m = new MatchSceneWorld(EGameMode.Buff, prepare: () =>
        {
            GameRun.AddBuff_Used(FirstOf(EBuffType.Exclusive, 1));
            foreach (var t in new[] { EBuffType.Att, EBuffType.Spd, EBuffType.Crit, EBuffType.Hp })
                GameRun.AddBuff_Used(FirstOf(t, MaxLv(t)));
        }).UntilOpened(EUI.Buff);
        var ui = m.Screen<UI_Buff>(EUI.Buff);
        Assert.Equal("", Shown(ui));
        Assert.Equal(-1, ui.selectIdx);
        Assert.True(ui.ndNone!.activeSelf);
        // A value the screen does not use, so a callback that never came cannot pass for the
        // expected -1.
        int codes = -99;
        ui.state_cb += (st, code) => { if (st == EUIState.Closing) codes = code; };
        // Copied, because comparing the live list with itself later would always succeed.
        var before = GameRun.buffs!.ToArray();
        m.Press(ui.btnOk).Running();
        Assert.Equal(-1, codes);
        Assert.Equal(before, GameRun.buffs!.ToArray());
    }

    /// <summary>
    /// Round 0 is a multiple of three as well, but must not bring an advert; 3 and 6 do.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void A_full_screen_advert_comes_before_every_third_floor(int round, bool advert)
    {
        using var m = new MatchSceneWorld(EGameMode.Buff).UntilOpened(EUI.Buff);
        // The screen opened at the start is closed and the log emptied, so that just the second
        // opening, with the round set by the test, is judged.
        UIMgr.CloseUI(EUI.Buff, false, -1);
        m.hostLog.Clear();
        GameRun.round = round;
        UIMgr.ShowUI(EUI.Buff, false);
        Assert.Equal(advert, m.hostLog.Contains("host.playAds_screen"));
    }

    [Fact]
    public void A_buff_index_outside_the_table_is_logged_and_its_card_hidden()
    {
        using var m = new MatchSceneWorld(EGameMode.Buff).UntilOpened(EUI.Buff);
        var card = m.Screen<UI_Buff>(EUI.Buff).buffInfos[1]!;
        card.SetShow(GameData.GetDataCnt_Buff() + 5);
        Assert.False(card.gameObject.activeSelf);
        Assert.Contains(m.gameLog, l => l.Contains("outside the buff table"));
    }

    [Fact]
    public void Without_a_buff_screen_the_floor_starts_at_once_instead_of_waiting_paused()
    {
        using var m = new MatchSceneWorld(EGameMode.Buff, prepare: () => { });
        m.h.Frames(1);
        // Taken out before the match is running, so the controller finds no screen when it asks
        // for the choice. Waiting for a close that cannot come would leave the match paused for
        // good.
        UIMgr.uis.Remove(EUI.Buff);
        m.Running();
        Assert.Equal(GameCtrl_Lv.RoundStep.Run, ((GameCtrl_Lv)m.ctrl).roundStep);
        Assert.Contains(m.gameLog, l => l.Contains("the buff choice did not open"));
    }
}

[Collection("GameState")]
public class BannerAndPageTests
{
    static string Text(KitLabel? l) => l!.label!.text;

    [Fact]
    public void The_auto_revive_banner_counts_down_names_the_killer_stands_still_while_paused_and_closes_itself()
    {
        using var m = new MatchSceneWorld(EGameMode.Vs_Kill).Running();
        m.h.Seconds(1.1f);
        m.Key(Key.K).UntilOpened(EUI.ShowAutoRevive);
        var ui = m.Screen<UI_ShowAutoRevive>(EUI.ShowAutoRevive);
        var killer = (Role_Hero)m.hero.total!.killer!;
        Assert.Equal(ERoleTeam.Enemy, killer.team);
        Assert.True(ui.ndKiller!.activeSelf);
        // The killer's skin is the index of its portrait, and no other portrait may be active.
        Assert.Equal(new[] { killer.skin }, Enumerable.Range(0, ui.killerHeads.Length).Where(i => ui.killerHeads[i]!.activeSelf));
        Assert.Equal(GameData.GetData_PropHero(killer.skin).name, Text(ui.txtKillerName));

        // The timer counts up to the waiting time, so this leaves 2.7 seconds. The banner shows
        // whole seconds rounded down, hence 2.
        m.hero.reviveTimer = m.hero.GetTime_ReviveWait() - 2.7f;
        m.h.Frames(1);
        Assert.Equal(GameData.GetLocalization("autorevive_count").Replace("xx", "2"), Text(ui.txtReviveTime));

        m.Key(Key.Escape).UntilOpened(EUI.Pause);
        float left = m.hero.GetTime_ReviveRemaining();
        // Three seconds is longer than the 2.7 that were left, so a timer that ignored the pause
        // would have run out by now.
        m.h.Seconds(3);
        Assert.Equal(left, m.hero.GetTime_ReviveRemaining());
        Assert.True(m.IsOpen(EUI.ShowAutoRevive));
        m.Key(Key.Escape);

        m.Until(() => !m.IsOpen(EUI.ShowAutoRevive), "the banner gone", 4);
        m.h.Frames(2);
        Assert.True(m.hero.IsRun());
        Assert.Equal(m.hero.prop!.hpMax, m.hero.prop.hp);
    }

    /// <summary>
    /// The banner must open and count even when there is no killer to name.
    /// </summary>
    [Fact]
    public void A_hero_felled_by_the_boss_sees_the_banner_without_a_killer()
    {
        using var m = new MatchSceneWorld(EGameMode.Boss).Running();
        m.h.Seconds(1.1f);
        m.Key(Key.K).UntilOpened(EUI.ShowAutoRevive);
        Assert.False(m.Screen<UI_ShowAutoRevive>(EUI.ShowAutoRevive).ndKiller!.activeSelf);
    }

    [Fact]
    public void A_killer_without_a_portrait_is_logged_and_named_without_one()
    {
        using var m = new MatchSceneWorld(EGameMode.Vs_Kill).Running();
        m.h.Seconds(1.1f);
        var ui = m.Screen<UI_ShowAutoRevive>(EUI.ShowAutoRevive);
        var killer = m.ctrl.roles.OfType<Role_Hero>().First(r => r.team == ERoleTeam.Enemy);
        // Puts the skin past the end of the portrait array. The hit then takes all the hero's hit
        // points at once, and the banner must open without indexing out of range.
        killer.skin = ui.killerHeads.Length + 3;
        StandInPlay.Hit(killer, m.hero, m.hero.prop!.hp);
        m.UntilOpened(EUI.ShowAutoRevive);
        Assert.True(ui.ndKiller!.activeSelf);
        Assert.DoesNotContain(ui.killerHeads, h => h!.activeSelf);
        Assert.Contains(m.gameLog, l => l.Contains("has no portrait"));
    }

    /// <summary>
    /// A shown value of -1 stands for no page at all. Page 12 is not among the eight, yet the
    /// screen still opens and a touch still closes it.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(12, -1)]
    public void A_teaching_page_shows_only_its_own_page_and_one_outside_the_eight_none(int page, int shown)
    {
        using var m = new MatchSceneWorld(EGameMode.Lv).Running();
        UIMgr.ShowUI(EUI.Teach, true, null, new UIShowParam_Teach((ETeachPage)page));
        m.UntilOpened(EUI.Teach);
        var ui = m.Screen<UI_Teach>(EUI.Teach);
        Assert.Equal(shown < 0 ? Array.Empty<int>() : new[] { shown }, Enumerable.Range(0, ui.ndPages.Length).Where(i => ui.ndPages[i]!.activeSelf));
        m.h.Tap(100, 100);
        m.Until(() => !m.IsOpen(EUI.Teach), "the page closed by a touch anywhere", 1);
    }

    [Fact]
    public void The_next_round_banner_names_the_coming_wave_and_the_arena_changes_while_it_covers_the_view()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv, lv: 1).Running();
        var lv = (GameCtrl_Lv)m.ctrl;
        var first = lv.rndCtrl;
        m.Key(Key.N).Until(() => m.IsOpen(EUI.ShowNextRound), "the banner");
        // GameRun.round counts from 0 and the label from 1, so the coming wave reads 2 while the
        // round is still 0.
        Assert.Equal(GameData.GetLocalization("hud_wave") + " 2 / " + m.ctrl.GetRoundCnt(), Text(m.Screen<UI_ShowNextRound>(EUI.ShowNextRound).txtRound));
        Assert.Equal(0, GameRun.round);
        // Swapped when the banner is fully in, not before.
        m.h.Seconds(0.5f);
        Assert.Same(first, lv.rndCtrl);
        // The round number and the arena change together under the open banner; the step becomes
        // Run only after that.
        m.Until(() => GameRun.round == 1, "the next round", 3);
        Assert.True(m.IsOpen(EUI.ShowNextRound));
        Assert.NotSame(first, lv.rndCtrl);
        m.Until(() => lv.roundStep == GameCtrl_Lv.RoundStep.Run, "the round under way", 3);
    }

    [Fact]
    public void Without_a_next_round_banner_the_next_round_starts_at_once()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv, lv: 1).Running();
        // With no banner to trigger the change, the controller has to advance the round itself, or
        // the match would hang between rounds.
        UIMgr.uis.Remove(EUI.ShowNextRound);
        m.Key(Key.N).Until(() => GameRun.round == 1, "the next round", 3);
        m.Until(() => ((GameCtrl_Lv)m.ctrl).roundStep == GameCtrl_Lv.RoundStep.Run, "the round under way", 1);
        Assert.Contains(m.gameLog, l => l.Contains("the next-round banner did not open"));
    }

    [Fact]
    public void A_stage_without_a_name_is_logged_and_left_blank()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv).Running();
        // The results and the mode are set before ShowUI, because the page fills its labels on
        // opening. The match itself was started in Lv, so only this page meets the Buff mode.
        GameRun.overInfo = new OverInfo { buff_stage = 9 };
        GameRun.mode = EGameMode.Buff;
        UIMgr.ShowUI(EUI.Total, false);
        Assert.Equal("", Text(m.Screen<UI_Total>(EUI.Total).txtStageVal));
        Assert.Contains(m.gameLog, l => l.Contains("buff stage 9 has no name"));
    }
}
