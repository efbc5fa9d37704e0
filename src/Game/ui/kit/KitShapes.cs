using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// A round icon for money and the three items, drawn from plain shapes so it stays sharp at any size:
/// gold coin, blood box (red cross), strike (target) and shield. The graphic's colour tints it
/// (alpha fades it). It fits the largest circle in its rectangle.
/// </summary>
public sealed class KitIcon : Graphic
{
    EMoney _kind = EMoney.Gold;

    public EMoney kind { get => _kind; set { if (_kind != value) { _kind = value; SetVerticesDirty(); } } }

    const int Segments = 40;

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        float s = MathF.Min(r.width, r.height);
        if (s <= 0) return;
        var c = r.center;
        float R = s * 0.5f;
        var tint = color;
        Color32 C(byte red, byte green, byte blue) => (Color)Color.FromBytes(red, green, blue) * tint;

        switch (_kind)
        {
            case EMoney.Gold:
                Disc(vh, c, R, C(176, 112, 16));
                Disc(vh, c, R * 0.88f, C(255, 196, 40));
                Ring(vh, c, R * 0.62f, R * 0.72f, C(214, 146, 22));
                Diamond(vh, c, R * 0.22f, R * 0.36f, C(255, 236, 150));
                // A glint on the upper left, where the sun stands.
                Disc(vh, c + new Vector2(-R * 0.42f, R * 0.42f), R * 0.1f, C(255, 246, 205));
                break;
            case EMoney.BloodBox:
                Disc(vh, c, R, C(176, 28, 32));
                Disc(vh, c, R * 0.86f, C(246, 244, 240));
                Bar(vh, c, R * 0.22f, R * 0.62f, C(222, 36, 40));
                Bar(vh, c, R * 0.62f, R * 0.22f, C(222, 36, 40));
                break;
            case EMoney.Call:
                Disc(vh, c, R, C(120, 40, 24));
                Disc(vh, c, R * 0.88f, C(245, 238, 228));
                Ring(vh, c, R * 0.56f, R * 0.72f, C(226, 70, 40));
                Disc(vh, c, R * 0.2f, C(226, 70, 40));
                // Cross-hair ticks from the rim to the inner ring.
                Bar(vh, c + new Vector2(0, R * 0.62f), R * 0.06f, R * 0.2f, C(60, 30, 26));
                Bar(vh, c - new Vector2(0, R * 0.62f), R * 0.06f, R * 0.2f, C(60, 30, 26));
                Bar(vh, c + new Vector2(R * 0.62f, 0), R * 0.2f, R * 0.06f, C(60, 30, 26));
                Bar(vh, c - new Vector2(R * 0.62f, 0), R * 0.2f, R * 0.06f, C(60, 30, 26));
                break;
            case EMoney.Shield:
                Disc(vh, c, R, C(22, 72, 150));
                Disc(vh, c, R * 0.88f, C(48, 128, 222));
                Shield(vh, c + new Vector2(0, R * 0.02f), R * 0.62f, C(196, 232, 255));
                Shield(vh, c + new Vector2(0, R * 0.06f), R * 0.38f, C(96, 170, 240));
                break;
        }
    }

    static void Disc(VertexHelper vh, Vector2 c, float radius, Color32 col) => KitMesh.Disc(vh, c, radius, col, Segments);

    static void Ring(VertexHelper vh, Vector2 c, float inner, float outer, Color32 col) => KitMesh.Ring(vh, c, inner, outer, col, Segments);

    /// <summary>A rectangle of half-width <paramref name="hw"/> and half-height <paramref name="hh"/> around <paramref name="c"/>.</summary>
    static void Bar(VertexHelper vh, Vector2 c, float hw, float hh, Color32 col) =>
        Poly(vh, col, new(c.X - hw, c.Y - hh), new(c.X + hw, c.Y - hh), new(c.X + hw, c.Y + hh), new(c.X - hw, c.Y + hh));

    static void Diamond(VertexHelper vh, Vector2 c, float hw, float hh, Color32 col) =>
        Poly(vh, col, new(c.X, c.Y - hh), new(c.X + hw, c.Y), new(c.X, c.Y + hh), new(c.X - hw, c.Y));

    // A heater shield: flat top, straight sides, a point at the bottom.
    static void Shield(VertexHelper vh, Vector2 c, float size, Color32 col) =>
        Poly(vh, col,
            new(c.X, c.Y - size * 1.05f), new(c.X + size * 0.62f, c.Y - size * 0.42f), new(c.X + size * 0.8f, c.Y + size * 0.2f),
            new(c.X + size * 0.8f, c.Y + size * 0.72f), new(c.X - size * 0.8f, c.Y + size * 0.72f), new(c.X - size * 0.8f, c.Y + size * 0.2f),
            new(c.X - size * 0.62f, c.Y - size * 0.42f));

    // A convex polygon, counter-clockwise or not: a fan from its first point.
    static void Poly(VertexHelper vh, Color32 col, params ReadOnlySpan<Vector2> pts)
    {
        int s = vh.currentVertCount;
        foreach (var p in pts) vh.AddVert(new Vector3(p, 0), col, new Vector2(0.5f));
        for (int i = 1; i + 1 < pts.Length; i++) vh.AddTriangle(s, s + i, s + i + 1);
    }

    public override bool Raycast(Vector2 local)
    {
        var r = rectTransform.rect;
        float R = MathF.Min(r.width, r.height) * 0.5f;
        return Vector2.DistanceSquared(local, r.center) <= R * R;
    }
}

