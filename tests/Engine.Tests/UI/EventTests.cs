/*
 * Checks which widget a touch lands on and how pointer and key input turns into presses, clicks
 * and drags. Each test builds its own UiFixture, places boxes in canvas units and converts canvas
 * points to screen points with Px. The first two tests ask f.events directly what lies under a
 * point. The others feed input frame by frame and then check click counts, pressed state, tint or
 * the event log. The list test borrows its scroll view from ScrollTests.MakeList.
 */
using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

public class EventTests
{
    [Fact]
    public void The_widget_drawn_last_in_the_highest_canvas_takes_the_touch()
    {
        var f = new UiFixture();
        var back = f.Box("back", f.canvas.transform, Vector2.Zero, new(400, 400));
        var front = f.Box("front", f.canvas.transform, Vector2.Zero, new(100, 100));
        Assert.Same(front, f.events.Raycast(f.Px(0, 0)).graphic);
        // front reaches 50 units from the centre and back reaches 200, so x = 150 hits back alone
        // and x = 300 hits neither.
        Assert.Same(back, f.events.Raycast(f.Px(150, 0)).graphic);
        Assert.False(f.events.Raycast(f.Px(300, 0)).isValid);

        // A child of the back panel still draws before the later sibling.
        var child = f.Box("child", back.transform, Vector2.Zero, new(50, 50));
        // Drawing walks the hierarchy depth first: back, child, front. child was created last, yet
        // front stays on top.
        Assert.Same(front, f.events.Raycast(f.Px(0, 0)).graphic);

        var dialog = f.AddCanvas("Dialog", 10);
        var blocker = f.Box("blocker", dialog.transform, Vector2.Zero, new(2000, 2000));
        blocker.color = Color.clear; // an invisible touch blocker still blocks
        Assert.Same(blocker, f.events.Raycast(f.Px(0, 0)).graphic);

        var all = new List<RaycastResult>();
        // The list runs from the topmost hit down, the reverse of drawing order, with the higher
        // canvas first.
        f.events.RaycastAll(f.Px(0, 0), all);
        Assert.Equal(new[] { "blocker", "front", "child", "back" }, all.Select(r => r.gameObject!.name));
    }

    [Fact]
    public void Groups_that_do_not_block_masks_and_non_targets_let_touches_through()
    {
        var f = new UiFixture();
        var back = f.Box("back", f.canvas.transform, Vector2.Zero, new(600, 600));
        var screen = f.Box("screen", f.canvas.transform, Vector2.Zero, new(400, 400));
        var group = screen.gameObject.AddComponent<CanvasGroup>();
        var button = f.Box("button", screen.transform, Vector2.Zero, new(100, 100));
        Assert.Same(button, f.events.Raycast(f.Px(0, 0)).graphic);

        // The group governs screen and its child button together, so the touch falls through both
        // to back.
        group.blocksRaycasts = false;
        Assert.Same(back, f.events.Raycast(f.Px(0, 0)).graphic);
        // Each switch is put back before the next one is tried, so that every check has a single
        // cause.
        group.blocksRaycasts = true;

        screen.gameObject.SetActive(false);
        Assert.Same(back, f.events.Raycast(f.Px(0, 0)).graphic);
        screen.gameObject.SetActive(true);

        // raycastTarget affects this graphic alone: its parent screen remains a target and takes
        // the touch.
        button.raycastTarget = false;
        Assert.Same(screen, f.events.Raycast(f.Px(0, 0)).graphic);
        button.raycastTarget = true;

        // A viewport mask hides what scrolled out of it.
        var view = f.Box("view", f.canvas.transform, Vector2.Zero, new(100, 100));
        view.gameObject.AddComponent<Mask>();
        // view covers y from -50 to 50 and row from -10 to 90. y = 80 is inside row but cut off by
        // the mask, while y = 20 is inside both.
        var row = f.Box("row", view.transform, new(0, 40), new(100, 100));
        Assert.NotSame(row, f.events.Raycast(f.Px(0, 80)).graphic);
        Assert.Same(row, f.events.Raycast(f.Px(0, 20)).graphic);
    }

    [Fact]
    public void Two_fingers_drag_a_stick_and_tap_a_button_at_the_same_time()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var stick = f.Box("stick", f.canvas.transform, new(-400, -200), new(200, 200)).gameObject.AddComponent<EventLog>();
        // With noThreshold set, the 3 pixel move in the second frame is enough to begin the drag.
        stick.log = log; stick.noThreshold = true;
        var btnImg = f.Box("btn", f.canvas.transform, new(400, -200), new(120, 60));
        var btn = btnImg.gameObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        var btnLog = btnImg.gameObject.AddComponent<EventLog>();
        btnLog.log = log;

