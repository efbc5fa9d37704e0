namespace Teskal.Tests.Menu;

/// <summary>The daily sign-in: which box is today's, what it pays, once a day, and the menu opening it once a run.</summary>
[Collection("GameState")]
public class SignTests
{
    [Theory]
    [InlineData(0, false, 14, 0)]
    [InlineData(13, false, 14, 13)]   // thirteen sign-ins: box 14 is next
    [InlineData(14, true, 14, 13)]    // signed today on box 14
    [InlineData(14, false, 14, 0)]    // the next day the cycle starts again at box 1
    [InlineData(30, false, 14, 2)]
    [InlineData(0, true, 14, 13)]     // a damaged file (signed today, no sign-in counted): still a box of the row
    [InlineData(-5, false, 14, 0)]    // a negative count from a damaged file
    [InlineData(3, false, 0, 0)]      // no boxes
    public void Todays_box_counts_sign_ins_around_the_cycle_and_is_never_outside_it(int times, bool signed, int boxes, int day) =>
        Assert.Equal(day, UI_Sign.DayIndex(times, signed, boxes));

    static MenuWorld Signing(int times, Action? more = null) => new(signed: false, prepare: () =>
    {
        GameSave_Base.data.signTimes = times;
        GameSave_Base.data.signDate = 20240306; // yesterday
        more?.Invoke();
    });

    [Fact]
    public void Box_14_pays_500_gold_once_and_the_next_day_box_1_is_ready()
    {
        using var m = Signing(13);
        var sign = m.Screen<UI_Sign>(EUI.Sign);
        Assert.True(m.IsOpen(EUI.Sign));                       // opened by the menu by itself
        Assert.Equal(13, sign.dayIdx);
        Assert.True(sign.rwdShowList[13].ndBg_claim.activeSelf);
        Assert.True(sign.rwdShowList[12].ndBg_claimed.activeSelf);

        m.Press(m.Button(sign, "Claim"));
        m.Do(() => sign.GetRwd(sign.dayIdx));                  // a second claim the same day pays nothing
        var b = m.Files().b;
        Assert.Equal(600, b.moneys[(int)EMoney.Gold]);
        Assert.Equal(14, b.signTimes);
        Assert.Equal(20240307, b.signDate);
        Assert.Equal(new[] { "base.sav" }, m.writes);
        Assert.True(m.IsOpen(EUI.ShowGet));
        Assert.Equal(new UIShowParam_ShowGet(EShowGet.Gold, 500), m.Screen<UIBase>(EUI.ShowGet).showParam);
        Assert.False(sign.ndBtnClaim!.activeSelf);
        Assert.True(sign.rwdShowList[13].ndBg_claimed.activeSelf);

        // The next day, while the screen is still open: box 1 is claimable again.
        m.now = m.now.AddDays(1);
        m.Frames(2);
        Assert.Equal(0, sign.dayIdx);
        Assert.True(sign.ndBtnClaim.activeSelf);
        Assert.True(sign.rwdShowList[0].ndBg_claim.activeSelf);
        Assert.False(sign.rwdShowList[13].ndBg_claimed.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Day_2_gives_hero_3_and_shows_the_hero_whether_owned_or_not(bool owned)
    {
        using var m = Signing(1, () => { if (owned) GameSave_Role.SetUnlock(3); });
        var sign = m.Screen<UI_Sign>(EUI.Sign);
        int tasksBefore = GameSave_Task.GetProg((int)ETaskIndex.Skin_Got_S);
        m.Press(m.Button(sign, "Claim"));

        var (b, r, _, t) = m.Files();
        Assert.Equal(1, r.roles[3].lv);
        Assert.Equal(100, b.moneys[(int)EMoney.Gold]);               // no money on the hero day
        Assert.Equal(2, b.signTimes);
        Assert.Equal(owned ? tasksBefore : tasksBefore + 1, t.progs[(int)ETaskIndex.Skin_Got_S]);
        Assert.True(m.IsOpen(EUI.ShowGet_Role));
        Assert.False(m.IsOpen(EUI.ShowGet));
        Assert.Equal(new UIShowParam_ShowGet_Role(3), m.Screen<UIBase>(EUI.ShowGet_Role).showParam);
        Assert.Equal(owned ? new[] { "role.sav", "base.sav" } : new[] { "task.sav", "role.sav", "base.sav" }, m.writes);
    }

    [Theory]
    [InlineData(3, EMoney.BloodBox, 1)]
    [InlineData(5, EMoney.Shield, 1)]
    [InlineData(8, EMoney.Call, 1)]
    [InlineData(12, EMoney.BloodBox, 3)]
    public void Item_days_add_their_items(int times, EMoney kind, int amount)
    {
        using var m = Signing(times);
        m.Press(m.Button(m.Screen<UI_Sign>(EUI.Sign), "Claim"));
        Assert.Equal(2 + amount, m.Files().b.moneys[(int)kind]);
        Assert.Equal(new UIShowParam_ShowGet((EShowGet)kind, amount), m.Screen<UIBase>(EUI.ShowGet).showParam);
    }

    [Fact]
    public void The_menu_opens_the_sign_in_once_a_run_and_the_next_day_shows_the_next_box()
    {
        using var m = Signing(0);
        Assert.True(m.IsOpen(EUI.Sign));
        m.Press(m.Button(m.Screen<UI_Sign>(EUI.Sign), "Claim"));
        m.CloseDialogs(EUI.Menu);
        var menu = m.Screen<UI_Menu>(EUI.Menu);
        Assert.False(menu.ndTip_sign!.activeSelf);

        // The calendar moves on a day while playing: the red dot comes back, the screen does not open by itself again.
        m.Do(() => m.w.GetSystem<GameCalendar>()!.MoveDays(1));
        Assert.True(menu.ndTip_sign.activeSelf);
        Assert.False(m.IsOpen(EUI.Sign));
        m.Press(m.Button(menu, "Sign"));
        var sign = m.Screen<UI_Sign>(EUI.Sign);
        Assert.Equal(1, sign.dayIdx);
        Assert.True(sign.rwdShowList[0].ndBg_claimed.activeSelf);
        Assert.True(sign.ndBtnClaim!.activeSelf);
    }

    [Fact]
    public void Boxes_past_the_reward_table_are_left_out()
    {
        using var m = new MenuWorld(signed: false);
        var sign = m.Screen<UI_Sign>(EUI.Sign);
        Assert.Equal(UI_Sign.Rwds.Length, sign.rwdShowList.Count);
        m.Do(() => sign.GetRwd(UI_Sign.Rwds.Length));   // a box the table has no reward for pays nothing, signs nothing
        Assert.False(GameSave_Base.IsSigned());
        Assert.Empty(m.writes);
    }
}
