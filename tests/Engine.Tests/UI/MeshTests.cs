/*
 * Checks the triangles that images and labels produce by comparing them with plain geometry
 * instead of fixed vertex lists. The image tests set fill, corner or border properties on a box
 * and call GetMesh; Measure then reduces the mesh to a total area and bounds, while empty fills
 * are checked by their index count. The last test attaches the Darken effect to a label and counts
 * its calls to learn when GetMesh really rebuilds.
 */
using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine.Tests.UI;

public class MeshTests
{
    /// <summary>
    /// Takes the indices in threes, one triangle each. Overlapping triangles count twice in the
    /// area, and a vertex that no triangle uses does not widen the bounds.
    /// </summary>
    static (float area, Rect bounds) Measure(VertexHelper vh)
    {
        float area = 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var v = vh.vertices; var idx = vh.indices;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
            // Half the cross product of two edges; the absolute value makes the winding direction
            // irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            foreach (var p in new[] { a, b, c }) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        }
        // With no triangles the corners would still hold MaxValue and MinValue, so an empty mesh
        // returns a default rect instead.
        return idx.Count == 0 ? (0, default) : (area, Rect.MinMax(x0, y0, x1, y1));
    }

    // A 200x100 bar (pivot at its centre): covered area and bounds at each fill.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 6000f, -100f, -50f, -40f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 5000f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 10000f, -100f, -50f, 100f, 0f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.1f, 2000f, -100f, 40f, 100f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, 20000f, -100f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, 0.25f, 5000f, 0f, 0f, 100f, 50f)]   // clockwise from 12 o'clock: the top-right quarter
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, 0.5f, 10000f, -100f, -50f, 0f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, 1f, 20000f, -100f, -50f, 100f, 50f)]
    public void Fills_cover_their_share_of_the_image(FillMethod method, int origin, float amount, float area,
        float x0, float y0, float x1, float y1)
    {
        var f = new UiFixture();
        var img = f.Box("bar", f.canvas.transform, Vector2.Zero, new(200, 100));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // For the first row, 0.3 of the 200 width is 60, so the bar runs from x = -100 to -40 and
        // covers 60 * 100 = 6000.
        var (a, b) = Measure(img.GetMesh());
        Assert.Equal(area, a, 0);
        Assert.Equal(x0, b.xMin, 2); Assert.Equal(y0, b.yMin, 2);
        Assert.Equal(x1, b.xMax, 2); Assert.Equal(y1, b.yMax, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void An_empty_or_bad_fill_draws_nothing(float amount)
    {
        var f = new UiFixture();
        var img = f.Box("bar", f.canvas.transform, Vector2.Zero, new(200, 100));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = amount;
        Assert.Equal(0, img.GetMesh().currentIndexCount);
        // The property itself reads back as 0 too, even for NaN, which ordinary range comparisons
        // would let through.
        Assert.Equal(0f, img.fillAmount);
    }

    [Fact]
    public void A_radial_cool_down_fill_follows_the_amount_and_counter_clockwise_mirrors_it()
    {
        var f = new UiFixture();
        var img = f.Box("cd", f.canvas.transform, Vector2.Zero, new(100, 100));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.RadialTop;
        // 103.5 degrees clockwise from 12 o'clock: two corner triangles and a sliver past 3 o'clock.
        img.fillAmount = 0.2875f;
        // The first 90 degrees fill the top-right 50x50 quarter, 2500. The other 13.5 degrees add
        // a triangle with legs 50 and 50 * tan(13.5), about 300, giving roughly 2800.
        Assert.Equal(2500f + 1250f * MathF.Tan(13.5f * MathF.PI / 180f), Measure(img.GetMesh()).area, 1);
        img.fillAmount = 0.25f;
        img.fillClockwise = false;
        // A quarter turn the other way from 12 o'clock fills the top-left, so x runs from -50 to 0
        // and y starts at 0.
        var b = Measure(img.GetMesh()).bounds;
        Assert.Equal(-50f, b.xMin, 2); Assert.Equal(0f, b.xMax, 2); Assert.Equal(0f, b.yMin, 2);
    }

    [Fact]
    public void Rounded_panels_lose_only_their_corners_and_a_border_rings_them()
    {
        var f = new UiFixture();
        var img = f.Box("panel", f.canvas.transform, Vector2.Zero, new(200, 100));
        img.cornerRadius = 12;
        // Each corner loses a square of side 12 less a quarter circle. Four of them come to (4 -
        // pi) * 144, about 124 of the 20000.
        float full = 200 * 100, corners = (4 - MathF.PI) * 144;
        // The lower limit is looser because straight segments along an arc cut slightly inside the
        // true circle.
        Assert.InRange(Measure(img.GetMesh()).area, (full - corners) * 0.999f, (full - corners) * 1.0001f);
        img.borderWidth = 2;
        // Measure sums fill and border triangles, so taking away the ideal fill area leaves the
        // border's share.
        float ring = Measure(img.GetMesh()).area - (full - corners);
        // Perimeter of the rounded rect times the width, roughly.
        float perimeter = 2 * (200 - 24) + 2 * (100 - 24) + 2 * MathF.PI * 12;
        // The perimeter is about 579, so a width of 2 gives about 1159, and the accepted range is
        // roughly 1043 to 1217.
        Assert.InRange(ring, perimeter * 2 * 0.9f, perimeter * 2 * 1.05f);
    }

    /// <summary>
    /// Colours vertices blue above y = 0 and black elsewhere, and counts its active runs so that a
    /// test can tell a rebuild from a reused mesh.
    /// </summary>
    sealed class Darken : BaseMeshEffect
    {
        public int calls;
        public override void ModifyMesh(VertexHelper vh)
        {
            // Returning before the count leaves both the vertices and calls untouched while the
            // effect is inactive.
            if (!IsActive()) return;
            calls++;
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                // Filling v from vertex i first keeps its position and other data when it is
                // written back with a new colour.
                vh.PopulateUIVertex(ref v, i);
                v.color = new Color32(0, 0, (byte)(v.position.Y > 0 ? 255 : 0), 255);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void Mesh_effects_rewrite_vertex_colours_when_the_mesh_is_rebuilt_and_only_then()
    {
        var f = new UiFixture();
        var label = RectTransform.Create(f.world, "label", f.canvas.transform).gameObject.AddComponent<Text>();
        label.rectTransform.sizeDelta = new(200, 40);
        label.text = "Hi";
        var fx = label.gameObject.AddComponent<Darken>();
        var mesh = label.GetMesh();
        Assert.Equal(1, fx.calls);
        Assert.All(mesh.vertices, v => Assert.Equal(v.position.Y > 0 ? 255 : 0, v.color.b));
        // Nothing has changed since the last call, so the mesh is reused and the effect does not
        // run again.
        label.GetMesh();
        Assert.Equal(1, fx.calls);
        label.color = Color.red;
        label.GetMesh();
        Assert.Equal(2, fx.calls);
        // Disabling the effect must itself force a rebuild, or the blue and black vertices would
        // still be there instead of the label's red.
        fx.enabled = false;
        Assert.All(label.GetMesh().vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
    }
}
