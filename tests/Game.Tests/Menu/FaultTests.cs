/*
 * Makes writes fail, presses buttons at the wrong moment and claims rewards twice, then compares
 * the saves held in memory with those on disk. Most tests run in a MenuWorld, where BreakWrites
 * makes one save file fail, MendWrites lets it work again and Files() gives the saves as written.
 * In contrast to match rewards, a menu gift or purchase that cannot be saved is undone. Later
 * tests check the reward tables, the task counters and the game's calendar. Everything rests on
 * static game state, hence the shared "GameState" collection.
 */
using Teskal.Engine;

namespace Teskal.Tests.Menu;

/// <summary>
/// What goes wrong is handled: a file that cannot be written grants nothing and says so; a button pressed while its
/// screen is not ready does nothing; the star rewards pay each reward once and only for an earned star.
/// </summary>
[Collection("GameState")]
public class FaultTests
{
    [Fact]
    public void A_failed_write_of_the_gold_undoes_the_gift_and_shows_a_tip()
    {
        using var m = new MenuWorld();
        m.Show(EUI.Gift, new UIShowParam_Gift(EGift.Gold));
        // Broken after the gift screen is open and before the claim, so the gift itself is the
        // write that fails.
        m.BreakWrites(GameSave_Base.fn);
        m.Ads("0");
        m.Press(m.Button(m.Screen<UIBase>(EUI.Gift), "Claim"));

        Assert.Equal(100, GameSave_Base.GetMoney(EMoney.Gold));        // not kept in memory either
        Assert.Equal(100, m.Files().b.moneys[0]);
        Assert.Equal(GameData.GetLocalization("tip_save_fail"), m.Tip);
        Assert.True(m.IsOpen(EUI.Gift));                               // open for another try
        Assert.False(m.IsOpen(EUI.ShowGet));
    }

