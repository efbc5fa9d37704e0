/*
 * Pins the rules of the four static save stores: stock, experience and sign-in, heroes, level
 * stars, and tasks. The stores are shared by the whole process, so the classes join one xUnit
 * collection, which keeps them from running at the same time. The stores also act on one another:
 * spending and unlocking heroes advance progress in the task store, which writes task.sav itself.
 * Tests observe this through the stores' getters, the raw data lists, the file names in env.Writes
 * and the decoded file, and move the day by setting env.Now.
 */
namespace Teskal.Tests.Save;

// Every test starts from the first start in an empty folder, as the game does.
[Collection("GameState")]
public class BaseStoreTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the test environment is in place when
    /// GameSave.Load looks for its files.
    /// </summary>
    readonly SaveEnv env = new();
    public BaseStoreTests() => GameSave.Load();
    public void Dispose() => env.Dispose();

    [Fact]
    public void A_fresh_record_has_the_starting_stock_and_nothing_earned()
    {
        Assert.Equal(new[] { 100, 2, 2, 2 }, Enum.GetValues<EMoney>().Select(GameSave_Base.GetMoney));
        Assert.Equal((0, 0), (GameSave_Base.GetExpGrade(), GameSave_Base.GetExpStar()));
        Assert.False(GameSave_Base.HasExpRwd());
        Assert.False(GameSave_Base.IsSigned());
        Assert.False(GameSave_Base.IsTeachShown());
    }

    /// <summary>
    /// Spending exactly the stock of 100 works and 101 is refused. Zero and negative amounts
    /// succeed but change neither stock nor tasks. Gold advances Use_Money by the amount, while the
    /// Call item advances Use_Item.
    /// </summary>
    [Theory]
    [InlineData(EMoney.Gold, 100, true, 0, 100, 0)]
    [InlineData(EMoney.Gold, 101, false, 100, 0, 0)]
    [InlineData(EMoney.Call, 1, true, 1, 0, 1)]
    [InlineData(EMoney.Gold, 0, true, 100, 0, 0)]
    [InlineData(EMoney.Gold, -5, true, 100, 0, 0)]
    public void Spending_checks_the_stock_and_feeds_the_spending_tasks(EMoney kind, int amount, bool ok, int left, int useMoney, int useItem)
    {
        // Cleared so that the list holds just what the spending itself writes.
        env.Writes.Clear();

        Assert.Equal(ok, GameSave_Base.UseMoney(kind, amount));

        Assert.Equal(left, GameSave_Base.GetMoney(kind));
        Assert.Equal(useMoney, GameSave_Task.GetProg((int)ETaskIndex.Use_Money));
        Assert.Equal(useItem, GameSave_Task.GetProg((int)ETaskIndex.Use_Item));
        // A task change is written at once; base.sav is the caller's to write.
        Assert.Equal(useMoney + useItem > 0 ? new[] { "task.sav" } : Array.Empty<string>(), env.Writes);
        // Reads the progress back from disk, not from memory. A stored list too short to hold this
        // index counts as 0.
        var progs = SaveEnv.Ints(env.Decode("task.sav").GetClassRecord("progs")!);
        Assert.Equal(useMoney, progs.ElementAtOrDefault((int)ETaskIndex.Use_Money));
    }

    [Fact]
    public void Spending_after_the_stock_ran_out_fails_without_side_effects()
    {
        Assert.True(GameSave_Base.UseMoney(EMoney.Gold, 100));
        Assert.False(GameSave_Base.UseMoney(EMoney.Gold, 1));
        Assert.Equal(0, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.Equal(100, GameSave_Task.GetProg((int)ETaskIndex.Use_Money));
    }

    [Fact]
    public void Amounts_never_go_negative_and_the_list_grows_on_demand()
    {
        // A negative addition is ignored, so 100 stays 100 and doesn't become 50, whereas setting
        // a negative amount stores 0.
        GameSave_Base.AddMoney(EMoney.Gold, -50);
        Assert.Equal(100, GameSave_Base.GetMoney(EMoney.Gold));
        GameSave_Base.SetMoney(EMoney.Shield, -3);
        Assert.Equal(0, GameSave_Base.GetMoney(EMoney.Shield));
        // Index 6 lies past the four starting entries, so the list grows to seven and the gap is
        // filled with zeros. Reading index 7 gives 0.
        GameSave_Base.SetMoney(6, 9);
        Assert.Equal(new[] { 100, 2, 2, 0, 0, 0, 9 }, GameSave_Base.data.moneys);
        Assert.Equal(0, GameSave_Base.GetMoney(7));
    }

    /// <summary>
    /// A star takes 100 experience and a grade 400, so 399 is 3 stars and 399 / 400 = 0.9975 of
    /// grade 0. Grades stop at 10 and stars at 40: 4400 would otherwise be grade 11. Progress keeps
    /// cycling past the top, as 4150 leaves 150 / 400 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(399, 0, 3, 0.9975f)]
    [InlineData(400, 1, 4, 0f)]
    [InlineData(4400, 10, 40, 0f)]
    [InlineData(4150, 10, 40, 0.375f)]
    public void Experience_gives_grades_stars_and_progress(int exp, int grade, int stars, float rate)
    {
        GameSave_Base.SetExp(exp);
        Assert.Equal((grade, stars), (GameSave_Base.GetExpGrade(), GameSave_Base.GetExpStar()));
        Assert.Equal(rate, GameSave_Base.GetExpRate_Grade(), 5);
    }

    [Fact]
    public void Experience_rewards_wait_until_both_rewards_of_every_earned_star_are_taken()
    {
        // 250 experience earns two stars, 0 and 1, with a free and an ad reward each, so four
        // takes are needed. The loop makes three of them and checks before each that something is
        // still waiting.
        GameSave_Base.AddExp(250);
        foreach (var take in new Action[]
        {
            () => GameSave_Base.SetExpRwdGot_Free(0), () => GameSave_Base.SetExpRwdGot_Ad(0),
            () => GameSave_Base.SetExpRwdGot_Ad(1),
        })
        {
            Assert.True(GameSave_Base.HasExpRwd());
            take();
        }
        Assert.True(GameSave_Base.HasExpRwd());
        GameSave_Base.SetExpRwdGot_Free(1);
        Assert.False(GameSave_Base.HasExpRwd());
        // Star 2 isn't earned yet, so its untaken reward doesn't keep HasExpRwd true.
        Assert.False(GameSave_Base.IsExpRwdGot_Free(2));
    }

    [Fact]
    public void A_sign_in_lasts_until_midnight()
    {
        // Two minutes apart but on different days: the calendar day decides, not the time elapsed.
        env.Now = new DateTime(2024, 3, 7, 23, 59, 0);
        GameSave_Base.DoSign();
        Assert.True(GameSave_Base.IsSigned());
        env.Now = new DateTime(2024, 3, 8, 0, 1, 0);
        Assert.False(GameSave_Base.IsSigned());
        GameSave_Base.DoSign();
        Assert.Equal(2, GameSave_Base.GetSignTimes());
        env.Now = new DateTime(2024, 3, 1); // clock set back: still signed
        Assert.True(GameSave_Base.IsSigned());
    }

    [Fact]
    public void The_teaching_flag_moves_from_shown_to_rewarded()
    {
        GameSave_Base.SetTeachShown();
        Assert.True(GameSave_Base.IsTeachShown());
        Assert.False(GameSave_Base.IsTeachRwdGot());
        // The rewarded state includes the shown one, so IsTeachShown must stay true after this
        // step.
        GameSave_Base.SetTeachRwdGot();
        Assert.True(GameSave_Base.IsTeachShown() && GameSave_Base.IsTeachRwdGot());
    }
}

