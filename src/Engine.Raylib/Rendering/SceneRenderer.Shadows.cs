/*
 * Draws blob shadows as flat horizontal discs, skipping those that are off, masked out, too faint
 * or out of view. DrawShadows writes them into the _fx stream from the unit circle in Ring, then
 * uploads once and draws them in one call. It culls and draws with _viewProj, which must already
 * hold this frame's camera.
 */
using System.Numerics;
using Raylib_cs;

namespace Teskal.Engine.Raylib;

public sealed unsafe partial class SceneRenderer
{
    const int ShadowSegments = 16;
    static readonly Vector2[] Ring = BuildRing();

    /// <summary>
    /// One point more than there are segments: the last closes the circle, so segment 15 reads
    /// Ring[16] without wrapping.
    /// </summary>
    static Vector2[] BuildRing()
    {
        var r = new Vector2[ShadowSegments + 1];
        for (int i = 0; i <= ShadowSegments; i++) r[i] = new Vector2(MathF.Sin(i * MathF.Tau / ShadowSegments), MathF.Cos(i * MathF.Tau / ShadowSegments));
        return r;
    }

    // A disc whose vertex colours fade from dark in the middle, through a soft ring, to clear at the rim.
    void DrawShadows(World world, Camera cam)
    {
        _fx.Clear();
        var list = world.Rendering.shadows;
        if (list.Count == 0) return;
        var frustum = new Frustum(_viewProj);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.isActiveAndEnabled || (cam.cullingMask & (1 << s.gameObject.layer)) == 0) continue;
            var (c, alpha) = s.Footprint();
            if (alpha <= 0.004f || s.radius <= 0) continue;
            float r = s.radius, y = c.Y + 0.02f, inner = 0.55f;
            if (!frustum.Sees(new Vector3(c.X, y, c.Z), r)) continue;
            // Alpha 0.5 gives 127 at the centre and 101 at the inner ring.
            byte a0 = (byte)(Math.Clamp(alpha, 0f, 1f) * 255), a1 = (byte)(a0 * 0.8f);
            uint k0 = StreamVertex.Pack(0, 0, 0, a0), k1 = StreamVertex.Pack(0, 0, 0, a1), clear = 0;
            // Nine vertices a segment: one triangle from centre to inner ring, two for the band
            // out to the rim.
            var d = _fx.Append(ShadowSegments * 9);
            for (int k = 0, o = 0; k < ShadowSegments; k++, o += 9)
            {
                var p = Ring[k]; var q = Ring[k + 1];
                var centre = new Vector3(c.X, y, c.Z);
                var pi = new Vector3(c.X + p.X * r * inner, y, c.Z + p.Y * r * inner);
                var qi = new Vector3(c.X + q.X * r * inner, y, c.Z + q.Y * r * inner);
                var po = new Vector3(c.X + p.X * r, y, c.Z + p.Y * r);
                var qo = new Vector3(c.X + q.X * r, y, c.Z + q.Y * r);
                FxV(ref d[o], centre, k0); FxV(ref d[o + 1], pi, k1); FxV(ref d[o + 2], qi, k1);
                FxV(ref d[o + 3], pi, k1); FxV(ref d[o + 4], po, clear); FxV(ref d[o + 5], qo, clear);
                FxV(ref d[o + 6], pi, k1); FxV(ref d[o + 7], qo, clear); FxV(ref d[o + 8], qi, k1);
            }
            stats.shadows++;
        }
        if (_fx.count == 0) return;
        _fx.Upload();
        Rlgl.DrawRenderBatchActive();
        // With depth writes on, overlapping discs at one height could hide each other instead of
        // blending.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawFlat(_fx, 0, _fx.count);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Normal and uv stay as Append handed them over.
    /// </summary>
    static void FxV(ref StreamVertex v, Vector3 p, uint color) { v.position = p; v.color = color; }
}