    /// <summary>
    /// A level-up touches two files, gold in one and the hero's level in the other. When only the
    /// hero file fails, the gold must be put back in memory and on disk, or the player would pay
    /// without getting the level.
    /// </summary>
    [Fact]
    public void A_level_up_whose_hero_file_cannot_be_written_gives_the_gold_back_in_both_places()
    {
        using var m = new MenuWorld(prepare: () => GameSave_Base.SetMoney(EMoney.Gold, 500));
        m.Press(m.Button(m.Screen<UIBase>(EUI.Menu), "Heroes"));
        m.BreakWrites(GameSave_Role.fn);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Skin), "LvupButton"));

        var (b, r, _, t) = m.Files();
        Assert.Equal((500, 1), (b.moneys[0], r.roles[0].lv));
        Assert.Equal((500, 1), (GameSave_Base.GetMoney(EMoney.Gold), GameSave_Role.data.roles[0].lv));
        Assert.Equal(0, t.progs[(int)ETaskIndex.Use_Money]);            // the spending task was put back too
        Assert.False(m.IsOpen(EUI.ShowSkinLvup));
        Assert.Equal(GameData.GetLocalization("tip_save_fail"), m.Tip);

        // The same press works once the file can be written: 500 gold less a price of 60 leaves
        // 440, and the hero goes from level 1 to 2. The failed try has therefore left nothing
        // behind that blocks the next.
        m.MendWrites(GameSave_Role.fn);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Skin), "LvupButton"));
        Assert.Equal((440, 2), (m.Files().b.moneys[0], m.Files().r.roles[0].lv));
    }

    /// <summary>
    /// The opposite of a failed write: with saving switched off, the gift of 500 is added to the
    /// 100 in memory, while the file stays at 100.
    /// </summary>
    [Fact]
    public void Playing_without_saving_keeps_what_the_player_gets_and_raises_no_tip()
    {
        using var m = new MenuWorld();
        GameSave.SavingEnabled = false;                              // chosen at start: the data folder cannot be written
        m.Show(EUI.Gift, new UIShowParam_Gift(EGift.Gold));
        m.Ads("0");
        m.Press(m.Button(m.Screen<UIBase>(EUI.Gift), "Claim"));
        Assert.Equal(600, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.True(m.IsOpen(EUI.ShowGet));
        Assert.Null(m.Tip);
        Assert.Equal(100, m.Files().b.moneys[0]);                    // nothing written, as chosen
    }

    [Fact]
    public void A_sign_in_that_cannot_be_written_is_not_counted_and_can_be_tried_again()
    {
        using var m = new MenuWorld(signed: false);
        var sign = m.Screen<UI_Sign>(EUI.Sign);
        m.BreakWrites(GameSave_Base.fn);
        m.Press(m.Button(sign, "Claim"));
        Assert.False(GameSave_Base.IsSigned());
        Assert.Equal(0, GameSave_Base.GetSignTimes());
        // The claim button has to stay visible after the failure, because the second half of the
        // test presses it again.
        Assert.True(sign.ndBtnClaim!.activeSelf);
        Assert.False(m.IsOpen(EUI.ShowGet));

        m.MendWrites(GameSave_Base.fn);
        m.Press(m.Button(sign, "Claim"));
        Assert.Equal((200, 1), (m.Files().b.moneys[0], m.Files().b.signTimes));
    }

    [Fact]
    public void Buttons_do_nothing_while_their_screen_opens_or_closes()
    {
        using var m = new MenuWorld(signed: false);
        // The sign-in screen is already up at this point, so it is closed and shown again to catch
        // it in its Opening state one frame later.
        m.CloseDialogs(EUI.Menu);
        var sign = m.Screen<UI_Sign>(EUI.Sign);
        using (m.w.Enter()) UIMgr.ShowUI(EUI.Sign, true);
        m.Frame();
        Assert.Equal(EUIState.Opening, sign.state);
        // The handler is called directly, so the refusal must come from the screen's own state
        // check.
        m.Do(sign.OnClick_Claim);                          // pressed during the opening animation
        Assert.False(GameSave_Base.IsSigned());

        using (m.w.Enter()) sign.SetClose(true, 0);
        m.Frame();
        m.Do(sign.OnClick_Claim);                          // pressed while it closes
        Assert.False(GameSave_Base.IsSigned());
        // Checks more than the sign-in flag: neither of the two presses may have written any file.
        Assert.Empty(m.writes);
    }

    /// <summary>
    /// Sets the experience before the menu is built, so the screens start with the stars already
    /// earned. A star costs 100 experience: 250 gives two stars and 1200 gives twelve. The optional
    /// action runs after that, for further preparation.
    /// </summary>
    static MenuWorld Stars(int exp, Action? more = null) => new(prepare: () =>
    {
        GameSave_Base.SetExp(exp);
        more?.Invoke();
    });

    [Fact]
    public void Star_rewards_pay_each_earned_star_once_free_and_once_for_an_advert()
    {
        using var m = Stars(250);                                   // two stars
        m.Press(m.Button(m.Screen<UIBase>(EUI.Menu), "ExpRwd"));
        var ui = m.Screen<UI_ExpRwd>(EUI.ExpRwd);
        var d0 = GameData.GetData_ExpRwd(0);                        // 50 gold free, 1 healing box for an advert
        Assert.Equal(ui.rows[0].free, ui.mainAction);

        m.Press(ui.rows[0].free);
        // Closes what the claim opened on top, so that the next press reaches the star list again.
        m.CloseDialogs(EUI.ExpRwd);
        m.Press(ui.rows[0].free);                                   // again: nothing
        m.Ads("0");
        m.Press(ui.rows[0].ad);
        m.CloseDialogs(EUI.ExpRwd);
        // Rows count from zero, so index 2 is star 3, which 250 experience does not reach.
        m.Press(ui.rows[2].free);                                   // star 3 is not earned
        Assert.Equal(GameData.GetLocalization("tip_star_locked"), m.Tip);

        var b = m.Files().b;
        // The save starts with 100 gold and 2 healing boxes, so each sum allows for exactly one
        // payment although the free button was pressed twice.
        Assert.Equal(100 + d0.val1, b.moneys[0]);
        Assert.Equal(2 + d0.val2, b.moneys[1]);
        // The lists hold star numbers, not row indices: row 0 is stored as 1. The free and the
        // advert reward are kept apart, so taking one leaves the other open.
        Assert.Equal(new[] { 1 }, b.expRwds_free);
        Assert.Equal(new[] { 1 }, b.expRwds_ad);
        Assert.Single(m.hostLog);
        Assert.True(ui.rows[0].freeDone.activeSelf && ui.rows[0].adDone.activeSelf);
        Assert.True(ui.rows[2].locked.activeSelf);
    }

    [Fact]
    public void The_star_that_gives_a_hero_unlocks_it_and_the_hero_task_moves()
    {
        // Star 12 gives hero 6 (Nightjar), the hero the roster sends to the star rewards.
        using var m = Stars(1200);
        m.Show(EUI.ExpRwd);
        var ui = m.Screen<UI_ExpRwd>(EUI.ExpRwd);
        Assert.Equal(Rewards.KindHero, GameData.GetData_ExpRwd(11).type1);
        Assert.Equal(ui.rows[0].free, ui.mainAction);              // the first reward to take is where the keyboard starts
        // Row 11 lies far down the list and is scrolled into view before it is pressed.
        m.Do(() => ListFocus.ScrollIntoView(ui.svRows!, ui.rows[11].root.GetComponent<Teskal.Engine.UI.RectTransform>()!));
        m.Press(ui.rows[11].free);
        var (_, r, _, t) = m.Files();
        Assert.Equal(1, r.roles[6].lv);
        // Two heroes are owned now: hero 0, which the player has from the start, and hero 6 from
        // this star.
        Assert.Equal(2, t.progs[(int)ETaskIndex.Skin_Got_S]);
        Assert.True(m.IsOpen(EUI.ShowGet_Role));
    }

    [Fact]
    public void Every_hero_can_be_won_so_the_own_all_heroes_task_completes()
    {
        using var m = new MenuWorld();
        int n = GameData.GetDataCnt_PropHero();
        // Collects the hero numbers from all sources: the start, the trials, the sign-in rewards
        // and both reward columns of the star table. As a set it ignores a hero offered twice, and
        // the comparison with 0 to n - 1 fails for a missing hero as well as for a number outside
        // the roster.
        var ways = new HashSet<int> { 0 };                         // hero 0 from the start
        for (int i = 0; i < n; i++) if (GameData.GetData_PropHero(i).unlock_type == 1) ways.Add(i);   // three trials
        foreach (var r in UI_Sign.Rwds) if (r.kind == UI_Sign.KindHero) ways.Add(r.amount);
        for (int i = 0; i < GameData.GetDataCnt_ExpRwd(); i++)
        {
            var d = GameData.GetData_ExpRwd(i);
            if (d.type1 == Rewards.KindHero) ways.Add(d.val1);
            if (d.type2 == Rewards.KindHero) ways.Add(d.val2);
        }
        Assert.Equal(Enumerable.Range(0, n), ways.Order());
        // The task's target has to equal the size of the roster; with a higher one the task could
        // never be completed, so adding a hero means changing the task table too.
        Assert.Equal(n, GameData.GetData_Task((int)ETaskIndex.Skin_Got_E).val);
    }

    /// <summary>
    /// The match task moves by one in all three modes, while the team task moves only for the two
    /// Vs modes; a boss match leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Vs_Kill, 1)]
    [InlineData(EGameMode.Vs_Resource, 1)]
    [InlineData(EGameMode.Boss, 0)]
    public void A_team_match_end_counts_for_the_team_battle_task_as_well_as_for_the_match_task(EGameMode mode, int team)
    {
        using var m = new Teskal.Tests.MatchScreens.MatchSceneWorld(mode).Running();
        // Called directly to build the end-of-match record without playing to the end. Enter()
        // makes this world the current one for the call.
        using (m.h.world.Enter()) m.ctrl.InitOverInfo();
        Assert.Equal((team, 1), (GameSave_Task.GetProg((int)ETaskIndex.Play_Team), GameSave_Task.GetProg((int)ETaskIndex.Play_Single)));
        // Read back from the file, so the progress is shown to be saved and not just counted in
        // memory.
        var file = SaveFile.Read(DataFolder.FileOf(GameSave_Task.fn), GameSave_Task.Data.ClassName, GameSave_Task.Data.FromNrbf);
        Assert.Equal(team, file.progs[(int)ETaskIndex.Play_Team]);
    }

    [Fact]
    public void A_script_date_line_moves_the_games_calendar_and_a_bad_one_names_its_line()
    {
        using var m = new MenuWorld(open: false);
        GameCalendar.Attach(m.w);
        // Both lines run within a single BeginFrame, and the shifts add up: two days forward and
        // one back leave the calendar one day ahead.
        var player = new ScriptPlayer(Script.Parse("date +2\ndate -1\n", "t.txt"));
        player.BeginFrame(m.w, new System.Numerics.Vector2(1280, 720), MenuWorld.Dt);
        Assert.Equal(20240308, Utils.GetDate());
        Assert.Null(player.failure);
        foreach (var bad in new[] { "date 1", "date", "date +x", "date +99999" })
            Assert.StartsWith("t.txt:1:", Assert.Throws<ScriptException>(() => Script.Parse(bad, "t.txt")).Message);
    }

    [Fact]
    public void The_date_option_sets_today_and_the_time_of_day_runs_on()
    {
        using var m = new MenuWorld(open: false);
        Utils.SetToday(new DateOnly(2025, 1, 31));
        Assert.Equal(20250131, Utils.GetDate());
        // Setting the date leaves the time of day running: 13 hours later the clock has passed
        // midnight, and 31 January becomes 1 February.
        m.now = m.now.AddHours(13);                                // past midnight of the clock
        Assert.Equal(20250201, Utils.GetDate());
    }
}
