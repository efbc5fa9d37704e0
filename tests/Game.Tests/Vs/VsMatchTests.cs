/*
 * Plays whole team-versus matches through `VsMatch`, which builds the world, the controller and
 * the screens. Most tests call `Running` first, since heroes and sides exist only once the match
 * has started, and then step frames or set totals by hand. Results are read from the controller
 * and from the static `GameRun.overInfo`, which `InitOverInfo` fills, so tests of scoring call it
 * directly instead of playing to the end. Each match is disposed by its `using`, and the shared
 * collection keeps tests that use the same static state from overlapping.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Vs;

// The team-versus controller on arenas built by the real scene builder, played headless.
[Collection("GameState")]
public class VsMatchTests
{
    /// <summary>
    /// Distance over the ground only; height is left out, so a hero resting above or below its
    /// spawn point still counts as being there.
    /// </summary>
    static float Ground(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The second layout alternates the layers, so it fails if sides are taken from the order or
    /// the position of the spawns instead.
    /// </summary>
    public static TheoryData<string[], string, string> SideLayouts() => new()
    {
        // Spawn layers; the spawns of the player's side; the other side's.
        { new[] { "Hero", "Hero", "Hero", "Enemy", "Enemy", "Enemy" }, "0,1,2", "3,4,5" },
        { new[] { "Hero", "Enemy", "Hero", "Enemy", "Hero", "Enemy" }, "0,2,4", "1,3,5" },
    };

    [Theory]
    [MemberData(nameof(SideLayouts))]
    public void Sides_come_from_the_layers_of_the_spawn_points_and_each_hero_stands_on_its_own(string[] layers, string ours, string theirs)
    {
        using var m = new VsMatch(EGameMode.Vs_Kill, new() { VsMatch.Open(EGameMode.Vs_Kill, layers) }).Running();
        var c = m.ctrl;
        // The place of a hero in `roles` is its spawn number, which turns a side into text such as
        // "0,2,4".
        string Spawns(List<Role_Hero> side) => string.Join(",", side.Select(h => c.roles.IndexOf(h)));
        Assert.Equal(ours, Spawns(c.teamHero));
        Assert.Equal(theirs, Spawns(c.teamEnemy));
        // The player is the first of its own side, as spawn 0 is on the Hero layer in both
        // layouts.
        Assert.Same(c.hero, c.teamHero[0]);
        for (int j = 0; j < 6; j++)
        {
            var r = c.roles[j];
            Assert.Equal(layers[j] == "Hero" ? ERoleTeam.Hero : ERoleTeam.Enemy, r.team);
            Assert.Equal(layers[j], r.GetLayerMaskName());
            Assert.True(Ground(r.transform.position, c.bornPos[j]!.position) < 0.5f, $"hero {j} starts at its spawn point");
        }
        // The HUD's sums follow the sides: every hero carries one badge from its birth.
        Assert.Equal(3, c.GetTeamTotal(ERoleTeam.Hero, ETotalKey.Badge));
        Assert.Equal(3, c.GetTeamTotal(ERoleTeam.Enemy, ETotalKey.Badge));
    }

    [Fact]
    public void A_hero_that_dies_comes_back_after_its_wait_at_its_own_spawn_point_not_its_sides_first()
    {
        using var m = new VsMatch(EGameMode.Vs_Kill, new() { VsMatch.Open(EGameMode.Vs_Kill) }).Running();
        // Spawn 4 is the second one of the Enemy side, at (14, 0); the side's first, spawn 3, is
        // at (14, -6). The 6 units between them let the two distance checks below tell the right
        // point from the wrong one.
        var h = m.Hero(4);
        h.prop!.hp = 0;
        m.Frames(1);
        Assert.Equal(ERoleState.Die, h.state);
        Assert.False(h.gameObject.activeSelf);
        // Still dead after almost five seconds, so the wait is real and the return below cannot be
        // an immediate one.
        m.Seconds(4.9f);
        Assert.Equal(ERoleState.Die, h.state);
        m.k.RunUntil(() => h.state == ERoleState.Run, 30);
        Assert.True(Ground(h.transform.position, m.ctrl.bornPos[4]!.position) < 0.5f);
        Assert.True(Ground(h.transform.position, m.ctrl.bornPos[3]!.position) > 3f);
        Assert.Equal(h.prop.hpMax, h.prop.hp);
    }

    [Fact]
    public void The_match_runs_the_full_120_seconds_then_shows_the_team_results()
    {
        using var m = new VsMatch(EGameMode.Vs_Badge).Running();
        // Half a second before the end the match must still run with the results closed; the next
        // second carries it over the limit.
        m.Seconds(119.5f);
        Assert.Equal(ERunState.Run, GameRun.runState);
        Assert.True(m.screens[EUI.Total_Team].IsClosed());
        m.Seconds(1f);
        // The results do not open at the very end of the match, as the game-over banner has to
        // close first.
        m.k.RunUntil(() => !m.screens[EUI.Total_Team].IsClosed(), 30);
        Assert.Equal(EGameOverFlag.TimeOver, GameRun.overFlag);
        Assert.Equal(3, GameRun.overInfo.heroInfos.Count);
        Assert.Equal(3, GameRun.overInfo.enemyInfos!.Count);
        // The recorded time may overshoot by at most a tenth of a second, six frames.
        Assert.InRange(GameRun.overInfo.time, 120f, 120.1f);
    }

    /// <summary>
    /// The rows fit 100 for a win or 30 for a loss, plus 10 for each kill, 8 for each badge or 5
    /// for each crystal of the player's side. Three badges in a defeat give 30 + 24 = 54. A draw is
    /// paid as a win, and the other side's count decides the outcome without changing the sum.
    /// </summary>
    public static TheoryData<EGameMode, int, int, bool, int> Rewards() => new()
    {
        // mode, the player's side total, the other side's, won, experience and gold each.
        { EGameMode.Vs_Kill, 7, 7, true, 170 },
        { EGameMode.Vs_Kill, 9, 4, true, 190 },
        { EGameMode.Vs_Kill, 0, 3, false, 30 },
        { EGameMode.Vs_Badge, 3, 5, false, 54 },
        { EGameMode.Vs_Badge, 6, 6, true, 148 },
        { EGameMode.Vs_Resource, 4, 2, true, 120 },
        { EGameMode.Vs_Resource, 2, 9, false, 40 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Rewards_for_win_tie_and_loss_follow_the_modes_count(EGameMode mode, int ours, int theirs, bool won, int reward)
    {
        using var m = new VsMatch(mode, new() { VsMatch.Open(mode) }).Running();
        var c = m.ctrl;
        // Heroes start with a badge, so the totals are cleared first. No frame is stepped from
        // here to `InitOverInfo`, so play cannot alter the counts.
        foreach (var h in c.roles) { h.total!.kills = 0; h.total.badges = 0; h.total.resources = 0; }
        void Give(Role r, int n)
        {
            switch (mode)
            {
                case EGameMode.Vs_Kill: r.total!.kills += n; break;
                case EGameMode.Vs_Badge: r.total!.badges += n; break;
                default: r.total!.resources += n; break;
            }
        }
        // The count goes to a hero that is not the player, which shows that the reward follows the
        // side's sum and not the player's own score.
        Give(c.teamHero[1], ours);
        Give(c.teamEnemy[2], theirs);
        c.InitOverInfo();
        var info = GameRun.overInfo;
        Assert.Equal((won, ours, theirs, reward, reward), (info.succ, info.total_hero, info.total_enemy, info.rwd_exp, info.rwd_gold));
        // The results say in words which side won; a draw says it went to the player's side.
        Assert.Equal(ours == theirs ? "total_team_tie" : won ? "total_team_won" : "total_team_lost", UI_Total_Team.OutcomeKey(info));
    }

    /// <summary>
    /// In the first row 900 damage does not help against five kills, and among the two with five
    /// kills 300 beats 100. Full ties, also at all zeros, go to the lowest index.
    /// </summary>
    public static TheoryData<int[], int[], int> Best() => new()
    {
        // kills, damage, the best player's index.
        { new[] { 2, 5, 5 }, new[] { 900, 100, 300 }, 2 },
        { new[] { 4, 4, 1 }, new[] { 200, 200, 999 }, 0 },
        { new[] { 0, 0, 0 }, new[] { 0, 0, 0 }, 0 },
        { new[] { 1, 3, 3 }, new[] { 0, 50, 50 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Best))]
    public void The_best_player_has_most_kills_then_most_damage_then_comes_first(int[] kills, int[] dmg, int best)
    {
        // Plain records are enough here, because `BestPlayer` is static and needs no match.
        var side = kills.Select((k, i) => new PlayerRunInfo { kills = k, dmg = dmg[i] }).ToList();
        Assert.Equal(best, GameCtrl_Vs.BestPlayer(side));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_best_player_is_named_on_the_winning_side_and_only_the_players_own_win_advances_the_mvp_task(bool heroSideWins, bool mvpTask)
    {
        using var m = new VsMatch(EGameMode.Vs_Kill, new() { VsMatch.Open(EGameMode.Vs_Kill) }).Running();
        var c = m.ctrl;
        foreach (var h in c.roles) h.total!.kills = 0;
        c.hero!.total!.kills = heroSideWins ? 3 : 1;
        // The sides stand at 3 to 1 or 1 to 4, so the best player is the player, index 0, or the
        // second hero of the other side, index 1.
        c.teamEnemy[1].total!.kills = heroSideWins ? 1 : 4;
        // Progress is compared with its value before the call, so the test does not depend on
        // where the task starts.
        int before = GameSave_Task.GetProg((int)ETaskIndex.Mvp);
        c.InitOverInfo();
        var info = GameRun.overInfo;
        Assert.Equal(heroSideWins, info.succ);
        var winners = heroSideWins ? info.heroInfos : info.enemyInfos!;
        var losers = heroSideWins ? info.enemyInfos! : info.heroInfos;
        Assert.Equal(heroSideWins ? 0 : 1, winners.FindIndex(x => x.mvp));
        Assert.DoesNotContain(losers, x => x.mvp);
        Assert.Equal(before + (mvpTask ? 1 : 0), GameSave_Task.GetProg((int)ETaskIndex.Mvp));
    }

    [Fact]
    public void A_mode_without_any_arena_goes_back_to_the_menu_instead_of_piling_heroes_at_the_origin()
    {
        // An empty list leaves the mode without arenas, while null would fall back to the shipped
        // ones. `Running` is not called, since it waits for six heroes.
        using var m = new VsMatch(EGameMode.Vs_Kill, new());
        m.Frames(3);
        // The pattern gives null when the scene change was not asked for, so that case fails as a
        // plain mismatch and not as an exception.
        Assert.Equal(UIMgr.Scene_Menu, m.screens[EUI.ConvertScene].showParam is UIShowParam_ConvertScene p ? p.name : null);
    }
}
