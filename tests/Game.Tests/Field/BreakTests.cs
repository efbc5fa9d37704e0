/*
 * Checks the life of a breakable prop on the Field test arena. Hurt only lowers the hit points at
 * once; the prop changes to its wreck and rolls its loot in its next frame, and the object goes
 * some seconds later. That is why the tests step the world between a hit and the look at its
 * result, and first step once after placing a crate.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Field;

// The match scenes' own Arena in Teskal would win the name otherwise.
using Arena = Teskal.Tests.Combat.Arena;

// Breakable props: hurt, broken once, loot rolled once, removed after their delay; struck by either side's bullets.
[Collection("GameState")]
public class BreakTests
{
    /// <summary>
    /// A rate of 100 and equal bounds take chance out of it, so exactly n coins drop whatever the
    /// seed.
    /// </summary>
    static LootDef Gold(int n = 2) => new() { obj = FieldTemplates.Gold, rate = 100, cnt_min = n, cnt_max = n, val_min = 1, val_max = 1 };

    static bool Shaking(Break_Box b) => b.aniHurtShow!.GetCurrentAnimatorStateInfo(0).IsName(Break_Box.HurtState);

    /// <summary>
    /// Damage of zero or less is ignored, 20 - 50 stops at 0, and a prop already at 0 does not
    /// shake again.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70, true)]
    [InlineData(100, 0, 100, false)]
    [InlineData(100, -5, 100, false)]
    [InlineData(20, 50, 0, true)]
    [InlineData(0, 30, 0, false)]
    public void A_hit_takes_hit_points_down_to_no_less_than_zero_and_shakes_the_prop(int hp, int att, int left, bool shakes)
    {
        using var f = new Field();
        var b = f.Crate(new Vector3(0, 0, 5), hp: 100);
        f.Step();
        // The row's value is set on the live prop, since a template with 0 hit points would be
        // refused at registration.
        b.hp = hp;
        b.Hurt(att);
        Assert.Equal(left, b.hp);
        f.Step();
        Assert.Equal(shakes, Shaking(b));
    }

    [Fact]
    public void Several_hits_in_one_frame_break_it_once_with_one_roll_and_it_goes_after_its_delay()
    {
        using var f = new Field();
        var b = f.Crate(new Vector3(0, 0, 5), hp: 100, loots: Gold(3));
        f.Step();
        var drops = new List<string>();
        void Dropped(LootInfo i, GameObject by) => drops.Add(by.name);
        // The event is static, so the handler has to come off in the finally or it would go on
        // counting in later tests.
        Loot.Dropped += Dropped;
        try
        {
            // 100 goes to 40, then 0, and the third hit finds nothing left to take.
            b.Hurt(60); b.Hurt(60); b.Hurt(60);
            Assert.True(b.IsBreaked());
            Assert.True(b.ndBox_normal!.activeSelf); // breaks in its next frame
            f.Step();
            Assert.False(b.ndBox_normal.activeSelf);
            Assert.True(b.ndBox_break!.activeSelf);
            f.Run(1f);
            // A hit on the wreck must neither roll again nor restart the delay: it still stands
            // 4.8 seconds after breaking and is gone by 5.1.
            b.Hurt(10);
            f.Run(3.8f);
            Assert.False(b.IsDestroyed);
            f.Run(0.3f);
            Assert.True(b.IsDestroyed);
        }
        finally { Loot.Dropped -= Dropped; }
        Assert.Single(drops);
        Assert.Equal(3, f.Live<Loot_Gold>().Count());
    }

    [Fact]
    public void A_prop_at_zero_while_paused_breaks_on_the_first_frame_after_the_pause()
    {
        using var f = new Field();
        var b = f.Crate(new Vector3(0, 0, 5), hp: 100, loots: Gold());
        f.Step();
        f.w.Build(() => GameRun.SetPauseGame(true));
        // The hit points fall during the pause, but the break belongs to the prop's frame, which
        // waits until play goes on.
        b.Hurt(100);
        f.Run(1f);
        Assert.True(b.ndBox_normal!.activeSelf);
        Assert.Empty(f.Live<Loot_Gold>());
        f.w.Build(() => GameRun.SetPauseGame(false));
        f.Step();
        Assert.False(b.ndBox_normal.activeSelf);
        Assert.Equal(2, f.Live<Loot_Gold>().Count());
    }

    [Theory]
    [InlineData(ERoleTeam.Hero, "Wooden")]
    [InlineData(ERoleTeam.Monster, "Wooden")]
    [InlineData(ERoleTeam.Hero, "Building")]
    [InlineData(ERoleTeam.Monster, "Building")]
    public void Bullets_of_either_side_break_props_without_credit_and_the_wreck_lets_shots_through(ERoleTeam side, string layer)
    {
        using var f = new Field();
        var shooter = f.a.Add<Role>("s", Vector3.Zero, side, Combat.Arena.Config(att: 30));
        // With an attack of 30 the 50 hit points go to 20 and then 0, so the second bullet breaks
        // it.
        var b = f.Crate(new Vector3(4, 0, 0), hp: 50, look: layer == "Building" ? "stone" : "crate", layer: layer, loots: Gold());
        Assert.Equal(Layers.NameToLayer(layer), b.ndBox_normal!.layer);
        f.Step();
        var first = f.a.Fire(Combat.Arena.Shot(shooter, new Vector3(0, 0.5f, 0)));
        f.Run(0.5f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(20, b.hp);
        f.a.Fire(Combat.Arena.Shot(shooter, new Vector3(0, 0.5f, 0)));
        f.Run(0.5f);
        Assert.True(b.IsBreaked());
        Assert.False(b.ndBox_normal.activeSelf);
        Assert.Equal(2, f.Live<Loot_Gold>().Count());
        Assert.Equal((0, 0, 0), (shooter.total!.dmgs, shooter.total.crits, shooter.total.kills));
        // At speed 10 the bullet covers about 6 units in 0.6 seconds, well past the wreck at x =
        // 4, unless something stops it.
        var through = f.a.Fire(Combat.Arena.Shot(shooter, new Vector3(0, 0.5f, 0), speed: 10));
        f.Run(0.6f);
        Assert.False(through.IsDestroyed);
        Assert.True(through.transform.position.X > 5f);
    }

    [Fact]
    public void A_plain_breakable_only_counts_and_never_drops()
    {
        using var f = new Field();
        var go = new GameObject(f.w, "plain");
        var b = go.AddComponent<Break>();
        // The row would drop for certain, so finding no loot shows that a bare Break does not
        // roll; the wreck and the drop come with Break_Box.
        b.loots = new LootInfo?[] { f.Row(FieldTemplates.Gold) };
        b.Hurt(500);
        f.Run(1f);
        Assert.Equal(0, b.hp);
        Assert.False(go.IsDestroyed);
        Assert.Empty(f.Live<Loot>());
    }
}
