/*
 * Checks how the recovery buff turns time into health, by free recovery and by blood boxes of type
 * 0 (item) and type 1 (loot). Each test makes a hero in a Field, steps once, sets the health, then
 * runs a counted number of frames and compares exact amounts. Timing matters throughout: a step is
 * a sixtieth of a second, and the expected heals depend on the frame in which they fall.
 */
using System.Numerics;

namespace Teskal.Tests.Field;

// The recovery buff: free recovery after ten quiet seconds, blood boxes, the item's cool-down, its effect.
[Collection("GameState")]
public class RecoveryTests
{
    /// <summary>The heals in each frame, keeping health low so none is lost to the cap: (frame, amount).</summary>
    static List<(int frame, int amount)> Heals(Field f, Role r, int frames, int low = 1)
    {
        var heals = new List<(int, int)>();
        for (int i = 1; i <= frames; i++)
        {
            // Health is put back to low before each step, so the difference after it is that
            // frame's heal alone. With low at 1 and a maximum of 1000, a heal of 200 shows in
            // full.
            r.prop!.hp = low;
            f.Step();
            if (r.prop.hp != low) heals.Add((i, r.prop.hp - low));
        }
        return heals;
    }

    [Fact]
    public void Free_recovery_first_heals_eleven_seconds_after_the_last_hit_then_every_second_until_full()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        h.prop!.hp = 955;
        // Stops just short of eleven seconds; the 0.1 s that follows carries the clock over it,
        // and the first heal lands there.
        f.Run(10.95f);
        Assert.Equal(955, h.prop.hp);
        f.Run(0.1f);
        Assert.Equal(975, h.prop.hp); // 2 % of 1000
        f.Run(1f);
        Assert.Equal(995, h.prop.hp);
        f.Run(1f);
        // Only 5 health was missing, so the heal of 20 is cut at the maximum.
        Assert.Equal(1000, h.prop.hp);
        // Full: the clock rests between 10 and 11, and a hit starts it from 0 again.
        f.Run(5f);
        Assert.InRange(h.buffRecover!.FreeTimer, 10f, 11f);
        h.Hurt(100, false, "");
        Assert.Equal(0f, h.buffRecover.FreeTimer);
        f.Run(10.95f);
        Assert.Equal(900, h.prop.hp);
        f.Run(0.1f);
        Assert.Equal(920, h.prop.hp);
    }

    [Fact]
    public void A_combatant_hit_every_five_seconds_or_firing_never_recovers_freely()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        h.prop!.hp = 500;
        // Hits and resets take turns every five seconds, so the clock does not get near ten. The
        // three hits, at i = 0, 2 and 4, cost 1 each: 500 - 3 = 497.
        for (int i = 0; i < 6; i++)
        {
            f.Run(5f);
            if (i % 2 == 0) h.Hurt(1, false, ""); else h.buffRecover!.ResetFree();
        }
        Assert.Equal(497, h.prop.hp);
    }

    // At 60 frames a second: the first heal in the first frame, then one each 30 frames while the box lasts.
    [Theory]
    [InlineData(0, 7, 200)]  // item: 3.1 s, 20 % of 1000
    [InlineData(1, 5, 50)]   // loot: 2.1 s, 5 %
    public void Blood_boxes_heal_a_share_of_maximum_health_a_set_number_of_times(int type, int count, int each)
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        h.DoUseItem_BloodBox(type);
        var heals = Heals(f, h, 240);
        // The item heals in frames 1, 31 and so on to 181, about 3.02 s; the next would fall at
        // 211, after its 3.1 s are over. The loot box likewise stops at frame 121.
        Assert.Equal(Enumerable.Range(0, count).Select(i => (1 + 30 * i, each)), heals);
        Assert.Empty(h.buffRecover!.Running);
    }

    [Fact]
    public void An_item_box_at_300_of_1000_fills_health_in_four_heals_and_the_rest_add_nothing()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        h.prop!.hp = 300;
        h.DoUseItem_BloodBox(0);
        var seen = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            // A value is noted only when health changes. The first step already heals, so the list
            // opens with 500 and not 300, and the last heal gains just 100.
            if (seen.Count == 0 || seen[^1] != h.prop.hp) seen.Add(h.prop.hp);
        }
        Assert.Equal(new[] { 500, 700, 900, 1000 }, seen);
    }

    [Fact]
    public void Boxes_run_side_by_side_and_a_loot_box_heals_during_the_item_cool_down()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        var buff = h.buffRecover!;
        Assert.Equal((0, 0f), (buff.GetCD_BloodBox(), buff.GetCDRate_BloodBox()));
        h.DoUseItem_BloodBox(0);
        Assert.Equal((3, 1f), (buff.GetCD_BloodBox(), buff.GetCDRate_BloodBox()));
        var first = Heals(f, h, 1);
        Assert.Equal(new[] { (1, 200) }, first);
        f.Run(1f);
        // One frame and one second make 61 frames, so 3 - 61/60 leaves 1.98 s, and the rate is
        // about 0.66.
        Assert.Equal(1, buff.GetCD_BloodBox()); // 1.98 s left, truncated
        Assert.InRange(buff.GetCDRate_BloodBox(), 0.64f, 0.68f);
        h.DoUseItem_BloodBox(1);
        // These are the item's frames 62 to 91. Its fourth heal is due in frame 91, the thirtieth
        // here, and the loot box would not heal again until one frame later.
        var both = Heals(f, h, 30);
        // The loot box heals at once; the item's fourth heal comes at its own time.
        Assert.Equal(new[] { (1, 50), (30, 200) }, both);
        f.Run(1.6f);
        Assert.Equal((0, 0f), (buff.GetCD_BloodBox(), buff.GetCDRate_BloodBox()));
    }

    [Fact]
    public void A_box_added_while_paused_heals_only_after_the_pause_and_the_cool_down_stands_still()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        h.prop!.hp = 100;
        f.w.Build(() => GameRun.SetPauseGame(true));
        h.DoUseItem_BloodBox(0);
        // A paused world still ticks; frame time is 0 and nothing counts.
        f.Run(2f);
        Assert.Equal(100, h.prop.hp);
        Assert.Equal(3, h.buffRecover!.GetCD_BloodBox());
        f.w.Build(() => GameRun.SetPauseGame(false));
        // The first frame with time in it gives the first heal at once: 100 + 200.
        f.Step();
        Assert.Equal(300, h.prop.hp);
    }

    [Fact]
    public void The_healing_effect_shows_while_healing_and_half_a_second_after()
    {
        using var f = new Field();
        // The template has to be registered before the hero is made, since the effect is expected
        // to hang on the hero after its first step.
        f.w.Templates.Register(Buff_Recover.EffectPath, FieldLook.HealEffect);
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        var fx = h.buffRecover!.root;
        Assert.NotNull(fx);
        Assert.Same(h.transform, fx!.transform.parent);
        Assert.False(fx.activeSelf);
        h.prop!.hp = 10;
        h.DoUseItem_BloodBox(1);
        f.Step();
        Assert.True(fx.activeSelf);
        f.Run(2.1f); // the box's last frame
        Assert.True(fx.activeSelf);
        f.Run(0.55f);
        Assert.False(fx.activeSelf);
    }

    [Fact]
    public void Birth_and_revival_clear_the_boxes_and_the_cool_down_and_a_fallen_host_is_not_healed()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000);
        f.Step();
        h.DoUseItem_BloodBox(0);
        h.prop!.hp = 0; // fallen, waiting for its revival
        // Heals would have fallen due in this second, and about two seconds of cool-down are left
        // at its end, so the zeros after SetRevive come from the clearing and not from time
        // running out.
        f.Run(1f);
        Assert.Equal(0, h.prop.hp);
        h.SetRevive();
        Assert.Empty(h.buffRecover!.Running);
        Assert.Equal(0, h.buffRecover.GetCD_BloodBox());
        Assert.Equal(0f, h.buffRecover.FreeTimer);
    }
}
