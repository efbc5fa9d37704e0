using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

public class LayoutTests
{
    // Parent 400x200 centred in the canvas; a child placed by anchors, pivot, position and size;
    // expected: the child's rect corners in canvas space (centred, y up).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 50f, 25f)]       // centred
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 100f, 50f, -190f, 40f, -90f, 90f)]              // top-left corner, inset
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 90f, -90f, 190f, -40f)]              // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, -190f, -90f, 190f, 90f)]           // stretched with 10 inset
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 30f, -200f, -100f, 200f, -70f)]              // bottom strip
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0.5f, 5f, 0f, 0f, 0f, -195f, -100f, 5f, 100f)]              // left half, pivot left
    public void Anchors_pivot_and_size_place_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float pvX, float pvY,
        float posX, float posY, float sdX, float sdY,
        float x0, float y0, float x1, float y1)
    {
        var f = new UiFixture();
        var parent = f.Box("parent", f.canvas.transform, Vector2.Zero, new(400, 200)).rectTransform;
        var rt = RectTransform.Create(f.world, "child", parent.transform)
            .Set(new(aminX, aminY), new(amaxX, amaxY), new(pvX, pvY), new(posX, posY), new(sdX, sdY));
        var b = rt.BoundsIn(f.canvas.rectTransform);
        Assert.Equal(x0, b.xMin, 3); Assert.Equal(y0, b.yMin, 3);
        Assert.Equal(x1, b.xMax, 3); Assert.Equal(y1, b.yMax, 3);
    }

    [Fact]
    public void Transform_scale_rotation_and_offset_move_the_widget_around_its_pivot()
    {
        var f = new UiFixture();
        var rt = f.Box("b", f.canvas.transform, new(100, 0), new(200, 100)).rectTransform;
        rt.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var b = rt.BoundsIn(f.canvas.rectTransform);
        Assert.Equal(new Rect(50, -25, 100, 50), Round(b));

        rt.transform.localScale = Vector3.One;
        rt.transform.localRotation = MathX.Euler(new Vector3(0, 0, 90));
        b = rt.BoundsIn(f.canvas.rectTransform);
        Assert.Equal(new Rect(50, -100, 100, 200), Round(b));

        // A transform offset (an animation sliding a banner) adds to the anchored position.
        rt.transform.localRotation = Quaternion.Identity;
        rt.transform.localPosition = new Vector3(0, 30, 0);
        Assert.Equal(new Rect(0, -20, 200, 100), Round(rt.BoundsIn(f.canvas.rectTransform)));
    }

    static Rect Round(Rect r) => new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));

    // The whole 1280x720 reference stays visible; the spare side widens the canvas.
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    public void Canvas_scales_from_the_reference_keeping_all_of_it_visible(int w, int h, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h);
        f.Frame();
        Assert.Equal(scale, f.canvas.scaleFactor, 4);
        Assert.Equal(cw, f.canvas.size.X, 2);
        Assert.Equal(ch, f.canvas.size.Y, 2);

        // A 100x50 button in the top-right corner, 24 in from the edges, lands in the window's corner.
        var btn = f.Box("btn", f.canvas.transform, new(-24, -24), new(100, 50), anchor: new(1, 1), pivot: new(1, 1)).rectTransform;
        var topRight = RectTransformUtility.WorldToScreenPoint(btn, new Vector2(0, 0));
        Assert.Equal(w - 24 * scale, topRight.X, 2);
        Assert.Equal(24 * scale, topRight.Y, 2);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(btn, new(w - 24 * scale - 50 * scale, 24 * scale + 25 * scale)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(btn, new(w - 10 * scale, 10 * scale)));
    }

    // A 200x100 rect at canvas (100, 50) with its pivot at the left-bottom; the window is 1920x1080 (scale 1.5).
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]              // its pivot
    [InlineData(150f, -75f, 1f, 100f, 50f)]       // 100 right, 50 up in canvas units
    [InlineData(-30f, 0f, 1f, -20f, 0f)]          // outside still converts
    [InlineData(150f, -75f, 2f, 50f, 25f)]        // a scaled rect halves the local distance
    public void Screen_points_convert_into_the_rect_local_space(float dxPx, float dyPx, float scale, float lx, float ly)
    {
        var f = new UiFixture(1920, 1080);
        f.Frame();
        var rt = f.Box("r", f.canvas.transform, new(100, 50), new(200, 100), pivot: Vector2.Zero).rectTransform;
        rt.transform.localScale = new Vector3(scale, scale, 1);
        var pivotPx = f.Px(100, 50);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pivotPx + new Vector2(dxPx, dyPx), out var local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
    }

    [Fact]
    public void Conversion_fails_for_an_edge_on_rect_and_off_canvas_rects()
    {
        var f = new UiFixture();
        var rt = f.Box("r", f.canvas.transform, Vector2.Zero, new(100, 100)).rectTransform;
        rt.transform.localScale = new Vector3(0, 1, 1);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new(640, 360), out _));
        var loose = RectTransform.Create(f.world, "loose");
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(loose, new(640, 360), out _));
    }

    [Fact]
    public void Widgets_are_found_by_path_from_a_screen_root()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", f.canvas.transform, Vector2.Zero, new(300, 200));
        var ok = f.Box("BtnOk", panel.transform, Vector2.Zero, new(100, 56));
        ok.gameObject.AddComponent<Button>();
        Assert.Same(ok.gameObject.GetComponent<Button>(), f.canvas.transform.FindWidget<Button>("Panel/BtnOk"));
        Assert.Null(f.canvas.transform.FindWidget<Button>("Panel/Missing"));
    }
}
