/*
 * Checks which button has the focus and which screen gets the back key as screens open, cover one
 * another and close. Both classes drive a ScreenWorld, whose clock moves just when a test runs
 * frames, so a test can stop in the middle of an animation. Manager registers the screens with
 * UIMgr and opens the first, and Key and Pad press for one frame and release in the next. Screens,
 * buttons and callbacks write to one shared log, which tests compare with the expected order of
 * events.
 */
using Teskal.Engine;

namespace Teskal.Tests.Ui;

[Collection("GameState")]
public class ScreenFocusTests : IDisposable
{
    readonly ScreenWorld k = new();
    readonly TestScreen menu, dialog;

    public ScreenFocusTests()
    {
        // The main argument is an index into the buttons, so "play" is the main action. The
        // dialog's higher order puts it above the menu, and its animations give it Opening and
        // Closing states that last several frames.
        menu = k.Screen(EUI.Menu, "menu", order: 0, buttons: new[] { "play", "quit" }, main: 0);
        dialog = k.Screen(EUI.Gift, "dialog", order: 10, animated: true, buttons: new[] { "ok", "no" }, main: 0);
        dialog.hasBack = true;
        k.Manager(EScene.Menu, menu, dialog);
        k.Frame();
    }

    public void Dispose() => k.Dispose();

    [Fact]
    public void A_screen_that_opens_takes_the_focus_on_its_main_action()
    {
        Assert.Equal("play", k.Selected);
        k.Key(Key.Enter);
        Assert.Equal(new[] { "play.click" }, k.log.Where(l => l.EndsWith(".click")));
    }

    [Fact]
    public void Enter_presses_nothing_while_a_dialog_opens_and_its_main_action_once_it_is_open()
    {
        UIMgr.ShowUI(EUI.Gift, true);
        // One frame is 1/60 s of a 0.25 s animation, so the dialog is still opening.
        k.Frame();
        Assert.Equal(EUIState.Opening, dialog.state);
        Assert.Null(k.Selected); // the menu is covered, the dialog's buttons are behind its blocker
        k.Key(Key.Enter);
        Assert.DoesNotContain(k.log, l => l.EndsWith(".click"));

        k.RunUntil(() => dialog.state == EUIState.Opened);
        // Runs one more frame after the state changes before the focus is checked.
        k.Frame();
        Assert.Equal("ok", k.Selected);
        k.Pad(GamepadButton.South);
        Assert.Equal(new[] { "ok.click" }, k.log.Where(l => l.EndsWith(".click")));
    }

    [Fact]
    public void When_the_dialog_closes_the_focus_returns_where_the_player_left_it()
    {
        // Moves off the main action first; otherwise a returning focus couldn't be told from one
        // newly placed on "play".
        k.Key(Key.Right);
        Assert.Equal("quit", k.Selected);
        UIMgr.ShowUI(EUI.Gift, true);
        k.RunUntil(() => k.Selected == "ok");
        k.Key(Key.Escape);
        Assert.Equal(EUIState.Closing, dialog.state);
        Assert.Null(k.Selected); // still covered while it plays "disappear"
        k.RunUntil(() => dialog.IsClosed());
        k.Frame();
        Assert.Equal("quit", k.Selected);
    }

    [Fact]
    public void A_covering_screen_without_a_main_action_keeps_enter_off_the_buttons_below()
    {
        // Made after the manager registered its screens, so it is entered in UIMgr.uis and
        // initialized by hand. It has a backdrop but no buttons, and its order of 50 puts it over
        // the menu.
        var cover = k.Screen(EUI.ConvertScene, "cover", order: 50);
        UIMgr.uis[EUI.ConvertScene] = cover;
        cover.Init();
        UIMgr.ShowUI(EUI.ConvertScene, false);
        k.Frame();
        k.Key(Key.Enter);
        Assert.DoesNotContain(k.log, l => l.EndsWith(".click"));

        UIMgr.CloseUI(EUI.ConvertScene, false, 0);
        k.Frame();
        k.Key(Key.Enter);
        Assert.Equal(new[] { "play.click" }, k.log.Where(l => l.EndsWith(".click")));
    }
}

