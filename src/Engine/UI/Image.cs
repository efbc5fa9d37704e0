/*
 * Builds the mesh of a picture or coloured shape from its type, fill, corner, border and slice
 * settings. Property setters only mark the mesh stale; the inherited GetMesh later clears the
 * vertex list and calls OnPopulateMesh with the current rect. A sliced image goes straight to a
 * grid of up to nine quads. Other types start from one convex, counter-clockwise outline, which is
 * fanned whole, clipped at a fill line, or swept round its centre. All helpers append to the same
 * vertex list, so each offsets its indices by the vertex count it finds on entry.
 */
using System.Numerics;

namespace Teskal.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left, Right; vertical: Bottom, Top; radial: Bottom, Right, Top, Left.</summary>
public static class FillOrigin
{
    /// <summary>
    /// The numbers overlap, so a stored origin gets its meaning from the fill method: 1 is Right,
    /// Top or RadialRight. An unlisted number acts as Left, Bottom or RadialBottom.
    /// </summary>
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A picture or a plain coloured shape: optional rounded corners and border (the panels), a nine-slice
/// frame, or a fill that grows horizontally, vertically or round the clock (bars, cool-downs).
/// </summary>
public class Image : Graphic
{
    string? _sprite;
    ImageType _type;
    FillMethod _fillMethod = FillMethod.Radial360;
    int _fillOrigin;
    bool _fillClockwise = true;
    float _fillAmount = 1f;
    float _cornerRadius;
    float _borderWidth;
    Color _borderColor = new(1, 1, 1, 40 / 255f);
    Rect _uvRect = new(0, 0, 1, 1);
    /// <summary>
    /// Both start at zero, which leaves a sliced image with only its centre cell, stretched over
    /// the whole rect.
    /// </summary>
    Vector4 _sliceBorder, _sliceUv;

