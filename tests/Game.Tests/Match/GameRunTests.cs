/*
 * Checks the static match state in GameRun, the seeded draws of Rand, and GameReset.All, which
 * puts the static stores back to their defaults. The three classes share the collection
 * "GameState" because they write the same static fields, and xunit does not run classes of one
 * collection in parallel. The clock tests set GameRun.mode, then call Reset, then feed seconds to
 * Update and read the text. The buff tests install a small table through GameData.Use and refer to
 * its rows by index.
 */
using Teskal.Engine;

namespace Teskal.Tests.Match;

[Collection("GameState")]
public class GameRunTests : IDisposable
{
    readonly World w = new(contentRoot: null);
    readonly List<string> warnings = new();
    readonly World.CurrentScope scope;

    public GameRunTests()
    {
        GameReset.All();
        scope = w.Enter();
        // Must come after GameReset.All, which turns Log.debug back off.
        Log.debug = true;
        Log.Written += (level, m) => { if (level == "Warning") warnings.Add(m); };
    }

    /// <summary>
    /// xunit builds a new instance for each test case and disposes it afterwards, so the stores are
    /// reset on both sides of every case.
    /// </summary>
    public void Dispose() { scope.Dispose(); GameReset.All(); }

    /// <summary>
    /// Timed modes show what is left of 120 seconds, rounded down: Boss at 45.2 leaves 74.8, shown
    /// as 01:14. At 119.5 the text already reads 00:00 though the time is not over, and past the
    /// limit it stays there instead of going negative. Minutes never roll into hours: 60059 seconds
    /// are 1000 minutes and 59 seconds.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Vs_Badge, 0f, "02:00", false)]
    [InlineData(EGameMode.Vs_Badge, 119.5f, "00:00", false)]
    [InlineData(EGameMode.Vs_Badge, 120.01f, "00:00", true)]
    [InlineData(EGameMode.Boss, 45.2f, "01:14", false)]
    [InlineData(EGameMode.Lv, 59.9f, "00:59", false)]
    [InlineData(EGameMode.Lv, 75f, "01:15", false)]
    [InlineData(EGameMode.Lv, 605f, "10:05", false)]
    [InlineData(EGameMode.Buff, 3600f, "60:00", false)]
    [InlineData(EGameMode.Teach, 6000f, "100:00", false)]
    [InlineData(EGameMode.Teach, 60059.5f, "1000:59", false)]
    public void Time_text_counts_up_without_a_limit_and_down_with_one(EGameMode mode, float played, string text, bool over)
    {
        GameRun.mode = mode;
        GameRun.Reset();
        GameRun.Update(played);
        Assert.Equal(text, GameRun.GetPlayTimeShowStr());
        Assert.Equal(over, GameRun.IsPlayTimeOver());
        // In each mode listed, the hero revives by itself exactly when the mode has a time limit.
        Assert.Equal(GameRun.IsPlayTimeLimit(), GameRun.IsAutoRevive());
    }

    /// <summary>
    /// Assert.Same compares references, so an equal string built anew would fail. The jump from 0
    /// to 61 seconds then shows that the kept text is replaced once the second changes.
    /// </summary>
    [Fact]
    public void The_time_text_follows_the_clock_across_calls()
    {
        GameRun.mode = EGameMode.Lv;
        GameRun.Reset();
        var first = GameRun.GetPlayTimeShowStr();
        Assert.Same(first, GameRun.GetPlayTimeShowStr()); // same second, same text: nothing built per frame
        GameRun.Update(61f);
        Assert.Equal("01:01", GameRun.GetPlayTimeShowStr());
        Assert.Equal(61f, GameRun.GetPlayTimeShow());
    }

    /// <summary>
    /// Every field gets a value unlike its default first, so that one Reset clears can be told from
    /// one it leaves. The results, skin, teaching step and line-up must survive; the clock, round,
    /// run state, pause and buffs must not.
    /// </summary>
    [Fact]
    public void Reset_prepares_a_match_and_leaves_the_results_and_line_up_alone()
    {
        var info = new OverInfo();
        GameRun.overFlag = EGameOverFlag.Dead;
        GameRun.overInfo = info;
        GameRun.heroAIs.Add(new PlayerRunInfo { skin = 2 });
        GameRun.skin = 1;
        GameRun.teachStep = ETeachStep.Move;
        GameRun.playTime = 50;
        GameRun.round = 3;
        GameRun.runState = ERunState.Wait;
        GameRun.SetPauseGame(true);
        GameRun.AddBuff_Used(0);
        GameRun.mode = EGameMode.Vs_Kill;

        GameRun.Reset();

        // Vs_Kill is a timed mode, hence the 120. The time scale of 1 shows that Reset lifts the
        // pause itself and not just its flag.
        Assert.Equal((120, 0f, 0, ERunState.Start, false, 1f), (GameRun.playTime_full, GameRun.playTime, GameRun.round, GameRun.runState, GameRun.PauseGame, w.Time.timeScale));
        Assert.Null(GameRun.buffs);
        Assert.Equal((EGameOverFlag.Dead, 1, ETeachStep.Move, 1), (GameRun.overFlag, GameRun.skin, GameRun.teachStep, GameRun.heroAIs.Count));
        Assert.Same(info, GameRun.overInfo);
    }

