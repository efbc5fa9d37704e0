/*
 * Drives screens through opening and closing and checks which notifications come, in what order,
 * and whether the screen is hidden or blocked at each point. A test builds screens with
 * ScreenWorld, registers them through k.Manager, then calls the static UIMgr or the screen's own
 * SetOpen and SetClose. Callbacks made by k.Cb write entries such as "a.Closing:7" (callback name,
 * state, code) to k.log, which is compared with an expected list. UIMgr holds its screens in
 * static state, so registration must come before opening, and both classes share one xUnit
 * collection, which keeps them from running in parallel.
 */
using Teskal.Engine;

namespace Teskal.Tests.Ui;

[Collection("GameState")]
public class ScreenStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a world and its log last
    /// for one case only.
    /// </summary>
    readonly ScreenWorld k = new();
    public void Dispose() => k.Dispose();

    /// <summary>
    /// The name given here prefixes the OnBeforeShow entry, while the name given to k.Cb prefixes
    /// the state entries; that is why the expected lists mix "A." and "a.".
    /// </summary>
    TestScreen Dialog(bool animated, bool appear = true, bool disappear = true, string name = "A", EUI key = EUI.Pause) =>
        k.Screen(key, name, order: 10, animated: animated, appear: appear, disappear: disappear);

    /// <summary>
    /// Copies the log at the moment of reading, so a later entry does not alter an array already
    /// taken.
    /// </summary>
    string[] Log => k.log.ToArray();

    /// <summary>
    /// With animation ShowUI returns while the screen is still opening, so "blocked" is logged
    /// between the two notifications. Without it, Opening and Opened both arrive inside ShowUI and
    /// only the final "free" is left to log.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "A.OnBeforeShow", "a.Opening:0", "blocked", "a.Opened:0", "free" })]
    [InlineData(false, new[] { "A.OnBeforeShow", "a.Opening:0", "a.Opened:0", "free" })]
    public void Opening_notifies_in_order_and_lifts_the_blocker_when_open(bool ani, string[] expected)
    {
        var a = Dialog(ani);
        k.Manager(EScene.Game, a);
        Assert.True(UIMgr.ShowUI(EUI.Pause, ani, k.Cb("a")));
        if (ani)
        {
            // No frame has run since ShowUI returned, so this reads the blocker in the middle of
            // the opening.
            k.log.Add(a.Blocked ? "blocked" : "free");
            k.RunUntil(() => a.state == EUIState.Opened);
        }
        k.log.Add(a.Blocked ? "blocked" : "free");
        Assert.Equal(expected, Log);
        Assert.False(a.IsClosed());
    }

    [Theory]
    [InlineData(true, new[] { "a.Closing:7", "shown", "a.Closed:7", "hidden" })]
    [InlineData(false, new[] { "a.Closing:7", "a.Closed:7", "hidden" })]
    public void Closing_notifies_in_order_then_hides(bool ani, string[] expected)
    {
        var a = Dialog(ani);
        k.Manager(EScene.Game, a);
        // The extra action notes whether the screen is already hidden at the moment Closed is
        // reported. Its entries end in " at Closed", so they can be taken out of the order check
        // below and tested by themselves.
        UIMgr.ShowUI(EUI.Pause, false, k.Cb("a", (st, _) => { if (st == EUIState.Closed) k.log.Add(a.IsClosed() ? "hidden at Closed" : "shown at Closed"); }));
        // Drops the entries of the opening, so the expected lists begin with the close.
        k.ClearLog();
        // The callback given at opening hears the close too.
        UIMgr.CloseUI(EUI.Pause, ani, 7);
        if (ani)
        {
            k.log.Add(a.IsClosed() ? "hidden" : "shown");
            k.RunUntil(() => a.state == EUIState.Closed);
        }
        k.log.Add(a.IsClosed() ? "hidden" : "shown");
        Assert.Equal(expected, Log.Where(l => !l.EndsWith(" at Closed")).ToArray());
        Assert.Contains("shown at Closed", Log); // hidden after the last notification, not before
        // The screen lets go of its callback after the close, so a finished listener is not held
        // or called again.
        Assert.Null(a.state_cb);
    }

    [Fact]
    public void Closing_a_hidden_screen_still_reports_closing_and_closed()
    {
        var a = Dialog(true);
        k.Manager(EScene.Game, a);
        // The screen was never opened, so there is nothing to animate: although animation is asked
        // for, both notifications arrive within this call, with code 3 passed through.
        a.SetClose(true, k.Cb("a"), 3);
        Assert.Equal(new[] { "a.Closing:3", "a.Closed:3" }, Log);
        Assert.Equal(EUIState.Closed, a.state);
    }

    [Fact]
    public void A_showing_or_closing_screen_does_not_open_again_and_never_hears_the_new_callback()
    {
        var a = Dialog(true);
        k.Manager(EScene.Game, a);
        // Opened without animation, so the screen is already Opened when the second request comes
        // and is refused.
        UIMgr.ShowUI(EUI.Pause, false, k.Cb("first"));
        Assert.False(UIMgr.ShowUI(EUI.Pause, true, k.Cb("second")));

        // Closed with animation, so the state stays Closing across the next calls. A closing
        // screen still counts as showing, which is why the third request is refused too; the
        // fourth is accepted once the screen is hidden.
        UIMgr.CloseUI(EUI.Pause, true, 0);
        Assert.True(UIMgr.IsShowing(EUI.Pause));
        Assert.False(UIMgr.ShowUI(EUI.Pause, true, k.Cb("third")));
        k.RunUntil(() => a.IsClosed());
        Assert.Equal(EUIState.Closed, a.state);
        Assert.True(UIMgr.ShowUI(EUI.Pause, true, k.Cb("fourth")));
        Assert.DoesNotContain(Log, l => l.StartsWith("second") || l.StartsWith("third"));
    }

    [Fact]
    public void A_screen_closing_itself_opens_the_next_one_on_closing_and_the_next_is_open_when_the_first_closes()
    {
        var a = Dialog(true, name: "A", key: EUI.Lv_Start);
        var b = Dialog(true, name: "B", key: EUI.Lv);
        k.Manager(EScene.Menu, a, b);
        UIMgr.ShowUI(EUI.Lv_Start, false, null);
        k.ClearLog();
        // The callback runs inside SetClose, so ShowUI for B is nested in the closing of A. This
        // puts B's first two entries directly after "a.Closing:1", and A's animated close then
        // finishes while B is still Opening.
        a.SetClose(true, k.Cb("a", (st, _) =>
        {
            if (st == EUIState.Closing) UIMgr.ShowUI(EUI.Lv, true, k.Cb("b"));
            if (st == EUIState.Closed) k.log.Add("b is " + b.state);
        }), 1);
        k.RunUntil(() => a.IsClosed() && b.state == EUIState.Opened);
        Assert.Equal(new[] { "a.Closing:1", "B.OnBeforeShow", "b.Opening:0", "a.Closed:1", "b is Opening", "b.Opened:0" }, Log);
    }

    /// <summary>
    /// The four rows cover each pairing of animated and direct opening and closing; the expected
    /// log is the same in all of them.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "A.OnBeforeShow", "a.Opening:0", "a.Closing:0", "a.Closed:0" })]
    [InlineData(false, true, new[] { "A.OnBeforeShow", "a.Opening:0", "a.Closing:0", "a.Closed:0" })]
    [InlineData(true, true, new[] { "A.OnBeforeShow", "a.Opening:0", "a.Closing:0", "a.Closed:0" })]
    [InlineData(true, false, new[] { "A.OnBeforeShow", "a.Opening:0", "a.Closing:0", "a.Closed:0" })]
    public void A_screen_closed_by_its_own_opening_callback_never_reports_opened(bool openAni, bool closeAni, string[] expected)
    {
        var a = Dialog(true);
        k.Manager(EScene.Game, a);
        // The close is requested while ShowUI is still reporting Opening. The opening must notice
        // on return that it was overtaken, or it would go on to report Opened for a screen that is
        // closing or closed.
        UIMgr.ShowUI(EUI.Pause, openAni, k.Cb("a", (st, _) => { if (st == EUIState.Opening) a.SetClose(closeAni, 0); }));
        k.RunUntil(() => a.IsClosed());
        // Runs on after the close, so that an Opened notification arriving late would show up in
        // the log.
        k.Frames(30);
        Assert.Equal(expected, Log);
        Assert.Equal(EUIState.Closed, a.state);
    }

    [Fact]
    public void A_banner_that_closes_itself_once_open_reports_every_state_once()
    {
        var a = Dialog(true);
        k.Manager(EScene.Game, a);
        // Closing from inside the Opened notification must start a normal close; the same callback
        // then hears Closing and Closed, once each.
        UIMgr.ShowUI(EUI.Pause, true, k.Cb("a", (st, _) => { if (st == EUIState.Opened) a.SetClose(true, 0); }));
        k.RunUntil(() => a.IsClosed());
        Assert.Equal(new[] { "A.OnBeforeShow", "a.Opening:0", "a.Opened:0", "a.Closing:0", "a.Closed:0" }, Log);
    }

    [Fact]
    public void A_callback_given_at_closing_replaces_the_one_given_at_opening()
    {
        var a = Dialog(false);
        k.Manager(EScene.Game, a);
        UIMgr.ShowUI(EUI.Pause, false, k.Cb("open"));
        k.ClearLog();
        // This overload brings its own callback, which takes the place of "open" before Closing is
        // reported, so "open" hears neither closing state.
        UIMgr.CloseUI(EUI.Pause, false, k.Cb("close"), 1);
        Assert.Equal(new[] { "close.Closing:1", "close.Closed:1" }, Log);
    }

    [Fact]
    public void A_callback_cleared_by_its_first_call_gets_no_second()
    {
        var a = Dialog(false);
        k.Manager(EScene.Game, a);
        // A direct opening reports Opening and Opened in one call. Since the callback clears the
        // field during the first, the field has to be read again before the second; a delegate
        // held from the start would still be called.
        UIMgr.ShowUI(EUI.Pause, false, k.Cb("a", (st, _) => a.state_cb = null));
        Assert.Equal(new[] { "A.OnBeforeShow", "a.Opening:0" }, Log);
    }

    [Fact]
    public void Without_an_appear_state_an_animated_open_is_refused_and_a_direct_one_shows_at_once()
    {
        var a = Dialog(true, appear: false);
        k.Manager(EScene.Game, a);
        // The refusal comes before anything is touched: no OnBeforeShow, no notification, and the
        // screen stays hidden. The reason goes to the game log.
        Assert.False(UIMgr.ShowUI(EUI.Pause, true, k.Cb("a")));
        Assert.True(a.IsClosed());
        Assert.Empty(Log);
        Assert.Contains(k.gameLog, l => l.Contains("cannot open Pause") && l.Contains("appear"));

        // Goes to the screen directly, past the refusal in UIMgr. With no appear state to wait
        // for, it reports Opened in the same call and leaves no blocker behind, although animation
        // was asked for.
        a.SetOpen(true, k.Cb("a"), null);
        Assert.Equal(new[] { "A.OnBeforeShow", "a.Opening:0", "a.Opened:0" }, Log);
        Assert.False(a.Blocked);
    }

    [Fact]
    public void Without_a_disappear_state_an_animated_close_ends_at_once()
    {
        var a = Dialog(true, disappear: false);
        k.Manager(EScene.Game, a);
        UIMgr.ShowUI(EUI.Pause, true, k.Cb("a"));
        k.RunUntil(() => a.state == EUIState.Opened);
        k.ClearLog();
        // No frame runs after this call, so both entries must come from the call itself; waiting
        // for a missing animation would leave the screen stuck in Closing.
        UIMgr.CloseUI(EUI.Pause, true, 1);
        Assert.Equal(new[] { "a.Closing:1", "a.Closed:1" }, Log);
        Assert.True(a.IsClosed());
    }

    [Fact]
    public void Screens_animate_on_unscaled_time_while_the_game_is_paused()
    {
        // Built on scaled time by mistake: registration puts it on unscaled time.
        var a = Dialog(true);
        a.aniShow!.updateMode = AnimatorUpdateMode.Normal;
        k.Manager(EScene.Game, a);
        // At a time scale of 0 an animator on scaled time gets no time at all, and the opening
        // would never end.
        k.w.Time.timeScale = 0f;
        UIMgr.ShowUI(EUI.Pause, true, k.Cb("a"));
        k.RunUntil(() => a.state == EUIState.Opened, maxFrames: 30);
    }

    [Fact]
    public void A_screen_whose_animator_does_not_run_finishes_opening_and_closing_at_once()
    {
        var a = Dialog(true);
        k.Manager(EScene.Game, a);
        // Switched off only after registration. A disabled animator does not advance, so waiting
        // for its end would hang; one frame has to be enough to finish each phase.
        a.aniShow!.enabled = false;
        UIMgr.ShowUI(EUI.Pause, true, k.Cb("a"));
        k.Frame();
        UIMgr.CloseUI(EUI.Pause, true, 0);
        k.Frame();
        Assert.Equal(new[] { "A.OnBeforeShow", "a.Opening:0", "a.Opened:0", "a.Closing:0", "a.Closed:0" }, Log);
        Assert.True(a.IsClosed());
    }

    [Fact]
    public void The_show_parameter_is_kept_until_the_next_opening()
    {
        var a = Dialog(false, key: EUI.ConvertScene);
        k.Manager(EScene.Menu, a);
        UIMgr.ShowUI(EUI.ConvertScene, false, null, new UIShowParam_ConvertScene("Scenes/Menu"));
        UIMgr.CloseUI(EUI.ConvertScene, false, 0);
        // Compared with a newly built parameter, so equality here is by value and not by
        // reference.
        Assert.Equal(new UIShowParam_ConvertScene("Scenes/Menu"), (UIShowParam_ConvertScene)a.showParam!);
    }

    [Fact]
    public void Every_opening_and_closing_is_logged_when_debugging()
    {
        var a = Dialog(false);
        k.Manager(EScene.Game, a);
        UIMgr.ShowUI(EUI.Pause, false);
        UIMgr.CloseUI(EUI.Pause, false, 1);
        Assert.Contains("Info: [UIMgr] open Pause", k.gameLog);
        Assert.Contains("Info: [UIMgr] close Pause code 1", k.gameLog);
    }
}