[Collection("GameState")]
public class RoleStoreTests : IDisposable
{
    readonly SaveEnv env = new();
    public RoleStoreTests() => GameSave.Load();
    public void Dispose() => env.Dispose();

    /// <summary>
    /// Progress of tasks 6, 7 and 8, which advance when a hero is unlocked.
    /// </summary>
    static int[] HeroTasks() => Enumerable.Range(6, 3).Select(GameSave_Task.GetProg).ToArray();

    [Fact]
    public void A_fresh_record_has_hero_0_unlocked_and_selected()
    {
        Assert.True(GameSave_Role.IsUnlocked(0));
        Assert.Equal(0, GameSave_Role.GetIndex());
        // GetLv counts from 0 while the stored lv counts from 1, with a stored 0 meaning locked.
        // Hero 0 (stored 1) and the locked hero 1 therefore both give 0, and IsUnlocked tells them
        // apart. Index -1 means the selected hero.
        Assert.Equal((0, 0, 0), (GameSave_Role.GetLv(0), GameSave_Role.GetLv(-1), GameSave_Role.GetLv(1)));
        Assert.False(GameSave_Role.IsUnlocked(1));
        Assert.Equal(new[] { 1, 1, 1 }, HeroTasks());
    }

    [Fact]
    public void Unlocking_grows_the_list_advances_the_hero_tasks_once_and_writes_them()
    {
        env.Writes.Clear();
        // Unlocking hero 5 extends the list to six entries and leaves heroes 1 to 4 locked at 0.
        // The repeated call below finds the hero unlocked, so it neither advances a task nor
        // writes again.
        GameSave_Role.SetUnlock(5);

        Assert.Equal(new[] { 1, 0, 0, 0, 0, 1 }, GameSave_Role.data.roles.Select(r => r.lv));
        // Task 6 (target 1) was complete already and stays frozen.
        Assert.Equal(new[] { 1, 2, 2 }, HeroTasks());
        Assert.Equal(new[] { "task.sav" }, env.Writes);

        GameSave_Role.SetUnlock(5);
        Assert.Equal(new[] { 1, 2, 2 }, HeroTasks());
        Assert.Single(env.Writes);
    }

