/*
 * Checks without a window how FontMgr recolours a mesh and how HighLightControl starts a
 * highlight. Column builds vertices that differ only in height, Effect puts a FontMgr with a given
 * center on a fresh object, and the tests call ModifyMesh directly and read the same vertex list
 * back. The highlight test needs a world step between adding the components and reading the flash
 * settings.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Render.Tests.UI;

// Headless: the gradient effect works on the vertex list alone.
public class FontMgrTests
{
    static VertexHelper Column(params float[] heights)
    {
        var vh = new VertexHelper();
        foreach (var y in heights) vh.AddVert(new Vector3(3, y, 0), new Color32(9, 9, 9, 255), new Vector2(0.25f, 0.75f));
        return vh;
    }

    static FontMgr Effect(float center)
    {
        var w = new World(contentRoot: null);
        var go = new GameObject(w, "label");
        go.AddComponent<Image>();
        var fx = go.AddComponent<FontMgr>();
        fx.center = center;
        return fx;
    }

    // Heights 0..100; expected grey level of each vertex (top white, bottom black by default).
    [Theory]
    [InlineData(0.5f, new[] { 0f, 50f, 100f, 25f }, new[] { 0, 127, 255, 63 })]
    [InlineData(0.25f, new[] { 0f, 25f, 100f, 62.5f }, new[] { 0, 127, 255, 191 })]
    [InlineData(0f, new[] { 0f, 50f, 100f }, new[] { 0, 0, 0 })]
    [InlineData(1f, new[] { 0f, 50f, 100f }, new[] { 255, 255, 255 })]
    [InlineData(0.5f, new[] { 40f, 40f }, new[] { 127, 127 })]   // a flat mesh takes the middle colour
    public void Vertices_take_the_gradient_colour_of_their_height(float center, float[] heights, int[] grey)
    {
        var vh = Column(heights);
        // The center is the relative height that takes the middle colour, and each side blends on
        // its own. With 0.25, height 62.5 is (62.5 - 25) / 75 = half way from middle to top: 127.5
        // + 63.75 = 191.25, cut to 191. At 0 or 1 the whole mesh takes one end colour.
        Effect(center).ModifyMesh(vh);
        for (int i = 0; i < heights.Length; i++)
        {
            var v = vh.vertices[i];
            Assert.Equal(new Color32((byte)grey[i], (byte)grey[i], (byte)grey[i], 255), v.color);
            Assert.Equal(new Vector3(3, heights[i], 0), v.position);
            Assert.Equal(new Vector2(0.25f, 0.75f), v.uv0);
        }
    }

    [Fact]
    public void Custom_colours_blend_per_channel_and_a_disabled_effect_leaves_the_mesh()
    {
        var fx = Effect(0.5f);
        fx.bottomColor = new Color32(255, 0, 0, 255);
        fx.topColor = new Color32(0, 0, 255, 128);
        // The top vertex is not last, so the range has to come from all heights and not from the
        // ends of the list.
        var vh = Column(0, 100, 50);
        fx.ModifyMesh(vh);
        Assert.Equal(new Color32(255, 0, 0, 255), vh.vertices[0].color);
        Assert.Equal(new Color32(0, 0, 255, 128), vh.vertices[1].color);
        Assert.Equal(new Color32(127, 0, 127, 191), vh.vertices[2].color);

        // ModifyMesh is called directly, so the effect itself has to honour enabled.
        fx.enabled = false;
        var untouched = Column(0, 100);
        fx.ModifyMesh(untouched);
        Assert.All(untouched.vertices, v => Assert.Equal(new Color32(9, 9, 9, 255), v.color));
        fx.ModifyMesh(new VertexHelper()); // no vertices: nothing to do, no error
    }

    [Fact]
    public void The_highlight_flashes_green_and_grey_once_a_second_from_the_first_frame()
    {
        var w = new World(contentRoot: null);
        var go = new GameObject(w, "hero");
        var ho = go.AddComponent<HighlightableObject>();
        var ctl = go.AddComponent<HighLightControl>();
        Assert.False(ho.IsOn);
        w.Step(0.02f);
        Assert.Same(ho, ctl.m_ho);
        Assert.True(ho.flashing);
        Assert.Equal(1f, ho.flashFrequency);
        Assert.Equal(new Color(0, 1, 0, 1), ho.flashColorA);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), ho.flashColorB);
    }
}