    /// <summary>
    /// SetPauseGame writes both the flag and the world's time scale, while assigning PauseGame
    /// changes the flag alone. Code that clears only the flag therefore leaves the clock standing
    /// at scale 0.
    /// </summary>
    [Fact]
    public void Pausing_stops_the_clock_and_the_flag_alone_does_not()
    {
        GameRun.SetPauseGame(true);
        Assert.Equal((true, 0f), (GameRun.PauseGame, w.Time.timeScale));
        GameRun.PauseGame = false;
        Assert.Equal((false, 0f), (GameRun.PauseGame, w.Time.timeScale));
        GameRun.SetPauseGame(false);
        Assert.Equal(1f, w.Time.timeScale);
    }

    // ---- buffs ----

    // 0 exclusive; 1-3 attack levels 1-3; 4-5 speed 1-2; 6 crit 1; 7 hit points 1.
    static void Table(bool withExclusive = true)
    {
        var root = new JsonDataRoot();
        if (withExclusive) root.buffs.Add(new D_Buff { id = 0, type = 0, lv = 1 });
        (int type, int lv)[] rows = { (1, 1), (1, 2), (1, 3), (2, 1), (2, 2), (3, 1), (4, 1) };
        // The id is read from Count before the row is added, so it equals the row's index. Without
        // the exclusive row every index moves down by one, and attack level 1 becomes 0.
        foreach (var (type, lv) in rows) root.buffs.Add(new D_Buff { id = root.buffs.Count, type = type, lv = lv });
        GameData.Use(root);
    }

    [Fact]
    public void Nothing_is_chosen_in_a_new_match()
    {
        Table();
        // The list starts with two entries to show that GetBuffList_Used empties it before filling
        // it. For a single type, -1 means nothing chosen.
        var list = new List<int> { 9, 9 };
        GameRun.GetBuffList_Used(list);
        Assert.Empty(list);
        foreach (var t in Enum.GetValues<EBuffType>()) Assert.Equal(-1, GameRun.GetBuff_Used(t));
        Assert.False(GameRun.IsBuff_Exclusive());
    }

    /// <summary>
    /// The list grows as 1, then 1 4, then 1 4 0. Buff 2 has the type of buff 1 and takes over its
    /// slot, which gives 2 4 0.
    /// </summary>
    [Fact]
    public void A_later_entry_of_a_type_replaces_the_earlier_one_in_its_place()
    {
        Table();
        GameRun.AddBuff_Used(1);
        GameRun.AddBuff_Used(4);
        GameRun.AddBuff_Used_Exclusive();
        GameRun.AddBuff_Used(2);
        var list = new List<int>();
        GameRun.GetBuffList_Used(list);
        Assert.Equal(new[] { 2, 4, 0 }, list);
        Assert.Equal(2, GameRun.GetBuff_Used(EBuffType.Att));
        Assert.True(GameRun.IsBuff_Exclusive());
    }

    /// <summary>
    /// The table holds rows 0 to 7, so these are the nearest indexes outside it on either side. The
    /// buff list stays null because nothing was accepted.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void A_buff_index_outside_the_table_is_logged_and_skipped(int index)
    {
        Table();
        GameRun.AddBuff_Used(index);
        Assert.Null(GameRun.buffs);
        Assert.Contains(warnings, m => m.Contains($"buff index {index} is outside the buff table"));
    }

