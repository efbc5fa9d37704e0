/*
 * Drives the task list, the gift dialog and the gold pack by taps in a MenuWorld, then reads the
 * result back from the saved files. A new player there starts with 100 gold and 2 calls and
 * shields, which the expected totals build on. Advert and purchase answers are queued before the
 * press: "0" pays, "1" does not. The callback given to Show records state:code pairs, from which
 * the tests tell when, and how often, the opener hears the close. MenuWorld empties its list of
 * writes after the setup, so m.writes holds only what the test itself caused.
 */
namespace Teskal.Tests.Menu;

/// <summary>Task rewards, the advertised gifts and the gold pack: what they pay, once, and whom they tell when they close.</summary>
[Collection("GameState")]
public class TaskAndGiftTests
{
    // Shipped tasks: 0 kill 30 (daily, 120 gold), 2 play 5 (daily, 120), 5 MVP 5 (400), 6 own 2 heroes (300).
    static MenuWorld WithTasks() => new(prepare: () =>
    {
        // Puts tasks in all three states the list sorts by: in progress, complete and claimed.
        // This runs before the menu scene is built, so the menu's red dot already sees the
        // complete tasks.
        GameSave_Task.SetProg((int)ETaskIndex.Kill, 12);                 // in progress
        GameSave_Task.SetProg((int)ETaskIndex.Mvp, 5);                   // complete
        GameSave_Task.SetProg((int)ETaskIndex.Play_Single, 140 * 5);     // complete, far past its target
        GameSave_Task.SetFinish((int)ETaskIndex.Use_Item);               // claimed before
    });

    [Fact]
    public void Tasks_list_complete_first_then_in_progress_then_claimed_each_by_index()
    {
        using var m = WithTasks();
        m.Show(EUI.Task, new UIShowParam_Task(new List<ETaskGroup> { ETaskGroup.Normal }));
        var task = m.Screen<UI_Task>(EUI.Task);
        var order = task.tasks.Select(t => t.index).ToList();
        // Tasks 2 and 5 are complete, 0, 1, 4, 6, 7 and 8 are in progress, and 3 was claimed in
        // the setup. Within each state the index decides, not how far the progress has come.
        Assert.Equal(new[] { 2, 5, 0, 1, 4, 6, 7, 8, 3 }, order);
        Assert.All(task.tasks, t => Assert.Equal(1, GameData.GetData_Task(t.index).group));
        var play = task.tasks[0];
        Assert.Equal("5/5", play.txtProgVal!.label!.text);     // shown at its target, not 700
        Assert.Equal(1f, play.imgProgBar!.fillAmount);
        Assert.Equal("12/30", task.tasks[2].txtProgVal!.label!.text);
        // 12 of 30 is 0.4, compared to four decimal places.
        Assert.Equal(0.4f, task.tasks[2].imgProgBar!.fillAmount, 4);
        // The screen's main action is the claim button of the first row, so it depends on the
        // sorting above.
        Assert.Equal(task.tasks[0].claimButton, task.mainAction);
        Assert.True(m.Screen<UI_Menu>(EUI.Menu).ndTip_task!.activeSelf);
    }

