/*
 * Fires a skill along +X from a shooter at the origin at roles, shields and walls placed in its
 * path, and reads hp, the log and the skill's timer to see what was struck and when. Rig builds
 * the arena and the fire point, and Flame makes the skill on them. The ray does its work in the
 * frames after creation, which is why tests step twice before they look. The shooter's attack is
 * 40, so one strike takes a target from 1000 to 960.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Arsenal;

// The skill base through the flame (a ray every frame from the fire point, damage once per repeat interval).
[Collection("GameState")]
public class SkillTests
{
    /// <summary>
    /// The arena is handed over still running and the tuple does not dispose it, so a caller has to
    /// bind it to a using variable of its own, as the tests do with `owned`.
    /// </summary>
    static (Arena a, Role shooter, GameObject fp) Rig(ERoleTeam side = ERoleTeam.Hero, int fps = 60)
    {
        var a = new Arena(fps: fps).WithArsenal();
        var s = a.Add<Role>("s", Vector3.Zero, side, Arena.Config(att: 40));
        a.Step();
        return (a, s, ArsenalKit.FirePoint(a, s));
    }

    /// <summary>
    /// Skill numbers count from one: number 1 is made from entry 0 of the document's skills, the
    /// one whose life a later test changes.
    /// </summary>
    static Skill Flame(Role s, GameObject fp, RoleAttack_Data.EAttackMode mode = RoleAttack_Data.EAttackMode.Normal) =>
        Skill.Create(1, ArsenalKit.Hit(s, fp, mode: mode))!;

    /// <summary>
    /// The wait belongs to the skill, not to the victim. The first strike lands at once; about 0.28
    /// s later a fresh target is still spared, and by about 0.6 s it has been struck exactly once.
    /// </summary>
    [Fact]
    public void Damage_at_once_then_once_per_repeat_interval_even_when_the_target_changes()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e1 = a.Add<Role>("e1", new Vector3(3, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        Flame(s, fp);
        a.Step(2); // created, then its first frame
        Assert.Equal(new[] { "e1.hurt 40" }, a.log);
        a.Run(0.25f);
        // With e1 removed, the ray can reach e2 behind it, so only the timer is left to hold the
        // damage back.
        a.w.Destroy(e1.gameObject);
        var e2 = a.Add<Role>("e2", new Vector3(4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        a.Step(2);
        Assert.Equal(1000, e2.prop!.hp); // the interval is not over
        a.Run(0.3f);
        Assert.Equal(960, e2.prop.hp);
    }

    // What a skill ray stops at and strikes, by the shooter's side: never its own side's bodies or shields, never
    // a trigger volume that is not a shield (a pick-up's reach).
    [Theory]
    [InlineData(ERoleTeam.Hero, "own", false)]
    [InlineData(ERoleTeam.Hero, "ownShield", false)]
    [InlineData(ERoleTeam.Hero, "otherShield", true)]
    [InlineData(ERoleTeam.Hero, "reach", false)]
    [InlineData(ERoleTeam.Enemy, "own", false)]
    [InlineData(ERoleTeam.Enemy, "ownShield", false)]
    [InlineData(ERoleTeam.Enemy, "otherShield", true)]
    public void Ray_masks(ERoleTeam side, string between, bool stops)
    {
        var (a, s, fp) = Rig(side);
        using var owned = a;
        var other = side == ERoleTeam.Hero ? ERoleTeam.Enemy : ERoleTeam.Hero;
        var target = a.Add<Role>("t", new Vector3(6, 0, 0), other, Arena.Config(hp: 1000));
        int ownShield = side == ERoleTeam.Hero ? Layers.ShieldHero : Layers.ShieldEnemy;
        int otherShield = side == ERoleTeam.Hero ? Layers.ShieldEnemy : Layers.ShieldHero;
        switch (between)
        {
            case "own": a.Add<Role>("friend", new Vector3(3, 0, 0), side); break;
            case "ownShield": ArsenalKit.Bubble(a, new Vector3(3, 0.5f, 0), ownShield); break;
            case "otherShield": ArsenalKit.Bubble(a, new Vector3(3, 0.5f, 0), otherShield); break;
            // It lies on the opponents' body layer, which the ray does look for, so the layer
            // alone cannot rule it out: being a trigger that is no shield must.
            case "reach": ArsenalKit.Bubble(a, new Vector3(3, 0.5f, 0), other == ERoleTeam.Enemy ? Layers.Enemy : Layers.Hero, 1.5f); break;
        }
        var sk = (Skill_Fire)Flame(s, fp);
        a.Step(2);
        Assert.Equal(stops ? 1000 : 960, target.prop!.hp);
        // Casts the ray again by hand, 10 long, to learn where it ends. A shield centred at 3
        // stops it at 2, one unit before its centre; the target at 6 stops it at 5.5, half a unit
        // before.
        sk.CheckHit_Ray(sk.ray, 10, out var ep, out _);
        Assert.Equal(stops ? 2f : 5.5f, ep.X, 1);
    }

    /// <summary>
    /// A normal beam that meets only a shield has struck nobody, so it stays ready. Had the shield
    /// restarted the timer, the enemy behind would not be hurt within two frames of the shield's
    /// removal.
    /// </summary>
    [Fact]
    public void A_shield_stops_a_normal_beam_without_restarting_its_timer()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var bubble = ArsenalKit.Bubble(a, new Vector3(3, 0.5f, 0), Layers.ShieldEnemy);
        var e = a.Add<Role>("e", new Vector3(6, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var sk = Flame(s, fp);
        a.Run(0.2f);
        // The timer may run below zero while the beam waits; zero or less means ready, and Max
        // folds both into one value.
        Assert.Equal(0f, MathF.Max(0, sk.att_tmr));
        a.w.Destroy(bubble);
        a.Step(2);
        Assert.Equal(960, e.prop!.hp); // at once, no interval to wait out
    }

    // Two enemies in front of a wall, one behind; each enemy carries two colliders: each struck once a pass.
    [Fact]
    public void Penetrating_beam_strikes_each_combatant_before_the_wall_once()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e1 = a.Add<Role>("e1", new Vector3(2, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var e2 = a.Add<Role>("e2", new Vector3(4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var e3 = a.Add<Role>("e3", new Vector3(8, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        // A second collider gives the ray two hits on the same role; damage counted by collider
        // would log e1 and e2 twice.
        ArsenalKit.ExtraCollider(a, e1, new Vector3(0.3f, 0.5f, 0));
        ArsenalKit.ExtraCollider(a, e2, new Vector3(0.3f, 0.5f, 0));
        ArsenalKit.Wall(a, 6);
        Flame(s, fp, RoleAttack_Data.EAttackMode.Penetrate);
        a.Step(2);
        // The whole log is compared, so the order is fixed too: the nearer enemy is struck first.
        Assert.Equal(new[] { "e1.hurt 40", "e2.hurt 40" }, a.log);
        Assert.Equal(1000, e3.prop!.hp);
    }

    /// <summary>
    /// Unlike the normal beam, a penetrating one spends its pass on a shield. A timer that was not
    /// restarted would be at zero or below; more than 0.4 s left after two frames shows a fresh
    /// interval.
    /// </summary>
    [Fact]
    public void Penetrating_beam_whose_only_hit_is_a_shield_restarts_its_timer()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        ArsenalKit.Bubble(a, new Vector3(3, 0.5f, 0), Layers.ShieldEnemy);
        var sk = Flame(s, fp, RoleAttack_Data.EAttackMode.Penetrate);
        a.Step(2);
        Assert.True(sk.att_tmr > 0.4f);
    }

    [Fact]
    public void A_killing_hit_credits_the_kill_and_catches_no_debuff()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(3, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 30));
        // At rate 1 an enemy that lived would be sure to catch the burn, so its absence comes from
        // the death: 40 damage against 30 hp.
        var hit = ArsenalKit.Hit(s, fp, debuff: new DebuffData { type = EDebuff.Burn, rate = 1, dur = 3 });
        Skill.Create(1, hit);
        a.Step(2);
        Assert.Equal(new[] { "e.hurt 40", "s.kill e" }, a.log);
        Assert.False(e.debuffsDic.TryGetValue(EDebuff.Burn, out var l) && l.Count > 0);
    }

    // The side is taken when the skill is made: a shooter that changes side (or dies) later does not turn its flame.
    [Fact]
    public void The_shooters_layer_is_taken_when_the_skill_is_made()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(3, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var sk = Flame(s, fp);
        // Layer and team both change after creation but before the flame's first frame. Were they
        // read when the ray is cast, it would look for heroes and pass through e.
        s.SetLayerMask(Layers.Enemy);
        s.team = ERoleTeam.Enemy;
        a.Step(2);
        Assert.Equal("Hero", sk.hostLayerName);
        Assert.Equal(960, e.prop!.hp);
    }

    [Fact]
    public void A_flame_whose_attacker_is_gone_ends_and_a_one_shot_flame_ends_after_its_life()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var doc = ArsenalKit.Doc();
        doc.skills[0].life = 1f;
        // Registered again after a change to the document and before the next flame is made, so
        // that flame takes the new life.
        ArsenalTemplates.Register(a.w, doc);
        var sk = Flame(s, fp);
        a.Run(0.9f);
        Assert.False(sk.IsGone);
        a.Run(0.2f);
        // Checked before the second flame is made: skills are pooled, so that one may be this same
        // object in use again.
        Assert.True(sk.IsGone);
        // The 1 s limit is lifted, so the second flame's end has to come from the loss of its
        // attacker.
        doc.skills[0].life = 0;
        ArsenalTemplates.Register(a.w, doc);
        var sk2 = Flame(s, fp);
        a.Run(0.5f);
        a.w.Destroy(s.gameObject);
        a.Step(2);
        Assert.True(sk2.IsGone);
    }
}