/// <summary>An end of a ribbon title: a band with a V cut into its outer end, drawn behind the ribbon.</summary>
public sealed class KitRibbonTail : Graphic
{
    bool _right;

    /// <summary>True for the right end (cut on the right); false for the left end.</summary>
    public bool right { get => _right; set { if (_right != value) { _right = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        Color32 col = color;
        float notch = MathF.Min(r.width * 0.6f, r.height * 0.4f);
        var n = new Vector2(_right ? r.xMax - notch : r.xMin + notch, r.center.Y);
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(n, 0), col, new Vector2(0.5f));
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), col, new Vector2(0.5f)); // 1 bottom left
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), col, new Vector2(0.5f)); // 2 bottom right
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), col, new Vector2(0.5f)); // 3 top right
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), col, new Vector2(0.5f)); // 4 top left
        // A fan from the notch over every edge but the cut one.
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s, s + 3, s + 4);
        if (_right) vh.AddTriangle(s, s + 4, s + 1);
        else vh.AddTriangle(s, s + 2, s + 3);
    }
}

/// <summary>Flat shapes for graphics drawn from plain geometry (icons, glyphs, stick marks): one colour, no texture.</summary>
public static class KitMesh
{
    public static void Disc(VertexHelper vh, Vector2 c, float radius, Color32 col, int segments) => Ellipse(vh, c, radius, radius, col, segments);

    public static void Ellipse(VertexHelper vh, Vector2 c, float rx, float ry, Color32 col, int segments)
    {
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(c, 0), col, new Vector2(0.5f));
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vh.AddVert(new Vector3(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry, 0), col, new Vector2(0.5f));
        }
        for (int i = 0; i < segments; i++) vh.AddTriangle(s, s + 1 + i, s + 1 + (i + 1) % segments);
    }

    public static void Ring(VertexHelper vh, Vector2 c, float inner, float outer, Color32 col, int segments)
    {
        int s = vh.currentVertCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(new Vector3(c + d * outer, 0), col, new Vector2(0.5f));
            vh.AddVert(new Vector3(c + d * inner, 0), col, new Vector2(0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int o0 = s + 2 * i, i0 = o0 + 1, o1 = s + 2 * ((i + 1) % segments), i1 = o1 + 1;
            vh.AddTriangle(o0, o1, i1);
            vh.AddTriangle(i1, i0, o0);
        }
    }

    /// <summary>A rectangle of half-width <paramref name="hw"/> and half-height <paramref name="hh"/> around <paramref name="c"/>.</summary>
    public static void Bar(VertexHelper vh, Vector2 c, float hw, float hh, Color32 col) =>
        Quad(vh, new(c.X - hw, c.Y - hh), new(c.X + hw, c.Y - hh), new(c.X + hw, c.Y + hh), new(c.X - hw, c.Y + hh), col);

    /// <summary>A four-cornered shape, corners in order round it.</summary>
    public static void Quad(VertexHelper vh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 col)
    {
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(a, 0), col, new Vector2(0.5f));
        vh.AddVert(new Vector3(b, 0), col, new Vector2(0.5f));
        vh.AddVert(new Vector3(c, 0), col, new Vector2(0.5f));
        vh.AddVert(new Vector3(d, 0), col, new Vector2(0.5f));
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s, s + 2, s + 3);
    }

    public static void Tri(VertexHelper vh, Vector2 a, Vector2 b, Vector2 c, Color32 col)
    {
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(a, 0), col, new Vector2(0.5f));
        vh.AddVert(new Vector3(b, 0), col, new Vector2(0.5f));
        vh.AddVert(new Vector3(c, 0), col, new Vector2(0.5f));
        vh.AddTriangle(s, s + 1, s + 2);
    }
}
