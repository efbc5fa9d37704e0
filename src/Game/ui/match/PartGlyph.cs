/*
 * Draws small flat-coloured signs as triangles in a UI mesh. Setting a new kind asks for fresh
 * vertices; the mesh callback then reads the stored kind and the graphic's colour and picks the
 * shapes. Every size in it is a fraction of half the rectangle's shorter side, so the signs scale
 * without textures. The star writes its own vertices, while the other shapes end in the shared
 * mesh helpers. The static builder creates a glyph under a parent, and two lookups turn a buff
 * type into a sign and a sign into its default colour.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The match screens' small pictures, drawn from plain shapes so they stay sharp: a star (results, the hero's
/// exclusive strengthening), and one sign per kind of buff. The graphic's colour tints it; it fits the
/// largest square in its rectangle.
/// </summary>
public sealed class PartGlyph : Graphic
{
    /// <summary>
    /// Star comes first, so a glyph whose kind was never set starts as the same sign that unknown
    /// buff types fall back to.
    /// </summary>
    public enum Kind { Star, Attack, Speed, Crit, Health }

    Kind _kind;
    /// <summary>
    /// Assigning the kind it already has skips the mesh rebuild.
    /// </summary>
    public Kind kind { get => _kind; set { if (_kind != value) { _kind = value; SetVerticesDirty(); } } }

    /// <summary>The sign of a buff type (<see cref="EBuffType"/>): the exclusive one is a star.</summary>
    public static Kind OfBuff(int type) => type switch
    {
        1 => Kind.Attack,
        2 => Kind.Speed,
        3 => Kind.Crit,
        4 => Kind.Health,
        _ => Kind.Star,
    };

    /// <summary>The colour each buff sign is drawn in.</summary>
    public static Color ColorOf(Kind k) => k switch
    {
        Kind.Attack => Color.FromBytes(255, 110, 60),
        Kind.Speed => Color.FromBytes(80, 220, 255),
        Kind.Crit => Color.FromBytes(200, 140, 255),
        Kind.Health => Color.FromBytes(110, 240, 120),
        _ => Color.FromBytes(255, 205, 60),
    };

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        // The shorter side decides the size: a 60 by 40 rectangle gives s = 40 and R = 20, leaving
        // 10 free at the left and right.
        float s = MathF.Min(r.width, r.height);
        // An empty or negative rectangle adds no geometry.
        if (s <= 0) return;
        var c = r.center;
        float R = s * 0.5f;
        Color32 main = color;
        // Only the three colour channels are darkened; alpha is kept, so the dark parts fade
        // together with the rest.
        var dark = (Color32)new Color(color.r * 0.45f, color.g * 0.45f, color.b * 0.45f, color.a);
        switch (_kind)
        {
            case Kind.Star:
                // The dark star goes in first and the smaller one over it, which leaves a rim.
                // With R = 20 the tips reach 20 and 16.4; in the reverse order the dark star would
                // cover the other.
                Star(vh, c, R, R * 0.45f, dark);
                Star(vh, c, R * 0.82f, R * 0.37f, main);
                break;
            case Kind.Attack:
                // A shell pointing up: body and nose.
                Quad(vh, new(c.X - R * 0.3f, c.Y - R * 0.85f), new(c.X + R * 0.3f, c.Y - R * 0.85f), new(c.X + R * 0.3f, c.Y + R * 0.2f), new(c.X - R * 0.3f, c.Y + R * 0.2f), main);
                Tri(vh, new(c.X - R * 0.3f, c.Y + R * 0.2f), new(c.X + R * 0.3f, c.Y + R * 0.2f), new(c.X, c.Y + R * 0.9f), main);
                // The dark base is wider than the body and overlaps its lower end, so it must be
                // added after the body.
                Quad(vh, new(c.X - R * 0.42f, c.Y - R * 0.95f), new(c.X + R * 0.42f, c.Y - R * 0.95f), new(c.X + R * 0.42f, c.Y - R * 0.7f), new(c.X - R * 0.42f, c.Y - R * 0.7f), dark);
                break;
            case Kind.Speed:
                // A chevron's thickness extends to the right of its centre, so the second one
                // reaches 0.3 + 0.3 + 0.352 = 0.952 R and stays inside the square.
                Chevron(vh, c + new Vector2(-R * 0.35f, 0), R * 0.6f, R * 0.22f, main);
                Chevron(vh, c + new Vector2(R * 0.3f, 0), R * 0.6f, R * 0.22f, main);
                break;
            case Kind.Crit:
                Ring(vh, c, R * 0.62f, R * 0.8f, main);
                Ring(vh, c, R * 0.18f, R * 0.3f, main);
                // The four ticks run from 0.4 R to R: they cross the outer ring and stop 0.1 R
                // short of the inner one.
                Quad(vh, new(c.X - R * 0.06f, c.Y + R * 0.4f), new(c.X + R * 0.06f, c.Y + R * 0.4f), new(c.X + R * 0.06f, c.Y + R), new(c.X - R * 0.06f, c.Y + R), main);
                Quad(vh, new(c.X - R * 0.06f, c.Y - R), new(c.X + R * 0.06f, c.Y - R), new(c.X + R * 0.06f, c.Y - R * 0.4f), new(c.X - R * 0.06f, c.Y - R * 0.4f), main);
                Quad(vh, new(c.X - R, c.Y - R * 0.06f), new(c.X - R * 0.4f, c.Y - R * 0.06f), new(c.X - R * 0.4f, c.Y + R * 0.06f), new(c.X - R, c.Y + R * 0.06f), main);
                Quad(vh, new(c.X + R * 0.4f, c.Y - R * 0.06f), new(c.X + R, c.Y - R * 0.06f), new(c.X + R, c.Y + R * 0.06f), new(c.X + R * 0.4f, c.Y + R * 0.06f), main);
                break;
            case Kind.Health:
                Quad(vh, new(c.X - R * 0.28f, c.Y - R * 0.85f), new(c.X + R * 0.28f, c.Y - R * 0.85f), new(c.X + R * 0.28f, c.Y + R * 0.85f), new(c.X - R * 0.28f, c.Y + R * 0.85f), main);
                Quad(vh, new(c.X - R * 0.85f, c.Y - R * 0.28f), new(c.X + R * 0.85f, c.Y - R * 0.28f), new(c.X + R * 0.85f, c.Y + R * 0.28f), new(c.X - R * 0.85f, c.Y + R * 0.28f), main);
                break;
        }
    }

    static void Star(VertexHelper vh, Vector2 c, float outer, float inner, Color32 col)
    {
        // Triangle indices count from the start of the whole mesh. A star has 11 vertices, so the
        // second star of the sign starts at 11 and must offset its indices by that.
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(c, 0), col, new Vector2(0.5f));
        for (int i = 0; i < 10; i++)
        {
            // Starts at 90 degrees so that one tip points up, then steps by 36 degrees. Even steps
            // are tips and odd ones notches: i = 0 is the top tip, i = 1 the notch at 126 degrees.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float rr = (i & 1) == 0 ? outer : inner;
            vh.AddVert(new Vector3(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr, 0), col, new Vector2(0.5f));
        }
        // A fan around the centre vertex. The remainder closes it: for i = 9 the last corner is s
        // + 1 again, not s + 11, which lies past this star.
        for (int i = 0; i < 10; i++) vh.AddTriangle(s, s + 1 + i, s + 1 + (i + 1) % 10);
    }

    /// <summary>
    /// The height is 2h, since h is measured up and down from the centre; the width is h plus 1.6
    /// t.
    /// </summary>
    static void Chevron(VertexHelper vh, Vector2 c, float h, float t, Color32 col)
    {
        // Two slanted bars meeting at a point on the right.
        Quad(vh, new(c.X - h * 0.5f, c.Y + h), new(c.X - h * 0.5f + t * 1.6f, c.Y + h), new(c.X + h * 0.5f + t * 1.6f, c.Y), new(c.X + h * 0.5f, c.Y), col);
        Quad(vh, new(c.X + h * 0.5f, c.Y), new(c.X + h * 0.5f + t * 1.6f, c.Y), new(c.X - h * 0.5f + t * 1.6f, c.Y - h), new(c.X - h * 0.5f, c.Y - h), col);
    }

    static void Ring(VertexHelper vh, Vector2 c, float inner, float outer, Color32 col) => KitMesh.Ring(vh, c, inner, outer, col, 32);

    static void Quad(VertexHelper vh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 col) => KitMesh.Quad(vh, a, b, c, d, col);

    static void Tri(VertexHelper vh, Vector2 a, Vector2 b, Vector2 c, Color32 col) => KitMesh.Tri(vh, a, b, c, col);

    public static PartGlyph Build(Transform parent, Place place, Kind kind, Color? color = null, string name = "Glyph")
    {
        var rt = place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent));
        var g = rt.gameObject.AddComponent<PartGlyph>();
        g.kind = kind;
        // Without a colour from the caller the sign takes the default of its kind.
        g.color = color ?? ColorOf(kind);
        g.raycastTarget = false;
        return g;
    }
}