        var s0 = f.Px(-400, -200);
        var b0 = f.Px(400, -200);
        f.Frame((0, s0, true));
        f.Frame((0, s0 + new Vector2(3, 0), true));
        f.Frame((0, s0 + new Vector2(30, 0), true), (1, b0, true));
        Assert.True(btn.isPressed);
        Assert.Equal(0.95f, btnImg.rectTransform.visualScale);
        // Finger 0 does not move in this frame, so the log gains the button's Up and Click but no
        // further stick.Drag.
        f.Frame((0, s0 + new Vector2(30, 0), true), (1, b0, false));
        f.Frame((0, s0 + new Vector2(30, 0), false));

        Assert.Equal(1, clicks);
        Assert.False(btn.isPressed);
        Assert.Equal(1f, btnImg.rectTransform.visualScale);
        // The order within a release matters: Up, then Click, then EndDrag. The stick still gets
        // its Click after a drag, with the finger 30 units from the centre of a box that reaches
        // 100.
        Assert.Equal(new[]
        {
            "stick.Down#0",
            "stick.BeginDrag#0", "stick.Drag#0",
            "stick.Drag#0", "btn.Down#1",
            "btn.Up#1", "btn.Click#1",
            "stick.Up#0", "stick.Click#0", "stick.EndDrag#0",
        }, log);
        Assert.Equal(30f, stick.lastLocal.X, 3);
    }

    [Fact]
    public void Release_outside_cancels_the_click_and_a_tap_within_one_frame_still_clicks()
    {
        var f = new UiFixture();
        var img = f.Box("btn", f.canvas.transform, Vector2.Zero, new(120, 60));
        var btn = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);

        f.Frame((0, f.Px(0, 0), true));
        // The button reaches 60 units to each side, so the finger is well outside it when it
        // lifts.
        f.Frame((0, f.Px(300, 0), true));
        f.Frame((0, f.Px(300, 0), false));
        Assert.Equal(0, clicks);

        // Press and release are both set before the single Step. Input has to keep the two
        // changes, not just the final "up" state, or the tap would be lost.
        f.world.Input.BeginFrame();
        f.world.Input.SetPointer(3, f.Px(10, 5), true);
        f.world.Input.SetPointer(3, f.Px(10, 5), false);
        f.world.Step(1 / 60f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Buttons_under_a_disabled_group_grey_out_and_ignore_clicks()
    {
        var f = new UiFixture();
        var panel = f.Box("panel", f.canvas.transform, Vector2.Zero, new(400, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var img = f.Box("btn", panel.transform, Vector2.Zero, new(120, 60));
        var btn = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);

        // The group sits on the parent panel, so the button has to take its state from an
        // ancestor.
        group.interactable = false;
        f.Frame((0, f.Px(0, 0), true));
        Assert.False(btn.isPressed);
        f.Frame((0, f.Px(0, 0), false));
        Assert.Equal(0, clicks);
        Assert.NotEqual(Color.white, img.tintColor);

        group.interactable = true;
        // A frame without touches lets the button pick up the group's new state before its tint is
        // read.
        f.Frame();
        Assert.Equal(Color.white, img.tintColor);
        // Enter clicks whatever is selected, so this covers the route without a pointer.
        f.events.selected = img.gameObject;
        f.world.Input.BeginFrame();
        f.world.Input.SetKey(Key.Enter, true);
        f.world.Step(1 / 60f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_list_cancels_the_press_of_the_button_under_the_finger()
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollTests.MakeList(f, rows: 10);
        var row = content.transform.GetChild(0);
        var btn = row.gameObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);

        // Vector2.Zero is the row's own pivot, so p is the centre of the row on screen.
        var p = RectTransformUtility.WorldToScreenPoint(row.gameObject.GetComponent<RectTransform>()!, Vector2.Zero);
        f.Frame((0, p, true));
        Assert.True(btn.isPressed);
        // Screen y grows downwards, so this moves the finger up. 40 is less than the row's half
        // height of 45, so the finger has not left the button: the press ends because of the drag.
        f.Frame((0, p - new Vector2(0, 40), true));
        Assert.False(btn.isPressed);
        f.Frame((0, p - new Vector2(0, 40), false));
        Assert.Equal(0, clicks);
    }
}
