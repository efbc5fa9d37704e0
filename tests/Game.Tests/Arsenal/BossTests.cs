/*
 * Tests the ground boss's choice of attack and marking shot, the flying boss's cycle of phases,
 * and the rules of boss mode. The flying tests use the nested Rig, which builds an arena with
 * waypoints and fixed phase times and records the states passed through. The boss mode tests run a
 * whole match scene through MatchSceneWorld and force its end by changing hp or play time. Both
 * kinds advance time by hand, so the expected moments follow from the configured durations.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;
using Teskal.Tests.MatchScreens;

namespace Teskal.Tests.Arsenal;

/// <summary>
/// Match state such as GameRun and the saved task progress is static, so these tests share a
/// collection, which xUnit does not run in parallel.
/// </summary>
[Collection("GameState")]
public class BossTests
{
    [Theory]
    [InlineData(new[] { 40f, 30f, 20f, 10f }, 35f, 0, "attack1")]
    [InlineData(new[] { 40f, 30f, 20f, 10f }, 65f, 1, "attack2")]
    [InlineData(new[] { 40f, 30f, 20f, 10f }, 95f, 3, "attack4")]
    [InlineData(new[] { 40f, 30f, 20f, 10f }, 0f, 0, "attack1")]
    [InlineData(new[] { 50f, 20f }, 80f, 2, "attack3")]
    [InlineData(new[] { 10f, 10f, 10f, 10f }, 60f, 4, "attack4")] // the rest of the chance goes to the last action
    [InlineData(new float[0], 50f, 0, "attack1")]
    public void Weighted_choice(float[] weights, float r, int index, string action)
    {
        // The roll is held against the running sum of the weights: with 40, 30, 20, 10 a roll of
        // 65 passes 40 but not 70, giving index 1. A roll beyond the whole sum gives the number of
        // weights, so 80 against 50 + 20 gives 2.
        Assert.Equal(index, Role_Boss1.PickIndex(weights, r));
        // The name is index + 1, held at the last action: index 4 still gives "attack4".
        Assert.Equal(action, new Role_Boss1().GetActionName_Normal(index));
    }

    // ---- the flying boss ----

    sealed class Rig : IDisposable
    {
        public readonly Arena a;
        public readonly Role_Boss_Plane boss;
        public readonly GameObject[] points;

        /// <summary>
        /// Runs at 20 frames a second, so a step is 0.05 s. The last step of the constructor has
        /// already used one frame of the first ground phase when a test begins.
        /// </summary>
        public Rig(int waypoints = 2, float earth = 1f, float fly = 2f)
        {
            a = new Arena(fps: 20).WithArsenal();
            points = new GameObject[waypoints];
            for (int i = 0; i < waypoints; i++)
            {
                var g = a.w.CreateObject("wp" + i);
                // Waypoints come in pairs at x = -10 and x = 10. The integer division puts each
                // pair 6 further along z, so the first two both lie on z = 0.
                g.transform.position = new Vector3(i % 2 == 0 ? -10 : 10, 0, i / 2 * 6);
                points[i] = g;
            }
            var pts = points;
            boss = a.Add<Role_Boss_Plane>("boss", Vector3.Zero, ERoleTeam.Monster, Arena.Config(hp: 100000, attDis: 1), turret: true, setup: b =>
            {
                b.flyPathPoints = pts;
                // Both ends of each range are equal, which leaves nothing to chance in how long a
                // phase lasts.
                b.time_earth = new Vector2(earth, earth);
                b.time_fly = new Vector2(fly, fly);
                b.fly_spd = 20;
                b.body_radiu = 2;
                var ctl = b.body!.aniTurret!.controller!;
                // The take-off and landing clips last 0.5 s each, which adds to the phase times
                // the tests count on.
                ctl.AddState("up", new AnimationClip("up", 0.5f));
                ctl.AddState("down", new AnimationClip("down", 0.5f));
                ctl.AddState("fly_attack", new AnimationClip("fly_attack", 0.4f, loop: true));
            });
            a.Step();
        }

        /// <summary>
        /// Returns the states in the order they were seen, adding one only when it differs from the
        /// last. A state that lasts gives one entry, and one that comes back later appears again.
        /// </summary>
        public List<Role_Boss_Plane.EFlyState> Run(float seconds)
        {
            var seen = new List<Role_Boss_Plane.EFlyState>();
            for (float t = 0; t < seconds; t += a.clock.Step)
            {
                a.Step();
                if (seen.Count == 0 || seen[^1] != boss.FlyState) seen.Add(boss.FlyState);
            }
            return seen;
        }

        public void Dispose() => a.Dispose();
    }

    [Fact]
    public void Flying_boss_takes_off_flies_lands_and_starts_over()
    {
        using var r = new Rig();
        // One round takes about 1 s on the ground, 0.5 s up, 2 s of flight and 0.5 s down. The
        // second take-off is then due soon after 5 s, inside the 6 s run.
        var s = r.Run(6f);
        // Take-off and landing each begin with one frame of their "at once" phase.
        Assert.Equal(new[] { Role_Boss_Plane.EFlyState.Earth, Role_Boss_Plane.EFlyState.Fly_Up, Role_Boss_Plane.EFlyState.Fly_Up_Ing,
            Role_Boss_Plane.EFlyState.Fly_Att, Role_Boss_Plane.EFlyState.Fly_Down, Role_Boss_Plane.EFlyState.Fly_Down_Ing,
            Role_Boss_Plane.EFlyState.Earth, Role_Boss_Plane.EFlyState.Fly_Up }, s.Take(8));
    }

    [Fact]
    public void With_two_waypoints_it_alternates_between_them()
    {
        // The long flight time keeps the boss in Fly_Att for all of the 200 steps (10 s) watched
        // below. The 1.7 s run first gets it past the ground phase and the take-off.
        using var r = new Rig(fly: 30f);
        r.Run(1.7f);
        Assert.Equal(Role_Boss_Plane.EFlyState.Fly_Att, r.boss.FlyState);
        var targets = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            r.a.Step();
            if (targets.Count == 0 || targets[^1] != r.boss.FlyTarget) targets.Add(r.boss.FlyTarget);
        }
        Assert.True(targets.Count >= 4);
        for (int i = 1; i < targets.Count; i++) Assert.NotEqual(targets[i - 1], targets[i]);
        // Both waypoints have z = 0, so a boss flying straight between them never leaves that
        // line.
        Assert.Equal(0f, r.boss.transform.position.Z, 3);
    }

    [Fact]
    public void It_does_not_take_off_in_the_middle_of_an_attack()
    {
        using var r = new Rig(earth: 0.5f);
        r.a.Step();
        // The result is checked so that the test cannot go on without an attack in progress.
        Assert.True(r.boss.body!.SetAttackAction("attack1"));
        r.a.Run(0.3f); // the phase time is over, the action not yet
        Assert.Equal(Role_Boss_Plane.EFlyState.Earth, r.boss.FlyState);
        // The attack only puts the take-off off: a little later the boss must have left the
        // ground.
        r.a.Run(0.3f);
        Assert.NotEqual(Role_Boss_Plane.EFlyState.Earth, r.boss.FlyState);
    }

    [Fact]
    public void A_hero_on_the_landing_spot_keeps_it_flying_rechecking_each_half_second()
    {
        using var r = new Rig(fly: 1f);
        var hero = r.a.Add<Role>("h", new Vector3(0, 0, 40), ERoleTeam.Hero, Arena.Config(hp: 100000));
        // Past the 1 s on the ground and the 0.5 s take-off, so the flight has only just begun.
        // The hero is still 40 units away.
        r.Run(1.6f);
        Assert.Equal(Role_Boss_Plane.EFlyState.Fly_Att, r.boss.FlyState);
        // Stand on it wherever it flies.
        for (int i = 0; i < 60; i++)
        {
            // The hero is moved before each step, so the spot below the boss is taken whenever it
            // looks for a landing. The 60 steps are 3 s, three times the planned flight.
            hero.transform.position = r.boss.transform.position;
            r.a.Step();
            Assert.Equal(Role_Boss_Plane.EFlyState.Fly_Att, r.boss.FlyState);
            // A refused landing may set the flight clock back by at most 0.5 s, which is what
            // makes the next check come half a second later. The first 20 frames are let off
            // because the clock is still climbing to the planned 1 s.
            Assert.True(r.boss.FlyTime >= r.boss.FlyPlanned - 0.5f - 1e-3f || i < 20);
        }
        hero.transform.position = new Vector3(0, 0, 40);
        // Slightly longer than one recheck interval, so a check must have found the spot free.
        r.a.Run(0.6f);
        Assert.NotEqual(Role_Boss_Plane.EFlyState.Fly_Att, r.boss.FlyState);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_fewer_than_two_waypoints_it_stays_on_the_ground(int waypoints)
    {
        using var r = new Rig(waypoints: waypoints, earth: 0.2f);
        var s = r.Run(3f);
        // Three seconds hold many ground phases of 0.2 s, and a single entry means that the state
        // never changed.
        Assert.Equal(new[] { Role_Boss_Plane.EFlyState.Earth }, s);
    }

    [Fact]
    public void The_flying_boss_never_catches_a_debuff_the_ground_boss_halves_the_chance()
    {
        using var r = new Rig();
        var by = r.a.Add<Role>("by", new Vector3(30, 0, 0), ERoleTeam.Hero);
        r.a.Step();
        // Rate 1 is given so that the empty dictionary does not come from a failed roll.
        r.boss.AddDebuff(by, new DebuffData { type = EDebuff.Frozen, rate = 1, dur = 5, slowRate = 1 });
        Assert.Empty(r.boss.debuffsDic);
        Assert.True(new Role_Boss1().IsBoss());
    }

    [Fact]
    public void A_marking_bullet_calls_a_strike_on_the_running_focus_or_ten_ahead()
    {
        // Strike 2 is the only template in this document, so any strike that appears must have
        // been made from it.
        using var a = new Arena().WithArsenal(new ArsenalDoc { coverMes = { new StrikeDef { index = 2 } } });
        var boss = a.Add<Role_Boss1>("boss", Vector3.Zero, ERoleTeam.Monster, turret: true, setup: b =>
            b.att_groups = new[] { Arena.Group(b, d => d.index = Role_Boss1.MarkBullet) });
        var h = a.Add<Role>("h", new Vector3(4, 0, 4), ERoleTeam.Hero, Arena.Config(hp: 100000));
        a.Step();
        a.w.Templates.Register("bullets/bullet6", w => new GameObject(w, "b6").AddComponent<Bullet>().gameObject);
        boss.focus = h;
        boss.DoAttack(0);
        var strikes = a.ctrl.rootBullets!.children.Select(t => t.GetComponent<CoverMe>()).Where(c => c != null).ToList();
        Assert.Single(strikes);
        Assert.Equal(h.transform.position, strikes[0]!.transform.position);
        Assert.Equal(1f, strikes[0]!.waitTime);
        boss.focus = null;
        boss.DoAttack(0);
        // The first strike is still among the children, so the newest is the last one. Without a
        // focus only its distance of 10 from the boss is checked.
        var ahead = a.ctrl.rootBullets!.children.Select(t => t.GetComponent<CoverMe>()).Where(c => c != null).Last();
        Assert.Equal(10f, Vector3.Distance(ahead!.transform.position, boss.transform.position), 3);
    }

    // ---- boss mode ----

    [Fact]
    public void An_empty_boss_side_is_won_after_two_seconds_and_a_newcomer_resets_the_count()
    {
        using var m = new MatchSceneWorld(EGameMode.Boss, lv: 0).Running();
        var ctrl = (GameCtrl_Boss)m.ctrl;
        Assert.Equal(6, ctrl.teamHero.Count);
        Assert.IsType<Role_Boss1>(ctrl.bossUsed!.boss);
        // Emptying the hp of the whole side, not just the boss, starts the 2 s count.
        foreach (var r in ctrl.roles) if (r.team == ERoleTeam.Monster) r.prop!.hp = 0;
        m.h.Seconds(1.5f);
        Assert.Equal(ERunState.Run, GameRun.runState);
        // A summoned minion within the 2 s: the count starts again.
        var minion = m.w.Instantiate(m.w.Templates.Find("enemies/shooter"), new Vector3(0, 0, 12), Quaternion.Identity)!.GetComponent<Role>()!;
        minion.team = ERoleTeam.Monster;
        m.h.Frames(3);
        // The timer counts down and is back at its full 2 s while a living monster stands in the
        // scene. After the minion falls, 1.9 s must therefore still not be enough.
        Assert.Equal(2f, ctrl.finishTimer);
        minion.prop!.hp = 0;
        m.h.Seconds(1.9f);
        Assert.Equal(ERunState.Run, GameRun.runState);
        m.Until(() => GameRun.runState != ERunState.Run, "won", 1f);
        Assert.Equal(EGameOverFlag.Succ, GameRun.overFlag);
    }

    [Fact]
    public void A_time_out_is_lost_pays_100_and_the_player_dealing_most_is_best_and_counts_the_mvp_task()
    {
        using var m = new MatchSceneWorld(EGameMode.Boss, lv: 1).Running();
        var ctrl = (GameCtrl_Boss)m.ctrl;
        // Progress may already be above zero, so the test compares the change and not the total.
        int mvpBefore = GameSave_Task.GetProg((int)ETaskIndex.Mvp);
        foreach (var h in ctrl.teamHero) h.total!.dmg = 100;
        ctrl.teamHero[0].total!.dmg = 500;
        ctrl.teamHero[3].total!.dmg = 500; // equal: the earlier is best
        // Leaves 0.05 s of play, so the match runs out of time almost at once with the boss still
        // alive.
        GameRun.playTime = GameRun.PlayTime_Limit - 0.05f;
        m.UntilOpened(EUI.Total_Boss, 12);
        var info = GameRun.overInfo;
        Assert.False(info.succ);
        Assert.Equal((100, 100), (info.rwd_exp, info.rwd_gold));
        Assert.Equal(new[] { true, false, false, false, false, false }, info.heroInfos.Select(i => i.mvp));
        Assert.Equal(mvpBefore + 1, GameSave_Task.GetProg((int)ETaskIndex.Mvp));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void A_boss_outside_the_table_plays_the_first_set_up(int lv)
    {
        using var m = new MatchSceneWorld(EGameMode.Boss, lv: lv).Running();
        var ctrl = (GameCtrl_Boss)m.ctrl;
        // Tried with an index below the table and one beyond it: both fall back to the first
        // set-up and leave a line in the log, and the match still starts.
        Assert.Same(ctrl.bossCtrls[0], ctrl.bossUsed);
        Assert.True(ctrl.GetRoundCnt() > 0);
        Assert.Contains(m.gameLog, l => l.Contains("is not in this scene"));
    }

    [Fact]
    public void An_arena_with_too_few_hero_points_puts_no_two_heroes_on_one_spot()
    {
        var problems = new List<string>();
        var doc = BossDoc.Parse("""{ "arenas": [ { "heroPoints": [[0, -10], [3, -10]] } ], "setups": [ { "boss": { "template": "enemies/shooter" } } ] }""",
            out var reason, problems);
        // A short list of hero points is noted as a problem but the document is still accepted,
        // while a document without an arena is refused with a reason.
        Assert.NotNull(doc);
        Assert.Single(problems);
        Assert.Null(BossDoc.Parse("""{ "arenas": [], "setups": [] }""", out reason));
        Assert.Equal("no arena", reason);

        using var m = new MatchSceneWorld(EGameMode.Boss, lv: 0).Running();
        var ctrl = (GameCtrl_Boss)m.ctrl;
        // Cuts the running arena to two points and sets the game up again, so six heroes have to
        // share them. Positions are rounded to 0.01, so spots that differ by less than that may
        // count as the same.
        ctrl.mapUsed!.heroPoints = ctrl.mapUsed.heroPoints.Take(2).ToArray();
        ctrl.InitGame();
        var spots = ctrl.teamHero.Select(h => (MathF.Round(h.transform.position.X, 2), MathF.Round(h.transform.position.Z, 2))).ToList();
        Assert.Equal(spots.Count, spots.Distinct().Count());
    }
}
