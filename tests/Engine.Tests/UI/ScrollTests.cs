/*
 * Checks how a ScrollRect moves its content by drag, glide, wheel and direct positioning, and that
 * it stops at both ends. MakeList builds the masked view and its rows for these tests, and
 * EventTests uses it as well. The tests then send input through the fixture or set a position on
 * the ScrollRect, and read the outcome from the content's anchoredPosition, which is zero at the
 * start of the list.
 */
using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 300x300 masked view at the canvas centre with a top-anchored content of 100-unit rows.</summary>
    internal static (ScrollRect scroll, RectTransform content) MakeList(UiFixture f, int rows, bool vertical = true)
    {
        var view = f.Box("view", f.canvas.transform, Vector2.Zero, new(300, 300));
        view.gameObject.AddComponent<Mask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = !vertical; scroll.vertical = vertical;
        var content = RectTransform.Create(f.world, "content", view.transform);
        // The content hangs from the view's top edge, so scrolling on raises Y from 0 to its
        // length minus 300. The sideways version hangs from the left edge, and there X falls below
        // 0 instead.
        if (vertical) content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, rows * 100));
        else content.Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(rows * 100, 0));
        scroll.content = content;
        for (int i = 0; i < rows; i++)
        {
            // Rows are placed by their centres: row 0 at 50 from the starting edge, row 1 at 150.
            // At 90 units in size they leave gaps of 10.
            var pos = vertical ? new Vector2(0, -50 - 100 * i) : new Vector2(50 + 100 * i, 0);
            var anchor = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
            f.Box("row" + i, content.transform, pos, new(90, 90), anchor: anchor);
        }
        return (scroll, content);
    }

    // Drag distances in canvas units (up is positive) and where a 10-row list (1000 tall in a 300 view) ends.
    [Theory]
    [InlineData(200f, 200f)]
    [InlineData(900f, 700f)]      // past the bottom end: stops with the last row at the bottom
    [InlineData(-150f, 0f)]       // past the top: stays at the top
    public void Drags_move_the_content_and_stop_at_its_ends(float dragUp, float expectedY)
    {
        var f = new UiFixture();
        var (scroll, content) = MakeList(f, rows: 10);
        // Without inertia the content cannot glide after the release, so the last check sees
        // exactly where the drag left it.
        scroll.inertia = false;
        var start = f.Px(0, 0);
        f.Frame((0, start, true));
        // Screen y grows downwards, so subtracting dragUp moves the finger up. A drag of 900 is
        // held at 1000 - 300 = 700.
        f.Frame((0, start - new Vector2(0, dragUp), true));
        Assert.Equal(expectedY, content.anchoredPosition.Y, 3);
        f.Frame((0, start - new Vector2(0, dragUp), false));
        f.Frame();
        Assert.Equal(expectedY, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_released_drag_glides_slows_and_stops_at_the_end()
    {
        var f = new UiFixture();
        var (scroll, content) = MakeList(f, rows: 10);
        var p = f.Px(0, 0);
        f.Frame((0, p, true));
        f.Frame((0, p - new Vector2(0, 20), true));
        f.Frame((0, p - new Vector2(0, 40), true));
        // The finger lifts where it last was, so the glide comes from the speed of the two 20
        // pixel moves before it.
        f.Frame((0, p - new Vector2(0, 40), false));
        float y0 = content.anchoredPosition.Y;
        f.Frame();
        float y1 = content.anchoredPosition.Y;
        f.Frame();
        float y2 = content.anchoredPosition.Y;
        Assert.True(y1 > y0 && y2 > y1, $"glides on: {y0} {y1} {y2}");
        // Comparing the distances covered in two successive frames shows the slowing without
        // fixing a rate.
        Assert.True(y2 - y1 < y1 - y0, "slows down");
        for (int i = 0; i < 600; i++) f.Frame();
        // The velocity must be exactly zero, so the slowing has to end in a real stop and not just
        // shrink for ever.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0f, 700f);
    }

    [Fact]
    public void The_wheel_scrolls_and_clamps_and_short_lists_stay_at_their_start()
    {
        var f = new UiFixture();
        var (_, content) = MakeList(f, rows: 10);
        // The wheel acts on the list under the mouse, so the pointer is put over the view first.
        f.world.Input.SetMousePosition(f.Px(0, 0));
        f.world.Input.BeginFrame();
        f.world.Input.mouseWheel = -2;
        f.world.Step(1 / 60f);
        // Two notches down move 120, or 60 a notch. The 50 notches back would go far past the
        // start and are held at 0.
        Assert.Equal(120f, content.anchoredPosition.Y, 3);
        f.world.Input.BeginFrame();
        f.world.Input.mouseWheel = 50;
        f.world.Step(1 / 60f);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);

        var g = new UiFixture();
        // Two rows are 200 tall in a 300 view, so there is nothing to scroll and either direction
        // must end at 0.
        var (shortScroll, shortContent) = MakeList(g, rows: 2);
        shortScroll.SetContentPosition(new Vector2(0, 80));
        Assert.Equal(0f, shortContent.anchoredPosition.Y, 3);
        shortScroll.SetContentPosition(new Vector2(0, -80));
        Assert.Equal(0f, shortContent.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Normalized_position_maps_both_ends_of_a_sideways_list()
    {
        var f = new UiFixture();
        var (scroll, content) = MakeList(f, rows: 8, vertical: false);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
        scroll.horizontalNormalizedPosition = 1;
        // Eight rows are 800 wide in a 300 view, leaving 500 to scroll. Position 1 is therefore X
        // = -500, and 0.5 is half of that.
        Assert.Equal(-500f, content.anchoredPosition.X, 3);
        scroll.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-250f, content.anchoredPosition.X, 3);
    }
}
