using Teskal.Engine;
using Teskal.Tests.MatchScreens;

namespace Teskal.Tests.Hud;

// The teaching match as the game loads it: the HUD's step machine, the pages over a paused match, the level
// controller's transitions, played headless with the harness's clock.
[Collection("GameState")]
public class TeachFlowTests
{
    sealed class Course : IDisposable
    {
        public readonly MatchSceneWorld m = new(EGameMode.Teach);
        public readonly List<string> seen = new();
        public GameCtrl_Lv lv => (GameCtrl_Lv)m.ctrl;

        public ETeachPage? Page => m.IsOpened(EUI.Teach) ? ((UIShowParam_Teach)m.Screen<UI_Teach>(EUI.Teach).showParam!).page : null;

        /// <summary>Closes the open page twice in one frame, as a click and Enter together would.</summary>
        public void CloseTwice()
        {
            using (m.w.Enter())
            {
                UIMgr.CloseUI(EUI.Teach, true, 0);
                UIMgr.CloseUI(EUI.Teach, true, 0);
            }
        }

        /// <summary>Moves the lesson on as a player would: the hero onto an open exit, the round's enemies down.</summary>
        public void Play()
        {
            if (GameRun.runState != ERunState.Run || GameRun.PauseGame) return;
            if (lv.roundStep == GameCtrl_Lv.RoundStep.Complete && GameRun.teachStep is ETeachStep.Move_Ing or ETeachStep.Skill_Over or ETeachStep.None)
            {
                var p = lv.GetPos_PointEnd();
                m.hero.transform.position = new System.Numerics.Vector3(p.X, m.hero.transform.position.Y, p.Z);
            }
            if (lv.roundStep == GameCtrl_Lv.RoundStep.Run && GameRun.teachStep is ETeachStep.Skill_Over or ETeachStep.Over_Wait)
                KillAll();
        }

        public void KillAll()
        {
            foreach (var r in lv.roles)
                if (r != null && r.IsRun() && !r.IsHero() && r.prop != null) r.prop.hp = 0;
        }

        public void Dispose() => m.Dispose();
    }

    [Fact]
    public void The_eight_pages_come_in_order_each_over_a_paused_match_and_a_page_closed_twice_acts_once()
    {
        using var c = new Course();
        int boxes = -1;
        bool shieldAfterItem3 = false;
        for (int guard = 0; guard < 2000 && !c.m.IsOpen(EUI.Total); guard++)
        {
            if (c.Page is { } page)
            {
                // Paused from the moment it opens; its step was already moved on.
                c.seen.Add($"{page}@{GameRun.teachStep}{(GameRun.PauseGame ? "" : " running!")}");
                int before = c.m.hero.buffRecover!.Running.Count;
                c.CloseTwice();
                if (page == ETeachPage.Item1) boxes = c.m.hero.buffRecover.Running.Count - before;
                if (page == ETeachPage.Item3) shieldAfterItem3 = c.m.hero.buffSheild!.IsShield();
                c.seen.Add($"  -> {GameRun.teachStep}");
                continue;
            }
            c.Play();
            c.m.h.Frames(6);
        }
        Assert.Equal(new[]
        {
            "Start@Start_Ing", "  -> Move", "Move@Move_Ing", "  -> Move_Ing", "Attack@Attack_Ing", "  -> Skill", "Skill@Skill_Ing", "  -> Skill_Over",
            "Item1@Item1_Ing", "  -> Item2_Wait", "Item2@Item2_Ing", "  -> Item3_Wait", "Item3@Item3_Ing", "  -> Over_Wait", "Over@Over_Ing", "  -> None",
        }, c.seen);
        // The blood box of the first item page was used once, not once per close.
        Assert.Equal(1, boxes);
        Assert.True(shieldAfterItem3);
        Assert.True(c.m.IsOpen(EUI.Total));
        Assert.Equal(EGameOverFlag.Succ, GameRun.overFlag);
    }