/// <summary>
/// Covers the table of screens that UIMgr.uis keeps by identifier: what registration puts in, which
/// screen a scene opens by itself, and how requests for absent screens are answered.
/// </summary>
[Collection("GameState")]
public class ScreenManagerTests : IDisposable
{
    readonly ScreenWorld k = new();
    public void Dispose() => k.Dispose();

    [Theory]
    [InlineData(EScene.Game, EUI.Game)]
    [InlineData(EScene.Start, EUI.Start)]
    [InlineData(EScene.Loading_Game, EUI.Loading_Game)]
    public void A_scene_opens_its_first_screen_with_animation_and_keeps_the_others_hidden(EScene scene, EUI first)
    {
        // The screens are animated, so the scene's first one is still Opening right after
        // registration. Pause is first in none of the three scenes and must stay closed.
        var screens = new[] { EUI.Game, EUI.Start, EUI.Loading_Game, EUI.Pause }.Select(e => k.Screen(e, animated: true)).ToArray();
        k.Manager(scene, screens);
        foreach (var s in screens)
        {
            Assert.Equal(s.key == first, !s.IsClosed());
            Assert.Equal(s.key == first ? EUIState.Opening : EUIState.Closed, s.state);
        }
    }

    [Fact]
    public void A_scene_kind_outside_the_table_opens_nothing()
    {
        var a = k.Screen(EUI.Menu);
        // C# lets an enum hold a number that has no named member, so the lookup of the first
        // screen must cope with a miss.
        k.Manager((EScene)99, a);
        Assert.True(a.IsClosed());
        Assert.False(UIMgr.HasShowingWithout(null));
    }

