/*
 * Follows loot from the roll that picks a table row, through the drop and the landing, to the
 * pick-up that pays gold or heals and writes the save. A Field supplies the world, the heroes and
 * the rows, and its picked and saveFailed lists hold what the pick-ups reported. Tests that check
 * gold open a SaveEnv, then a Field, then call GameSave_Base.Init, after which the player holds
 * 100 gold. Rand, GameRun and the save are static state; sharing the GameState collection keeps
 * xUnit from running these tests in parallel with others in it.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Save;

namespace Teskal.Tests.Field;

// Loot rolls and drops, coins and blood boxes, who picks them up, and the save at once.
[Collection("GameState")]
public class LootTests
{
    /// <summary>The first seed whose first draw from 0 to 100 falls in (lo, hi].</summary>
    static int SeedRolling(float lo, float hi)
    {
        // Seeds are tried from 1 upwards and judged by their first draw. A draw of exactly lo is
        // refused, so neighbouring bands such as (0, 30] and (30, 80] cannot share a seed. The
        // search leaves Rand already advanced, so the caller has to seed again with the result.
        for (int s = 1; ; s++)
        {
            Rand.Seed(s);
            float r = Rand.Range(0f, 100f);
            if (r > lo && r <= hi) return s;
        }
    }

    // Rows of 30 and 50 with invalid rows between them that take none of the roll.
    [Theory]
    [InlineData(0f, 30f, "loots/gold")]
    [InlineData(30f, 80f, "loots/bloodBox")]
    [InlineData(80f, 100f, "")]
    public void A_roll_drops_at_most_one_row_and_invalid_rows_take_none_of_it(float lo, float hi, string expected)
    {
        using var f = new Field();
        // The first and last rows are the valid ones: a draw up to 30 gives gold, up to 80 the
        // blood box, and above that nothing. If the row without an obj took its rate of 50, a draw
        // of 60 would end there and not on the box.
        var table = new LootInfo?[]
        {
            f.Row(FieldTemplates.Gold, rate: 30),
            null,
            new() { obj = null, rate = 50, cnt_min = 1, cnt_max = 1 },
            f.Row(FieldTemplates.Gold, rate: 50, min: 2, max: 1),
            f.Row(FieldTemplates.Gold, rate: 50, min: 0, max: 0),
            f.Row(FieldTemplates.Gold, rate: 0),
            f.Row(FieldTemplates.BloodBox, rate: 50),
        };
        var host = new GameObject(f.w, "crate");
        // Seeding comes right before the roll, so the roll gets the very draw that SeedRolling
        // checked.
        Rand.Seed(SeedRolling(lo, hi));
        var row = LootInfo.Roll(table, host);
        Assert.Equal(expected, row?.obj?.path ?? "");
        Assert.Equal(expected == "" ? 0 : 1, f.Live<Loot>().Count());
        Assert.Null(LootInfo.Roll(null, host));
        Assert.Null(LootInfo.Roll(Array.Empty<LootInfo?>(), host));
    }

    [Fact]
    public void A_row_of_two_to_four_drops_each_count_with_its_own_value_and_an_empty_value_range_gives_one()
    {
        using var f = new Field();
        var counts = new HashSet<int>();
        var values = new HashSet<int>();
        // Sixty drops give the counts 2 to 4 and the values 3 to 5 ample chance to turn up, and
        // both ends of each range have to appear.
        for (int i = 0; i < 60; i++)
        {
            var coins = f.Drop<Loot_Gold>(f.Row(FieldTemplates.Gold, min: 2, max: 4, valMin: 3, valMax: 5), new Vector3(i * 3, 0, 0));
            counts.Add(coins.Count);
            foreach (var c in coins) values.Add(c.value);
        }
        Assert.Equal(new[] { 2, 3, 4 }, counts.OrderBy(c => c));
        Assert.Equal(new[] { 3, 4, 5 }, values.OrderBy(v => v));
        // A value range that is upside down, zero or negative falls back to 1, so such a coin
        // still pays.
        foreach (var (min, max) in new[] { (5, 2), (0, 0), (-3, -1) })
            Assert.Equal(1, f.Drop<Loot_Gold>(f.Row(FieldTemplates.Gold, valMin: min, valMax: max), Vector3.Zero).Single().value);
        Assert.Empty(f.Drop<Loot_Gold>(f.Row(FieldTemplates.Gold, min: 0, max: 0), Vector3.Zero));
    }

    [Fact]
    public void Loot_appears_at_its_rows_point_else_at_the_dropper_and_lands_on_the_ground()
    {
        using var f = new Field();
        var point = new GameObject(f.w, "point");
        point.transform.position = new Vector3(-6, 1, 2);
        var boxes = f.Drop<Loot_BloodBox>(f.Row(FieldTemplates.BloodBox, point: point), new Vector3(6, 0, 0));
        var coin = f.Coin(new Vector3(6, 0, 0));
        // Positions are compared before the first step, while the loot is still where it was
        // placed.
        Assert.Equal(new Vector3(-6, 1, 2), boxes.Single().transform.position);
        Assert.Equal(new Vector3(6, 0, 0), coin.transform.position);
        // No floor collider here: the loot lands on the ground by itself and stays near where it dropped.
        float top = 0;
        for (int i = 0; i < 180; i++) { f.Step(); top = MathF.Max(top, coin.transform.position.Y); }
        Assert.InRange(top, 1f, 4f); // coins jump up
        Assert.Equal(coin.restHeight, coin.transform.position.Y, 3);
        // The coin has to scatter sideways by 0.2 to 3 units, while the box further down may drift
        // no more than 0.01 from its point.
        Assert.InRange(Vector2.Distance(new(coin.transform.position.X, coin.transform.position.Z), new(6, 0)), 0.2f, 3f);
        var box = boxes.Single();
        Assert.Equal(box.restHeight, box.transform.position.Y, 3);
        Assert.InRange(Vector2.Distance(new(box.transform.position.X, box.transform.position.Z), new(-6, 2)), 0f, 0.01f);
    }

    public enum Toucher { PlayersHero, AiHero, FallenHero }

    [Theory]
    [InlineData(Toucher.PlayersHero, true)]
    [InlineData(Toucher.AiHero, false)]
    [InlineData(Toucher.FallenHero, false)]
    public void Only_the_players_running_hero_picks_up_a_coin_and_each_pick_up_is_saved_at_once(Toucher who, bool taken)
    {
        using var save = new SaveEnv(quiet: true);
        using var f = new Field();
        GameSave_Base.Init();
        // With the magnet off, the coin 0.6 away can only be taken by touch, so the result depends
        // on who the hero is.
        var h = f.Hero("h", new Vector3(0, 0, 0), ai: who == Toucher.AiHero, magnet: false);
        f.Step();
        // The hero takes one step alive before its health goes to 0, so the coin is dropped beside
        // a hero that has already fallen.
        if (who == Toucher.FallenHero) h.prop!.hp = 0;
        var coin = f.Coin(new Vector3(0.6f, 0, 0), value: 7);
        f.Run(2f);
        Assert.Equal(taken, coin.IsDestroyed);
        Assert.Equal(taken ? 107 : 100, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.Equal(taken ? new[] { "base.sav" } : Array.Empty<string>(), save.Writes);
        Assert.Equal(taken ? new[] { "h took loots/gold 7" } : Array.Empty<string>(), f.picked);
        // Reads the gold back from the written file, so 107 has to be on disk and not just in
        // memory. A file without moneys gives -1 and fails.
        if (taken) Assert.Equal(107, save.Decode("base.sav").GetClassRecord("moneys") is { } m ? SaveEnv.Ints(m)[0] : -1);
        else Assert.False(coin.collected);
    }

    [Fact]
    public void An_enemy_drives_over_loot_without_taking_or_pushing_it()
    {
        using var f = new Field();
        var e = f.a.Add<Role>("e", new Vector3(0, 0, 0), ERoleTeam.Monster);
        f.Step();
        var box = f.Box(new Vector3(0.3f, 0, 0));
        f.Run(1f);
        Assert.False(box.IsDestroyed);
        Assert.Equal(0.3f, box.transform.position.X, 3);
    }

    [Fact]
    public void Two_touches_in_one_step_pay_once()
    {
        using var save = new SaveEnv(quiet: true);
        using var f = new Field();
        GameSave_Base.Init();
        var h = f.Hero("h", Vector3.Zero, magnet: false);
        f.Step();
        // Twenty units away the hero cannot touch the coin by itself, so the two direct calls
        // below are the whole test.
        var coin = f.Coin(new Vector3(20, 0, 0), value: 5);
        // Both calls run with no step between them, so the second meets a coin that is already
        // collected. Gold must end at 105, not 110.
        f.w.Build(() => { coin.DoBeCollected(h); coin.DoBeCollected(h); });
        Assert.Equal(105, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.Single(save.Writes);
        Assert.Single(f.picked);
    }

    [Fact]
    public void A_coin_in_a_level_the_player_made_is_picked_up_without_minting_gold()
    {
        using var save = new SaveEnv(quiet: true);
        using var f = new Field();
        GameSave_Base.Init();
        GameRun.mode = EGameMode.Lv;
        // The match document is static and outlives the Field, so the finally block clears it even
        // when an assertion fails.
        PlayerMatch.Set(new LevelDoc(), "", editor: false);
        try
        {
            var h = f.Hero("h", Vector3.Zero, magnet: false);
            f.Step();
            var coin = f.Coin(new Vector3(0.6f, 0, 0), value: 9);
            f.Run(2f);
            Assert.True(coin.IsDestroyed);
            Assert.Equal(100, GameSave_Base.GetMoney(EMoney.Gold));
            Assert.Empty(save.Writes);
        }
        finally { PlayerMatch.Clear(); }
    }

    [Fact]
    public void A_coin_picked_up_when_the_save_cannot_be_written_says_so_and_keeps_the_gold_in_play()
    {
        using var save = new SaveEnv(quiet: true);
        using var f = new Field();
        GameSave_Base.Init();
        // The data folder is a file: nothing can be written there.
        File.WriteAllText(save.Dir, "not a folder");
        try
        {
            var h = f.Hero("h", Vector3.Zero, magnet: false);
            f.Step();
            var coin = f.Coin(new Vector3(0.6f, 0, 0), value: 9);
            f.Run(2f);
            // The pick-up still completes: the coin goes, the failed file is reported by name, and
            // memory holds 100 + 9 gold.
            Assert.True(coin.IsDestroyed);
            Assert.Equal(new[] { "base.sav" }, f.saveFailed);
            Assert.Empty(save.Writes);
            Assert.Equal(109, GameSave_Base.GetMoney(EMoney.Gold));
        }
        finally { File.Delete(save.Dir); }
        // The next save writes the gold picked up meanwhile.
        Assert.True(StoreSave.Base());
        // No coin is picked up after the failure, so the 109 in the file can only come from the
        // gold kept in memory.
        Assert.Equal(109, SaveEnv.Ints(save.Decode("base.sav").GetClassRecord("moneys")!)[0]);
    }

    [Fact]
    public void A_blood_box_picked_up_by_the_player_heals_through_the_recovery_buff()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, hp: 1000, magnet: false);
        f.Step();
        h.prop!.hp = 100;
        var box = f.Box(new Vector3(0.7f, 0, 0));
        // Three seconds outlast the box's five heals yet stay well short of the ten quiet seconds
        // that free recovery needs, so 100 + 5 × 50 is the whole gain.
        f.Run(3f);
        Assert.True(box.IsDestroyed);
        Assert.Equal(350, h.prop.hp); // five heals of 5 %
        Assert.Equal(new[] { "h took loots/bloodBox 1" }, f.picked);
    }
}
