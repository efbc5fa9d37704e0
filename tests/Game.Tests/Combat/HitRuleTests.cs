/*
 * Fires bullets between two combatants and checks what a hit does to health, credit, shield,
 * debuff and saved progress. Each test adds its roles, steps once, fires a shot made by Arena.Shot
 * and runs the world long enough for the impact. The arena's log records events in order, so
 * comparing it whole also catches an extra, missing or misplaced event. Damage is credited to the
 * shooter's total, while the victim's total holds its killer. HitAgainOnKill strikes from inside
 * the kill notification, to show that a dead victim cannot be killed twice.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Save;

namespace Teskal.Tests.Combat;

// The one hit rule, seen through a bullet from "h" striking "e" in a world stepped by hand.
[Collection("GameState")]
public class HitRuleTests
{
    /// <summary>
    /// One row of the hit table. expected is the complete log in order, victimHpAfter belongs to
    /// the victim, and dmgs, crits and kills are the shooter's totals.
    /// </summary>
    public record Case(string name, int victimHp, int att, float crit, bool shield, float debuffRate, string[] expected,
        int victimHpAfter, int dmgs, int crits, int kills)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print its fields, so a row is known by
        /// its name.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// Worked rows: a crit chance of 100 turns 30 into 60 and leaves 40 of 100 health; 50 against
    /// 20 health leaves 0 but credits 50. Behind a shield the hit is logged as "0 crit" and still
    /// crits stays 0, because only criticals that deal damage are counted. A debuff rate of 1 is
    /// certain for a survivor, yet a kill logs none.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("plain", 100, 30, 0, false, 0, new[] { "b1.fly", "e.hurt 30", "boom1.show", "b1.gone", "boom1.gone" }, 70, 30, 0, 0),
        new("critical doubles", 100, 30, 100, false, 0, new[] { "b1.fly", "e.hurt 60 crit", "boom1.show", "b1.gone", "boom1.gone" }, 40, 60, 1, 0),
        new("overkill is credited whole, the kill once, the death in the victim's next frame", 20, 50, 0, false, 0,
            new[] { "b1.fly", "e.hurt 50", "h.kill e", "boom1.show", "e.dead", "b1.gone", "boom1.gone" }, 0, 50, 0, 1),
        new("a shown shield takes it all, the hit still ends the bullet", 100, 30, 100, true, 0,
            new[] { "b1.fly", "e.hurt 0 crit", "boom1.show", "b1.gone", "boom1.gone" }, 100, 0, 0, 0),
        new("a survivor catches the debuff", 100, 30, 0, false, 1,
            new[] { "b1.fly", "e.hurt 30", "e.debuff Burn from h", "boom1.show", "b1.gone", "boom1.gone" }, 70, 30, 0, 0),
        new("behind its shield a survivor still catches it", 100, 30, 0, true, 1,
            new[] { "b1.fly", "e.hurt 0", "e.debuff Burn from h", "boom1.show", "b1.gone", "boom1.gone" }, 100, 0, 0, 0),
        new("a killing blow brings no debuff", 20, 50, 0, false, 1,
            new[] { "b1.fly", "e.hurt 50", "h.kill e", "boom1.show", "e.dead", "b1.gone", "boom1.gone" }, 0, 50, 0, 1),
    };

    // The boom lives 0.3 s; half a second sees it gone.
    [Theory]
    [MemberData(nameof(Cases))]
    public void One_bullet_one_hit(Case c)
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: c.att, crit: c.crit));
        var e = a.Add<Role_Enemy>("e", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: c.victimHp), setup: r =>
        {
            if (!c.shield) return;
            var bubble = new GameObject(r.world, "bubble", r.transform);
            // The bubble is a new, active object, and that is enough for the shield to count as
            // up; AddShield is not called.
            r.buffSheild = r.gameObject.AddComponent<Buff_Shield>();
            r.buffSheild.root = bubble;
        });
        a.Step();
        var shot = Arena.Shot(h, new Vector3(0, 0.5f, 0));
        shot.debuff = new DebuffData { type = EDebuff.Burn, rate = c.debuffRate, dur = 2 };
        // Rows without a debuff also get the type None, so they do not rest on a rate of 0 alone.
        if (c.debuffRate <= 0) shot.debuff.type = EDebuff.None;
        a.Fire(shot);

        a.Run(0.5f);

        Assert.Equal(c.expected, a.log);
        Assert.Equal(c.victimHpAfter, e.prop!.hp);
        Assert.Equal((c.dmgs, c.crits, c.kills), (h.total!.dmgs, h.total.crits, h.total.kills));
        if (c.kills > 0) Assert.Same(h, e.total!.killer);
    }

    [Fact]
    public void Two_bullets_in_one_step_on_a_dying_enemy_credit_one_kill_and_the_second_flies_on()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 50));
        var e = a.Add<Role_Enemy>("e", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 20));
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));
        // Fired 0.05 to the side, so both bullets reach the victim in the same step.
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0.05f)));

        a.Run(0.3f);

        // There is no second hurt, boom or "b2.gone": the dying enemy does not stop the second
        // bullet, which is still flying when the run ends. The first boom is still alive too, so
        // "boom1.gone" is absent.
        Assert.Equal(new[] { "b1.fly", "b2.fly", "e.hurt 50", "h.kill e", "boom1.show", "e.dead", "b1.gone" }, a.log);
        Assert.Equal(1, h.total!.kills);
        Assert.Equal(50, h.total.dmgs);
    }

    [Fact]
    public void A_kill_credited_inside_a_hit_that_hits_again_is_refused_by_the_dead_victim()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 50));
        var e = a.Add<Role_Enemy>("e", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 20));
        // Re-entrant: the killer's own notification strikes the victim again at once.
        var again = h.gameObject.AddComponent<HitAgainOnKill>();
        // The shot must be in place before the kill, since OnRoleKill hands it to the new bullet.
        again.shot = Arena.Shot(h, Vector3.Zero);
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));

        a.Run(0.3f);

        // The field starts out true, so false proves that the second hit was tried and that DoHit
        // refused it.
        Assert.False(again.secondCounted);
        Assert.Equal(1, h.total!.kills);
        Assert.Equal(1, a.log.Count(l => l == "h.kill e"));
    }

    /// <summary>
    /// Runs inside the first bullet's hit: the kill is announced before that hit has shown its
    /// boom, so the victim is struck again while the first hit is unfinished.
    /// </summary>
    sealed class HitAgainOnKill : Component, IRoleNotify
    {
        public RoleHitInfo shot = null!;
        public bool secondCounted = true;
        public void OnRoleKill(Role self, Role victim)
        {
            // This bullet comes straight from the template and is never fired; calling DoHit
            // directly makes the second strike immediate.
            var b = world.Instantiate(GameRes.GetTemplate("bullets/bullet1"))!.GetComponent<Bullet>()!;
            b.hitInfo = shot;
            secondCounted = b.DoHit(victim);
            world.Destroy(b.gameObject);
        }
    }

    [Fact]
    public void A_shooter_destroyed_in_flight_still_hurts_but_is_credited_with_nothing()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 50));
        var e = a.Add<Role_Enemy>("e", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 20));
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));
        // The shooter goes after firing with no step between. The damage still comes from the
        // shot, but "h.kill e" is not logged and the victim gets no killer.
        a.w.Destroy(h.gameObject);

        a.Run(0.3f);

        Assert.Equal(new[] { "b1.fly", "e.hurt 50", "boom1.show", "e.dead", "b1.gone" }, a.log);
        Assert.Null(e.total!.killer);
    }

    [Theory]
    [InlineData(EGameMode.Teach, true, 1)]
    [InlineData(EGameMode.Lv, true, 0)]
    [InlineData(EGameMode.Teach, false, 0)]
    public void The_teaching_match_leaves_the_players_hero_one_hit_point(EGameMode mode, bool playersHero, int hpAfter)
    {
        // Declared before the arena and therefore disposed after it, so the save environment
        // outlasts the world that may write to it.
        using var save = new SaveEnv(quiet: true);
        using var a = new Arena();
        GameRun.mode = mode;
        var m = a.Add<Role>("m", Vector3.Zero, ERoleTeam.Monster, Arena.Config(att: 500));
        // The same class serves both cases: on the Enemy team a Role_Hero is not the player's hero
        // and gets no protection.
        var h = a.Add<Role_Hero>("h", new Vector3(3, 0, 0), playersHero ? ERoleTeam.Hero : ERoleTeam.Enemy, Arena.Config(hp: 100));
        a.Step();
        a.Fire(Arena.Shot(m, new Vector3(0, 0.5f, 0)));

        a.Run(0.3f);

        // 500 damage against 100 health would kill five times over; 1 is left only when the mode
        // is Teach and the victim is the player's hero, and then no kill is credited.
        Assert.Equal(hpAfter, h.prop!.hp);
        Assert.Equal(hpAfter == 0 ? 1 : 0, m.total!.kills);
    }

    [Fact]
    public void A_kill_by_the_players_hero_advances_the_kill_task_and_saves_it()
    {
        using var save = new SaveEnv(quiet: true);
        using var a = new Arena();
        var h = a.Add<Role_Hero>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 50));
        a.Add<Role_Enemy>("e", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 20));
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));

        a.Run(0.3f);

        Assert.Equal(1, GameSave_Task.GetProg((int)ETaskIndex.Kill));
        // The test makes no save call of its own, so the write must have followed from the kill.
        Assert.Contains(GameSave_Task.fn, save.Writes);
    }
}
