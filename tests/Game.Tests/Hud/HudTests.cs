/*
 * Tests the match HUD: the kill streak tips, the target's percent and fill figures, the texts and
 * offers of the HUD screen, and the raised tips. The tip rule runs on a bare World and the figures
 * are plain static calls, while the other tests build a MatchSceneWorld, step it frame by frame
 * and read what the screen's labels and objects hold. Game state such as GameRun is static, so the
 * test classes share one xUnit collection, which keeps them from running in parallel with each
 * other. MatchSceneWorld is disposed at the end of each test that builds one.
 */
using Teskal.Engine;
using Teskal.Tests.MatchScreens;

namespace Teskal.Tests.Hud;

[Collection("GameState")]
public class KillTipTests
{
    // A few hidden tips on a bare world; the rule only needs their numbers and whether they show.
    static PartTipKill?[] Tips(World w, params (int need, int add)[] rows)
    {
        var tips = new PartTipKill?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var go = w.CreateObject("Tip" + i);
            var t = go.AddComponent<PartTipKill>();
            t.needKillCnt = rows[i].need;
            t.addKillCnt = rows[i].add;
            // Hidden from the start, so a "1" from Shown can only come from a later Apply.
            go.SetActive(false);
            tips[i] = t;
        }
        return tips;
    }

    /// <summary>
    /// One digit per tip in array order, so "1,1,0" means the first two show and the third does
    /// not.
    /// </summary>
    static string Shown(PartTipKill?[] tips) => string.Join(",", tips.Select(t => t!.gameObject.activeSelf ? "1" : "0"));

    static void HideAll(PartTipKill?[] tips) { foreach (var t in tips) t!.gameObject.SetActive(false); }

    /// <summary>
    /// A tip shows when the count reaches or jumps past need, then at each further add. With need 3
    /// and add 2, a count of 2 is short, 4 has passed 3, 5 is 3+2 and 7 is 3+2+2. An add of 0 gives
    /// one showing, even when the kills go from 2 straight to 4.
    /// </summary>
    [Theory]
    // need, add, the kills each frame (tips hidden again between steps), which steps showed it
    [InlineData(1, 1, new[] { 1, 2, 3 }, "1,1,1")]
    [InlineData(3, 0, new[] { 1, 2, 3, 4, 5 }, "0,0,1,0,0")]
    [InlineData(5, 5, new[] { 5, 9, 10, 14, 15 }, "1,0,1,0,1")]
    [InlineData(3, 0, new[] { 2, 4 }, "0,1")]
    [InlineData(2, 2, new[] { 2, 4 }, "1,1")]
    [InlineData(3, 2, new[] { 2, 4, 5, 7 }, "0,1,1,1")]
    public void A_tip_shows_at_its_count_and_every_step_beyond(int need, int add, int[] kills, string expected)
    {
        var w = new World(new ManualClock(1f / 60), contentRoot: null);
        using var _ = w.Enter();
        var tips = Tips(w, (need, add));
        // Passed by ref and carried from step to step: Apply judges a crossing between this
        // remembered count and the new one, then stores the new one.
        int shown = 0;
        var seen = new List<string>();
        foreach (int k in kills)
        {
            PartTipKill.Apply(tips, ref shown, k);
            seen.Add(Shown(tips));
            // Without this a tip shown in one step would still be active in the next and the
            // expected zeros could not appear.
            HideAll(tips);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void Two_kills_in_one_frame_show_the_crossing_and_the_step_tips_once()
    {
        var w = new World(new ManualClock(1f / 60), contentRoot: null);
        using var _ = w.Enter();
        var tips = Tips(w, (3, 0), (2, 2), (5, 0));
        // The count goes from 2 to 4 in one call. Need 3 is crossed without ever being the count,
        // the second tip is due at 2+2=4, and need 5 is not reached.
        int shown = 2;
        PartTipKill.Apply(tips, ref shown, 4);
        Assert.Equal(("1,1,0", 4), (Shown(tips), shown));
    }

    [Fact]
    public void A_tip_still_showing_is_not_restarted()
    {
        var w = new World(new ManualClock(1f / 60), contentRoot: null);
        using var _ = w.Enter();
        var tips = Tips(w, (1, 1));
        int shown = 0;
        PartTipKill.Apply(tips, ref shown, 1);
        tips[0]!.lifeTime = 3;
        // 60 ticks make one second. With the 125 after the second Apply that is 185 ticks, about
        // 3.08 s since the first showing but only 2.08 s since the second kill, so a restarted tip
        // would still be active at the end.
        for (int i = 0; i < 60; i++) w.Tick();
        PartTipKill.Apply(tips, ref shown, 2);
        // Still the first showing: it goes 3 s after kill 1, not after kill 2.
        for (int i = 0; i < 125; i++) w.Tick();
        Assert.False(tips[0]!.gameObject.activeSelf);
    }

    [Fact]
    public void After_a_revival_streaks_count_again_from_zero()
    {
        var w = new World(new ManualClock(1f / 60), contentRoot: null);
        using var _ = w.Enter();
        var tips = Tips(w, (2, 0));
        int shown = 0;
        PartTipKill.Apply(tips, ref shown, 3);
        HideAll(tips);
        // Revived: the hero's streak is back to 0, and the remembered count follows it down.
        PartTipKill.Apply(tips, ref shown, 0);
        // If the remembered count stayed at 3, the new streak's 1 and 2 would lie below it and the
        // tip could not come again.
        Assert.Equal(0, shown);
        PartTipKill.Apply(tips, ref shown, 1);
        Assert.Equal("0", Shown(tips));
        PartTipKill.Apply(tips, ref shown, 2);
        Assert.Equal("1", Shown(tips));
    }
}

[Collection("GameState")]
public class TargetFigureTests
{
    /// <summary>
    /// Rounding up keeps a barely living target off 0: 1 of 1000 is 0.1 percent and reads 1, and
    /// 999 of 1000 reads 100. Results are held to 0 to 100, so -5 of 100 gives 0 and 150 of 100
    /// gives 100.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 1)]
    [InlineData(999, 1000, 100)]
    [InlineData(1000, 1000, 100)]
    [InlineData(500, 1000, 50)]
    [InlineData(0, 0, 0)]
    [InlineData(50, 0, 0)]
    [InlineData(-5, 100, 0)]
    [InlineData(150, 100, 100)]
    public void Percent_rounds_up_and_reads_0_for_a_zero_maximum(int hp, int hpMax, int pct)
    {
        Assert.Equal(pct, UI_Game.Percent(hp, hpMax));
        float f = UI_Game.Fill(hp, hpMax);
        // A plain float division would give NaN for 0 of 0 and infinity for 50 of 0. The range
        // check below covers the infinite, negative and overfull cases.
        Assert.False(float.IsNaN(f));
        Assert.InRange(f, 0, 1);
    }
}

static class LabelText
{
    /// <summary>
    /// A null KitLabel, a null inner label and a null text all read as "", so tests can compare
    /// texts without null checks.
    /// </summary>
    public static string Txt(this KitLabel? l) => l?.label?.text ?? "";
}

[Collection("GameState")]
public class HudFrameTests
{
    /// <summary>
    /// Gives -1 when the save has no role at the current skin's index, which avoids an out of range
    /// read. A caller that expects one more than before then expects 0.
    /// </summary>
    static int Strengthened() => GameRun.skin < GameSave_Role.data.roles.Count ? GameSave_Role.data.roles[GameRun.skin].strengthenTimes : -1;

    static UI_Game Hud(MatchSceneWorld m) => m.Screen<UI_Game>(EUI.Game);

    [Fact]
    public void The_first_frame_writes_gold_only_and_the_first_second_leaves_hit_points_alone()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Until(() => m.IsOpen(EUI.Game) && Hud(m).show_s == 1, "the HUD's first frame", 5);
        var hud = Hud(m);
        Assert.Equal((m.Gold, "", false), (hud.txtGold!.value, hud.txtHp.Txt(), hud.strengthenShown));
        m.Running();
        // Guards the next assertion: a blank hit point text only proves the delay while the first
        // second is still running.
        Assert.True(hud.show_t < 1);
        Assert.Equal("", hud.txtHp.Txt());
        m.Until(() => hud.show_t >= 1 && hud.txtHp.Txt() != "", "hit points after a second", 2);
        var p = m.hero.prop!;
        Assert.Equal(p.hp + "/" + p.hpMax, hud.txtHp.Txt());
    }

    [Fact]
    public void The_first_second_stands_still_while_paused()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running();
        var hud = Hud(m);
        float t = hud.show_t;
        using (m.w.Enter()) GameRun.SetPauseGame(true);
        // Twice the one second delay, so a clock that ignored the pause would have passed 1 and
        // written the hit points.
        m.h.Seconds(2);
        Assert.Equal(t, hud.show_t);
        Assert.Equal("", hud.txtHp.Txt());
    }

    [Theory]
    [InlineData(EGameMode.Lv, true)]
    [InlineData(EGameMode.Vs_Kill, true)]
    [InlineData(EGameMode.Boss, true)]
    [InlineData(EGameMode.Buff, false)]
    [InlineData(EGameMode.Teach, false)]
    public void The_strengthen_offer_comes_once_and_never_in_buff_or_teaching_matches(EGameMode mode, bool offered)
    {
        using var m = new MatchSceneWorld(mode);
        int opened = 0;
        // Steps one frame at a time and closes the offer as soon as it has opened, so a second
        // opening would raise the count to 2 instead of hiding behind the first.
        for (int f = 0; f < 180; f++)
        {
            m.h.Frames(1);
            if (m.IsOpened(EUI.RoleStrengthen)) { opened++; UIMgr.CloseUI(EUI.RoleStrengthen, false, 0); }
        }
        var hud = Hud(m);
        Assert.Equal(offered, hud.strengthenShown);
        Assert.Equal(offered ? 1 : 0, opened);
        // Turned down: the button stands for the offer, and play goes on.
        Assert.Equal(offered, hud.rootStengthen!.activeSelf);
        if (offered) Assert.False(GameRun.PauseGame);
    }

    [Fact]
    public void Under_autoplay_the_strengthen_offer_stands_as_turned_down_and_play_goes_on()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        // Set before any frame is stepped, so the HUD meets the offer with autoplay already on. It
        // must mark the offer as shown and put up the button without opening the screen, which the
        // loop checks after every frame.
        Role_Hero.AutoPlay = true;
        for (int f = 0; f < 180; f++)
        {
            m.h.Frames(1);
            Assert.False(m.IsOpen(EUI.RoleStrengthen));
        }
        var hud = Hud(m);
        Assert.True(hud.strengthenShown);
        Assert.True(hud.rootStengthen!.activeSelf);
        Assert.False(GameRun.PauseGame);
    }

    [Fact]
    public void The_strengthen_offer_waits_while_another_screen_shows()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Until(() => m.IsOpen(EUI.Game), "the HUD", 5);
        // Opened before the offer is due. The second that follows would normally bring the offer,
        // so a false flag shows it is held back, and the true one soon after closing shows it was
        // postponed and not lost.
        Assert.True(UIMgr.ShowUI(EUI.Pause, false));
        m.h.Seconds(1);
        Assert.False(Hud(m).strengthenShown);
        UIMgr.CloseUI(EUI.Pause, false, 0);
        m.h.Frames(3);
        Assert.True(Hud(m).strengthenShown);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void Strengthening_for_an_advert_strengthens_the_hero_or_raises_the_tip(string answer, bool watched)
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running().h.Seconds(1.5f);
        var hud = Hud(m);
        Assert.True(hud.rootStengthen!.activeSelf);
        int before = Strengthened();
        // The answer is set up before the press that asks for it. "0" counts as a watched advert
        // and "1" as a failed one.
        m.AdAnswers(answer).Press(hud.btnStrengthen);
        // Both outcomes must end with the match unpaused. Each then has its own sign of
        // completion: the exclusive buff for a watched advert, a PartTips object for a failed one.
        m.Until(() => !GameRun.PauseGame && (watched ? GameRun.IsBuff_Exclusive() : m.w.FindObjectOfType<PartTips>() != null), "the answer", 5);
        // Watched: one more strengthening and the button gone. Not watched: the count unchanged
        // and the button still up.
        Assert.Equal((watched ? before + 1 : before, !watched), (Strengthened(), hud.rootStengthen.activeSelf));
        Assert.Equal(watched, GameRun.IsBuff_Exclusive());
        if (!watched) Assert.True(m.w.FindObjectOfType<PartTips>()!.ndTips[(int)PartTips.ETipIndex.Ads_Fail]!.activeSelf);
        Assert.Equal(ERunState.Run, GameRun.runState);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad start")]
    [InlineData("button")]
    public void Escape_pad_start_and_the_button_pause_only_a_running_match(string how)
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running().h.Seconds(1.5f);
        void Press()
        {
            if (how == "escape") m.Key(Key.Escape);
            else if (how == "pad start") m.h.Pad(GamepadButton.Start);
            else m.Press(Hud(m).btnPause);
        }
        // The same input is tried twice. Pausing through GameRun leaves runState at Run, so the
        // first press must change nothing, and the second, after the pause is lifted, must open
        // the pause screen. That second press also proves the input itself arrives.
        using (m.w.Enter()) GameRun.SetPauseGame(true);
        Press();
        Assert.Equal(ERunState.Run, GameRun.runState);
        using (m.w.Enter()) GameRun.SetPauseGame(false);
        Press();
        m.UntilOpened(EUI.Pause, 3);
    }

    [Fact]
    public void The_last_seconds_warning_shows_once_at_five_seconds_left()
    {
        using var m = new MatchSceneWorld(EGameMode.Vs_Kill);
        m.Running();
        var tip = Hud(m).tipTime!;
        // Just ahead of the warning: two frames add only about 0.03 s, so it must still be hidden,
        // and it has to appear within the next second.
        GameRun.playTime = 114.9f;
        m.h.Frames(2);
        Assert.False(tip.gameObject.activeSelf);
        m.Until(() => tip.gameObject.activeSelf, "the warning", 1);
        Assert.True(GameRun.GetPlayTimeShow() <= 5);
        m.Until(() => !tip.gameObject.activeSelf, "the warning gone", 4);
        Assert.Equal(2, tip.show_s);
        m.h.Seconds(1);
        Assert.False(tip.gameObject.activeSelf);
    }

    [Fact]
    public void No_warning_in_a_match_without_a_time_limit()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running();
        GameRun.playTime = 1;
        m.h.Seconds(1.5f);
        Assert.False(Hud(m).tipTimeShown);
    }

    [Fact]
    public void The_target_panel_shows_name_and_percent_and_0_for_a_zero_maximum()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running();
        var hud = Hud(m);
        // Waiting for strengthenShown as well gets the strengthen offer out of the way before the
        // figures are changed.
        m.Until(() => hud.ndTragetInfo!.activeSelf && hud.strengthenShown, "a target", 5);
        // Every foe alike, so whichever the hero's focus is, the panel reads the same.
        var foes = m.ctrl.roles.Where(r => r && r.team != ERoleTeam.Hero && r.prop != null).ToList();
        // 1 of 1000 is 0.1 percent, which the panel must round up to "1%".
        foreach (var r in foes) { r.prop!.hp = 1; r.prop.hpMax = 1000; }
        m.h.Frames(1);
        Assert.True(hud.ndTragetInfo!.activeSelf);
        Assert.Equal("1%", hud.txtTragetHpVal.Txt());
        Assert.Contains(foes, r => r.prop!.config.name == hud.txtTargetName.Txt());
        // Hit points stay at 1 and only the maximum drops to 0, so the panel must stay up and show
        // an empty bar.
        foreach (var r in foes) r.prop!.hpMax = 0;
        m.h.Frames(1);
        Assert.True(hud.ndTragetInfo!.activeSelf);
        Assert.Equal("0%", hud.txtTragetHpVal.Txt());
        Assert.Equal(0f, hud.imgTargetHpBar!.fillAmount);
    }

    [Fact]
    public void The_match_texts_are_written_only_when_what_they_show_changes()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running();
        var hud = Hud(m);
        m.Until(() => hud.txtHp.Txt() != "", "hit points shown", 3);
        // Early in a second, so a few frames stay within it.
        m.Until(() => GameRun.playTime % 1f < 0.2f, "the start of a second", 2);
        var box = hud.gameInfo_lv!;
        KitLabel?[] labels = { box.txtTimeVal, box.txtMasterCntVal, box.txtRoundVal, hud.txtHp, hud.txtName };
        string[] Texts() => labels.Select(l => l!.label!.text).ToArray();
        var before = Texts();
        m.h.Frames(5);
        var after = Texts();
        // Assert.Same compares references, so rewriting a label with a new string of equal text
        // fails here too.
        for (int i = 0; i < labels.Length; i++) Assert.Same(before[i], after[i]);
        // Nor are they built again: the box's frames make no new strings while the figures stay.
        using (m.w.Enter())
        {
            // One call ahead of the measurement, so that work done only on a first call is not
            // counted. The counter is per thread, which keeps allocations on other threads out of
            // the figure.
            box.UpdateShow(1f / 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) box.UpdateShow(1f / 60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }

        // One enemy fewer: only its count is written again.
        int left = m.ctrl.GetMonsterCnt();
        var foe = m.ctrl.roles.First(r => r && r.IsRun() && !r.IsHero());
        foe.prop!.hp = 0;
        m.Until(() => m.ctrl.GetMonsterCnt() == left - 1, "the enemy gone", 3);
        m.h.Frames(1);
        Assert.Equal((left - 1).ToString(), box.txtMasterCntVal.Txt());
        // Index 2 is txtRoundVal in the labels array. Its string must be the same object even
        // though the enemy count beside it was rewritten.
        Assert.Same(after[2], box.txtRoundVal!.label!.text);
    }

    [Fact]
    public void The_streak_banners_and_the_time_warning_leave_the_target_panel_clear()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running();
        var hud = Hud(m);
        var canvas = hud.ndTragetInfo!.transform.parent!.GetComponent<Teskal.Engine.UI.RectTransform>()!;
        // Both rectangles are measured in the panel's parent, so their edges can be compared
        // directly.
        var target = hud.ndTragetInfo.GetComponent<Teskal.Engine.UI.RectTransform>()!.BoundsIn(canvas);
        var tips = hud.tipKills.Select(t => t!.gameObject).Append(hud.tipTime!.gameObject);
        foreach (var tip in tips)
        {
            var r = tip.GetComponent<Teskal.Engine.UI.RectTransform>()!.BoundsIn(canvas);
            // Two rectangles are apart when one lies wholly past the other on at least one axis.
            // Edges that only touch count as apart: a tip with yMax 100 clears a panel with yMin
            // 100.
            bool apart = r.yMax <= target.yMin || r.yMin >= target.yMax || r.xMax <= target.xMin || r.xMin >= target.xMax;
            Assert.True(apart, $"{tip.name} {r} covers the target panel {target}");
        }
    }

    [Fact]
    public void The_buff_box_shows_the_floor_of_the_stages_floors_and_the_enemies_left()
    {
        using var m = new MatchSceneWorld(EGameMode.Buff);
        m.UntilOpened(EUI.Buff);
        // This mode opens the buff choice first, and it is closed here before the match is brought
        // to its running state.
        UIMgr.CloseUI(EUI.Buff, false, -1);
        m.Running();
        var box = Hud(m).gameInfo_buff!;
        // Rounds count from 0, so round 2 is displayed as floor 3.
        GameRun.round = 2;
        m.h.Frames(1);
        Assert.Equal("3/" + m.ctrl.GetRoundCnt(), box.txtProgVal.Txt());
        Assert.Equal(m.ctrl.GetMonsterCnt().ToString(), box.txtMonsterVal.Txt());
    }

    [Theory]
    [InlineData(EGameMode.Lv, "Info_Lv")]
    [InlineData(EGameMode.Boss, "Info_Lv")]
    [InlineData(EGameMode.Buff, "Info_Buff")]
    [InlineData(EGameMode.Vs_Kill, "Info_Vs")]
    public void Each_mode_shows_its_own_information_box(EGameMode mode, string box)
    {
        using var m = new MatchSceneWorld(mode);
        m.UntilOpened(EUI.Game).h.Frames(2);
        var hud = Hud(m);
        var shown = new[] { hud.gameInfo_lv!.gameObject, hud.gameInfo_buff!.gameObject, hud.gameInfo_vs!.gameObject }
            .Where(g => g.activeSelf).Select(g => g.name);
        // Compares the whole list of active boxes, so a second box left showing fails as surely as
        // a wrong one.
        Assert.Equal(new[] { box }, shown);
        if (mode == EGameMode.Vs_Kill) Assert.Equal(new[] { true, false, false }, hud.gameInfo_vs.ndFlags.Select(f => f!.activeSelf));
        if (mode == EGameMode.Lv)
            Assert.Equal((GameRun.round + 1) + "/" + m.ctrl.GetRoundCnt(), hud.gameInfo_lv.txtRoundVal.Txt());
    }
}

[Collection("GameState")]
public class TipTests
{
    static void Do(MatchSceneWorld m, Action a) { using var _ = m.w.Enter(); a(); }

    [Fact]
    public void A_tip_raised_twice_within_its_time_shows_once_and_one_gone_with_its_scene_blocks_nothing()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv);
        m.Running();
        PartTips? first = null;
        Do(m, () => first = UI_Game.ShowTip(PartTips.ETipIndex.Ads_Fail));
        // Starts out as the first tip, so the null found below must have come from the second
        // call.
        PartTips? second = first;
        Do(m, () => second = UI_Game.ShowTip(PartTips.ETipIndex.Ads_Fail));
        Assert.NotNull(first);
        Assert.Null(second);
        // Gone early (as with a scene change): the next tip of its kind still shows.
        m.w.Destroy(first!.gameObject);
        // Gives the destruction frames to take effect before the next tip is asked for.
        m.h.Frames(2);
        PartTips? third = null;
        Do(m, () => third = UI_Game.ShowTip(PartTips.ETipIndex.Ads_Fail));
        Assert.NotNull(third);
    }
}
