/*
 * Generates simple meshes in code, either through a builder that callers fill face by face or
 * through ready-made shape methods that fill one themselves. Quads are split into triangles, and
 * every triangle goes through one method that settles corner order and normal, so the shape code
 * may list corners either way round as long as it passes a usable outward direction. Colour and
 * sub-mesh are builder state: set them before adding the faces they should apply to. Nothing
 * becomes a mesh until Build copies the gathered lists into one. The shape methods share no state
 * between calls, and those that take segment, ring or cell counts raise low values to a workable
 * minimum.
 */
using System.Numerics;

namespace Teskal.Engine;

/// <summary>Builds flat-shaded meshes face by face; faces are wound to look out along the given normal.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals, uvs and colours run in parallel: entry i of each list describes vertex
    /// i, so they must grow together.
    /// </summary>
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    /// <summary>
    /// Starts with one empty list so faces can be added to sub-mesh 0 without calling InSubMesh
    /// first.
    /// </summary>
    readonly List<List<int>> _subs = new() { new List<int>() };
    Color _color = Color.white;
    int _sub;

    /// <summary>Colour given to the vertices added from now on.</summary>
    public MeshBuilder WithColor(Color c) { _color = c; return this; }

    /// <summary>Faces added from now on go to this sub-mesh (one material each).</summary>
    public MeshBuilder InSubMesh(int index)
    {
        while (_subs.Count <= index) _subs.Add(new List<int>());
        // Jumping ahead leaves the skipped sub-meshes in place but empty: going straight to index
        // 2 makes lists 0, 1 and 2, and Build hands over all three.
        _sub = index;
        return this;
    }

    /// <summary>
    /// Adds three new vertices per call and never reuses earlier ones, because neighbouring faces
    /// need different normals at a shared corner. The length of outward doesn't matter, just which
    /// side of the face it points to.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward)
    {
        var f = Vector3.Cross(b - a, c - a);
        // Swapping b and c reverses the winding; their uvs must swap with them or the texture
        // would be mirrored on the face.
        if (Vector3.Dot(f, outward) < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        // A triangle with practically no area has no direction to normalise, so it gets straight
        // up instead of NaN.
        var n = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
        // f was computed before the swap, so after one it still points inward and has to be turned
        // here.
        if (Vector3.Dot(n, outward) < 0) n = -n;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _c.Add(_color); _c.Add(_color); _c.Add(_color);
        var s = _subs[_sub];
        s.Add(i); s.Add(i + 1); s.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d going round its edge; uvs (0,0) (1,0) (1,1) (0,1) scaled by <paramref name="uvScale"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvScale = default, Vector2 uvOffset = default)
    {
        // A zero scale means "not given" and becomes one full texture, so a quad can't ask for a
        // scale of exactly (0, 0).
        if (uvScale == default) uvScale = Vector2.One;
        Vector2 ua = uvOffset, ub = uvOffset + new Vector2(uvScale.X, 0), uc = uvOffset + uvScale, ud = uvOffset + new Vector2(0, uvScale.Y);
        // Cut along the a-c diagonal, which gives six vertices per quad.
        Triangle(a, b, c, ua, ub, uc, outward);
        Triangle(a, c, d, ua, uc, ud, outward);
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh { name = name };
        m.vertices = _v.ToArray();
        m.normals = _n.ToArray();
        m.uv = _uv.ToArray();
        // Colours are handed over just when some vertex isn't white; an all-white or empty builder
        // leaves the mesh's colors untouched.
        bool allWhite = true;
        foreach (var c in _c) if (c != Color.white) { allWhite = false; break; }
        if (!allWhite) m.colors = _c.ToArray();
        m.subMeshCount = _subs.Count;
        for (int i = 0; i < _subs.Count; i++) m.SetTriangles(_subs[i].ToArray(), i);
        return m;
    }
}

