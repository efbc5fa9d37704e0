/*
 * Checks what InitOverInfo makes of a match: stars, score, rewards and the records it saves.
 * Cleared brings a match to a running round, then a test sets the play time, hit points, round or
 * damage directly and calls InitOverInfo, so no fight has to be played out. The results are read
 * from the static GameRun.overInfo and from the save classes, whose files go to the LvWorld's own
 * folder. The last test plays a level through to the results screen instead.
 */
using static Teskal.GameCtrl_Lv;
using static Teskal.Tests.Level.LvWorld;

namespace Teskal.Tests.Level;

[Collection("GameState")]
public class ResultTests
{
    /// <summary>
    /// Returns a match whose first round is in step Run with its foes still alive; nothing has been
    /// killed. The caller disposes it.
    /// </summary>
    static LvWorld Cleared(EGameMode mode, int lv = 0, int slots = 1, int rounds = 1)
    {
        var r = Enumerable.Range(0, rounds).Select(_ => new[] { Layout(enemies: Foes(1)) }).ToArray();
        var m = new LvWorld(Doc(r), mode, lv, slots);
        // A buff floor waits behind its choice, so without closing it the step Run would not be
        // reached and Until would fail.
        if (mode == EGameMode.Buff)
        {
            m.Frame();
            m.Close(EUI.Buff, -1);
        }
        m.Until(RoundStep.Run);
        return m;
    }

    /// <summary>
    /// A maximum of 1000 turns the rate into whole points: 0.801 gives 801 and 0.8 gives 800, which
    /// is exactly the limit.
    /// </summary>
    static void Evaluate(LvWorld m, float time, float hpRate)
    {
        GameRun.playTime = time;
        var p = m.hero.prop!;
        p.hpMax = 1000;
        p.hp = (int)(1000 * hpRate);
        m.ctrl.InitOverInfo();
    }

    /// <summary>
    /// In these rows the rewards grow by 10 per star: one star pays 40 and 60, two pay 50 and 70,
    /// three pay 60 and 80.
    /// </summary>
    [Theory]
    [InlineData(179.9f, 0.801f, 1, 1, 1, 60, 80)]
    [InlineData(179.9f, 0.8f, 1, 1, 0, 50, 70)]  // exactly 80 % keeps the third star out
    [InlineData(180f, 0.9f, 1, 0, 1, 50, 70)]    // 180 s is not under 180
    [InlineData(200f, 0.5f, 1, 0, 0, 40, 60)]
    [InlineData(12f, 1f, 1, 1, 1, 60, 80)]
    public void Stars_and_rewards_follow_fighting_time_and_the_hit_points_left(float time, float hp, int s0, int s1, int s2, int exp, int gold)
    {
        using var m = Cleared(EGameMode.Lv);
        Evaluate(m, time, hp);
        var o = GameRun.overInfo;
        Assert.Equal(new[] { s0, s1, s2 }, o.lvStars);
        Assert.Equal(exp, o.rwd_exp);
        Assert.Equal(gold, o.rwd_gold);
        Assert.Equal(time, o.time);
        Assert.True(o.succ);
        Assert.Single(o.heroInfos);
        Assert.Null(o.enemyInfos);
        Assert.Equal(s0 + s1 + s2, GameSave_Lv.GetStarCnt(0));
    }

    [Fact]
    public void Stars_add_up_over_plays_and_are_written_only_when_the_record_changed()
    {
        using var m = Cleared(EGameMode.Lv, lv: 2, slots: 3);
        Evaluate(m, 200f, 0.9f);
        Assert.Equal(new[] { 1, 0, 1 }, GameRun.overInfo.lvStars);
        // Index 2 is the third level, so passing it makes the count 3.
        Assert.Equal(3, GameSave_Lv.GetPassedCnt());
        Assert.Equal(2, GameSave_Lv.GetStarCnt(2));
        Assert.Contains(GameSave_Lv.fn, m.writes);

        m.writes.Clear();
        // 150 s and half the hit points earn stars 0 and 1. Joined with stars 0 and 2 from the
        // first play, the record holds all three.
        Evaluate(m, 150f, 0.5f);
        Assert.Equal(3, GameSave_Lv.GetStarCnt(2));
        Assert.Contains(GameSave_Lv.fn, m.writes);

        // Nothing new: the file is left alone.
        m.writes.Clear();
        Evaluate(m, 100f, 0.9f);
        Assert.DoesNotContain(GameSave_Lv.fn, m.writes);
        // Each play counts once; the level-star tasks follow the total.
        Assert.Equal(3, GameSave_Task.GetProg((int)ETaskIndex.Play_Single));
        // The task follows the recorded total of 3, not the 2 + 2 + 3 stars earned over the three
        // plays.
        Assert.Equal(3, GameSave_Task.GetProg((int)ETaskIndex.Lv_Star_S));
    }

