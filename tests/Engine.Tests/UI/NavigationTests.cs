/*
 * Checks moving the selection between buttons with arrows, Tab and a pad stick, and pressing the
 * selected one with Enter. Screen lays out four buttons and Press plays one full key stroke; the
 * tests then read the result through Selected or the buttons' own state. The stick test builds its
 * own row and drives the input frame by frame, because there the time held is what counts.
 */
using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

public class NavigationTests
{
    // A row of three buttons and one under the middle one:
    //   [a] [b] [c]
    //       [d]
    static (UiFixture f, Dictionary<string, Button> b) Screen()
    {
        var f = new UiFixture();
        var b = new Dictionary<string, Button>();
        foreach (var (n, x, y) in new[] { ("a", -300f, 100f), ("b", 0f, 100f), ("c", 300f, 100f), ("d", 0f, -100f) })
            b[n] = f.Add<Button>(f.Box(n, f.canvas.transform, new Vector2(x, y), new Vector2(200, 60)));
        f.world.Step(1 / 60f);
        return (f, b);
    }

    /// <summary>
    /// Plays a stroke over two frames, down and then up. Without the release frame, a repeated key
    /// such as Left, Left would look like one long hold.
    /// </summary>
    static void Press(UiFixture f, Key k, bool shift = false)
    {
        var input = f.world.Input;
        input.BeginFrame();
        input.SetKey(Key.LeftShift, shift);
        input.SetKey(k, true);
        f.world.Step(1 / 60f);
        input.BeginFrame();
        input.SetKey(k, false);
        input.SetKey(Key.LeftShift, false);
        f.world.Step(1 / 60f);
    }

    static string? Selected(UiFixture f) => f.events.selected?.name;

    [Theory]
    [InlineData("b", new[] { Key.Right }, "c")]
    [InlineData("b", new[] { Key.Left, Key.Left }, "a")]   // no wrap past the edge
    [InlineData("b", new[] { Key.Down }, "d")]
    [InlineData("d", new[] { Key.Up }, "b")]
    [InlineData("a", new[] { Key.Down }, "d")]              // nearest below, even off the column
    [InlineData("c", new[] { Key.Right }, "c")]
    [InlineData("a", new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "a")] // reading order, then round again
    public void Arrows_and_tab_move_to_the_nearest_button_that_way(string from, Key[] keys, string expected)
    {
        var (f, _) = Screen();
        f.events.selected = f.world.Find(from);
        // Focus has to be showing already, or the first key might only reveal the selection
        // instead of moving it.
        f.events.showFocus = true;
        // Four Tabs from a visit b, c, d and then a again.
        foreach (var k in keys) Press(f, k);
        Assert.Equal(expected, Selected(f));
    }

    [Fact]
    public void The_first_key_shows_where_the_selection_starts_and_enter_presses_it()
    {
        var (f, b) = Screen();
        int clicks = 0;
        b["a"].onClick.AddListener(() => clicks++);
        // Nothing is selected yet, so Down does not travel to d; it only places the selection on
        // the first button, a.
        Press(f, Key.Down);
        Assert.Equal("a", Selected(f));
        Assert.True(b["a"].isSelected);
        Press(f, Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_and_covered_buttons_are_skipped_and_a_touch_hides_the_focus()
    {
        var (f, b) = Screen();
        b["b"].interactable = false;
        // A dialog's blocker over the right-hand button.
        f.Box("blocker", f.canvas.transform, new Vector2(300, 100), new Vector2(260, 120));
        f.world.Step(1 / 60f);
        // With b and c out of play, only a at (-300, 100) and d at (0, -100) can be reached, so
        // every move below goes between those two.
        f.events.selected = b["a"].gameObject;
        f.events.showFocus = true;
        Press(f, Key.Right);
        Assert.Equal("d", Selected(f)); // b disabled, c covered: the next one rightwards is d, down the slope
        Press(f, Key.Up);
        Assert.Equal("a", Selected(f));
        Press(f, Key.Tab);
        Assert.Equal("d", Selected(f));

        // This point is clear of all the buttons, so the touch presses nothing and only takes the
        // focus look away from d.
        f.Frame((0, f.Px(-500, -300), true));
        f.Frame((0, f.Px(-500, -300), false));
        Assert.False(b["d"].isSelected);
        Assert.Equal(1f, b["d"].GetComponent<RectTransform>()!.visualScale);
    }

    [Fact]
    public void A_held_pad_stick_repeats_after_a_pause()
    {
        var f = new UiFixture();
        var buttons = new List<Button>();
        // The row is longer than the expected two steps, so a repeat that came too often would end
        // beyond r2 and be noticed.
        for (int i = 0; i < 6; i++) buttons.Add(f.Add<Button>(f.Box("r" + i, f.canvas.transform, new Vector2(-500 + i * 200, 0), new Vector2(150, 60))));
        f.world.Step(1 / 60f);
        f.events.selected = buttons[0].gameObject;
        var input = f.world.Input;
        // Half a second held: the first step at once, one repeat after the pause.
        for (int frame = 0; frame < 30; frame++) { input.BeginFrame(); input.SetPadAxis(GamepadAxis.LeftX, 0.9f); f.world.Step(1 / 60f); }
        Assert.Equal("r2", Selected(f));
        // Letting the stick return to the centre must not move the selection any further.
        input.BeginFrame(); input.SetPadAxis(GamepadAxis.LeftX, 0f); f.world.Step(1 / 60f);
        Assert.Equal("r2", Selected(f));
    }
}
