/*
 * Draws a world's particle systems and line strips as flat-coloured triangles. DrawEffects has the
 * object tree walked into two lists, then appends the triangles of the alpha pass and of the
 * additive pass to one vertex stream, uploads them together and draws each range that is not
 * empty. Particles become camera-facing dots. A strip goes through DrawStrip, which fills _pts and
 * _sides for its first n points before Ribbon reads them, so these buffers hold one strip at a
 * time.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Teskal.Engine.Raylib;

public sealed unsafe partial class SceneRenderer
{
    const int DotSegments = 8;
    /// <summary>
    /// Points of the unit circle 45 degrees apart. The ninth repeats the first, so a loop over the
    /// 8 segments can read k + 1 without wrapping.
    /// </summary>
    static readonly Vector2[] Dot = BuildDot();
    readonly List<ParticleSystem> _ps = new();
    readonly List<LineStripRenderer> _lines = new();
    readonly List<Component> _walk = new();
    /// <summary>
    /// Scratch space that only grows. Both arrays keep the same length, and entries past the
    /// current strip's n are leftovers.
    /// </summary>
    Vector3[] _pts = new Vector3[64];
    Vector3[] _sides = new Vector3[64];

    static Vector2[] BuildDot()
    {
        var r = new Vector2[DotSegments + 1];
        for (int i = 0; i <= DotSegments; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / DotSegments), MathF.Sin(i * MathF.Tau / DotSegments));
        return r;
    }

    readonly VertexStream _fx = new();

    void LoadEffects() { }
    void UnloadEffects() => _fx.Dispose();

    void CollectEffects(World world)
    {
        _ps.Clear(); _lines.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    void Walk(GameObject g)
    {
        // An inactive object ends the walk here, so nothing below it is visited either.
        if (!g.activeInHierarchy) return;
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is ParticleSystem ps) { if (ps.particleCount > 0) _ps.Add(ps); }
            else if (c is LineStripRenderer lr) _lines.Add(lr);
        }
        var ch = g.transform.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject);
    }

    // Both blend modes go into the stream after the shadows: one upload, a draw call each.
    void DrawEffects(World world, Camera cam)
    {
        CollectEffects(world);
        if (_ps.Count == 0 && _lines.Count == 0) return;
        // The camera's own right and up axes in world space; dots built on them lie parallel to
        // the view plane.
        var rot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var camPos = cam.transform.position;
        // The stream may already hold vertices, so only those from here on are uploaded and drawn
        // below.
        int start = _fx.count;
        // Pass p owns the vertices from first[p] up to first[p + 1]. With start 100, two dots in
        // the alpha pass and nothing additive, this reads 100, 148, 148 and the second draw is
        // skipped.
        Span<int> first = stackalloc int[3];
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            first[pass] = _fx.count;
            foreach (var lr in _lines)
            {
                if ((cam.cullingMask & (1 << lr.gameObject.layer)) == 0) continue;
                // A strip without a material compares as not additive, so it falls into the alpha
                // pass.
                if ((lr.sharedMaterial?.renderMode == MaterialRenderMode.Additive) != additive) continue;
                DrawStrip(lr, camPos, additive);
            }
            foreach (var ps in _ps)
            {
                if ((cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
                if ((ps.renderer.blendMode == ParticleBlendMode.Additive) != additive) continue;
                DrawParticles(ps, right, up);
            }
        }
        first[2] = _fx.count;
        if (_fx.count == start) return;
        _fx.Upload(start);
        // Flushes what Raylib has batched so far, so that it is drawn before the depth and culling
        // state changes.
        Rlgl.DrawRenderBatchActive();
        // Without depth writes, overlapping see-through triangles do not cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            if (first[pass + 1] == first[pass]) continue;
            RL.BeginBlendMode(pass == 1 ? BlendMode.Additive : BlendMode.Alpha);
            DrawFlat(_fx, first[pass], first[pass + 1] - first[pass]);
            RL.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Each particle is a soft dot facing the camera: full colour in the middle, clear at the rim.
    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var tint = ps.renderer.material?.color ?? Color.white;
        foreach (ref readonly var p in ps.particles)
        {
            var c = p.color * tint;
            // Must come before Append: space once reserved in the stream gets drawn. The alpha
            // limit is about one step in 255.
            if (c.a <= 0.004f || p.size <= 0) continue;
            var pos = ps.ToWorld(p.position);
            float r = p.size * 0.5f;
            var (cr, cg, cb, ca) = c.ToBytes();
            uint mid = StreamVertex.Pack(cr, cg, cb, ca), rim = StreamVertex.Pack(cr, cg, cb, 0);
            var d = _fx.Append(DotSegments * 3);
            var pa = pos + (right * Dot[0].X + up * Dot[0].Y) * r;
            for (int k = 0; k < DotSegments; k++)
            {
                var b = Dot[k + 1];
                var pb = pos + (right * b.X + up * b.Y) * r;
                FxV(ref d[k * 3], pos, mid); FxV(ref d[k * 3 + 1], pa, rim); FxV(ref d[k * 3 + 2], pb, rim);
                pa = pb;
            }
            stats.particles++;
        }
    }

    // A ribbon through the points that turns its face to the camera; bright lines get a faint wide halo.
    void DrawStrip(LineStripRenderer lr, Vector3 camPos, bool glow)
    {
        int n;
        if (lr is LineRenderer line)
        {
            n = line.positionCount;
            Ensure(n + 1);
            for (int i = 0; i < n; i++) _pts[i] = line.GetWorldPosition(i);
            // Points A, B, C become A, B, C, A; the extra slot was reserved by n + 1 above.
            if (line.loop && n > 2) _pts[n++] = _pts[0];
        }
        else if (lr is TrailRenderer trail)
        {
            n = trail.positionCount;
            Ensure(n + 1);
            // Newest point first, as the gradient reads along the trail from its head.
            for (int i = 0; i < n; i++) _pts[i] = trail.GetPosition(n - 1 - i);
            // The object's present position goes in front as the head, joining the ribbon to the
            // moving object. Growing keeps the points already copied, and Array.Copy copes with
            // the overlap.
            if (n > 0 && trail.emitting) { Ensure(n + 2); Array.Copy(_pts, 0, _pts, 1, n); _pts[0] = trail.transform.position; n++; }
        }
        else return;
        if (n < 2) return;
        var tint = lr.sharedMaterial?.color ?? Color.white;
        for (int i = 0; i < n; i++)
        {
            // The direction at a point runs from its previous to its next neighbour, or along the
            // only segment at either end. Crossing it with the view gives the sideways axis; when
            // points coincide or the line aims at the camera, that product is near zero and cannot
            // be normalised, so the X axis stands in.
            var a = _pts[Math.Max(0, i - 1)]; var b = _pts[Math.Min(n - 1, i + 1)];
            var dir = b - a;
            var view = camPos - _pts[i];
            var side = Vector3.Cross(dir, view);
            _sides[i] = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        }
        if (glow) Ribbon(lr, n, tint, 2.6f, 0.3f);
        Ribbon(lr, n, tint, 1f, 1f);
        stats.lines++;
    }

    void Ribbon(LineStripRenderer lr, int n, Color tint, float widthK, float alphaK)
    {
        for (int i = 0; i + 1 < n; i++)
        {
            // Width and colour are read by point index, not by length: with n = 5, segment 1 spans
            // 0.25 to 0.5. The caller guarantees n of at least 2, so the divisor is not zero.
            float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
            float w0 = lr.EvaluateWidth(t0) * 0.5f * widthK, w1 = lr.EvaluateWidth(t1) * 0.5f * widthK;
            // One end of zero width still draws, tapering to a point; a negative width is clamped
            // to zero below.
            if (w0 <= 0 && w1 <= 0) continue;
            var c0 = lr.EvaluateColor(t0) * tint; var c1 = lr.EvaluateColor(t1) * tint;
            c0.a *= alphaK; c1.a *= alphaK;
            var p0 = _pts[i]; var p1 = _pts[i + 1];
            var s0 = _sides[i] * MathF.Max(0, w0); var s1 = _sides[i + 1] * MathF.Max(0, w1);
            var (r0, g0, b0, a0) = c0.ToBytes(); var (r1, g1, b1, a1) = c1.ToBytes();
            uint k0 = StreamVertex.Pack(r0, g0, b0, a0), k1 = StreamVertex.Pack(r1, g1, b1, a1);
            var d = _fx.Append(6);
            FxV(ref d[0], p0 - s0, k0); FxV(ref d[1], p1 - s1, k1); FxV(ref d[2], p1 + s1, k1);
            FxV(ref d[3], p0 - s0, k0); FxV(ref d[4], p1 + s1, k1); FxV(ref d[5], p0 + s0, k0);
        }
    }

    void Ensure(int n)
    {
        // Growing at least doubles: from 64, a need of 65 gives 128 and a need of 200 gives 200.
        if (_pts.Length >= n) return;
        int size = Math.Max(n, _pts.Length * 2);
        Array.Resize(ref _pts, size);
        Array.Resize(ref _sides, size);
    }
}