    [Fact]
    public void Claiming_pays_the_tasks_gold_marks_it_claimed_once_and_announces_it()
    {
        using var m = WithTasks();
        m.Show(EUI.Task, new UIShowParam_Task(new List<ETaskGroup> { ETaskGroup.Normal }));
        var task = m.Screen<UI_Task>(EUI.Task);
        var mvp = task.tasks.First(t => t.index == (int)ETaskIndex.Mvp);
        m.Press(mvp.claimButton!);
        // Closes everything except the task list, so that nothing the claim opened lies over the
        // button when it is tapped again.
        m.CloseDialogs(EUI.Task);
        m.Press(mvp.claimButton!);                               // again: nothing
        var inProgress = task.tasks.First(t => t.index == (int)ETaskIndex.Kill);
        m.Press(inProgress.claimButton!);                        // not complete: nothing

        var (b, _, _, t) = m.Files();
        Assert.Equal(100 + 400, b.moneys[(int)EMoney.Gold]);
        // A claimed task stores -1 in place of its progress, which is how the file tells it from
        // one that is merely complete.
        Assert.Equal(-1, t.progs[(int)ETaskIndex.Mvp]);
        Assert.Equal(12, t.progs[(int)ETaskIndex.Kill]);
        // One write of each file for three presses: the second claim and the unfinished task save
        // nothing. The gold is written before the claimed mark.
        Assert.Equal(new[] { "base.sav", "task.sav" }, m.writes);
        Assert.True(mvp.ndBtn_finish!.activeSelf);
        Assert.Empty(m.hostLog);
    }

