/*
 * Tests ModelView, the UI widget that shows a 3D model, in two classes. The first ticks worlds on
 * a manual clock, without a window, and checks that a shown model is kept out of scripts,
 * rendering and physics, that the view spins on unscaled time, and how Frame sets its camera. The
 * second opens a hidden window, draws views and scene through SceneRenderer, and counts red pixels
 * inside and outside the views' rectangles. Scene builds that world and returns the canvas
 * rectangles, which Pixels converts for the count.
 */
using System.Numerics;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;
using Color = Teskal.Engine.Color;
using Material = Teskal.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Teskal.Render.Tests.UI;

/// <summary>What a model view does without a window: its model stays out of play and turns on unscaled time.</summary>
public class ModelViewStageTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static, so entries outlive a test: whoever reads it has to clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        protected override void Awake() => Log.Add("awake");
        protected override void Update() => Log.Add("update");
    }

    static (World w, ModelView view) View()
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        var canvas = new GameObject(w, "Canvas").AddComponent<Canvas>();
        var view = RectTransform.Create(w, "View", canvas.transform).Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300, 400))
            .gameObject.AddComponent<ModelView>();
        return (w, view);
    }

    static GameObject Tank(World w)
    {
        var g = new GameObject(w, "tank");
        var hull = new GameObject(w, "hull", g.transform);
        var r = hull.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(new Vector3(1, 1, 2));
        hull.transform.localPosition = new Vector3(0, 0.5f, 0);
        hull.AddComponent<BoxCollider>();
        g.AddComponent<Probe>();
        return g;
    }

    [Fact]
    public void A_model_shown_from_a_template_never_wakes_and_stays_out_of_the_world()
    {
        var (w, view) = View();
        w.Templates.Register("tank", Tank);
        Probe.Log.Clear();
        var m = view.Show(w.Templates.Find("tank"))!;
        // Several ticks, so that an Awake or Update put off to a later frame would show in the
        // log.
        for (int i = 0; i < 3; i++) w.Tick();

        Assert.Same(m, view.model);
        Assert.Empty(Probe.Log);
        Assert.False(m.activeInHierarchy);
        Assert.Empty(w.Rendering.renderers);
        Assert.Equal(0, w.Physics.colliderCount);
    }

    [Fact]
    public void A_built_model_handed_over_leaves_play_and_a_replaced_one_is_destroyed()
    {
        var (w, view) = View();
        var first = Tank(w);
        w.Tick();
        // Shows that the tank was in play, so the empty list after the hand-over means something.
        Assert.Single(w.Rendering.renderers);
        view.model = first;
        // No tick in between: setting model has to take the renderer and collider out at once.
        Assert.Empty(w.Rendering.renderers);
        Assert.Equal(0, w.Physics.colliderCount);

        var second = Tank(w);
        view.model = second;
        w.Tick();
        Assert.True(first.IsDestroyed);
        Assert.Same(second, view.model);
    }

    [Fact]
    public void It_turns_on_unscaled_time_while_the_game_is_paused()
    {
        var (w, view) = View();
        view.spinSpeed = 30;
        w.Time.timeScale = 0;
        // 60 ticks of 1/60 s make one unscaled second, so 30 degrees at this speed, though scaled
        // time stands still.
        for (int i = 0; i < 60; i++) w.Tick();
        Assert.Equal(30, view.yaw, 1);
    }

    [Fact]
    public void Framing_puts_the_whole_model_in_view()
    {
        var (w, view) = View();
        var m = Tank(w);
        m.transform.localScale = new Vector3(3);
        view.model = m;
        view.Frame();
        // The hull's centre height of 0.5 times the scale of 3.
        Assert.Equal(new Vector3(0, 1.5f, 0), view.lookAt);
        // The sphere round the bounds (radius 3 * sqrt(6) / 2) fits the narrower, horizontal field of view.
        float radius = 3 * MathF.Sqrt(6) / 2;
        // 15 degrees is half the vertical field of view; the 300 x 400 view narrows it to
        // atan(0.268 * 0.75), about 11.4 degrees. A sphere touches the edge of that cone at radius
        // / sin(half): 3.67 * 1.15 / 0.197, about 21.4, with 15% to spare.
        float half = MathF.Atan(MathF.Tan(15 * MathX.Deg2Rad) * 300 / 400f);
        Assert.Equal(radius * 1.15f / MathF.Sin(half), view.distance, 2);
    }
}

/// <summary>A model view shows its model's pixels inside its rectangle only; the main camera never sees the model.</summary>
[Collection("Raylib window")]
public class ModelViewDrawTests
{
    const int W = 640, H = 360; // the 1280x720 canvas at half scale

    /// <summary>
    /// The unlit red of the models (230, 30, 30) passes; the floor (40, 60, 200) and the background
    /// (40, 40, 40) do not.
    /// </summary>
    static bool IsRed(Raylib_cs.Color c) => c.R > 150 && c.G < 90 && c.B < 90;

    static World Scene(out List<(Vector2 pos, Vector2 size)> rects, int count)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        w.Input.screenSize = new Vector2(W, H);
        var cam = w.CreateObject("cam");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = Color.FromBytes(40, 40, 40);
        cam.transform.position = new Vector3(0, 2, -6);
        cam.transform.LookAt(Vector3.Zero);
        var floor = w.CreateObject("floor").AddComponent<MeshRenderer>();
        floor.mesh = Primitives.Plane(20, 20);
        floor.sharedMaterial = new Material("blue", Color.FromBytes(40, 60, 200)) { lit = false };