    [Fact]
    public void The_third_trial_unlocks_the_hero()
    {
        // AddTrialTimes returns true just for the call that unlocks the hero: false, false, true,
        // then false again because the hero is no longer locked.
        Assert.False(GameSave_Role.AddTrialTimes(2));
        Assert.True(GameSave_Role.IsTrialable(2));
        Assert.False(GameSave_Role.AddTrialTimes(2));
        Assert.False(GameSave_Role.IsUnlocked(2));
        Assert.True(GameSave_Role.AddTrialTimes(2));
        Assert.True(GameSave_Role.IsUnlocked(2));
        Assert.Equal(1, GameSave_Role.data.roles[2].lv);
        Assert.Equal(new[] { 1, 2, 2 }, HeroTasks());
        Assert.False(GameSave_Role.AddTrialTimes(2));
    }

    [Fact]
    public void Playing_a_trial_spends_it_and_selects_hero_0_again()
    {
        // One trial is granted and then used, which leaves none, so the hero stops being trialable
        // and can't stay selected.
        GameSave_Role.AddTrialTimes(1);
        GameSave_Role.SetIndex(1);

        GameSave_Role.UseTrialTimes(1);

        Assert.Equal(1, GameSave_Role.GetTrialTimes_Used(1));
        Assert.Equal(0, GameSave_Role.GetIndex());
        Assert.False(GameSave_Role.IsTrialable(1));
        GameSave_Role.UseTrialTimes(0); // unlocked heroes spend nothing
        Assert.Equal(0, GameSave_Role.GetTrialTimes_Used(0));
    }

    [Theory]
    [InlineData(29, 1500, true)]   // 100 + 28 * 50
    [InlineData(29, 1499, false)]
    [InlineData(30, 100000, false)]
    [InlineData(0, 100000, false)]
    [InlineData(1, 100, true)]
    public void Upgrading_needs_an_unlocked_hero_below_the_top_level_and_its_price_in_gold(int lv, int gold, bool expected)
    {
        GameSave_Role.SetUnlock(1);
        // Set directly to reach levels without paying for them. SetUnlock must come first, because
        // it creates entry 1 in the list; the case with 0 turns the hero back into a locked one.
        GameSave_Role.data.roles[1].lv = lv;
        // Selected so that the query with -1 below means the same hero.
        GameSave_Role.SetIndex(1);
        GameSave_Base.SetMoney(EMoney.Gold, gold);

        Assert.Equal(expected, GameSave_Role.IsUpgradeable(1));
        Assert.Equal(expected, GameSave_Role.IsUpgradeable(-1));
        Assert.Equal(lv >= 30, GameSave_Role.IsLvMax(1));
    }

