using System.Numerics;
using Raylib_cs;

namespace Teskal.Engine.Raylib;

public sealed unsafe partial class SceneRenderer
{
    const int ShadowSegments = 16;
    static readonly Vector2[] Ring = BuildRing();

    static Vector2[] BuildRing()
    {
        var r = new Vector2[ShadowSegments + 1];
        for (int i = 0; i <= ShadowSegments; i++) r[i] = new Vector2(MathF.Sin(i * MathF.Tau / ShadowSegments), MathF.Cos(i * MathF.Tau / ShadowSegments));
        return r;
    }

    // A disc whose vertex colours fade from dark in the middle, through a soft ring, to clear at the rim.
    void DrawShadows(World world, Camera cam)
    {
        var list = world.Rendering.shadows;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.isActiveAndEnabled || (cam.cullingMask & (1 << s.gameObject.layer)) == 0) continue;
            var (c, alpha) = s.Footprint();
            if (alpha <= 0.004f || s.radius <= 0) continue;
            float r = s.radius, y = c.Y + 0.02f, inner = 0.55f;
            byte a0 = (byte)(Math.Clamp(alpha, 0f, 1f) * 255), a1 = (byte)(a0 * 0.8f);
            for (int k = 0; k < ShadowSegments; k++)
            {
                var p = Ring[k]; var q = Ring[k + 1];
                Rlgl.Color4ub(0, 0, 0, a0); Rlgl.Vertex3f(c.X, y, c.Z);
                Rlgl.Color4ub(0, 0, 0, a1); Rlgl.Vertex3f(c.X + p.X * r * inner, y, c.Z + p.Y * r * inner);
                Rlgl.Color4ub(0, 0, 0, a1); Rlgl.Vertex3f(c.X + q.X * r * inner, y, c.Z + q.Y * r * inner);

                Rlgl.Color4ub(0, 0, 0, a1); Rlgl.Vertex3f(c.X + p.X * r * inner, y, c.Z + p.Y * r * inner);
                Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(c.X + p.X * r, y, c.Z + p.Y * r);
                Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(c.X + q.X * r, y, c.Z + q.Y * r);

                Rlgl.Color4ub(0, 0, 0, a1); Rlgl.Vertex3f(c.X + p.X * r * inner, y, c.Z + p.Y * r * inner);
                Rlgl.Color4ub(0, 0, 0, 0); Rlgl.Vertex3f(c.X + q.X * r, y, c.Z + q.Y * r);
                Rlgl.Color4ub(0, 0, 0, a1); Rlgl.Vertex3f(c.X + q.X * r * inner, y, c.Z + q.Y * r * inner);
            }
            stats.shadows++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