/// <summary>The stock shapes, all centred on the origin and flat-shaded.</summary>
public static class Primitives
{
    /// <summary>An axis-aligned box. With <paramref name="uvPerUnit"/> the uvs count world units, so a texture tiles along long boxes (tracks).</summary>
    public static Mesh Box(Vector3 size, bool uvPerUnit = false)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        // With size (2, 1, 6) and uvPerUnit, the top face's uvs run 0..2 along x and 0..6 along z;
        // without it they run 0..1 on each face.
        Vector2 S(float u, float v) => uvPerUnit ? new Vector2(u, v) : Vector2.One;
        b.Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, S(size.X, size.Z));
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), -Vector3.UnitY, S(size.X, size.Z));
        b.Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX, S(size.Z, size.Y));
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), -Vector3.UnitX, S(size.Z, size.Y));
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, S(size.X, size.Y));
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ, S(size.X, size.Y));
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>An upright cylinder (y axis) of the given radius and height.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        // With two segments the edge points would lie opposite each other, their midpoint would
        // fall on the axis, and mid would have no direction.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var mid = Vector3.Normalize((p0 + p1) * 0.5f);
            // Each side takes its own slice of u, so the texture wraps round once: with 12
            // segments, side 3 covers 0.25 to 0.333.
            b.Quad(p0 + new Vector3(0, y0, 0), p1 + new Vector3(0, y0, 0), p1 + new Vector3(0, y1, 0), p0 + new Vector3(0, y1, 0), mid,
                new Vector2(1f / segments, 1), new Vector2((float)i / segments, 0));
            b.Triangle(new Vector3(0, y1, 0), p0 + new Vector3(0, y1, 0), p1 + new Vector3(0, y1, 0), new(0.5f, 0.5f), Cap(a0), Cap(a1), Vector3.UnitY);
            // Same corner order as the top cap; the downward outward vector makes Triangle reverse
            // it.
            b.Triangle(new Vector3(0, y0, 0), p0 + new Vector3(0, y0, 0), p1 + new Vector3(0, y0, 0), new(0.5f, 0.5f), Cap(a0), Cap(a1), -Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on the xz plane at y = -height/2 with its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var tip = new Vector3(0, height / 2, 0);
        float y0 = -height / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, y0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, y0, MathF.Cos(a1) * radius);
            var am = (a0 + a1) / 2;
            // Perpendicular to the slope: for radius 0.5 and height 1, the slope runs (0.5 out, -1
            // up) and this points (1 out, 0.5 up), whose dot product is 0.
            var outward = new Vector3(MathF.Sin(am) * height, radius, MathF.Cos(am) * height);
            b.Triangle(tip, p0, p1, new(0.5f, 1), new((float)i / segments, 0), new((float)(i + 1) / segments, 0), outward);
            b.Triangle(new Vector3(0, y0, 0), p0, p1, new(0.5f, 0.5f), Cap(a0), Cap(a1), -Vector3.UnitY);
        }
        return b.Build("Cone");
    }

    /// <summary>A low-poly sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        // One ring would give no faces at all, since both pole tests below would skip its
        // triangles.
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        Vector3 P(int ring, int seg)
        {
            float th = MathF.PI * ring / rings, ph = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(ph)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), bb = P(r, s + 1), c = P(r + 1, s + 1), d = P(r + 1, s);
                // The sphere is centred on the origin, so the mean of a cell's corners already
                // points outward.
                var outward = (a + bb + c + d) * 0.25f;
                Vector2 ua = new((float)s / segments, 1 - (float)r / rings), ub = new((float)(s + 1) / segments, ua.Y),
                    uc = new(ub.X, 1 - (float)(r + 1) / rings), ud = new(ua.X, uc.Y);
                // In the top ring a and bb meet at the pole, and in the bottom ring c and d do, so
                // the triangle holding both is left out. The defaults give 12 * (2 * 8 - 2) = 168
                // triangles.
                if (r > 0) b.Triangle(a, bb, c, ua, ub, uc, outward);
                if (r < rings - 1) b.Triangle(a, c, d, ua, uc, ud, outward);
            }
        return b.Build("Sphere");
    }

    /// <summary>A flat rectangle in the xz plane facing up, split into cells; uvs run 0..1 across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int i = 0; i < cellsX; i++)
            for (int j = 0; j < cellsZ; j++)
            {
                // A cell's far edge uses the same expression as the next cell's near edge, so they
                // match without gaps: width 10 in 4 cells puts cell 1 from -2.5 to 0.
                float x0 = -width / 2 + width * i / cellsX, x1 = -width / 2 + width * (i + 1) / cellsX;
                float z0 = -depth / 2 + depth * j / cellsZ, z1 = -depth / 2 + depth * (j + 1) / cellsZ;
                b.Quad(new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitY,
                    new Vector2(1f / cellsX, 1f / cellsZ), new Vector2((float)i / cellsX, (float)j / cellsZ));
            }
        return b.Build("Plane");
    }

    /// <summary>A 1x1 quad in the xy plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width / 2, h = height / 2;
        b.Quad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A flat ring lying in the xz plane facing up, from <paramref name="inner"/> to <paramref name="outer"/> radius (ground markers).</summary>
    public static Mesh Ring(float inner, float outer, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            static Vector3 P(float r, float a) => new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            // The default uvs put a whole texture on each segment, u going from inner to outer
            // edge and v along the arc. An inner radius of 0 collapses the second triangle, which
            // then takes the upward fallback normal.
            b.Quad(P(inner, a0), P(outer, a0), P(outer, a1), P(inner, a1), Vector3.UnitY);
        }
        return b.Build("Ring");
    }

    /// <summary>A flat disc lying in the xz plane facing up (a decal under a marker).</summary>
    public static Mesh Disc(float radius, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            b.Triangle(Vector3.Zero, p0, p1, new Vector2(0.5f, 0.5f), Cap(a0), Cap(a1), Vector3.UnitY);
        }
        return b.Build("Disc");
    }

    /// <summary>
    /// Places a rim point on the circle inscribed in the texture, u following x and v following z:
    /// angle 0 gives (0.5, 1), a quarter turn (1, 0.5). It pairs with the (0.5, 0.5) used for cap
    /// centres.
    /// </summary>
    static Vector2 Cap(float a) => new(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a));
}
