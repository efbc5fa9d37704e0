/*
 * Checks what GameSave reports about files it had to replace and about saves that did not reach
 * the disk. The stores are static, so each test works through a SaveEnv that points them at a
 * private folder and restores them on Dispose. Tests that damage a file call Load first to create
 * it, then Damage, then Load again to trigger the replacement.
 */
namespace Teskal.Tests.Save;

[Collection("GameState")]
public class ResetAndWriteTests : IDisposable
{
    readonly SaveEnv env = new();
    public void Dispose() => env.Dispose();

    /// <summary>
    /// Needs the data folder to exist already. Reset drops the records in memory, so the next Load
    /// has to meet the damaged text.
    /// </summary>
    void Damage(string file, string text)
    {
        File.WriteAllText(env.PathOf(file), text);
        GameSave.Reset();
    }

    [Fact]
    public void Each_unreadable_file_is_kept_in_a_copy_of_its_own_and_listed_once()
    {
        GameSave.Load();
        Damage("base.sav", "first damage");
        GameSave.Load();
        Damage("base.sav", "second damage");
        File.WriteAllText(env.PathOf("lv.sav"), "lv damage");
        GameSave.Load();

        // Earlier copies are never overwritten.
        Assert.Equal("first damage", File.ReadAllText(env.PathOf("base.sav.bad")));
        // The number is counted per file: base.sav.bad is taken, so this copy becomes
        // base.sav.1.bad, while lv.sav still gets the plain name.
        Assert.Equal("second damage", File.ReadAllText(env.PathOf("base.sav.1.bad")));
        Assert.Equal("lv damage", File.ReadAllText(env.PathOf("lv.sav.bad")));
        // Each load of the process is a fresh start here (Reset between): only the last one's files are listed.
        Assert.Equal(new[] { new ResetSaveFile("base.sav", env.PathOf("base.sav.1.bad")), new ResetSaveFile("lv.sav", env.PathOf("lv.sav.bad")) },
            GameSave.TakeResetFiles());
        // Taking the list also empties it, so a reset is reported once.
        Assert.Empty(GameSave.TakeResetFiles());
        Assert.Empty(GameSave.ResetFiles);
    }

    [Fact]
    public void The_first_copy_is_kept_when_a_later_start_finds_the_file_unreadable_again()
    {
        GameSave.Load();
        Damage("role.sav", "first damage");
        GameSave.Load();
        // The list is emptied here, so the last assertion can see only the second reset.
        Assert.Equal(new ResetSaveFile("role.sav", env.PathOf("role.sav.bad")), Assert.Single(GameSave.TakeResetFiles()));
        Damage("role.sav", "second damage");
        GameSave.Load();
        Assert.Equal("first damage", File.ReadAllText(env.PathOf("role.sav.bad")));
        Assert.Equal("second damage", File.ReadAllText(env.PathOf("role.sav.1.bad")));
        Assert.Equal(new ResetSaveFile("role.sav", env.PathOf("role.sav.1.bad")), Assert.Single(GameSave.TakeResetFiles()));
    }

    [Fact]
    public void A_missing_file_is_not_a_reset()
    {
        GameSave.Load();
        Assert.Empty(GameSave.ResetFiles);
    }

    [Fact]
    public void Save_says_whether_it_wrote()
    {
        GameSave.Load();
        Assert.True(GameSave_Base.Save());
        Assert.True(GameSave.Save());

        Directory.CreateDirectory(env.PathOf("lv.sav.tmp")); // the temporary file cannot be created
        Assert.False(GameSave_Lv.Save());
        // One store that fails makes the whole save report false.
        Assert.False(GameSave.Save());
        Assert.True(GameSave_Task.Save()); // the others still write
        Directory.Delete(env.PathOf("lv.sav.tmp"));
        Assert.True(GameSave.Save());
    }

    [Fact]
    public void With_saving_off_nothing_is_written_and_every_save_says_so()
    {
        GameSave.Load();
        var before = File.ReadAllBytes(env.PathOf("base.sav"));
        // Forgets the writes of the first Load, so that Writes shows only what happens with saving
        // off.
        env.Writes.Clear();
        GameSave.SavingEnabled = false;

        GameSave_Base.AddMoney(EMoney.Gold, 50);
        Assert.False(GameSave_Base.Save());
        Assert.False(GameSave.Save());
        GameSave.Reset();
        // Set again after Reset, so the Load below runs with saving off whatever Reset does to the
        // switch.
        GameSave.SavingEnabled = false;
        GameSave.Load(); // fresh records for missing files are not written either
        Assert.Empty(env.Writes);
        Assert.Equal(before, File.ReadAllBytes(env.PathOf("base.sav")));
        Assert.Empty(env.Errors);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void IsPassed_takes_only_levels_in_the_list(int lv, bool passed)
    {
        GameSave_Lv.Init();
        // Starring level 2 makes the list reach index 2. Level 0 then counts as passed without a
        // star of its own, while 3 lies past the end; negative levels must give false, not throw.
        GameSave_Lv.AddStarFlag(2, 1);
        Assert.Equal(passed, GameSave_Lv.IsPassed(lv));
    }
}
