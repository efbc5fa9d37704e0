using System.Numerics;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Color = Teskal.Engine.Color;
using Material = Teskal.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Teskal.Render.Tests.Rendering;

/// <summary>Opaque meshes go through one world-space vertex stream: mirrored ones must keep their fronts, unseen ones stay out.</summary>
[Collection("Raylib window")]
public class BatchedDrawTests
{
    // A red one-sided quad in front of a camera on a dark background; returns the centre pixel and the frame's counts.
    static (Raylib_cs.Color centre, DrawStats stats) Draw(Vector3 scale, Vector3 offset)
    {
        var w = new World(contentRoot: null);
        w.Input.screenSize = new Vector2(320, 180);
        var cam = w.CreateObject("cam");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = Color.FromBytes(10, 10, 10);
        cam.transform.position = new Vector3(0, 0, -5);
        var box = w.CreateObject("box");
        box.transform.position = offset;
        box.transform.localScale = scale;
        var r = box.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Quad(1.5f, 1.5f); // one-sided: a wrong winding shows as background
        r.sharedMaterial = new Material("red", Color.FromBytes(230, 40, 40)) { lit = false };
        w.Step(1f / 60f);

        var sr = new SceneRenderer();
        sr.Load();
        var rt = RL.LoadRenderTexture(320, 180);
        try
        {
            RL.BeginTextureMode(rt);
            sr.Draw(w, 320, 180);
            RL.EndTextureMode();
            var img = RL.LoadImageFromTexture(rt.Texture);
            var c = RL.GetImageColor(img, 160, 90);
            RL.UnloadImage(img);
            return (c, sr.stats);
        }
        finally { RL.UnloadRenderTexture(rt); sr.Dispose(); }
    }

    [SkippableTheory]
    [InlineData(1f, 1f, 1f, 0f, true)]
    [InlineData(-1f, 1f, 1f, 0f, true)]   // mirrored: winding flips, culling must not eat its fronts
    [InlineData(-1f, -1f, 1f, 0f, true)]  // two flips cancel
    [InlineData(1f, 1f, 1f, 40f, false)]  // far to the side: culled before it is written
    public void A_quad_facing_the_camera_shows_mirrored_or_not_and_is_culled_out_of_view(float sx, float sy, float sz, float side, bool seen)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        Assert.True(Window.OpenHidden(320, 180, "batched"), "no window");
        try
        {
            var (c, stats) = Draw(new Vector3(sx, sy, sz), new Vector3(side, 0, 0));
            if (seen)
            {
                Assert.True(c.R > 200 && c.G < 80, $"centre pixel {c.R},{c.G},{c.B} is not the quad's red");
                Assert.Equal((1, 0), (stats.meshes, stats.culled));
            }
            else
            {
                Assert.True(c.R < 30, $"centre pixel {c.R},{c.G},{c.B} should be background");
                Assert.Equal((0, 1), (stats.meshes, stats.culled));
            }
        }
        finally { RL.CloseWindow(); }
    }
}
