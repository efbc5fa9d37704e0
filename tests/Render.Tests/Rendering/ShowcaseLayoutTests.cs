/*
 * Steps the showcase scene without a window and checks two things: the projected outlines of four
 * bodies and their name panels stay clear of the overlay HUD's rectangles, and the grass material
 * is seen both transparent and not. Showcase builds a fresh world for each test and steps it once.
 * Hud measures the widgets a single time, while Outline projects a body anew for each sampled
 * frame, and the two are compared in window pixels.
 */
using System.Numerics;
using Teskal.App;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.UI;

namespace Teskal.Render.Tests.Rendering;

/// <summary>The showcase stepped without a window: where its bodies go over a lap, against the HUD.</summary>
[Collection("Raylib window")]
public class ShowcaseLayoutTests
{
    /// <summary>
    /// Paired by index with Panels: Outline(w, i) merges body i and panel i into one outline, so
    /// the two arrays must keep the same order and length.
    /// </summary>
    static readonly string[] Bodies = { "Hero", "Enemy Red", "Enemy Orange", "Enemy Purple" };
    static readonly string[] Panels = { "Hero Panel", "Red Raider Panel", "Blaze Panel", "Violet Panel" };

    static World Showcase(int width, int height)
    {
        var w = Launcher.CreateWorld(new HostOptions { fixedStep = true }, out _);
        w.Input.screenSize = new Vector2(width, height);
        w.Scenes.LoadScene(Launcher.ShowcaseScene);
        w.Step(1f / 60f);
        return w;
    }

    static GameObject Root(World w, string name)
    {
        foreach (var g in w.Roots) if (g.name == name) return g;
        throw new InvalidOperationException($"no object '{name}' in the showcase");
    }

    // Screen rectangles of the HUD's top-level widgets.
    static List<(string name, Vector2 min, Vector2 max)> Hud(World w, int width, int height)
    {
        var found = new List<Canvas>();
        Canvas.GetCanvases(w, found);
        // Single throws unless exactly one canvas is a screen-space overlay, so a second overlay
        // fails here instead of being ignored.
        var hud = found.Single(c => c.renderMode == CanvasRenderMode.ScreenSpaceOverlay);
        hud.SetScreenSize(new Vector2(width, height));
        var rects = new List<(string, Vector2, Vector2)>();
        for (int i = 0; i < hud.transform.childCount; i++)
        {
            var rt = hud.transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rt == null || !rt.gameObject.activeInHierarchy) continue;
            var b = rt.BoundsIn(hud.rectTransform);
            // The mapping can swap which corner is upper and which is lower, so the corners are
            // sorted again by Min and Max.
            Vector2 a = hud.CanvasToScreen(b.min), c = hud.CanvasToScreen(b.max);
            rects.Add((rt.name, Vector2.Min(a, c), Vector2.Max(a, c)));
        }
        // Without this floor an empty list would let the lap test pass with nothing compared.
        Assert.True(rects.Count >= 5, "the HUD's widgets were not found");
        return rects;
    }

    // Corners of a body's box and of its name panel, in window pixels.
    static IEnumerable<Vector2> Outline(World w, int i)
    {
        var cam = w.Rendering.mainCamera!;
        var body = Root(w, Bodies[i]).transform;
        foreach (var x in new[] { -0.9f, 0.9f })
            foreach (var y in new[] { 0f, 1.3f })
                foreach (var z in new[] { -1.1f, 1.1f })
                {
                    var s = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), body.localToWorldMatrix));
                    yield return new Vector2(s.X, s.Y);
                }
        var panel = Root(w, Panels[i]).transform;
        foreach (var x in new[] { -100f, 100f })
            foreach (var y in new[] { -35f, 35f })
            {
                var s = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0), panel.localToWorldMatrix));
                yield return new Vector2(s.X, s.Y);
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_body_or_name_panel_goes_behind_the_HUD_in_a_lap(int width, int height)
    {
        var w = Showcase(width, height);
        var hud = Hud(w, width, height);
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            w.Step(1f / 60f);
            // All 720 steps run, but only every sixth is checked: 120 samples, 0.1 s apart.
            if (frame % 6 != 0) continue;
            for (int i = 0; i < Bodies.Length; i++)
            {
                var pts = Outline(w, i).ToList();
                // The box round all 12 projected points can be larger than the visible shape, so
                // the test errs towards failing. The strict comparisons below let edges that only
                // touch pass.
                Vector2 lo = pts.Aggregate(Vector2.Min), hi = pts.Aggregate(Vector2.Max);
                foreach (var (name, min, max) in hud)
                    Assert.False(lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y,
                        $"{Bodies[i]} ({lo}..{hi}) is under the HUD's {name} ({min}..{max}) at frame {frame}");
            }
        }
    }

    [Fact]
    public void The_grass_turns_see_through_while_a_tank_drives_in_it_and_back_when_it_leaves()
    {
        var w = Showcase(1280, 720);
        var grass = Root(w, "Grass").GetComponent<MeshRenderer>()!;
        bool seenClear = false, seenSolid = false;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            w.Step(1f / 60f);
            // Read again each frame, so a swapped material and one changed in place both count; a
            // missing material counts as solid.
            bool clear = grass.sharedMaterial?.renderMode == MaterialRenderMode.Transparent;
            seenClear |= clear; seenSolid |= !clear;
        }
        Assert.True(seenClear, "no tank entered the grass in a lap");
        Assert.True(seenSolid, "the grass never showed solid");
    }
}
