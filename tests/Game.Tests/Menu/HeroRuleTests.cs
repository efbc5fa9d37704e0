/*
 * Drives the hero roster through a MenuWorld. OnRoster seeds the gold and hero 0's level, opens
 * the roster from the menu and hands the world to the test, which disposes it. The tests then
 * press named buttons, or call a screen's handlers through m.Do, and compare what is shown with
 * m.writes, the save files written in order, and m.Files(), the saves read back. The GameSave
 * classes hold static state, so the GameState collection keeps these tests from running in
 * parallel with others that share it.
 */
using Teskal.Engine.UI;

namespace Teskal.Tests.Menu;

/// <summary>Level-ups, trials and the choice of hero on the roster, each read back from the files it wrote.</summary>
[Collection("GameState")]
public class HeroRuleTests
{
    // Bulwark (hero 0) costs 60 + 12 per level index.
    static MenuWorld OnRoster(int gold, int lv, Action? more = null)
    {
        // The values go in through prepare so that they are in place before the roster opens. The
        // extra action runs last and can therefore override the gold and level set just before it.
        var m = new MenuWorld(prepare: () =>
        {
            GameSave_Base.SetMoney(EMoney.Gold, gold);
            GameSave_Role.data.roles[0].lv = lv;
            more?.Invoke();
        });
        m.Press(m.Button(m.Screen<UIBase>(EUI.Menu), "Heroes"));
        // The roster replaces the menu instead of covering it, so a test that starts here has no
        // Menu screen to press.
        Assert.True(m.IsOpen(EUI.Skin));
        Assert.False(m.IsOpen(EUI.Menu));
        return m;
    }

    /// <summary>
    /// The price follows the level held before the press. At level 29 it is 60 + 28 x 12 = 396, so
    /// 900 gold leaves 504.
    /// </summary>
    [Theory]
    [InlineData(59, 1, EUI.Gift, 59, 1)]            // short of gold by one: the gold gift opens, nothing changes
    [InlineData(60, 1, EUI.ShowSkinLvup, 0, 2)]     // exactly the price
    [InlineData(500, 5, EUI.ShowSkinLvup, 392, 6)]  // level 5 costs 60 + 4 x 12
    [InlineData(900, 29, EUI.ShowSkinLvup, 504, 30)]// the last level there is
    public void Level_up_spends_the_price_and_raises_the_level_in_both_files(int gold, int lv, EUI opens, int goldAfter, int lvAfter)
    {
        using var m = OnRoster(gold, lv);
        var skin = m.Screen<UI_Skin>(EUI.Skin);
        m.Press(m.Button(skin, "LvupButton"));

        Assert.True(m.IsOpen(opens));
        // The gift screen serves several goods, so its parameter is checked as well: a lack of
        // gold has to offer gold.
        if (opens == EUI.Gift) Assert.Equal(EGift.Gold, ((UIShowParam_Gift)m.Screen<UIBase>(EUI.Gift).showParam!).index);
        var (b, r, _, t) = m.Files();
        Assert.Equal(goldAfter, b.moneys[(int)EMoney.Gold]);
        Assert.Equal(lvAfter, r.roles[0].lv);
        if (opens == EUI.Gift) Assert.Empty(m.writes);
        else
        {
            Assert.Equal(new[] { "task.sav", "base.sav", "role.sav" }, m.writes); // spending feeds its task first
            // The task counts the gold spent, not the number of purchases. The level 5 case pays
            // 500 - 392 = 108 and expects a progress of 108, counted up from zero.
            Assert.Equal(gold - goldAfter, t.progs[(int)ETaskIndex.Use_Money]);
        }
    }