    [Fact]
    public void A_step_does_not_move_on_while_another_screen_holds_the_match_paused()
    {
        using var c = new Course();
        c.m.UntilOpened(EUI.Teach);
        c.CloseTwice();
        c.m.Until(() => c.Page == ETeachPage.Move, "the move page", 5);
        c.CloseTwice();
        // Past the page's one-second delay: the next page would open at once.
        c.m.h.Seconds(1.5f);
        Assert.True(c.m.Screen<UI_Game>(EUI.Game).showTeach_t <= 0);
        // The pause screen is up when the closing page is due.
        GameRun.runState = ERunState.Pause;
        c.m.UntilOpened(EUI.Pause);
        GameRun.teachStep = ETeachStep.Over;
        c.m.h.Seconds(3f);
        Assert.False(c.m.IsOpen(EUI.Teach));
        Assert.Equal(ETeachStep.Over, GameRun.teachStep);
        Assert.True(GameRun.PauseGame);
        using (c.m.w.Enter()) UIMgr.CloseUI(EUI.Pause, false, 0);
        c.m.Until(() => c.Page == ETeachPage.Over, "the closing page once the pause is gone", 3);
    }

    [Fact]
    public void A_round_cleared_before_the_hero_takes_a_focus_still_reaches_the_closing_page_before_the_match_ends()
    {
        using var c = new Course();
        var pages = new List<ETeachPage>();
        for (int guard = 0; guard < 2000 && !c.m.IsOpen(EUI.Total); guard++)
        {
            if (c.Page is { } page)
            {
                pages.Add(page);
                // The last round's enemies are all gone before the hero ever aims at one, and the hero waits on the exit.
                if (page == ETeachPage.Item1)
                {
                    c.KillAll();
                    c.m.hero.focus = null;
                    c.m.hero.focusAuto = false;
                }
                c.CloseTwice();
                continue;
            }
            if (GameRun.teachStep is ETeachStep.Item2_Wait or ETeachStep.Item3_Wait or ETeachStep.Over_Wait && c.lv.roundStep == GameCtrl_Lv.RoundStep.Complete)
            {
                var p = c.lv.GetPos_PointEnd();
                c.m.hero.transform.position = new System.Numerics.Vector3(p.X, c.m.hero.transform.position.Y, p.Z);
            }
            c.Play();
            c.m.h.Frames(6);
        }
        Assert.Equal("Start,Move,Attack,Skill,Item1,Item2,Item3,Over", string.Join(",", pages));
        Assert.True(c.m.IsOpen(EUI.Total));
    }

    [Fact]
    public void The_second_item_page_waits_for_as_long_as_the_hero_has_no_target_while_enemies_stand()
    {
        using var c = new Course();
        for (int guard = 0; guard < 2000 && GameRun.teachStep != ETeachStep.Item2_Wait; guard++)
        {
            if (c.Page is not null) { c.CloseTwice(); continue; }
            c.Play();
            c.m.h.Frames(6);
        }
        Assert.Equal(ETeachStep.Item2_Wait, GameRun.teachStep);
        var hero = c.m.hero;
        hero.focusAuto = false;
        hero.focus = null;
        c.m.h.Seconds(4f);
        Assert.Equal(ETeachStep.Item2_Wait, GameRun.teachStep);
        Assert.False(c.m.IsOpen(EUI.Teach));
        Assert.NotNull(hero.FindRole_Nearest(Role.OpponentsOf(hero.team), 0f));
        // The hero takes aim: the page comes.
        hero.focus = hero.FindRole_Nearest(Role.OpponentsOf(hero.team), 0f);
        c.m.Until(() => c.Page == ETeachPage.Item2, "the second item page", 2);
    }

    [Fact]
    public void Outside_the_teaching_match_the_step_machine_does_nothing()
    {
        using var m = new MatchSceneWorld(EGameMode.Lv).Running();
        GameRun.teachStep = ETeachStep.Start;
        m.h.Seconds(2f);
        Assert.False(m.IsOpen(EUI.Teach));
        Assert.Equal(ETeachStep.Start, GameRun.teachStep);
    }
}