    [Fact]
    public void Any_upgradeable_hero_lights_the_upgrade_hint()
    {
        // Hero 0 is the one unlocked hero and its first upgrade costs 100, so 99 gold is one
        // short.
        GameSave_Base.SetMoney(EMoney.Gold, 99);
        Assert.False(GameSave_Role.HasUpgrade());
        GameSave_Base.SetMoney(EMoney.Gold, 100);
        Assert.True(GameSave_Role.HasUpgrade());
        GameSave_Role.DoUpgrade(0);
        Assert.Equal(1, GameSave_Role.GetLv(-1));
        Assert.False(GameSave_Role.HasUpgrade()); // level 2 costs 150
    }

    [Fact]
    public void Only_the_first_strengthening_is_free()
    {
        // Hero 9 has no entry in a fresh record and still gets true. The -1 below strengthens the
        // selected hero, here hero 0.
        Assert.True(GameSave_Role.IsStrengthenFree(0));
        Assert.True(GameSave_Role.IsStrengthenFree(9));
        GameSave_Role.DoStrengthen(-1);
        Assert.False(GameSave_Role.IsStrengthenFree(0));
    }
}

[Collection("GameState")]
public class LvStoreTests : IDisposable
{
    readonly SaveEnv env = new();
    public LvStoreTests() => GameSave.Load();
    public void Dispose() => env.Dispose();

    [Fact]
    public void Stars_accumulate_over_plays()
    {
        // The array holds one 0 or 1 per star. Flags are merged with the stored ones: {1,1,0} and
        // then {1,0,1} give three stars. The result tells whether something new was stored, so the
        // last call returns false.
        Assert.True(GameSave_Lv.AddStarFlag(0, new[] { 1, 1, 0 }));
        Assert.Equal((true, 2), (GameSave_Lv.IsPassed(0), GameSave_Lv.GetStarCnt(0)));
        Assert.True(GameSave_Lv.AddStarFlag(0, new[] { 1, 0, 1 }));
        Assert.Equal(3, GameSave_Lv.GetStarCnt(0));
        Assert.False(GameSave_Lv.AddStarFlag(0, new[] { 1, 1, 1 }));
        Assert.Equal((1, 3), (GameSave_Lv.GetPassedCnt(), GameSave_Lv.GetStarCnt_Total()));
    }

    [Fact]
    public void A_level_beyond_the_list_passes_the_levels_before_it_without_stars()
    {
        // The second argument is a bit mask here, and 0 earns no star. The call still returns true
        // because level 4 is newly passed, and levels 0 to 3 before it count as passed too, making
        // five.
        Assert.True(GameSave_Lv.AddStarFlag(4, 0));
        Assert.Equal(5, GameSave_Lv.GetPassedCnt());
        Assert.Equal(0, GameSave_Lv.GetStarCnt_Total());
        Assert.False(GameSave_Lv.IsPassed(5));
    }

    [Fact]
    public void Only_the_three_star_positions_count()
    {
        // Sets bits 0 and 5. Just bits 0 to 2 are stars, so the count is 1, and positions outside
        // that range or levels past the list read as not earned.
        GameSave_Lv.AddStarFlag(0, (1 << 5) | 1);
        Assert.Equal(1, GameSave_Lv.GetStarCnt(0));
        Assert.False(GameSave_Lv.IsStarGot(0, 3));
        Assert.False(GameSave_Lv.IsStarGot(0, -1));
        Assert.True(GameSave_Lv.IsStarGot(0, 0));
        Assert.False(GameSave_Lv.IsStarGot(7, 0));
    }

    [Fact]
    public void Buff_stages_only_rise_and_stop_at_the_top()
    {
        // 4 is above the top stage and is stored as 3. The result is true only for a rise, so 3
        // again and 2 return false. An index that was not set reads 0.
        Assert.True(GameSave_Lv.SetBuffStage(2, 4));
        Assert.Equal(3, GameSave_Lv.GetBuffStage(2));
        Assert.False(GameSave_Lv.SetBuffStage(2, 3));
        Assert.False(GameSave_Lv.SetBuffStage(2, 2));
        Assert.Equal(3, GameSave_Lv.GetBuffStage(2));
        Assert.Equal(0, GameSave_Lv.GetBuffStage(1));
    }
}