    [Fact]
    public void Progress_bars_never_divide_by_zero_or_in_whole_numbers() =>
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1f, 1f }, new[] { PartTaskShow.Fill(0, 4), PartTaskShow.Fill(2, 4), PartTaskShow.Fill(9, 4), PartTaskShow.Fill(0, 0), PartTaskShow.Fill(3, -1) });

    [Theory]
    [InlineData(EGift.Gold, EMoney.Gold, 100 + 500)]
    [InlineData(EGift.Call, EMoney.Call, 2 + 3)]
    public void A_watched_advert_pays_the_gift_and_the_opener_hears_one_close_when_the_announcement_closes(EGift gift, EMoney kind, int after)
    {
        using var m = new MenuWorld();
        var heard = new List<string>();
        m.Show(EUI.Gift, new UIShowParam_Gift(gift), (st, code) => heard.Add(st + ":" + code));
        var dialog = m.Screen<UI_Gift>(EUI.Gift);
        Assert.Equal("+" + UI_Gift.AmountOf(gift), dialog.pages[(int)gift].txtCnt.label!.text);
        // The dialog has a page for each gift, indexed by the enum value, and shows just the one
        // it was opened for.
        Assert.Single(dialog.pages, p => p.ndRoot.activeSelf);
        m.Ads("0");
        m.Press(m.Button(dialog, "Claim"));

        Assert.Equal(after, m.Files().b.moneys[(int)kind]);
        Assert.False(m.IsOpen(EUI.Gift));
        Assert.True(m.IsOpen(EUI.ShowGet));
        // The gift dialog is already closed here, but its opener has not been told. The close is
        // held back until the announcement is dismissed, so the opener does not carry on
        // underneath it.
        Assert.DoesNotContain(heard, h => h.StartsWith("Closed"));
        m.Press(m.Button(m.Screen<UIBase>(EUI.ShowGet), "Ok"));
        Assert.Equal(1, heard.Count(h => h.StartsWith("Closed")));
        Assert.Equal("Closed:1", heard[^1]);
    }

    [Fact]
    public void A_bought_pack_tells_its_opener_once_and_only_when_the_announcement_closes()
    {
        using var m = new MenuWorld();
        var heard = new List<string>();
        m.Show(EUI.Gift_Pay, null, (st, code) => heard.Add(st + ":" + code));
        m.Purchases("0");
        m.Press(m.Button(m.Screen<UIBase>(EUI.Gift_Pay), "Buy"));
        Assert.True(m.IsOpen(EUI.ShowGet));
        Assert.DoesNotContain(heard, h => h.StartsWith("Closed"));
        m.Press(m.Button(m.Screen<UIBase>(EUI.ShowGet), "Ok"));
        Assert.Equal(new[] { "Closed:1" }, heard.Where(h => h.StartsWith("Closed")));
        // The 100 gold of a new player plus the pack's 10000.
        Assert.Equal(10100, m.Files().b.moneys[(int)EMoney.Gold]);
    }

    [Fact]
    public void A_failed_advert_leaves_the_gift_open_and_pays_nothing()
    {
        using var m = new MenuWorld();
        m.Show(EUI.Gift, new UIShowParam_Gift(EGift.Shield));
        m.Ads("1");
        m.Press(m.Button(m.Screen<UIBase>(EUI.Gift), "Claim"));
        Assert.True(m.IsOpen(EUI.Gift));
        Assert.Equal(2, m.Files().b.moneys[(int)EMoney.Shield]);
        // A failed advert does not even save, so the count of 2 above is the untouched starting
        // value.
        Assert.Empty(m.writes);
        Assert.Equal(GameData.GetLocalization("tip_ads_fail"), m.Tip);
    }

    [Fact]
    public void When_the_announcement_cannot_open_the_gift_still_tells_its_opener_once()
    {
        using var m = new MenuWorld();
        var heard = new List<string>();
        // With the announcement taken, the gift has nothing to pass its close on to and must
        // report it itself. This screen only displays its 1 gold: the total below is 100 + 500,
        // not 601.
        m.Show(EUI.ShowGet, new UIShowParam_ShowGet(EShowGet.Gold, 1));   // already on show: it cannot open again
        m.Show(EUI.Gift, new UIShowParam_Gift(EGift.Gold), (st, code) => heard.Add(st + ":" + code));
        m.Ads("0");
        // Calls the handler directly, because the announcement already on show may cover the
        // button and catch a tap.
        m.Do(m.Screen<UI_Gift>(EUI.Gift).OnClick_Claim);
        Assert.Equal(600, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.False(m.IsOpen(EUI.Gift));
        Assert.Equal(new[] { "Opening:0", "Opened:0", "Closing:1", "Closed:1" }, heard);
    }

    /// <summary>
    /// "0" pays 10000 on top of the starting 100 and swaps the pack for the announcement; "1"
    /// leaves the gold at 100 and the pack open for another try.
    /// </summary>
    [Theory]
    [InlineData("0", 10100, true)]
    [InlineData("1", 100, false)]
    public void The_gold_pack_pays_only_a_finished_purchase(string answer, int gold, bool announced)
    {
        using var m = new MenuWorld();
        m.Show(EUI.Gift_Pay);
        var pay = m.Screen<UI_Gift_Pay>(EUI.Gift_Pay);
        m.Purchases(answer);
        // Tap, not Press: Press also waits for the screens to settle, and by then the host's
        // answer would have hidden the waiting sign checked next.
        m.Tap(m.Button(pay, "Buy"));
        Assert.True(pay.ndPayWait!.activeSelf);              // waiting for the host
        m.Settle();
        Assert.False(pay.ndPayWait.activeSelf);
        Assert.Equal(gold, m.Files().b.moneys[(int)EMoney.Gold]);
        Assert.Equal(announced, m.IsOpen(EUI.ShowGet));
        Assert.Equal(!announced, m.IsOpen(EUI.Gift_Pay));
        if (announced) Assert.Equal(new UIShowParam_ShowGet(EShowGet.Gold, 10000), m.Screen<UIBase>(EUI.ShowGet).showParam);
    }

    [Fact]
    public void A_second_press_while_the_host_answers_asks_nothing_more()
    {
        using var m = new MenuWorld();
        m.Show(EUI.Gift, new UIShowParam_Gift(EGift.Gold));
        var claim = m.Button(m.Screen<UIBase>(EUI.Gift), "Claim");
        m.Do(() => { claim.OnSubmit(); claim.OnSubmit(); });  // Enter twice in one frame
        // No answer was queued, so the test delivers one by hand after both presses. A single host
        // call and 100 + 500 gold show that the second press neither asked again nor paid again.
        m.host.Send(SdkCtrl.Cb_PlayAds_Reward, "0");
        m.Settle();
        Assert.Single(m.hostLog);
        Assert.Equal(600, m.Files().b.moneys[(int)EMoney.Gold]);
    }
}