    [Fact]
    public void A_hero_at_the_top_level_or_locked_is_not_levelled_whatever_the_gold()
    {
        using var m = OnRoster(100000, GameSave_Role.RoleData.Lv_Max);
        var skin = m.Screen<UI_Skin>(EUI.Skin);
        Assert.False(skin.ndBtnLvup!.activeSelf);
        Assert.True(skin.ndBtnLvMax!.activeSelf);
        m.Do(skin.OnClick_Lvup);                          // the rule refuses even when asked directly
        // Viewing hero 1 makes the second call meet the locked rule instead of the level cap.
        // Viewing a locked hero must not write either, or the empty m.writes below would fail.
        m.Do(() => skin.DoSelectHead(1));                 // a locked hero
        m.Do(skin.OnClick_Lvup);
        Assert.Empty(m.writes);
        Assert.Equal(100000, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.Equal(GameSave_Role.RoleData.Lv_Max, m.Files().r.roles[0].lv);
        Assert.False(m.IsOpen(EUI.ShowSkinLvup));
    }

    [Fact]
    public void Level_up_result_shows_the_new_level_and_the_properties_before_and_after()
    {
        using var m = OnRoster(1000, 4);
        m.Press(m.Button(m.Screen<UI_Skin>(EUI.Skin), "LvupButton"));
        var show = m.Screen<UI_ShowSkinLvup>(EUI.ShowSkinLvup);
        var row = GameData.GetData_PropHero(0);
        Assert.Equal(GameData.GetLocalization("show_lvup_title").Replace("xx", "5"), show.txtTitle!.label!.text);
        // Level 4 has three steps of hp_add behind it and level 5 has four. For this hero that is
        // 1100 + 3 x 55 = 1265 before and 1320 after.
        Assert.Equal((row.hp + 3 * row.hp_add).ToString(), show.txtHpVal1!.label!.text);
        Assert.Equal((row.hp + 4 * row.hp_add).ToString(), show.txtHpVal2!.label!.text);
        // The roster's next-level text moved on with the level.
        Assert.Equal(GameData.GetLocalization("skin_lvup_next").Replace("xx", "6"), m.Screen<UI_Skin>(EUI.Skin).txtLvupNextLv!.label!.text);
    }

    // Gale (hero 1) is a trial hero.
    [Theory]
    [InlineData("1", 0, false)]   // the advert failed: a tip, nothing granted, nothing written
    [InlineData("0", 1, true)]    // watched: one trial, the hero selected
    public void A_trial_is_granted_only_for_a_watched_advert(string answer, int trials, bool selected)
    {
        using var m = OnRoster(100, 1);
        var skin = m.Screen<UI_Skin>(EUI.Skin);
        m.Press(m.Button(skin, "Head1"));
        Assert.True(skin.ndBtnTrial!.activeSelf);
        // The answer has to be set before the press, because the trial button asks for the advert
        // and acts on the reply.
        m.Ads(answer);
        m.Press(m.Button(skin, "TrialButton"));

        var r = m.Files().r;
        // After a failed advert the saved list may end before hero 1, so a missing entry counts as
        // zero trials instead of failing on the index.
        Assert.Equal(trials, r.roles.Count > 1 ? r.roles[1].trialTimes : 0);
        Assert.Equal(selected ? 1 : 0, r.roleIdx);
        Assert.Equal(answer == "1" ? GameData.GetLocalization("tip_ads_fail") : null, m.Tip);
        Assert.Equal(answer == "1" ? Array.Empty<string>() : new[] { "role.sav" }, m.writes);
        Assert.False(skin.ndBtnTrial.activeSelf && answer == "0"); // a hero with a trial left shows no trial button
        // The block on touches must be lifted after a failed advert as well as a watched one, or
        // the player would be stuck on the roster.
        Assert.False(skin.ndStopTouch!.activeSelf);
        Assert.Single(m.hostLog);
    }

    [Fact]
    public void The_third_trial_unlocks_the_hero_for_good_and_announces_it()
    {
        using var m = OnRoster(100, 1, () =>
        {
            // Each trial is used up before the next is granted. Two then count towards the three
            // while none is left over, and a trial in hand would hide the button this test
            // presses.
            GameSave_Role.AddTrialTimes(1); GameSave_Role.UseTrialTimes(1);
            GameSave_Role.AddTrialTimes(1); GameSave_Role.UseTrialTimes(1);
        });
        var skin = m.Screen<UI_Skin>(EUI.Skin);
        m.Press(m.Button(skin, "Head1"));
        Assert.Equal("2/3", skin.txtTrialTimes!.label!.text);
        m.Ads("0");
        m.Press(m.Button(skin, "TrialButton"));

        var (_, r, _, t) = m.Files();
        // Ownership shows in the file as a level: the hero enters at level 1, which is also why
        // the level-up button appears at the end.
        Assert.Equal(1, r.roles[1].lv);
        Assert.Equal(1, r.roleIdx);
        Assert.Equal(2, t.progs[(int)ETaskIndex.Skin_Got_S]);
        Assert.True(m.IsOpen(EUI.ShowGet_Role));
        Assert.Equal(1, ((UIShowParam_ShowGet_Role)m.Screen<UIBase>(EUI.ShowGet_Role).showParam!).index);
        Assert.True(skin.ndBtnLvup!.activeSelf);
    }

    [Theory]
    [InlineData(2, true, true)]    // an owned hero: selected and written
    [InlineData(3, false, false)]  // locked, no trial: viewed only, the mark stays on hero 0
    public void Touching_a_portrait_views_the_hero_and_selects_it_only_when_it_may_be_played(int hero, bool owned, bool selects)
    {
        using var m = OnRoster(100, 1, () => { if (owned) GameSave_Role.SetUnlock(hero); });
        var skin = m.Screen<UI_Skin>(EUI.Skin);
        // Drops whatever the setup wrote, so the exact comparison below sees the press alone.
        m.writes.Clear();
        m.Press(m.Button(skin, "Head" + hero));
        // The hero being viewed and the hero to be played are separate values. Touching locked
        // hero 3 gives 3 here and 0 in the file, while touching owned hero 2 gives 2 in both.
        Assert.Equal(hero, skin.roleIdx_sel);
        Assert.Equal(hero, skin.roleShow!.showIdx);
        Assert.Equal(selects ? hero : 0, m.Files().r.roleIdx);
        Assert.Equal(selects ? new[] { "role.sav" } : Array.Empty<string>(), m.writes);
        // The mark has to move, not multiply: it is on the touched portrait or still on hero 0,
        // never on both.
        Assert.Equal(selects, skin.headShows[hero].ndTip_used!.activeSelf);
        Assert.Equal(!selects, skin.headShows[0].ndTip_used!.activeSelf);
    }

    [Fact]
    public void Back_from_the_roster_opens_the_menu_while_the_roster_goes()
    {
        using var m = OnRoster(100, 1);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Skin), "Back"));
        Assert.True(m.IsOpen(EUI.Menu));
        Assert.False(m.IsOpen(EUI.Skin));
    }

    [Theory]
    [InlineData(0, EGift.Gold)]
    [InlineData(3, EGift.Shield)]
    public void The_stock_on_the_roster_opens_its_gift(int index, EGift gift)
    {
        using var m = OnRoster(100, 1);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Skin), "Money" + index));
        Assert.Equal(gift, ((UIShowParam_Gift)m.Screen<UIBase>(EUI.Gift).showParam!).index);
    }

    /// <summary>
    /// Hit points start at 1100 and grow by 55 a level, so level 5 shows 1100 + 4 x 55 = 1320 and
    /// level 30 shows 1100 + 29 x 55 = 2695.
    /// </summary>
    [Theory]
    [InlineData(1, "1100", "+55", true, "60")]
    [InlineData(5, "1320", "+55", true, "108")]
    [InlineData(30, "2695", "", false, "")]
    public void Level_up_offer_shows_the_selected_heros_values_gains_and_price(int lv, string hp, string gain, bool next, string price)
    {
        using var m = new MenuWorld(prepare: () => GameSave_Role.data.roles[0].lv = lv);
        // Opens the offer directly, so neither the roster nor the menu's countdown has a part in
        // the result.
        m.Show(EUI.SkinLvup);
        var d = m.Screen<UI_SkinLvup>(EUI.SkinLvup);
        Assert.Equal(hp, d.txtProp_hp!.label!.text);
        Assert.Equal(next, d.txtProp_hpAdd!.gameObject.activeSelf);
        Assert.Equal(next, d.ndBtn_lvup!.activeSelf);
        Assert.Equal(!next, d.ndBtn_lvMax!.activeSelf);
        if (next)
        {
            Assert.Equal(gain, d.txtProp_hpAdd.label!.text);
            Assert.Equal(price, d.txtLvup_price!.label!.text);
            Assert.Equal(GameData.GetLocalization("menu_role_lv").Replace("xx", (lv + 1).ToString()), d.txtLv_next!.label!.text);
        }
        // The number behind the label is checked too; at the top level it must be 0, as there is
        // nothing left to buy.
        Assert.Equal(next ? int.Parse(price) : 0, d.lvupPrice);
    }
}
