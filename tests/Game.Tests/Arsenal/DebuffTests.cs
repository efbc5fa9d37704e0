/*
 * Puts debuffs on roles in a small simulated arena and checks who catches them, how they tick,
 * stack and end, and who is credited for the damage. The tests add attackers and victims, step
 * once, call AddDebuff on the victim and then run the clock for a chosen time. Results are read
 * from the victim's debuffsDic and hp, from the attacker's totals and from the arena's log, whose
 * lines begin with the role's name. Times are picked a little past an expiry or a tick, so a
 * changed frame rate or duration needs the run lengths worked out again.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Arsenal;

[Collection("GameState")]
public class DebuffTests
{
    /// <summary>
    /// Reaches the boss rule through IsBoss alone: it is neither a Role_Hero nor on the hero team,
    /// so the halved chance cannot come from those.
    /// </summary>
    sealed class BossDummy : Role_Enemy { public override bool IsBoss() => true; }

    /// <summary>
    /// With the defaults, an attacker of attack 100 deals 10 a second for 3 s to a victim that does
    /// not halve the chance.
    /// </summary>
    static DebuffData Burn(float rate = 1, float dur = 3, float attRate = 0.1f, float intv = 1, float slow = 0) =>
        new() { type = EDebuff.Burn, rate = rate, dur = dur, attRate = attRate, attIntv = intv, slowRate = slow };

    // Share of 4000 tries that catch: the player's hero and bosses halve the chance; nothing is never caught.
    [Theory]
    [InlineData("enemy", 1.0f, 1.0f)]
    [InlineData("enemy", 0.5f, 0.5f)]
    [InlineData("hero", 1.0f, 0.5f)]
    [InlineData("hero", 0.5f, 0.25f)]
    [InlineData("boss", 0.5f, 0.25f)]
    [InlineData("enemy", 0.0f, 0.0f)]
    [InlineData("hero", 0.0f, 0.0f)]
    public void Catch_chance_by_victim(string kind, float rate, float expected)
    {
        // The fixed seed goes with the tolerance below: at a chance of 0.5 the standard deviation
        // over 4000 tries is about 0.008, so 0.03 is nearly four of them.
        using var a = new Arena(seed: 3);
        var by = a.Add<Role>("by", new Vector3(10, 0, 0), ERoleTeam.Enemy);
        Role v = kind switch
        {
            "hero" => a.Add<Role_Hero>("v", Vector3.Zero, ERoleTeam.Hero),
            "boss" => a.Add<BossDummy>("v", Vector3.Zero, ERoleTeam.Monster),
            _ => a.Add<Role>("v", Vector3.Zero, ERoleTeam.Enemy),
        };
        a.Step();
        int caught = 0;
        const int n = 4000;
        for (int i = 0; i < n; i++)
        {
            // No time passes between tries, so a burn left from the last one would still be listed
            // and be counted again.
            v.ClearAllDebuff();
            v.AddDebuff(by, Burn(rate));
            // The kind may have no list at all when nothing was caught, hence TryGetValue and not
            // the indexer.
            if (v.debuffsDic.TryGetValue(EDebuff.Burn, out var l) && l.Count > 0) caught++;
        }
        Assert.InRange(caught / (float)n, expected - 0.03f, expected + 0.03f);
    }

    // Attack 55, 10 % a tick every second for 3 s: 5 a tick; a tick due in the frame it runs out still comes.
    [Theory]
    [InlineData(60, 2)]
    [InlineData(30, 3)]
    public void Burn_ticks_by_frame_rate(int fps, int ticks)
    {
        using var a = new Arena(fps: fps);
        // A tenth of 55 is 5.5 and the log shows 5, so the fraction is dropped, not rounded up.
        var by = a.Add<Role>("by", new Vector3(10, 0, 0), ERoleTeam.Enemy, Arena.Config(att: 55));
        var v = a.Add<Role>("v", Vector3.Zero, ERoleTeam.Hero, Arena.Config(hp: 1000));
        a.Step();
        v.AddDebuff(by, Burn());
        // Half a second past the burn's end, so a tick that came after expiry would show up in the
        // log and the hp.
        a.Run(3.5f);
        Assert.Equal(Enumerable.Repeat("v.hurt 5", ticks).Prepend("v.debuff Burn from by"), a.log.Where(l => l.StartsWith("v.")));
        Assert.Equal(1000 - 5 * ticks, v.prop!.hp);
        Assert.Equal(5 * ticks, by.total!.dmg);
        // The indexer needs the key, so the emptied list has to stay in the dictionary once its
        // last burn is over.
        Assert.Empty(v.debuffsDic[EDebuff.Burn]);
    }

    /// <summary>
    /// One entry is kept per attacker. The second burn from b1 comes at 1 s and is ignored, leaving
    /// 1 s of the first, while b2 gets its own entry with the full 2 s.
    /// </summary>
    [Fact]
    public void Same_attacker_neither_stacks_nor_refreshes_two_attackers_stack()
    {
        using var a = new Arena(fps: 10);
        var b1 = a.Add<Role>("b1", new Vector3(10, 0, 0), ERoleTeam.Enemy, Arena.Config(att: 50));
        var b2 = a.Add<Role>("b2", new Vector3(-10, 0, 0), ERoleTeam.Enemy, Arena.Config(att: 100));
        var v = a.Add<Role>("v", Vector3.Zero, ERoleTeam.Hero, Arena.Config(hp: 1000));
        a.Step();
        v.AddDebuff(b1, Burn(dur: 2));
        a.Run(1f);
        v.AddDebuff(b1, Burn(dur: 2));
        v.AddDebuff(b2, Burn(dur: 2));
        // Held across the run below, so ended burns must be taken out of this very list, not out
        // of a replacement.
        var list = v.debuffsDic[EDebuff.Burn];
        Assert.Equal(2, list.Count);
        Assert.Equal(1f, list[0].dur, 3); // not refreshed
        // Now 2.05 s after b1's burn and 1.05 s after b2's: the first is past its 2 s, the second
        // has about 0.95 s left.
        a.Run(1.05f);
        Assert.Single(list); // b1's is over, b2's goes on
        Assert.Equal(b2, list[0].host);
    }

    /// <summary>
    /// Slows do not add up: 0.3 and 0.6 give 0.6, not 0.9. The electric debuff lasts 1 s and the
    /// slows 2 s, so the first run ends only the former and the second run ends the rest.
    /// </summary>
    [Fact]
    public void Slow_is_the_largest_and_electric_blocks_attacks_while_it_acts()
    {
        using var a = new Arena();
        var b1 = a.Add<Role>("b1", new Vector3(10, 0, 0), ERoleTeam.Enemy);
        var b2 = a.Add<Role>("b2", new Vector3(-10, 0, 0), ERoleTeam.Enemy);
        var v = a.Add<Role>("v", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        v.AddDebuff(b1, new DebuffData { type = EDebuff.Frozen, rate = 1, dur = 2, slowRate = 0.3f });
        v.AddDebuff(b2, new DebuffData { type = EDebuff.Frozen, rate = 1, dur = 2, slowRate = 0.6f });
        v.AddDebuff(b1, new DebuffData { type = EDebuff.Electric, rate = 1, dur = 1 });
        a.Step();
        Assert.Equal(0.6f, v.GetDebuff_SlowRate());
        Assert.True(v.IsDebuff_Electric());
        Assert.False(v.IsAttackable_Nomale());
        Assert.False(v.IsAttackable_Skill(0));
        a.Run(1.1f);
        Assert.False(v.IsDebuff_Electric());
        Assert.Equal(0.6f, v.GetDebuff_SlowRate());
        a.Run(1f);
        Assert.Equal(0f, v.GetDebuff_SlowRate());
    }

    [Fact]
    public void Markers_show_while_their_kind_acts()
    {
        using var a = new Arena();
        var by = a.Add<Role>("by", new Vector3(10, 0, 0), ERoleTeam.Enemy);
        var v = a.Add<Role>("v", Vector3.Zero, ERoleTeam.Hero, setup: r => r.debuffShow = ArsenalLook.DebuffMarkers(r.world, r.transform, 1.5f, 0.8f));
        a.Step();
        Assert.All(v.debuffShow, m => Assert.False(m!.activeSelf));
        v.AddDebuff(by, new DebuffData { type = EDebuff.Electric, rate = 1, dur = 0.5f });
        a.Step();
        // The markers stand in a fixed order and the middle one is Electric's; the other two must
        // stay hidden.
        Assert.Equal(new[] { false, true, false }, v.debuffShow.Select(m => m!.activeSelf));
        a.Run(0.6f);
        Assert.All(v.debuffShow, m => Assert.False(m!.activeSelf));
    }

    /// <summary>
    /// Both burns deal 100 × 0.1 = 10 every 0.5 s, so two ticks fall within 1.05 s. The victim with
    /// 15 hp is left with 5 and then dies; the one with 1000 ends at 980.
    /// </summary>
    [Fact]
    public void A_killing_tick_credits_the_attacker_and_a_gone_attacker_credits_nobody()
    {
        using var a = new Arena(fps: 10);
        var by = a.Add<Role>("by", new Vector3(10, 0, 0), ERoleTeam.Enemy, Arena.Config(att: 100));
        var v = a.Add<Role>("v", Vector3.Zero, ERoleTeam.Hero, Arena.Config(hp: 15));
        var gone = a.Add<Role>("gone", new Vector3(-10, 0, 0), ERoleTeam.Enemy, Arena.Config(att: 100));
        var v2 = a.Add<Role>("v2", new Vector3(0, 0, 10), ERoleTeam.Hero, Arena.Config(hp: 1000));
        a.Step();
        v.AddDebuff(by, Burn(attRate: 0.1f, intv: 0.5f));
        v2.AddDebuff(gone, Burn(attRate: 0.1f, intv: 0.5f));
        // Destroyed before the first tick, so both ticks on v2 have to work without a living
        // attacker.
        a.w.Destroy(gone.gameObject);
        a.Run(1.05f);
        // The killing tick is logged at its full 10 though only 5 hp were left, and the kill comes
        // after the hurt.
        Assert.Equal(new[] { "v.debuff Burn from by", "v.hurt 10", "v.hurt 10", "by.kill v" }, a.log.Where(l => l.StartsWith("v.") || l.StartsWith("by.")));
        Assert.Equal(1, by.total!.kills);
        Assert.Equal(980, v2.prop!.hp); // still ticks, for nobody
    }
}
