/*
 * Checks how a round-based match behaves in the buff, level and teaching modes, and what it does
 * with a level, mode or round it cannot play. Each test builds an LvWorld, whose constructor sets
 * the static GameRun fields and builds the scene, then steps frames by hand and reads the
 * controller's round step, the open screens and the log. GameRun is shared by all matches, so the
 * classes stay in the "GameState" collection. RoundEdgeTests changes the scene after it is built,
 * to reach cases that a level file does not produce.
 */
using static Teskal.GameCtrl_Lv;
using static Teskal.Tests.Level.LvWorld;

namespace Teskal.Tests.Level;

[Collection("GameState")]
public class ModeTests
{
    static string TwoRounds => Doc(new[] { Layout(enemies: Foes(1)) }, new[] { Layout(enemies: Foes(1)) });

    /// <summary>
    /// Call it while a round runs with its foes registered. Until waits out the countdown that
    /// follows the last death; of the two frames on the exit, the first moves to Trans and the
    /// second to Wait with the round number raised.
    /// </summary>
    static void ClearRound(LvWorld m)
    {
        m.KillAll();
        m.Until(RoundStep.Complete);
        m.HeroToExit();
        m.Frames(2);
    }

    [Fact]
    public void Every_buff_floor_starts_paused_behind_the_buff_choice_and_runs_once_it_closes()
    {
        // The level goes into slot 1 of the four buff slots, because the kit places it at lv
        // unless told otherwise.
        using var m = new LvWorld(TwoRounds, EGameMode.Buff, lv: 1, slots: 4);
        for (int floor = 0; floor < 2; floor++)
        {
            m.k.RunUntil(() => m.Open(EUI.Buff), 30);
            Assert.Equal(floor, GameRun.round);
            Assert.Equal(RoundStep.Wait, m.ctrl.roundStep);
            Assert.True(GameRun.PauseGame);
            // 30 frames would add half a second, so an exactly equal time shows that the pause
            // stops the clock completely.
            float t = GameRun.playTime;
            m.Frames(30);
            Assert.Equal(t, GameRun.playTime);

            // Floor 0 closes with code 0 and floor 1 with -1; both let the round run. The step is
            // already Run when Close returns, with no frame in between, and the countdown is at
            // its full length.
            m.Close(EUI.Buff, floor == 0 ? 0 : -1);
            Assert.False(GameRun.PauseGame);
            Assert.Equal(RoundStep.Run, m.ctrl.roundStep);
            Assert.Equal(FinishDelay, m.ctrl.finishTimer);
            // The foe is counted after one more frame, since it does not register while the floor
            // is paused.
            m.Frame();
            Assert.Single(m.Foes());
            if (floor == 0) ClearRound(m);
        }
    }

    [Fact]
    public void A_level_mode_round_starts_without_a_buff_choice()
    {
        using var m = new LvWorld(TwoRounds);
        m.Frame();
        Assert.Equal(RoundStep.Run, m.ctrl.roundStep);
        Assert.False(m.Open(EUI.Buff));
    }

