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
    static readonly Vector3[] Spots = { new(-1.3f, 0, 0), new(1.3f, 0, 0) };

    static bool IsRed(Raylib_cs.Color c) => c.R > 180 && c.G < 80 && c.B < 80;
    static bool IsOutline(Raylib_cs.Color c) => c.R > 180 && c.G < 80 && c.B > 180;
    static bool IsBackground(Raylib_cs.Color c) => c.R < 30 && c.G < 30 && c.B < 30;

    [SkippableTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]   // mirrored: the hull must still grow outwards
    public void Two_cubes_show_a_rim_of_outline_colour_just_outside_their_silhouettes_only_when_outlined(bool outlined, bool mirrored)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(W, H, "outline");
        try
        {
            var w = new World(contentRoot: null);
            w.Input.screenSize = new Vector2(W, H);
            var cam = w.CreateObject("cam");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().backgroundColor = Color.FromBytes(10, 10, 10);
            cam.transform.position = new Vector3(0, 0, -6);
            var red = new Material("red", Color.FromBytes(230, 40, 40)) { lit = false };
            var cube = Primitives.Box(1f);
            foreach (var spot in Spots)
            {
                var go = w.CreateObject("cube");
                go.transform.position = spot;
                go.transform.rotation = MathX.Euler(20, 30, 0);
                if (mirrored) go.transform.localScale = new Vector3(-1, 1, 1);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = cube; r.sharedMaterial = red;
                if (outlined) { r.outlineColor = Color.FromBytes(255, 0, 255); r.outlineWidth = 0.08f; }
            }
            w.Step(1f / 60f);

            var sr = new SceneRenderer();
            sr.Load();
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
                        var clip = Vector4.Transform(new Vector4(spot, 1), sr.lastViewProjection);
                        int cx = (int)((clip.X / clip.W * 0.5f + 0.5f) * W), cy = (int)((clip.Y / clip.W * 0.5f + 0.5f) * H);
                        Assert.True(IsRed(RL.GetImageColor(img, cx, cy)), "the outline covers the cube itself");
                        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                        {
                            int x = cx, y = cy;
                            while (IsRed(RL.GetImageColor(img, x, y))) { x += dx; y += dy; }
                            bool rim = false, clear = true;
                            for (int k = 0; k < 6; k++)
                            {
                                var c = RL.GetImageColor(img, x + dx * k, y + dy * k);
                                rim |= IsOutline(c);
                                clear &= IsBackground(c);
                            }
                            if (outlined) Assert.True(rim, $"no outline beyond the cube at {x},{y} going {dx},{dy}");
                            else Assert.True(clear, $"something besides background beyond the cube at {x},{y} going {dx},{dy}");
                        }
                    }
                }
                finally { RL.UnloadImage(img); }
                // Both cubes in one opaque call; both outlines in one more.
                Assert.Equal((outlined ? 2 : 0, outlined ? 2 : 1), (sr.stats.outlines, sr.stats.drawCalls));
            }
            finally { RL.UnloadRenderTexture(rt); sr.Dispose(); }
        }
        finally { RL.CloseWindow(); }
    }
}