[Collection("GameState")]
public class TaskStoreTests : IDisposable
{
    readonly SaveEnv env = new();
    public TaskStoreTests() => GameSave.Load();
    public void Dispose() => env.Dispose();

    const int UseMoney = (int)ETaskIndex.Use_Money; // lasting, target 100

    [Fact]
    public void Progress_freezes_once_complete_and_a_claimed_task_is_finished()
    {
        // 90 is below the target of 100, so 50 more is accepted in full and gives 140, not a value
        // cut to the target. From there add and set both return false.
        Assert.True(GameSave_Task.SetProg(UseMoney, 90));
        Assert.True(GameSave_Task.AddProg(UseMoney, 50));
        Assert.Equal(140, GameSave_Task.GetProg(UseMoney));
        Assert.True(GameSave_Task.IsComplete(UseMoney));
        Assert.False(GameSave_Task.AddProg(UseMoney, 1));
        Assert.False(GameSave_Task.SetProg(UseMoney, 3));
        Assert.Equal(140, GameSave_Task.GetProg(UseMoney));

        // Finishing replaces the progress with -1, so the task no longer counts as complete and
        // accepts no more progress.
        GameSave_Task.SetFinish(UseMoney);
        Assert.Equal(-1, GameSave_Task.GetProg(UseMoney));
        Assert.True(GameSave_Task.IsFinish(UseMoney));
        Assert.False(GameSave_Task.IsComplete(UseMoney));
        Assert.False(GameSave_Task.AddProg(UseMoney, 50));
    }

    [Fact]
    public void Setting_the_stored_value_again_is_no_change()
    {
        Assert.True(GameSave_Task.SetProg(12, 7));
        Assert.False(GameSave_Task.SetProg(12, 7));
        Assert.True(GameSave_Task.SetProg(12, 2)); // smaller values are stored too
    }

    [Fact]
    public void Completion_is_found_by_group()
    {
        Assert.True(GameSave_Task.HasComplete()); // hero 0's unlock completed task 6
        Assert.False(GameSave_Task.HasComplete([ETaskGroup.Lv]));
        // SetComplete raises the progress to the task's target, 3 for task 9. That task belongs to
        // the Lv group and task 6 doesn't, which is why the same query gave false before.
        GameSave_Task.SetComplete(9);
        Assert.True(GameSave_Task.HasComplete([ETaskGroup.Lv]));
        Assert.Equal(3, GameSave_Task.GetProg(9));
    }

    [Fact]
    public void A_later_day_clears_daily_tasks_and_keeps_lasting_ones()
    {
        GameSave_Task.SetProg(0, 4);           // daily, in progress
        GameSave_Task.SetComplete(1);          // daily, complete
        GameSave_Task.SetFinish(2);            // daily, finished
        GameSave_Task.SetFinish(UseMoney);     // lasting, finished
        GameSave_Task.SetProg(10, 2);          // lasting, in progress
        // Saved so that the Load after each Reset below finds these values on disk.
        GameSave_Task.Save();
        // Copied, so that the comparison doesn't depend on the store's own list.
        var kept = GameSave_Task.data.progs.ToArray();

        // Same day: nothing changes.
        GameSave_Task.Reset();
        GameSave_Task.Load();
        Assert.Equal(kept, GameSave_Task.data.progs);

        // The record carries the day of its progress in progDate. Loading it on a later day zeroes
        // the daily tasks 0 to 2, whether in progress, complete or finished, and moves progDate
        // on.
        env.Now = env.Now.AddDays(1);
        GameSave_Task.Reset();
        GameSave_Task.Load();

        Assert.Equal(new[] { 0, 0, 0 }, GameSave_Task.data.progs.Take(3));
        Assert.Equal(-1, GameSave_Task.GetProg(UseMoney));
        Assert.Equal(2, GameSave_Task.GetProg(10));
        Assert.Equal(new[] { 1, 1, 1 }, GameSave_Task.data.progs.Skip(6).Take(3));
        Assert.Equal(20240308, GameSave_Task.data.progDate);
        Assert.True(GameSave_Task.AddProg(2, 1)); // a reopened daily task counts again
    }
}
