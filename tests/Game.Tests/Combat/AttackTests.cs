/*
 * Follows an attack from the call that starts it to the bullets it leaves. Apart from the rounding
 * cases, a test builds an Arena, gives a combatant its attack groups and steps once before acting.
 * StartAttack_Normal and StartAttack_Skill go through the turret's action and a cool-down, while
 * DoAttack fires a group by index at once. Results are read from the arena's log and from the
 * hitInfo of the bullets under ctrl.rootBullets.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

// Starting an attack plays a turret action; its event half way through fires the group.
[Collection("GameState")]
public class AttackTests
{
    [Fact]
    public void An_attack_plays_its_action_starts_the_cool_down_at_once_and_fires_from_the_event()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(cd: 1), turret: true);
        h.att_groups = new[] { Arena.Group(h) };
        a.Step();
        Assert.True(h.StartAttack_Normal(0));
        Assert.False(h.IsAttackable_Nomale());
        Assert.False(h.body!.IsWait_Action());
        // The three runs stop at 0.15, 0.25 and 0.45 s: before the event, after it, and after the
        // action has ended.
        a.Run(0.15f);
        Assert.Empty(a.log);
        a.Run(0.1f);
        Assert.Equal(new[] { "b1.fly" }, a.log);
        Assert.Equal(h.transform.Find("turret/fire")!.position, a.ctrl.rootBullets!.GetChild(0).GetComponent<Bullet>()!.hitInfo.startPos);
        a.Run(0.2f);
        Assert.True(h.body.IsWait_Action());
    }

    [Fact]
    public void A_start_during_another_action_is_refused_and_leaves_the_cool_down_alone()
    {
        using var a = new Arena();
        // The 0.1 s cool-down is shorter than the action, so at 0.15 s the timer is over and only
        // the action still playing can refuse the start.
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(cd: 0.1f), turret: true);
        h.att_groups = new[] { Arena.Group(h) };
        a.Step();
        Assert.True(h.StartAttack_Normal(0));
        a.Run(0.15f);
        var t = h.prop!.GetAttackTimer();
        Assert.True(t.IsOver());
        Assert.False(h.StartAttack_Normal(0));
        Assert.True(t.IsOver());
        a.Run(0.3f);
        Assert.True(h.StartAttack_Normal(0));
    }

    [Fact]
    public void A_skill_uses_the_cool_down_of_skill_zero_whatever_its_variant()
    {
        using var a = new Arena();
        var cfg = Arena.Config();
        cfg.skill_cds.Add(new Vector2(5, 5));
        var h = a.Add<Role_Hero>("h", Vector3.Zero, ERoleTeam.Hero, cfg, turret: true);
        h.att_groups = new[] { Arena.Group(h), Arena.Group(h), Arena.Group(h), Arena.Group(h) };
        a.Step();
        Assert.True(h.StartAttack_Skill(1));
        Assert.False(h.IsAttackable_Skill(0));
        Assert.True(h.body!.aniTurret!.GetCurrentAnimatorStateInfo(0).IsName("attack2a"));
        a.Run(0.5f);
        Assert.False(h.StartAttack_Skill(0));
    }

    [Fact]
    public void A_missing_group_or_an_empty_one_fires_nothing_and_logs_the_two_errors()
    {
        using var a = new Arena();
        var lines = new List<string>();
        void Listen(string level, string m) { if (level == "Error") lines.Add(m); }
        // Log.debug and Log.Written are static and outlive the arena, so the finally block
        // restores both even when an assertion throws.
        bool old = Log.debug;
        Log.debug = true;
        Log.Written += Listen;
        try
        {
            var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
            var empty = h.gameObject.AddComponent<RoleAttack_Group>();
            h.att_groups = new[] { empty };
            a.Step();
            // Index 3 lies past the array of one group; index 0 finds a group without definitions.
            // Hence two different errors.
            h.DoAttack(3);
            h.DoAttack(0);
            a.Step();
            Assert.Equal(new[] { "attack group error -- h -- 3", "attack group datas error -- h -- 0" }, lines);
            Assert.Empty(a.log);
        }
        finally { Log.Written -= Listen; Log.debug = old; }
    }

    [Fact]
    public void A_group_fires_its_definitions_in_order_each_with_its_own_record_of_the_figures_at_that_moment()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 50, attDis: 9));
        var g = Arena.Group(h, d => { d.attRate = 0.5f; d.debuff = new DebuffData { type = EDebuff.Frozen, rate = 1 }; }, count: 2);
        g.datas![1]!.attDis = 0.11f;
        h.att_groups = new[] { g };
        a.Step();
        h.DoAttack(0);
        var b1 = a.ctrl.rootBullets!.GetChild(0).GetComponent<Bullet>()!;
        var b2 = a.ctrl.rootBullets.GetChild(1).GetComponent<Bullet>()!;
        // Raised after the shots: the records must still hold 50, and 50 * 0.5 = 25 from GetAtt.
        h.prop!.att = 999;
        Assert.Equal((50, 25, 9f, 0.11f), (b1.hitInfo.att, b1.hitInfo.GetAtt(), b1.hitInfo.attDis, b2.hitInfo.attDis));
        // A debuff shared between records would carry this 0 into the second bullet and into the
        // definition that later shots read.
        b1.hitInfo.debuff.rate = 0;
        Assert.Equal(1f, b2.hitInfo.debuff.rate);
        Assert.Equal(1f, g.datas[0]!.debuff.rate);
    }

    /// <summary>
    /// 45 * 0.5 = 22.5 goes down to 22 and 47 * 0.5 = 23.5 goes up to 24; rounding halves up would
    /// give 23 for the first.
    /// </summary>
    [Theory]
    [InlineData(45, 0.5f, 22)]
    [InlineData(47, 0.5f, 24)]
    [InlineData(100, 0.25f, 25)]
    public void A_records_attack_rounds_halves_to_even(int att, float rate, int expected) =>
        Assert.Equal(expected, new RoleHitInfo { att = att, attRate = rate }.GetAtt());

    [Fact]
    public void A_bomb_definition_launches_nothing_from_an_attack_group()
    {
        using var a = new Arena();
        // The template exists and its LifeRec writes to the log, so a launched bomb would leave a
        // line there.
        a.w.Templates.Register("bombs/bomb1", w => { var g = new GameObject(w, "bomb"); g.AddComponent<Bomb>(); g.AddComponent<LifeRec>().log = a.log; return g; });
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        h.att_groups = new[] { Arena.Group(h, d => d.type = RoleAttack_Data.EType.Bomb) };
        a.Step();
        h.DoAttack(0);
        a.Step();
        Assert.Empty(a.log);
    }
}
