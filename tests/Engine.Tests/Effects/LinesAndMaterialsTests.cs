/*
 * Exercises trail and line renderers, the copying of shared materials, and gradient evaluation.
 * The trail tests move an object and call World.Step by hand, because a trail samples positions
 * and ages them inside the step. The other tests set properties and read back the computed
 * positions, widths and colours.
 */
using System.Numerics;

namespace Teskal.Engine.Tests.Effects;

public class LinesAndMaterialsTests
{
    [Fact]
    public void A_trail_records_its_path_and_drops_points_older_than_its_time()
    {
        var w = new World();
        w.Time.maximumDeltaTime = 1f;
        var go = new GameObject(w, "shell");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 4; i++) { go.transform.position = new Vector3(i, 0, 0); w.Step(0.125f); }
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        // The first point was laid in the first step and aged by the three after it: 0.375 s of
        // 0.5 s is 0.75.
        Assert.Equal(0.75f, trail.GetAge01(0), 4);

        go.transform.position = new Vector3(3.2f, 0, 0); // closer than the least distance: no point, and the oldest ages out
        w.Step(0.125f);
        Assert.Equal(3, trail.positionCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPosition(0));

        trail.emitting = false;
        // Four steps last as long as the trail's whole time, so the three remaining points age
        // out. Each move is longer than the least distance, so a count of zero also shows that
        // nothing new was laid.
        for (int i = 0; i < 4; i++) { go.transform.position += Vector3.UnitX; w.Step(0.125f); }
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_trail_freezes_while_paused_and_clears_on_request()
    {
        var w = new World();
        w.Time.maximumDeltaTime = 1f;
        var go = new GameObject(w, "shell");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        w.Step(0.1f);
        w.Time.timeScale = 0;
        // Ten steps add up to 1 s of real time, four times the trail's life, so the point survives
        // only if ageing uses scaled time.
        for (int i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_long_trail_grows_past_its_first_buffer_in_order()
    {
        var w = new World();
        w.Time.maximumDeltaTime = 1f;
        var go = new GameObject(w, "shell");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 100f;
        // The whole run lasts 1 s against a life of 100 s, so no point expires and index and x
        // must agree.
        for (int i = 0; i < 100; i++) { go.transform.position = new Vector3(i, 0, 0); w.Step(0.01f); }
        Assert.Equal(100, trail.positionCount);
        for (int i = 0; i < 100; i++) Assert.Equal(i, trail.GetPosition(i).X);
    }

    [Fact]
    public void A_line_keeps_its_points_and_width_and_colour_along_it()
    {
        var w = new World();
        var go = new GameObject(w, "beam");
        go.transform.position = new Vector3(0, 0, 5);
        var line = go.AddComponent<LineRenderer>();
        Assert.Equal(2, line.positionCount);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(5, 0, 10) });
        Assert.Equal(3, line.positionCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        line.useWorldSpace = false;
        Assert.Equal(new Vector3(0, 0, 15), line.GetWorldPosition(1));

        line.startWidth = 2; line.endWidth = 0; line.widthMultiplier = 0.5f;
        // Halfway from 2 to 0 is 1, times the multiplier 0.5. The curve set next takes the place
        // of start and end width but is still multiplied: 3 * 0.5 = 1.5.
        Assert.Equal(0.5f, line.EvaluateWidth(0.5f), 5);
        line.widthCurve = AnimationCurve.Constant(3f);
        Assert.Equal(1.5f, line.EvaluateWidth(0.9f), 5);

        line.startColor = Color.red;
        line.endColor = Color.blue.WithAlpha(0);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), line.EvaluateColor(0.5f));
    }

    [Fact]
    public void A_renderer_copies_a_shared_material_before_changing_it()
    {
        var w = new World();
        var shared = new Material("track", Color.white, texturePath: "textures/track") { mainTextureOffset = new Vector2(0, 0.5f) };
        var a = new GameObject(w, "a").AddComponent<LineRenderer>();
        var b = new GameObject(w, "b").AddComponent<LineRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, which sharedMaterial then returns
        // too; b never reads material and keeps the shared instance.
        a.material.mainTextureOffset = new Vector2(0, 0.9f);
        a.material.color = Color.red;
        Assert.Equal(new Vector2(0, 0.5f), shared.mainTextureOffset);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Equal("textures/track", a.material.texturePath);
        Assert.Same(a.material, a.material); // copied once
    }

    /// <summary>
    /// Times before the first key or after the last hold that key. At 0.25 Blend mixes halfway
    /// between the keys at 0 and 0.5, giving red 0.5 and alpha 0.75, while Fixed takes the next key
    /// whole, giving red 1 and alpha 0.5.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.75f)]
    [InlineData(GradientMode.Blend, -1f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 2f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0.25f, 1f, 0.5f)]
    public void Gradient_blends_colour_and_alpha_keys_apart(GradientMode mode, float t, float red, float alpha)
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.white, 0.5f), new GradientColorKey(Color.black, 0f) }, // unsorted on purpose
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 0.5f), new GradientAlphaKey(0f, 1f) }) { mode = mode };
        var c = g.Evaluate(t);
        Assert.Equal(red, c.r, 4);
        Assert.Equal(alpha, c.a, 4);
    }
}
