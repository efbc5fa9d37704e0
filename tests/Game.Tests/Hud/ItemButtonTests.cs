/*
 * Plays a headless level match, sets the saved stock, presses the item buttons by key, pad or
 * direct OnClick, and checks the result in the save, the labels and the hero. Match prepares the
 * world and Item finds a button by its type. A new match starts with a shield cool-down of 3 s, so
 * tests that need the shield button step 3.2 s first. The save, GameRun and Bindings.Active are
 * static, which is why the class belongs to the shared collection.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using Teskal.Tests.MatchScreens;

namespace Teskal.Tests.Hud;

// The three item buttons in a running level match: stock, cool-down, spending, the gift for an empty stock.
[Collection("GameState")]
public class ItemButtonTests
{
    static PartUseItem[] Items(MatchSceneWorld m)
    {
        var ui = m.Screen<UI_Game>(EUI.Game);
        return new[] { ui.rootItem1, ui.rootItem2, ui.rootItem3 }.Select(g => g!.GetComponent<PartUseItem>()!).ToArray();
    }

    /// <summary>
    /// Single throws if no button or more than one has the type, so a wrongly set up HUD fails
    /// here.
    /// </summary>
    static PartUseItem Item(MatchSceneWorld m, EUseItemType t) => Items(m).Single(p => p.type == t);

    static MatchSceneWorld Match(int stock)
    {
        var m = new MatchSceneWorld(EGameMode.Lv).Running();
        foreach (var k in new[] { EMoney.BloodBox, EMoney.Call, EMoney.Shield }) GameSave_Base.SetMoney(k, stock);
        // Lets the buttons pick up the new stock before a test reads them. The caller disposes the
        // returned world.
        m.h.Frames(2);
        return m;
    }

    [Fact]
    public void Shield_spends_one_saved_raises_the_bubble_and_sweeps_fifteen_seconds()
    {
        using var m = Match(2);
        var p = Item(m, EUseItemType.Shield);
        m.h.Seconds(3.2f); // the birth shield's cool-down is over
        Assert.Equal("x2", p.txtCnt!.label!.text);
        m.h.Key(Key.D3);
        Assert.Equal(1, GameSave_Base.GetMoney(EMoney.Shield));
        // Drops the values in memory and reads them back, so the 1 below has to come from what was
        // stored.
        GameSave_Base.Reset();
        GameSave_Base.Load();
        Assert.Equal(1, GameSave_Base.GetMoney(EMoney.Shield)); // written at once
        Assert.True(m.hero.buffSheild!.IsShield());
        m.h.Frames(2);
        Assert.False(p.btnMain!.interactable);
        Assert.True(p.imgCD!.gameObject.activeSelf);
        var seconds = new List<string>();
        // Above any fill amount, which runs from 0 to 1, so the first comparison passes.
        float last = 2;
        // The sweep lasts 900 frames. The ten extra are slack, and the loop ends earlier once the
        // overlay hides.
        for (int i = 0; i < 15 * 60 + 10; i++)
        {
            m.h.Frames(1);
            if (!p.imgCD.gameObject.activeSelf) break;
            Assert.True(p.imgCD.fillAmount <= last);
            last = p.imgCD.fillAmount;
            if (seconds.Count == 0 || seconds[^1] != p.txtCD!.label!.text) seconds.Add(p.txtCD!.label!.text);
        }
        // The text is the remaining time rounded down. The first reading comes a few frames in,
        // when about 14.9 s are left and it says "14", and the last second reads "0".
        Assert.Equal(Enumerable.Range(0, 15).Reverse().Select(i => i.ToString()), seconds);
        Assert.True(p.btnMain.interactable);
        Assert.Equal("x1", p.txtCnt.label!.text);
    }

    [Fact]
    public void A_press_during_the_cool_down_takes_nothing_and_opens_no_gift()
    {
        using var m = Match(3);
        var p = Item(m, EUseItemType.Shield);
        // Right after the start the birth shield's cool-down holds the button for 3 s.
        Assert.True(p.CoolDown().rate > 0);
        m.h.Key(Key.D3);
        // Calls the handler directly, so the refusal is tested in the handler as well as through
        // the key.
        p.OnClick();
        Assert.Equal(3, GameSave_Base.GetMoney(EMoney.Shield));
        Assert.False(m.IsOpen(EUI.Gift));
        // The call, cooling down after one use, refuses the same way.
        var call = Item(m, EUseItemType.Call);
        // The first use is allowed and takes the stock from 3 to 2. It starts the cool-down that
        // the next two presses run into.
        m.h.Key(Key.D2);
        Assert.Equal(2, GameSave_Base.GetMoney(EMoney.Call));
        m.h.Key(Key.D2);
        call.OnClick();
        Assert.Equal(2, GameSave_Base.GetMoney(EMoney.Call));
    }

    [Theory]
    [InlineData(EUseItemType.BloodBox, Key.D1, EGift.BloodBox)]
    [InlineData(EUseItemType.Call, Key.D2, EGift.Call)]
    [InlineData(EUseItemType.Shield, Key.D3, EGift.Shield)]
    public void An_empty_stock_pauses_and_offers_that_gift_closing_resumes(EUseItemType type, Key key, EGift gift)
    {
        using var m = Match(0);
        // Needed for the shield row: during the cool-down a press is refused and opens no gift.
        m.h.Seconds(3.2f);
        m.h.Key(key);
        m.UntilOpened(EUI.Gift);
        Assert.True(GameRun.PauseGame);
        var g = m.Screen<UI_Gift>(EUI.Gift);
        Assert.True(g.pages[(int)gift].ndRoot.activeSelf);
        g.OnClick_Back();
        m.Until(() => !GameRun.PauseGame, "the match resumes");
        Assert.Equal(type, Item(m, type).type);
    }

    [Fact]
    public void Pad_buttons_press_the_same_handlers()
    {
        // With one of each item, a press that reached the wrong button would leave its own stock
        // at 1.
        using var m = Match(1);
        m.h.Seconds(3.2f);
        m.h.Pad(GamepadButton.RightShoulder);
        Assert.Equal(0, GameSave_Base.GetMoney(EMoney.Call));
        m.h.Pad(GamepadButton.LeftShoulder);
        Assert.Equal(0, GameSave_Base.GetMoney(EMoney.BloodBox));
        m.h.Pad(GamepadButton.North);
        Assert.Equal(0, GameSave_Base.GetMoney(EMoney.Shield));
    }

    [Fact]
    public void While_paused_presses_do_nothing_and_a_dead_hero_reads_x0()
    {
        using var m = Match(2);
        m.h.Seconds(3.2f);
        GameRun.SetPauseGame(true);
        m.h.Key(Key.D1);
        Assert.Equal(2, GameSave_Base.GetMoney(EMoney.BloodBox));
        GameRun.SetPauseGame(false);
        m.hero.prop!.hp = 0;
        m.hero.SetDead();
        m.h.Frames(2);
        // The saved stock of the call and the shield is still 2, so x0 comes from the hero being
        // dead and not from the stock.
        Assert.All(Items(m), p => Assert.Equal("x0", p.txtCnt!.label!.text));
        Assert.All(Items(m), p => Assert.False(p.imgCD!.gameObject.activeSelf));
    }

    [Fact]
    public void A_rebound_item_key_presses_the_item_and_its_hint_shows_it()
    {
        using var m = Match(2);
        var b = Bindings.Defaults();
        b.Bind(EAction.Item3, EBindSlot.Key, Trigger.Of(Key.J));
        Bindings.Active = b;
        // Bindings.Active is static, so the finally block restores the defaults even after a
        // failed assertion. Otherwise the J binding would carry over into later tests.
        try
        {
            m.h.Seconds(3.2f);
            var shield = Item(m, EUseItemType.Shield);
            Assert.Equal("J", shield.gameObject.GetComponentsInChildren<KitLabel>(true).Single(l => l.gameObject.name == "Key").label!.text);
            // The old key must have lost its action: the stock stays at 2 until J is pressed.
            m.h.Key(Key.D3);
            Assert.Equal(2, GameSave_Base.GetMoney(EMoney.Shield));
            m.h.Key(Key.J);
            Assert.Equal(1, GameSave_Base.GetMoney(EMoney.Shield));
        }
        finally { Bindings.Active = Bindings.Defaults(); }
    }
}