    [Fact]
    public void A_new_scene_drops_the_screens_of_the_last_one()
    {
        var old = k.Screen(EUI.Pause);
        k.Manager(EScene.Game, old);
        var fresh = k.Screen(EUI.Menu);
        // The second registration replaces the table rather than adding to it, so Pause can no
        // longer be found or opened.
        k.Manager(EScene.Menu, fresh);
        Assert.False(UIMgr.uis.ContainsKey(EUI.Pause));
        Assert.False(UIMgr.ShowUI(EUI.Pause, false));
        Assert.Same(fresh, UIMgr.uis[EUI.Menu]);
    }

    [Fact]
    public void Two_screens_with_one_identifier_keep_the_first_and_both_start_hidden()
    {
        var a = k.Screen(EUI.Pause, "A");
        var b = k.Screen(EUI.Pause, "B");
        k.Manager(EScene.Game, a, b);
        Assert.Same(a, UIMgr.uis[EUI.Pause]);
        // B is not in the table, so UIMgr could not close it by identifier; it has to be hidden at
        // registration or it would stay on display.
        Assert.True(b.IsClosed());
        Assert.Contains(k.gameLog, l => l.StartsWith("Error") && l.Contains("two screens are Pause"));
    }

    [Fact]
    public void A_destroyed_or_unknown_screen_is_neither_opened_nor_showing()
    {
        var a = k.Screen(EUI.Pause);
        k.Manager(EScene.Game, a);
        UIMgr.ShowUI(EUI.Pause, false);
        // Destroyed while open, so a screen that has gone must not count as showing. Revive below
        // was never registered; both cases answer false instead of throwing.
        k.w.Destroy(a.gameObject);
        Assert.False(UIMgr.IsShowing(EUI.Pause));
        Assert.False(UIMgr.ShowUI(EUI.Pause, false));
        Assert.False(UIMgr.CloseUI(EUI.Pause, false, 0));
        Assert.False(UIMgr.ShowUI(EUI.Revive, false));
        Assert.False(UIMgr.HasShowingWithout(null));
    }

    /// <summary>
    /// Menu is open in every row. Excluding nothing gives true; excluding Menu gives true only if
    /// Task is open as well; excluding both gives false.
    /// </summary>
    [Theory]
    [InlineData(new EUI[0], false, true)]
    [InlineData(new[] { EUI.Menu }, false, false)]
    [InlineData(new[] { EUI.Menu }, true, true)]
    [InlineData(new[] { EUI.Menu, EUI.Task }, true, false)]
    public void Has_showing_without_excludes_the_listed_screens(EUI[] without, bool taskOpen, bool expected)
    {
        var menu = k.Screen(EUI.Menu);
        var task = k.Screen(EUI.Task);
        k.Manager(EScene.Menu, menu, task);
        // The scene opens Menu by itself, so the test only waits for it. Task stays closed unless
        // the row asks for it.
        k.RunUntil(() => menu.state == EUIState.Opened);
        if (taskOpen) UIMgr.ShowUI(EUI.Task, false);
        Assert.Equal(expected, UIMgr.HasShowingWithout(without));
        Assert.True(UIMgr.HasShowingWithout(null));
    }
}