[Collection("GameState")]
public class BackKeyTests : IDisposable
{
    readonly ScreenWorld k = new();
    public void Dispose() => k.Dispose();

    /// <summary>
    /// Gives the screens of a stack distinct keys by position, so a case can have at most five
    /// screens.
    /// </summary>
    static readonly EUI[] Keys = { EUI.Menu, EUI.Gift, EUI.Game, EUI.ShowNextRound, EUI.Task };

    /// <summary>Screens "name:order:kind" opened in this order; kind take (keeps the key), pass, or back (closes with 0).</summary>
    [Theory]
    [InlineData(new[] { "menu:0:pass" }, new[] { "menu.OnBackKey", "bridge" })]
    [InlineData(new[] { "menu:0:pass", "dialog:10:back" }, new[] { "dialog.OnBackKey", "dialog.Closing:0", "dialog.Closed:0" })]
    [InlineData(new[] { "hud:0:take", "banner:20:pass" }, new[] { "banner.OnBackKey", "hud.OnBackKey" })]
    [InlineData(new[] { "dialog:30:back", "menu:0:pass" }, new[] { "dialog.OnBackKey", "dialog.Closing:0", "dialog.Closed:0" })]
    [InlineData(new[] { "first:5:pass", "second:5:pass" }, new[] { "second.OnBackKey", "first.OnBackKey", "bridge" })]
    [InlineData(new string[0], new[] { "bridge" })]
    public void The_back_key_goes_down_from_the_top_screen_and_reaches_the_bridge_only_when_nobody_took_it(string[] stack, string[] expected)
    {
        var screens = new List<TestScreen>();
        for (int i = 0; i < stack.Length; i++)
        {
            var p = stack[i].Split(':');
            var s = k.Screen(Keys[i], p[0], order: int.Parse(p[1]));
            // A "back" screen keeps the base behaviour, which closes it with code 0. The others
            // get a fixed answer: true keeps the key, false passes it on to the screen below.
            if (p[2] == "back") s.hasBack = true;
            else s.onBack = p[2] == "take" ? () => true : () => false;
            screens.Add(s);
        }
        k.Manager((EScene)99, screens.ToArray());
        UIMgr.onBackUnhandled += () => k.log.Add("bridge");
        // Opened in array order and without animation. The sorting order decides who is on top, so
        // "dialog:30" gets the key before "menu:0" opened after it; with equal orders, the one
        // opened last comes first.
        foreach (var s in screens) UIMgr.ShowUI(s.key, false, k.Cb(s.name));
        // Drops the events of opening, so the log holds just what the key causes.
        k.ClearLog();

        k.Key(Key.Escape);
        Assert.Equal(expected, k.log);
    }

    [Fact]
    public void Pad_b_is_the_back_key_too()
    {
        var d = k.Screen(EUI.Gift, "dialog");
        d.hasBack = true;
        k.Manager(EScene.Menu, d);
        UIMgr.ShowUI(EUI.Gift, false);
        // The dialog has no animation, so it is already closed when Pad returns after its two
        // frames.
        k.Pad(GamepadButton.East);
        Assert.True(d.IsClosed());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_opening_or_waiting_behind_its_blocker_holds_the_back_key(bool opening)
    {
        var menu = k.Screen(EUI.Menu, "menu");
        var d = k.Screen(EUI.Revive, "dialog", order: 10, animated: true);
        d.hasBack = true;
        k.Manager(EScene.Game, menu, d);
        UIMgr.onBackUnhandled += () => k.log.Add("bridge");
        // With true the dialog is still playing its appearance. With false it opens at once, and
        // its blocker is switched on by hand instead.
        UIMgr.ShowUI(EUI.Revive, opening);
        if (!opening) d.ndStopTouch!.SetActive(true); // asked the host, waiting for its answer
        k.ClearLog();

        k.Key(Key.Escape);
        // An empty log means the key was swallowed: neither screen was asked through OnBackKey,
        // and the bridge wasn't reached.
        Assert.Empty(k.log);
        Assert.False(d.IsClosed());
    }
}