    /// <summary>Texture path under content/ (null or empty: plain colour).</summary>
    public string? sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } } }
    public ImageType type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>0 to 1, clamped; only a <see cref="ImageType.Filled"/> image shows it.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // NaN becomes 0 because Math.Clamp would let it through, and as NaN differs from itself
        // every later set would mark the mesh stale.
        set { var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); } }
    }
    /// <summary>
    /// Only the lower limit is applied here; the upper one depends on the rect, so it is applied at
    /// each build.
    /// </summary>
    public float cornerRadius { get => _cornerRadius; set { _cornerRadius = MathF.Max(0, value); SetVerticesDirty(); } }
    public float borderWidth { get => _borderWidth; set { _borderWidth = MathF.Max(0, value); SetVerticesDirty(); } }
    public Color borderColor { get => _borderColor; set { _borderColor = value; SetVerticesDirty(); } }
    /// <summary>Part of the texture shown, in 0..1 with v up.</summary>
    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }
    /// <summary>Nine-slice border in canvas units (left, bottom, right, top).</summary>
    public Vector4 sliceBorder { get => _sliceBorder; set { _sliceBorder = value; SetVerticesDirty(); } }
    /// <summary>The same border as fractions of the texture (left, bottom, right, top).</summary>
    public Vector4 sliceUv { get => _sliceUv; set { _sliceUv = value; SetVerticesDirty(); } }

    public int textureId => UITextures.Id(_sprite);

    /// <summary>A round dot of <paramref name="diameter"/> (the "something to do" marker).</summary>
    public static Image CreateDot(World w, Transform parent, float diameter, Color color)
    {
        var rt = RectTransform.Create(w, "RedDot", parent);
        rt.sizeDelta = new(diameter, diameter);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        // Half the side as radius puts all four corner centres on one point, so the square's
        // outline closes into a circle.
        img.cornerRadius = diameter * 0.5f;
        img.raycastTarget = false;
        return img;
    }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        // The list was already cleared, so an empty rect draws nothing; this also keeps Uv from
        // dividing by a zero size.
        if (r.width <= 0 || r.height <= 0) return;
        vh.SetTexture(textureId);
        Color32 c = color;
        // Leaves before the outline is made, so corner radius, border and fill have no effect on a
        // sliced image.
        if (_type == ImageType.Sliced) { Sliced(vh, r, c); return; }

        var outline = new List<Vector2>(40);
        // Capped at half the shorter side so the corner centres can't cross: a 100 by 20 rect with
        // radius 30 gets 10.
        var rad = MathF.Min(_cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
        OutlineWithSegments(outline, r, rad, rad);

        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (_fillMethod == FillMethod.Radial360) { Radial(vh, r, outline, c); return; }
            ClipToFill(outline, r);
            Fan(vh, r, outline, c);
            return;
        }

        Fan(vh, r, outline, c);
        // Added after the fan so its triangles follow the fill's. Filled images have returned by
        // now and get no border.
        if (_borderWidth > 0f) Border(vh, r);
    }

    Vector2 Uv(Rect r, Vector2 p)
    {
        // The point's fraction of the rect is mapped into uvRect: 50 along a width of 200 is 0.25,
        // which in a uvRect from 0.5 to 1 gives 0.625.
        var t = (p - r.min) / r.size;
        return _uvRect.min + t * _uvRect.size;
    }

    /// <summary>
    /// Fans from the first point, which covers the polygon only while it is convex; clipping may
    /// leave fewer than three points, and then nothing is added.
    /// </summary>
    void Fan(VertexHelper vh, Rect r, List<Vector2> poly, Color32 c)
    {
        if (poly.Count < 3) return;
        int s = vh.currentVertCount;
        foreach (var p in poly) vh.AddVert(new Vector3(p, 0), c, Uv(r, p));
        for (int i = 1; i + 1 < poly.Count; i++) vh.AddTriangle(s, s + i, s + i + 1);
    }

    void Border(VertexHelper vh, Rect r)
    {
        float bw = MathF.Min(_borderWidth, MathF.Min(r.width, r.height) * 0.5f);
        float rad = MathF.Min(_cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
        var outer = new List<Vector2>(40);
        var inner = new List<Vector2>(40);
        // Same segment count inside and out so the ring pairs up vertex by vertex.
        OutlineWithSegments(outer, r, rad, rad);
        // Shrinking the radius by the border width keeps both arcs on the same centres. Radius 12
        // and border 2 give an inner radius of 10, with 28 points on each outline. A border wider
        // than the radius collapses each inner corner to one point.
        OutlineWithSegments(inner, Rect.MinMax(r.xMin + bw, r.yMin + bw, r.xMax - bw, r.yMax - bw), MathF.Max(0, rad - bw), rad);
        Color32 bc = _borderColor;
        int s = vh.currentVertCount, n = outer.Count;
        // Outer and inner points alternate, so pair i sits at s + 2i and s + 2i + 1, as the index
        // arithmetic below expects.
        for (int i = 0; i < n; i++) { vh.AddVert(new Vector3(outer[i], 0), bc, Uv(r, outer[i])); vh.AddVert(new Vector3(inner[i], 0), bc, Uv(r, inner[i])); }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int o0 = s + 2 * i, i0 = o0 + 1, o1 = s + 2 * j, i1 = o1 + 1;
            vh.AddTriangle(o0, o1, i1);
            vh.AddTriangle(i1, i0, o0);
        }
    }

    // The shape's edge, counter-clockwise from the bottom-left; corners get segments for segRadius.
    static void OutlineWithSegments(List<Vector2> pts, Rect r, float radius, float segRadius)
    {
        pts.Clear();
        // A radius of 5 gives 4 segments, 20 gives 10 and 40 gives 12. Each corner adds one point
        // more than its segments, so a sharp corner adds exactly one.
        int seg = segRadius <= 0.01f ? 0 : Math.Clamp((int)(segRadius / 2f), 4, 12);
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.xMin + radius, r.yMin + radius), new(r.xMax - radius, r.yMin + radius),
            new(r.xMax - radius, r.yMax - radius), new(r.xMin + radius, r.yMax - radius),
        };
        for (int k = 0; k < 4; k++)
        {
            // Corner k starts at 180 degrees plus k quarter turns, which matches the order of the
            // centres: bottom-left, bottom-right, top-right, top-left.
            float a0 = MathF.PI + k * MathF.PI * 0.5f;
            for (int i = 0; i <= seg; i++)
            {
                float a = seg == 0 ? a0 + MathF.PI * 0.25f : a0 + MathF.PI * 0.5f * i / seg;
                var dir = seg == 0 ? Vector2.Zero : new Vector2(MathF.Cos(a), MathF.Sin(a));
                pts.Add(centres[k] + dir * radius);
            }
        }
    }

    // Cuts the convex outline at the fill line (Sutherland-Hodgman against one half-plane).
    void ClipToFill(List<Vector2> poly, Rect r)
    {
        // Points with Dot(n, p) <= d are kept. For x from 0 to 200 and a fill of 0.25, Left keeps
        // x <= 50, while Right flips the signs and keeps x >= 150.
        float f = _fillAmount;
        Vector2 n; float d;
        if (_fillMethod == FillMethod.Horizontal)
        {
            if (_fillOrigin == FillOrigin.Right) { n = new(-1, 0); d = -(r.xMax - f * r.width); }
            else { n = new(1, 0); d = r.xMin + f * r.width; }
        }
        else
        {
            if (_fillOrigin == FillOrigin.Top) { n = new(0, -1); d = -(r.yMax - f * r.height); }
            else { n = new(0, 1); d = r.yMin + f * r.height; }
        }
        if (f >= 1f) return;
        var src = poly.ToArray();
        poly.Clear();
        for (int i = 0; i < src.Length; i++)
        {
            var a = src[i]; var b = src[(i + 1) % src.Length];
            float da = Vector2.Dot(n, a) - d, db = Vector2.Dot(n, b) - d;
            if (da <= 0) poly.Add(a);
            // Strict signs stop a point lying on the line, already kept above, from being added
            // twice. Distances of -30 and 10 cut the edge at 0.75 of its length.
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) poly.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
    }

    // A fan from the centre through the part of the edge the sweep has reached.
    void Radial(VertexHelper vh, Rect r, List<Vector2> outline, Color32 c)
    {
        var centre = r.center;
        float start = _fillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float sweep = _fillAmount * 360f;
        // Degrees swept from the start to reach p, in 0 to 360. Clockwise from the top (90), the
        // right side (0) gives 90 and the left side (180) gives -90, wrapped to 270.
        float Rel(Vector2 p)
        {
            float a = MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * 180f / MathF.PI;
            float rel = _fillClockwise ? start - a : a - start;
            rel %= 360f; if (rel < 0) rel += 360f;
            return rel;
        }
        var pts = new List<Vector2>(outline.Count + 2) { EdgeAt(outline, centre, start) };
        // Outline is counter-clockwise; a clockwise sweep walks it backwards.
        var ordered = new List<(float rel, Vector2 p)>(outline.Count);
        // Points on the start or end ray are left out, since EdgeAt supplies those two; the margin
        // absorbs rounding that would duplicate them.
        foreach (var p in outline) { float rel = Rel(p); if (rel > 1e-4f && rel < sweep - 1e-4f) ordered.Add((rel, p)); }
        ordered.Sort(static (a, b) => a.rel.CompareTo(b.rel));
        foreach (var (_, p) in ordered) pts.Add(p);
        float endAngle = _fillClockwise ? start - sweep : start + sweep;
        pts.Add(EdgeAt(outline, centre, endAngle));

        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0), c, Uv(r, centre));
        foreach (var p in pts) vh.AddVert(new Vector3(p, 0), c, Uv(r, p));
        // The last two indices swap for a clockwise sweep, so the triangles wind counter-clockwise
        // in both directions.
        for (int i = 0; i + 1 < pts.Count; i++)
            if (_fillClockwise) vh.AddTriangle(s, s + 2 + i, s + 1 + i);
            else vh.AddTriangle(s, s + 1 + i, s + 2 + i);
    }

    // Where a ray from the centre at an angle (degrees) leaves the convex outline.
    static Vector2 EdgeAt(List<Vector2> poly, Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float best = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % poly.Count];
            var e = q - p;
            // Solves c + t * dir = p + u * e by cross products. As dir has length 1, t is the
            // distance from the centre; u is the place along the edge. A near-zero den means a
            // parallel edge or two coinciding points.
            float den = dir.X * e.Y - dir.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var w = p - c;
            float t = (w.X * e.Y - w.Y * e.X) / den;
            float u = (w.X * dir.Y - w.Y * dir.X) / den;
            // A negative t lies behind the ray. The slack on u keeps a ray through a corner from
            // slipping between two edges.
            if (t >= 0 && u >= -1e-5f && u <= 1 + 1e-5f && t < best) best = t;
        }
        return best == float.MaxValue ? c : c + dir * best;
    }

    void Sliced(VertexHelper vh, Rect r, Color32 c)
    {
        var b = _sliceBorder; var u = _sliceUv; var uv = _uvRect;
        // Opposite borders are capped so they meet at the middle: two of 30 in a width of 40
        // become 20 each. The texture fractions stay the same, so the frame is squeezed, not
        // cropped.
        float l = MathF.Min(b.X, r.width * 0.5f), rt = MathF.Min(b.Z, r.width * 0.5f);
        float bo = MathF.Min(b.Y, r.height * 0.5f), tp = MathF.Min(b.W, r.height * 0.5f);
        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + l, r.xMax - rt, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bo, r.yMax - tp, r.yMax };
        // Slice fractions are added to uvRect's edges unscaled: 0.1 in a uvRect starting at 0.5
        // puts the cut at 0.6.
        Span<float> us = stackalloc float[4] { uv.xMin, uv.xMin + u.X, uv.xMax - u.Z, uv.xMax };
        Span<float> vs = stackalloc float[4] { uv.yMin, uv.yMin + u.Y, uv.yMax - u.W, uv.yMax };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                // Skips cells without area, such as a zero border or a middle squeezed out by the
                // caps.
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                AddRectQuad(vh, Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]), c, Rect.MinMax(us[xi], vs[yi], us[xi + 1], vs[yi + 1]));
            }
    }
}