    /// <summary>
    /// Until the exclusive buff is chosen it is the sole offer, even when three are asked for. If
    /// the table has no such row the offer is empty and does not fall back to the other types.
    /// </summary>
    [Fact]
    public void The_first_offer_is_the_exclusive_strengthening_alone()
    {
        Table();
        Assert.Equal(new[] { 0 }, GameRun.GetBuffList_show(3));
        Table(withExclusive: false);
        Assert.Empty(GameRun.GetBuffList_show(3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Offers_are_drawn_from_the_next_level_of_each_type_in_the_order_of_the_seeded_draws(int seed)
    {
        Table();
        GameRun.AddBuff_Used_Exclusive();
        GameRun.AddBuff_Used(1);
        GameRun.AddBuff_Used(2); // attack at level 2

        // Candidates in table order: attack 3, speed 1, crit 1, hit points 1; each draw takes one of those left.
        var left = new List<int> { 3, 4, 6, 7 };
        Rand.Seed(seed);
        var expected = new List<int>();
        // Mirrors the draw under test: the upper bound shrinks from 4 to 3 to 2, and removal keeps
        // the rest in order. One more or one fewer Rand call in GetBuffList_show would shift the
        // sequence and fail the test.
        for (int i = 0; i < 3; i++) { int p = Rand.Range(0, left.Count); expected.Add(left[p]); left.RemoveAt(p); }

        // Seeding again rewinds the generator, since the loop above has used up three draws.
        Rand.Seed(seed);
        Assert.Equal(expected, GameRun.GetBuffList_show(3));
    }

    [Fact]
    public void Fewer_candidates_give_a_shorter_list_and_last_levels_offer_nothing()
    {
        Table();
        // Attack 3 and speed 2 are accepted without their lower levels; the next offer depends
        // only on the level held.
        foreach (var i in new[] { 0, 3, 5, 6 }) GameRun.AddBuff_Used(i); // attack 3, speed 2 and crit 1 are their last
        Assert.Equal(new[] { 7 }, GameRun.GetBuffList_show(3));
        GameRun.AddBuff_Used(7);
        Assert.Empty(GameRun.GetBuffList_show(3));
    }
}

[Collection("GameState")]
public class RandTests : IDisposable
{
    public RandTests() => GameReset.All();
    public void Dispose() => GameReset.All();

    static int[] Draws(int seed)
    {
        Rand.Seed(seed);
        return Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 1000)).ToArray();
    }

    [Fact]
    public void A_seed_repeats_its_draws_and_another_seed_differs()
    {
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
        Rand.Reset();
        // Drawn before Draws seeds the generator again, so these numbers really come from the
        // state Reset left.
        var afterReset = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 1000)).ToArray();
        Assert.Equal(Draws(Rand.DefaultSeed), afterReset);
    }

    [Fact]
    public void Whole_numbers_come_from_the_half_open_range_evenly()
    {
        Rand.Seed(5);
        var counts = new int[3];
        // The range yields -1, 0 and 1, moved up to the indexes 0 to 2; an included upper bound
        // would overrun the array. Each count should lie near 10000, and the fixed seed makes the
        // result repeatable.
        for (int i = 0; i < 30000; i++) counts[Rand.Range(-1, 2) + 1]++;
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
        // An empty or reversed whole-number range returns its first argument.
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(4, Rand.Range(4, 1));
        // The width of this range does not fit in an int, so it catches an overflow in the
        // subtraction.
        Assert.InRange(Rand.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Reals_stay_in_the_closed_range()
    {
        Rand.Seed(9);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(Rand.value, 0f, 1f);
            Assert.InRange(Rand.Range(0.1f, 0.7f), 0.1f, 0.7f);
            // Unlike whole numbers, reals accept reversed bounds and draw between them.
            Assert.InRange(Rand.Range(2f, -2f), -2f, 2f);
        }
        Assert.Equal(3f, Rand.Range(3f, 3f));
    }
}

[Collection("GameState")]
public class GameResetTests
{
    [Fact]
    public void One_call_puts_every_process_wide_store_back()
    {
        var w = new World(contentRoot: null);
        GameData.Use(new JsonDataRoot());
        GameSave_Base.data.exp = 5;
        DataFolder.Path = "/tmp/somewhere";
        GameRes.Init(w.Templates);
        GameRun.mode = EGameMode.Boss;
        GameRun.needShowSkinLvup_CD = -3;
        // Only the key matters here, because the check below is that the dictionary is empty.
        UIMgr.uis[EUI.Menu] = null!;
        UIMgr.onBackUnhandled += () => { };
        Music.On_BGM = false;
        FPS.Fps_Able = true;
        Log.debug = true;
        Log.FilePath = "/tmp/x.log";
        Utils.Now = () => new DateTime(2000, 1, 1);
        Rand.Seed(77);
        int drawn = Rand.Range(0, 1 << 30);

        GameReset.All();

        Assert.False(GameData.inited);
        Assert.Equal(0, GameSave_Base.data.exp);
        Assert.Equal((EGameMode.Lv, 1), (GameRun.mode, GameRun.needShowSkinLvup_CD));
        Assert.Null(GameCtrl.Ins);
        Assert.Empty(UIMgr.uis);
        Assert.True(Music.On_BGM);
        Assert.False(FPS.Fps_Able);
        Assert.Equal((false, (string?)null), (Log.debug, Log.FilePath));
        Assert.NotEqual(2000, Utils.Now().Year);
        Assert.Empty(GameRes.templates);
        // Takes the first draw after the default seed as the reference. The draw after the next
        // GameReset.All must match it, and the different draw from seed 77 shows that the match is
        // not due to a constant generator.
        Rand.Seed(Rand.DefaultSeed);
        int fromDefault = Rand.Range(0, 1 << 30);
        GameReset.All();
        Assert.Equal(fromDefault, Rand.Range(0, 1 << 30));
        Assert.NotEqual(drawn, fromDefault);
    }
}
