/*
 * Checks how bullets fired together share their hits. DoDeathAttack joins the bullets of a group
 * into one pooled blast that remembers whom it has struck, while DoAttack fires the same kind of
 * group as separate bullets. The tests count the hurt lines in the arena's log, check the victim's
 * health and watch the size of the world's blast pool.
 */
using System.Numerics;

namespace Teskal.Tests.Combat;

// A death attack or a kamikaze's blast is a ring of bullets; it strikes each victim once, however many of them reach it.
[Collection("GameState")]
public class BlastTests
{
    [Theory]
    [InlineData(true, 1)]    // a death attack: one blast
    [InlineData(false, 4)]   // an attack group's volley: every bullet counts
    public void Bullets_of_one_blast_strike_a_victim_once_and_a_volley_strikes_it_with_each(bool blast, int hits)
    {
        using var a = new Arena();
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(att: 30));
        // With 1000 health the victim outlives all four hits, so none is lost to its death: 1000 -
        // 4 * 30 = 880 for the volley, 970 for the blast.
        var h = a.Add<Role>("h", new Vector3(0, 0, 2), ERoleTeam.Hero, Arena.Config(hp: 1000));
        var g = Arena.Group(e, count: 4);
        a.Step();
        if (blast) { e.deathAttack = g; e.DoDeathAttack(); }
        else { e.att_groups = new[] { g }; e.DoAttack(0); }
        a.Run(0.5f);
        Assert.Equal(hits, a.log.Count(l => l.StartsWith("h.hurt")));
        Assert.Equal(1000 - 30 * hits, h.prop!.hp);
    }

    [Fact]
    public void Two_victims_of_one_blast_are_each_struck_once()
    {
        using var a = new Arena();
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(att: 30));
        a.Add<Role>("h1", new Vector3(0, 0, 2), ERoleTeam.Hero, Arena.Config(hp: 1000));
        a.Add<Role>("h2", new Vector3(0, 0, 4), ERoleTeam.Hero, Arena.Config(hp: 1000));
        // Penetrating bullets go on through h1 to reach h2 behind it. Without the shared memory
        // three bullets would leave six hurt lines instead of two.
        e.deathAttack = Arena.Group(e, d => d.attMode = RoleAttack_Data.EAttackMode.Penetrate, count: 3);
        a.Step();
        e.DoDeathAttack();
        a.Run(0.5f);
        Assert.Equal(new[] { "h1.hurt 30", "h2.hurt 30" }, a.log.Where(l => l.Contains(".hurt")));
    }

    // Blasts come from a pool: the next one (the same object again) starts with nobody struck.
    [Fact]
    public void A_second_blast_after_the_first_has_ended_strikes_the_same_victim_again()
    {
        using var a = new Arena();
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(att: 30));
        var h = a.Add<Role>("h", new Vector3(0, 0, 2), ERoleTeam.Hero, Arena.Config(hp: 1000));
        e.deathAttack = Arena.Group(e, count: 4);
        a.Step();
        e.DoDeathAttack();
        // The first blast's bullets must all have ended before the second call, or its object
        // would not be back in the pool to be used again.
        a.Run(0.5f);
        e.DoDeathAttack();
        a.Run(0.5f);
        Assert.Equal(new[] { "h.hurt 30", "h.hurt 30" }, a.log.Where(l => l.Contains(".hurt")));
        Assert.Equal(940, h.prop!.hp);
    }

    [Fact]
    public void A_blast_goes_back_to_its_pool_only_once_its_last_bullet_has_ended()
    {
        using var a = new Arena();
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(att: 30));
        e.deathAttack = Arena.Group(e, count: 3);
        a.Step();
        var pool = SpawnPool.Of(a.w).blasts;
        // Math.Max covers a pool that starts empty: the blast is then newly made, so the count
        // stays 0 in flight and becomes 1 on return. Starting from 2, it goes to 1 and back to 2.
        int before = pool.Count;
        e.DoDeathAttack();
        Assert.Equal(Math.Max(0, before - 1), pool.Count);
        a.Step();
        Assert.Equal(Math.Max(0, before - 1), pool.Count); // still flying
        a.Run(3f);
        Assert.Equal(Math.Max(1, before), pool.Count);
    }
}
