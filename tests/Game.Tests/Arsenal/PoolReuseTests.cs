using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Arsenal;

// Skills, bolts, strikes, shells and bombs come from their world's pool: a second use is the same object and
// behaves as a new one would, under its new attacker.
[Collection("GameState")]
public class PoolReuseTests
{
    static (Arena a, Role s, GameObject fp) Rig(ArsenalDoc? doc = null, int fps = 60)
    {
        var a = new Arena(fps: fps).WithArsenal(doc);
        var s = a.Add<Role>("s", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 40));
        a.Step();
        return (a, s, ArsenalKit.FirePoint(a, s));
    }

    static long Built(Arena a) => SpawnPool.Of(a.w).created;

    // A hero's strike on the spot where a foe and a friend stand, then a second use of the same object called by
    // the hero again (the foe is struck again, once) or by an enemy (it sides with the enemy: the friend is struck).
    [Theory]
    [InlineData("s", "foe.hurt 300")]
    [InlineData("x", "friend.hurt 300")]
    public void A_reused_strike_waits_again_strikes_each_victim_once_and_takes_its_new_callers_side(string secondCaller, string struck)
    {
        var (a, s, _) = Rig();
        using var owned = a;
        var x = a.Add<Role>("x", new Vector3(0, 0, -20), ERoleTeam.Enemy, Arena.Config(att: 40));
        var foe = a.Add<Role>("foe", new Vector3(10, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 5000));
        a.Add<Role>("friend", new Vector3(10, 0, 0.5f), ERoleTeam.Hero, Arena.Config(hp: 5000));
        var first = CoverMe.Create(1, s, 0.5f, new Vector3(10, 0, 0))!;
        a.Run(5f);
        Assert.True(first.IsGone);
        Assert.Equal(new[] { "foe.hurt 300" }, a.log.Where(l => l.StartsWith("foe.") || l.StartsWith("friend.")));
        a.log.Clear();
        long built = Built(a);

        var second = CoverMe.Create(1, secondCaller == "s" ? s : x, 1f, new Vector3(10, 0, 0))!;
        Assert.Same(first, second);
        a.Run(0.9f);
        Assert.False(second.targetPoint!.activeSelf); // its wait starts again
        Assert.Equal(0, second.step);
        a.Run(3f);
        Assert.Equal(new[] { struck }, a.log.Where(l => l.StartsWith("foe.") || l.StartsWith("friend.")));
        a.Run(2f);
        Assert.True(second.IsGone);
        Assert.Equal(built, Built(a));
        Assert.Equal(5000 - 300, foe.prop!.hp + (secondCaller == "s" ? 300 : 0));
    }

    // A chain of lightning cast twice: the second chain is made of the first one's bolts, strikes the same victims
    // in the same order, each once, and builds nothing.
    [Fact]
    public void A_second_chain_of_reused_bolts_strikes_as_the_first()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        for (int i = 1; i <= 3; i++) a.Add<Role>("e" + i, new Vector3(i * 4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 100000));
        RoleHitInfo Rec() => new()
        {
            host = s, firePoint = fp, att = 100, attRate = 1,
            bounceData = new RoleAttack_Data.BounceData { times = 2, attRate = 0.5f },
        };
        Skill.Create(3, Rec());
        a.Run(2f);
        var firstLog = a.log.ToList();
        Assert.Equal(new[] { "e1.hurt 100", "e2.hurt 50", "e3.hurt 25" }, firstLog.Take(3));
        a.log.Clear();
        long built = Built(a);

        var again = (Skill_Light)Skill.Create(3, Rec())!;
        Assert.Empty(again.hitRoles); // none of the last chain's victims
        Assert.Null(again.role_e);
        a.Run(2f);
        Assert.Equal(firstLog, a.log);
        Assert.Equal(built, Built(a));
        Assert.DoesNotContain(a.ctrl.rootBullets!.children, t => t.GetComponent<Skill_Light>() is { IsGone: false });
    }

    // A bolt used first by an enemy, then by a hero: the hero's chain jumps to the hero's opponents only.
    [Fact]
    public void A_reused_bolt_takes_its_new_casters_side()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var x = a.Add<Role>("x", new Vector3(0, 0, 10), ERoleTeam.Enemy, Arena.Config(att: 40));
        var xfp = ArsenalKit.FirePoint(a, x);
        xfp.transform.rotation = MathX.LookRotation(-Vector3.UnitZ); // at the hero
        Skill.Create(3, new RoleHitInfo { host = x, firePoint = xfp, att = 100, attRate = 1 });
        a.Run(1.5f);
        Assert.Contains("s.hurt 100", a.log);
        a.log.Clear();

        a.Add<Role>("e1", new Vector3(4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        a.Add<Role>("h2", new Vector3(6, 0, 0), ERoleTeam.Hero, Arena.Config(hp: 10000)); // nearest to e1, but a friend
        a.Add<Role>("e2", new Vector3(8, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        var bolt = Skill.Create(3, new RoleHitInfo
        {
            host = s, firePoint = fp, att = 100, attRate = 1,
            bounceData = new RoleAttack_Data.BounceData { times = 1, attRate = 0.5f },
        })!;
        Assert.Equal(ERoleTeam.Hero, bolt.hostTeam);
        a.Run(0.45f);
        Assert.Equal(new[] { "e1.hurt 100", "e2.hurt 50" }, a.log);
    }

    // A beam switched off, gone, and switched on again: the same object flashes and settles from nothing as a new one,
    // deals damage again, and thins out the same way.
    [Fact]
    public void A_reused_beam_grows_strikes_and_fades_as_a_new_one()
    {
        var (a, s, fp) = Rig(fps: 40);
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(5, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 100000));
        (List<float> grow, List<float> fade, string[] dealt) Use(out Skill_Laser beam)
        {
            a.log.Clear();
            beam = (Skill_Laser)Skill.Create(2, ArsenalKit.Hit(s, fp))!;
            var grow = BeamTests.Widths(a, beam, 12);
            var dealt = a.log.ToArray();
            beam.SetOver();
            var fade = BeamTests.Widths(a, beam, 8);
            a.Run(2.5f);
            Assert.True(beam.IsGone);
            return (grow, fade, dealt);
        }
        var first = Use(out var b1);
        var second = Use(out var b2);
        Assert.Same(b1, b2);
        Assert.Equal(first.grow, second.grow);
        Assert.Equal(first.fade, second.fade);
        Assert.Equal(new[] { "e.hurt 40" }, first.dealt); // at once; the repeat interval is not over in 0.3 s
        Assert.Equal(first.dealt, second.dealt);
        Assert.Single(b2.psEndVFX); // its particle lists are not doubled by the second use
    }

    // A beam that ended by itself went back to the pool and now serves another attacker: the first attacker's
    // switch-off must not end it.
    [Fact]
    public void A_switch_off_never_reaches_the_next_use_of_a_pooled_beam()
    {
        var doc = ArsenalKit.Doc();
        doc.skills[1].life = 0.5f;
        var (a, s, _) = Rig(doc);
        using var owned = a;
        var q = a.Add<Role>("q", new Vector3(0, 0, 10), ERoleTeam.Hero, Arena.Config(att: 40));
        static void Beam(Role r) => r.att_groups = new[] { Arena.Group(r, d => { d.type = RoleAttack_Data.EType.Skill; d.index = 2; }) };
        Beam(s);
        Beam(q);
        s.StartLaser(0);
        var mine = s.skillsDic[0].Single();
        a.Run(3.5f); // over by its life, hidden, back in the pool
        Assert.True(mine.IsGone);
        Assert.Empty(s.skillsDic[0]);
        q.StartLaser(0);
        var theirs = q.skillsDic[0].Single();
        Assert.Same(mine, theirs);
        a.Step(2);
        s.StopLaser(0);
        a.Step();
        Assert.Equal(1, theirs.att_flag);
        Assert.True(((Skill_Laser)theirs).isStarting);
    }

    // Shells and bombs used twice: the victim of the first blast is struck again by the second, once.
    [Theory]
    [InlineData("shell")]
    [InlineData("bomb")]
    public void A_reused_blast_strikes_its_victims_again_once(string kind)
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(5, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        ArsenalKit.ExtraCollider(a, e, new Vector3(0.3f, 0.5f, 0));
        Blast Fire()
        {
            var hit = ArsenalKit.Hit(s, fp, e, attDis: 8, spd: 10);
            hit.startPos = e.transform.position;
            if (kind == "shell") return Shell.Create(1, hit)!;
            fp.transform.position = e.transform.position; // a bomb lies where it is left
            return Bomb.Create(1, hit)!;
        }
        var first = Fire();
        a.Run(5f);
        Assert.True(first.IsGone);
        Assert.Equal(new[] { "e.hurt 40" }, a.log.Where(l => l.StartsWith("e.")));
        a.log.Clear();
        var second = Fire();
        Assert.Same(first, second);
        a.Run(5f);
        Assert.Equal(new[] { "e.hurt 40" }, a.log.Where(l => l.StartsWith("e.")));
        Assert.True(second.IsGone);
    }
}
