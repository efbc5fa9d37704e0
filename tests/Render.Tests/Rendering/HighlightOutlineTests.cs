using Teskal.Engine;
using Color = Teskal.Engine.Color;

namespace Teskal.Render.Tests.Rendering;

/// <summary>The highlight component pushes its colour into the outline of every renderer it owns (headless).</summary>
public class HighlightOutlineTests
{
    static readonly Color A = new(0, 1, 0, 1), B = new(0.5f, 0.5f, 0.5f, 1);

    // A crate with a band below it, both drawn.
    static (World w, HighlightableObject ho, MeshRenderer body, MeshRenderer band) Crate()
    {
        var w = new World(new ManualClock(0.05f), contentRoot: null);
        var go = w.CreateObject("crate");
        var body = go.AddComponent<MeshRenderer>();
        var band = w.CreateObject("band", go.transform).AddComponent<MeshRenderer>();
        var ho = go.AddComponent<HighlightableObject>();
        return (w, ho, body, band);
    }

    static void Steps(World w, int n) { for (int i = 0; i < n; i++) w.Step(0.05f); }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-3f && MathF.Abs(expected.g - actual.g) < 1e-3f
            && MathF.Abs(expected.b - actual.b) < 1e-3f && MathF.Abs(expected.a - actual.a) < 1e-3f,
            $"expected {expected.r},{expected.g},{expected.b},{expected.a}, got {actual.r},{actual.g},{actual.b},{actual.a}");
    }

    [Theory]
    [InlineData(5, 0.5f)]   // a quarter of a period at 1 Hz: half way
    [InlineData(10, 1f)]    // half a period: B
    [InlineData(20, 0f)]    // a whole period: A again
    public void A_flashing_outline_follows_unscaled_time_even_while_paused(int frames, float towardsB)
    {
        var (w, ho, body, band) = Crate();
        ho.FlashingOn(A, B, 1f);
        w.Time.timeScale = 0; // the pause menu must not freeze the flash
        Steps(w, frames);
        var expected = Color.Lerp(A, B, towardsB);
        AssertColor(expected, body.outlineColor);
        AssertColor(expected, band.outlineColor);
    }

    [Fact]
    public void Switching_off_or_disabling_clears_every_outline_and_turning_back_on_restores_them()
    {
        var (w, ho, body, band) = Crate();
        Steps(w, 1);
        Assert.False(body.hasOutline); // nothing on yet: nothing drawn

        ho.ConstantOn(Color.yellow);
        Steps(w, 1);
        Assert.Equal(Color.yellow, body.outlineColor);
        Assert.Equal(Color.yellow, band.outlineColor);

        ho.ConstantOff();
        Steps(w, 1);
        Assert.False(body.hasOutline);
        Assert.False(band.hasOutline);

        ho.ConstantOn(Color.red);
        Steps(w, 1);
        ho.enabled = false;
        Assert.False(body.hasOutline);
        Assert.False(band.hasOutline);
        Steps(w, 2);
        Assert.False(body.hasOutline);

        ho.enabled = true;
        Steps(w, 1);
        Assert.Equal(Color.red, band.outlineColor);

        ho.gameObject.SetActive(false);
        Assert.False(body.hasOutline);
        Assert.False(band.hasOutline);
    }

    [Fact]
    public void Renderers_that_join_or_leave_the_object_gain_or_lose_the_outline()
    {
        var (w, ho, body, band) = Crate();
        ho.ConstantOn(Color.red);
        Steps(w, 1);

        var lid = w.CreateObject("lid", ho.transform).AddComponent<MeshRenderer>();
        var loose = w.CreateObject("loose").AddComponent<MeshRenderer>();
        Steps(w, 1);
        Assert.Equal(Color.red, lid.outlineColor);
        Assert.False(loose.hasOutline); // not ours

        band.transform.SetParent(null);
        Steps(w, 1);
        Assert.False(band.hasOutline);
        Assert.Equal(Color.red, body.outlineColor);

        // An active child moved in is found once asked to look again.
        loose.transform.SetParent(ho.transform);
        ho.RefreshRenderers();
        Steps(w, 1);
        Assert.Equal(Color.red, loose.outlineColor);

        Component.Destroy(lid.gameObject);
        Steps(w, 2); // a destroyed renderer is dropped, not touched
        Assert.Equal(Color.red, body.outlineColor);
    }
}