    [Theory]
    [InlineData(EGameMode.Lv, 3, 2, "Lv 3 is not in this scene (2 there)")]
    [InlineData(EGameMode.Lv, -1, 2, "Lv -1 is not in this scene")]
    [InlineData(EGameMode.Lv, 1, 2, "Lv 1 is not in this scene")]   // a slot the scene left empty
    [InlineData(EGameMode.Buff, 4, 4, "Buff 4 is not in this scene (4 there)")]
    [InlineData(EGameMode.Vs_Kill, 0, 1, "mode Vs_Kill is not played here")]
    [InlineData(EGameMode.Boss, 0, 1, "mode Boss is not played here")]
    public void A_level_outside_the_scene_or_a_mode_it_does_not_play_goes_back_to_the_menu(EGameMode mode, int lv, int slots, string line)
    {
        // The level is put into slot 0 whatever lv says, so Lv 1 of 2 meets an empty slot, while
        // 3, -1 and Buff 4 fall outside the array. In the Vs_Kill and Boss rows the slot is
        // filled, so the mode alone is refused.
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }), mode, lv, slots, place: 0);
        Assert.Contains(m.k.gameLog, l => l.Contains(line) && l.Contains("back to the menu"));
        m.Frame();
        Assert.Equal(ERunState.Wait, GameRun.runState);
        Assert.True(m.Open(EUI.ConvertScene));
        // A parameter of another type gives null here, so the comparison fails with a readable
        // message instead of a cast error.
        Assert.Equal(UIMgr.Scene_Menu, m.screens[EUI.ConvertScene].showParam is UIShowParam_ConvertScene p ? p.name : null);
        // No layout was ever drawn, and the further frames show that no foe comes to life while
        // the match waits to leave.
        Assert.Null(m.ctrl.rndCtrl);
        m.Frames(5);
        Assert.Empty(m.Foes());
    }

    [Fact]
    public void The_teaching_match_advances_its_guided_steps_with_the_rounds()
    {
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }, new[] { Layout(enemies: Foes(1)) }), EGameMode.Teach);
        var seen = new List<string>();
        // Writes the guided step straight into GameRun before acting, so each transition is tested
        // alone and does not depend on the one before it.
        void Step(ETeachStep set, Action act, ETeachStep expect)
        {
            GameRun.teachStep = set;
            act();
            seen.Add($"{set}->{GameRun.teachStep}");
            Assert.Equal(expect, GameRun.teachStep);
        }
        m.Until(RoundStep.Run);
        // These two transitions need just a frame of a running round; the one from Over_Wait needs
        // the round to be Complete.
        Step(ETeachStep.Part1_Over, () => m.Frame(), ETeachStep.Part2_Start);
        Step(ETeachStep.Part2_Over, () => m.Frame(), ETeachStep.Part3_Start);
        m.KillAll();
        m.Until(RoundStep.Complete);
        Step(ETeachStep.Over_Wait, () => m.Frame(), ETeachStep.Over);
        // Stepping on the exit sets the guided step by round: leaving round 0 gives Part1_Over,
        // and the same action in round 1 gives Part2_Over.
        Step(ETeachStep.Move_Ing, () => { m.HeroToExit(); m.Frame(); }, ETeachStep.Part1_Over);
        Assert.Equal(RoundStep.Trans, m.ctrl.roundStep);
        m.Until(RoundStep.Run);
        m.KillAll();
        m.Until(RoundStep.Complete);
        Step(ETeachStep.Skill_Over, () => { m.HeroToExit(); m.Frame(); }, ETeachStep.Part2_Over);
        // The hero cannot be lost in the teaching match.
        m.hero.Hurt(m.hero.prop!.hp + 100, false, "test");
        // The hit is 100 points larger than what the hero has left, so without the lower limit of
        // 1 it would be lost.
        Assert.Equal(1, m.hero.prop.hp);
    }
}

[Collection("GameState")]
public class RoundEdgeTests
{
    [Fact]
    public void A_round_left_without_layouts_logs_it_and_sends_the_match_back_instead_of_an_empty_arena()
    {
        // Round 1 has a layout while the builder checks it and is emptied before the match gets
        // there. The loop detaches child 0 again and again because the remaining children move up.
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }, new[] { Layout(enemies: Foes(1)) }));
        // The checks refuse such a file; a scene built in code can still leave a round empty.
        var group = m.level!.groups[1]!.transform;
        while (group.childCount > 0) group.GetChild(0).SetParent(null);
        m.Until(GameCtrl_Lv.RoundStep.Run);
        m.KillAll();
        m.Until(GameCtrl_Lv.RoundStep.Complete);
        m.HeroToExit();
        m.k.RunUntil(() => m.Open(EUI.ConvertScene), 30);
        Assert.Contains(m.k.gameLog, l => l.Contains("error!! lvCtrl = Test level,  round = 1"));
        Assert.Contains(m.k.gameLog, l => l.Contains("round 1 has no layout; back to the menu"));
        // The layout of round 0 was set here before, so null shows that it was dropped and not
        // kept for the empty round.
        Assert.Null(m.ctrl.rndCtrl);
    }

    [Fact]
    public void A_hull_driving_into_a_low_prop_stays_on_the_ground()
    {
        using var m = new LvWorld(Doc(new[] { Layout(sx: 0, sz: -4, enemies: Foes(1)) }));
        m.Frame();
        m.w.Build(() =>
        {
            // A crate lower than the hull: pushing off its top edge must not lift the hull onto it.
            var box = new Teskal.Engine.GameObject(m.w, "low crate") { layer = Teskal.Engine.Layers.Wooden };
            // With its depth of 1.2 the crate reaches from z = -1.8 to -0.6, and with its centre
            // at 0.3 its top is at 0.6. The hero starts at z = -4 and drives towards it.
            box.transform.position = new System.Numerics.Vector3(0, 0, -1.2f);
            var c = box.AddComponent<Teskal.Engine.BoxCollider>();
            c.size = new System.Numerics.Vector3(1.2f, 0.6f, 1.2f);
            c.center = new System.Numerics.Vector3(0, 0.3f, 0);
        });
        var h = m.hero;
        // 120 frames are two seconds, and the move is given again before every frame.
        for (int i = 0; i < 120; i++)
        {
            h.SetMove(true, 0, false);
            m.Frame();
        }
        Assert.Equal(0f, h.transform.position.Y);
        // Stopping short of the crate's centre at -1.2 rules out that the hull drove through it or
        // over it and came back down to height 0.
        Assert.True(h.transform.position.Z < -1.2f, "the crate stops the hull: " + h.transform.position);
    }
}