    /// <summary>
    /// The score is 1000 per floor plus a tenth of the damage, rounded down: 3 floors and 12345
    /// damage give 3000 + 1234 = 4234. Rewards are the stage's rate times the floor, so stage 2
    /// pays 20 and 50 a floor, 60 and 150 for three. A win records the stage after the one played,
    /// up to 3; a loss records nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 12345, EGameOverFlag.Dead, 4234, 60, 150, 0)]
    [InlineData(0, 5, 999, EGameOverFlag.Dead, 5099, 50, 150, 0)]
    [InlineData(3, 9, 0, EGameOverFlag.Succ, 9000, 225, 540, 3)]  // stage 4 would be past the last: kept at 3
    [InlineData(1, 0, 40000, EGameOverFlag.Succ, 4000, 0, 0, 2)]
    [InlineData(5, 2, 100, EGameOverFlag.Dead, 2010, 0, 0, 0)]     // no reward row for stage 5
    public void A_buff_stage_scores_its_floor_and_damage_and_pays_per_floor(int stage, int floor, int dmg, EGameOverFlag flag, int score, int exp, int gold, int recorded)
    {
        // Six slots make stage 5 a playable level, so its zero reward comes from the missing
        // reward row and not from a refused match.
        using var m = Cleared(EGameMode.Buff, lv: stage, slots: 6);
        GameRun.round = floor;
        GameRun.overFlag = flag;
        m.hero.total!.dmgs = dmg;
        m.ctrl.InitOverInfo();
        var o = GameRun.overInfo;
        Assert.Equal((stage, floor, score, exp, gold), (o.buff_stage, o.buff_floor, o.buff_score, o.rwd_exp, o.rwd_gold));
        Assert.Equal(recorded, GameSave_Lv.GetBuffStage(GameRun.skin));
        Assert.Equal(0, GameSave_Lv.GetPassedCnt());
        Assert.Equal(1, GameSave_Task.GetProg((int)ETaskIndex.Play_Single));
    }

    [Fact]
    public void The_teaching_match_pays_in_full_once_and_then_the_small_reward()
    {
        using var m = Cleared(EGameMode.Teach);
        Evaluate(m, 60f, 1f);
        Assert.Equal((60, 80), (GameRun.overInfo.rwd_exp, GameRun.overInfo.rwd_gold));
        // This saved flag separates the two evaluations: the same time and hit points pay 10 and
        // 20 once it is set.
        Assert.True(GameSave_Base.IsTeachRwdGot());
        Evaluate(m, 60f, 1f);
        Assert.Equal((10, 20), (GameRun.overInfo.rwd_exp, GameRun.overInfo.rwd_gold));
        Assert.Equal(new[] { 1, 1, 1 }, GameRun.overInfo.lvStars);
        // No level record for the teaching match.
        Assert.Equal(0, GameSave_Lv.GetPassedCnt());
    }

    [Fact]
    public void A_won_level_shows_the_banner_then_the_results_with_the_stars_saved()
    {
        using var m = Cleared(EGameMode.Lv);
        m.KillAll();
        m.Until(RoundStep.Complete);
        m.HeroToExit();
        m.k.RunUntil(() => m.Open(EUI.Total), 60);
        Assert.Equal(1, GameSave_Lv.GetPassedCnt());
        // The fight takes little more than the two-second countdown, far below 180 s, so the time
        // star is earned along with the first.
        Assert.True(GameSave_Lv.IsStarGot(0, 0));
        Assert.True(GameSave_Lv.IsStarGot(0, 1));
    }
}
