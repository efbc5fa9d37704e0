/*
 * Draws two cubes into an off-screen texture and reads pixels back to see what lies just beyond
 * their edges, with outlines on or off, mirrored, and over a floor. For each cube the test
 * projects its centre to a pixel, walks outwards in four directions until the red ends, and sorts
 * the next pixels with the colour predicates. It then compares the renderer's counts with the
 * expected batches. The window has to be open before the renderer and texture are loaded, and it
 * closes last.
 */
using System.Numerics;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Color = Teskal.Engine.Color;
using Material = Teskal.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Teskal.Render.Tests.Rendering;

/// <summary>Outlines draw as a rim just outside a mesh's silhouette, never over the mesh, in one batched call.</summary>
[Collection("Raylib window")]
public class OutlineDrawTests
{
    const int W = 320, H = 180;
    /// <summary>
    /// The unit cubes stand 2.6 apart, which leaves backdrop between them for the walks that go
    /// towards each other.
    /// </summary>
    static readonly Vector3[] Spots = { new(-1.3f, 0, 0), new(1.3f, 0, 0) };

    static bool IsRed(Raylib_cs.Color c) => c.R > 180 && c.G < 80 && c.B < 80;
    /// <summary>
    /// Blue separates the outline from the cube. A pixel blended half and half, about 242, 20, 147,
    /// counts as neither.
    /// </summary>
    static bool IsOutline(Raylib_cs.Color c) => c.R > 180 && c.G < 80 && c.B > 180;
    /// <summary>
    /// Accepts both backgrounds in use: the clear colour at 10 per channel and the floor's grey at
    /// 110.
    /// </summary>
    static bool IsBackdrop(Raylib_cs.Color c) => (c.R < 30 && c.G < 30 && c.B < 30) || (c.R is > 90 and < 130 && c.G is > 90 and < 130 && c.B is > 90 and < 130);

    [SkippableTheory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]   // mirrored: the hull must still grow outwards
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]   // standing on a floor seen from above: the rim goes round the foot too
    public void Two_cubes_show_a_rim_of_outline_colour_just_outside_their_silhouettes_only_when_outlined(bool outlined, bool mirrored, bool onFloor)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Window.OpenHidden(W, H, "outline"), "no window");
        try
        {
            var w = new World(contentRoot: null);
            w.Input.screenSize = new Vector2(W, H);
            var cam = w.CreateObject("cam");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().backgroundColor = Color.FromBytes(10, 10, 10);
            cam.transform.position = onFloor ? new Vector3(0, 5, -4.5f) : new Vector3(0, 0, -6);
            if (onFloor)
            {
                cam.transform.LookAt(new Vector3(0, 0.5f, 0));
                var floor = w.CreateObject("floor").AddComponent<MeshRenderer>();
                floor.mesh = Primitives.Plane(20, 20);
                floor.sharedMaterial = new Material("grey", Color.FromBytes(110, 110, 110)) { lit = false };
            }
            // Unlit, so the pixels read back keep the material's colour and the thresholds hold.
            var red = new Material("red", Color.FromBytes(230, 40, 40)) { lit = false };
            var cube = Primitives.Box(1f);
            foreach (var spot in Spots)
            {
                var go = w.CreateObject("cube");
                // Half a unit up puts the bottom of a unit cube exactly on the floor.
                go.transform.position = onFloor ? spot + new Vector3(0, 0.5f, 0) : spot;
                // On the floor the cube turns about the vertical axis only, so that its base stays
                // flat.
                go.transform.rotation = onFloor ? MathX.Euler(0, 30, 0) : MathX.Euler(20, 30, 0);
                // One negative axis reverses the winding of the triangles, so a hull built without
                // regard to that would grow inwards.
                if (mirrored) go.transform.localScale = new Vector3(-1, 1, 1);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = cube; r.sharedMaterial = red;
                if (outlined) { r.outlineColor = Color.FromBytes(255, 0, 255); r.outlineWidth = 0.08f; }
            }
            w.Step(1f / 60f);

            var sr = new SceneRenderer();
            sr.Load();
            // Has the same size as the area passed to Draw, so the projected positions below are
            // also pixel positions in the image.
            var rt = RL.LoadRenderTexture(W, H);
            try
            {
                RL.BeginTextureMode(rt);
                sr.Draw(w, W, H);
                RL.EndTextureMode();
                var img = RL.LoadImageFromTexture(rt.Texture);
                try
                {
                    foreach (var spot in Spots)
                    {
                        // Centre of the cube on screen (render textures read bottom-up).
                        var clip = Vector4.Transform(new Vector4(onFloor ? spot + new Vector3(0, 0.5f, 0) : spot, 1), sr.lastViewProjection);
                        // Dividing by W gives -1 to 1, which is then scaled to pixels: a point at
                        // 0, 0 lands on 160, 90. Y is not flipped, because the image is bottom-up
                        // as well.
                        int cx = (int)((clip.X / clip.W * 0.5f + 0.5f) * W), cy = (int)((clip.Y / clip.W * 0.5f + 0.5f) * H);
                        // Also makes sure that the walk starts on the cube; from any other colour
                        // it would stop at once.
                        Assert.True(IsRed(RL.GetImageColor(img, cx, cy)), "the outline covers the cube itself");
                        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                        {
                            int x = cx, y = cy;
                            // Ends on the first pixel that is not red, which may be a blended edge
                            // pixel.
                            while (IsRed(RL.GetImageColor(img, x, y))) { x += dx; y += dy; }
                            // One outline pixel among the six is enough for a rim, which leaves
                            // room for blended ones, whereas without outlines all six must be
                            // backdrop.
                            bool rim = false, clear = true;
                            for (int k = 0; k < 6; k++)
                            {
                                var c = RL.GetImageColor(img, x + dx * k, y + dy * k);
                                rim |= IsOutline(c);
                                clear &= IsBackdrop(c);
                            }
                            if (outlined) Assert.True(rim, $"no outline beyond the cube at {x},{y} going {dx},{dy}");
                            else Assert.True(clear, $"something besides the backdrop beyond the cube at {x},{y} going {dx},{dy}");
                        }
                    }
                }
                finally { RL.UnloadImage(img); }
                // One call for the plain opaque meshes, one for both hulls, one for both outlined cubes.
                int plain = !outlined || onFloor ? 1 : 0;
                // Without outlines the floor and cubes share one call, giving 0 outlines and 1
                // call. Outlined cubes give 2 outlines and 2 calls, or 3 when the floor adds its
                // own.
                Assert.Equal((outlined ? 2 : 0, plain + (outlined ? 2 : 0)), (sr.stats.outlines, sr.stats.drawCalls));
            }
            finally { RL.UnloadRenderTexture(rt); sr.Dispose(); }
        }
        finally { RL.CloseWindow(); }
    }
}