        var canvas = new GameObject(w, "Canvas").AddComponent<Canvas>();
        var red = new Material("red", Color.FromBytes(230, 30, 30)) { lit = false };
        var box = Primitives.Box(1f);
        rects = new();
        for (int i = 0; i < count; i++)
        {
            // A line-up across the screen, or one view on the left (away from the screen's centre, where the main camera looks).
            var pos = count == 1 ? new Vector2(-400, 0) : new Vector2(-525 + i * 210, -60);
            var size = count == 1 ? new Vector2(300, 400) : new Vector2(180, 260);
            rects.Add((pos, size));
            var view = RectTransform.Create(w, "View" + i, canvas.transform).Set(new(0.5f), new(0.5f), new(0.5f), pos, size)
                .gameObject.AddComponent<ModelView>();
            // Left at the world's origin, which the main camera looks at, so a model leaking into
            // the main pass would put red outside the views.
            var model = new GameObject(w, "model");
            var r = model.AddComponent<MeshRenderer>();
            r.mesh = box; r.sharedMaterial = red;
            view.model = model;
            view.lookAt = Vector3.Zero;
            view.distance = 3;
            view.spinSpeed = 40;
        }
        w.Step(1f / 60f);
        return w;
    }

    // Canvas units (centre origin, y up) to the pixels of the half-size target (top-left origin).
    static (int x0, int y0, int x1, int y1) Pixels((Vector2 pos, Vector2 size) r) =>
        ((int)((640 + r.pos.X - r.size.X / 2) / 2), (int)((360 - r.pos.Y - r.size.Y / 2) / 2),
         (int)((640 + r.pos.X + r.size.X / 2) / 2), (int)((360 - r.pos.Y + r.size.Y / 2) / 2));

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(6)]
    public void The_models_pixels_are_inside_their_rectangles_and_nowhere_else(int count)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Window.OpenHidden(W, H, "model view"), "no window");
        var sr = new SceneRenderer();
        // The nested finally blocks release in reverse: image, render target, sprites and
        // renderer, and the window last, since the others depend on its graphics context.
        try
        {
            var w = Scene(out var rects, count);
            sr.Load();
            sr.drawScreen = world => UiRenderer.DrawScreen(world, W, H);
            var rt = RL.LoadRenderTexture(W, H);
            try
            {
                // Views go first, outside BeginTextureMode: raylib's texture modes do not nest, so
                // a pass that opens a target of its own cannot run inside this one.
                sr.DrawModelViews(w, W, H);
                RL.BeginTextureMode(rt);
                sr.Draw(w, W, H);
                RL.EndTextureMode();
                Assert.Equal(count, sr.modelViewsDrawn);
                // Slid off the screen, a view costs nothing and shows nothing.
                var first = w.Find("Canvas/View0")!.GetComponent<RectTransform>()!;
                var kept = first.anchoredPosition;
                // The view is at most 300 wide and the canvas ends at x = -640, so at -2000 it is
                // wholly outside.
                first.anchoredPosition = new Vector2(-2000, 0);
                sr.DrawModelViews(w, W, H);
                Assert.Equal(count - 1, sr.modelViewsDrawn);
                first.anchoredPosition = kept;
                // Put back and drawn again: the picture read below comes from this second pass.
                sr.DrawModelViews(w, W, H);
                RL.BeginTextureMode(rt);
                sr.Draw(w, W, H);
                RL.EndTextureMode();
                Assert.Equal(1, sr.stats.meshes); // the main pass drew the floor, not the models

                var img = RL.LoadImageFromTexture(rt.Texture);
                // Render textures are stored bottom row first, while Pixels counts from the top.
                RL.ImageFlipVertical(ref img);
                try
                {
                    // For the single view this gives x from (640 - 400 - 150) / 2 = 45 to 195 and
                    // y from (360 - 200) / 2 = 80 to 280.
                    var boxes = rects.Select(Pixels).ToList();
                    var inside = new int[count];
                    int outside = 0;
                    for (int y = 0; y < H; y++)
                        for (int x = 0; x < W; x++)
                        {
                            if (!IsRed(RL.GetImageColor(img, x, y))) continue;
                            // One pixel of slack allows for the integer cut in Pixels; in the
                            // line-up, views are 30 canvas units or 15 pixels apart, so the
                            // widened boxes do not meet.
                            int k = boxes.FindIndex(b => x >= b.x0 - 1 && x <= b.x1 + 1 && y >= b.y0 - 1 && y <= b.y1 + 1);
                            if (k < 0) outside++; else inside[k]++;
                        }
                    Assert.Equal(0, outside);
                    // Each view shows its box big, the right way up: its top face above its middle.
                    Assert.All(inside, n => Assert.True(n > 400, $"only {n} red pixels in a view"));
                    var (x0, y0, x1, y1) = boxes[0];
                    Assert.True(IsRed(RL.GetImageColor(img, (x0 + x1) / 2, (y0 + y1) / 2)), "no box in the middle of the view");
                    Assert.False(IsRed(RL.GetImageColor(img, x0 + 2, y0 + 2)), "the view's corner is not clear");
                }
                finally { RL.UnloadImage(img); }
            }
            finally { RL.UnloadRenderTexture(rt); }
        }
        finally { UiRenderer.UnloadSprites(); sr.Dispose(); RL.CloseWindow(); }
    }
}
