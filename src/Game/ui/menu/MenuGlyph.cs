/*
 * Turns a Glyph value into coloured triangles. OnPopulateMesh finds the centre and half side of
 * the largest square, then one switch case builds the picture by calling the shape helpers, which
 * append vertices and triangles to the same VertexHelper. Calls are made from back to front, so
 * dark details come after the bright shape they lie on. Each helper that adds vertices itself
 * first notes the current vertex count, because its triangle indices must start after the shapes
 * already there. HeroBadge draws with Disc, Rect and RoundRect too, so a change to those also
 * alters the hero portraits.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>The pictures of the menus' round buttons, marks and cards.</summary>
public enum Glyph
{
    /// <summary>
    /// Each name has its own case in MenuGlyph.OnPopulateMesh. That switch has no default, so a
    /// name added here without a case draws nothing. Star comes first and has the value 0, which
    /// makes it the picture of a MenuGlyph whose glyph was not set.
    /// </summary>
    Star, Lock, Check, Gear, Calendar, Tasks, Tank, Gift, Crown, Tower, Skull, Target, Swords, Crystal, Badge, Play,
    Back, Trophy, Coins, Arrow, Speaker, Globe, Screen, Clock, Film, Cross,
}

/// <summary>
/// A picture drawn from plain shapes in its graphic's colour (the colour tints it, alpha fades it), fitted into
/// the largest square of its rectangle, so it stays sharp at any size and needs no image file. The menus use
/// these for their round buttons, marks and mode cards, beside the kit's money icons.
/// </summary>
public sealed class MenuGlyph : Graphic
{
    Glyph _glyph;
    /// <summary>
    /// Steps in a full circle, 11.25 degrees each, whatever the size drawn. At a radius of 100 the
    /// flat edges of a ring lie at most about half a unit inside the true circle.
    /// </summary>
    const int Segments = 32;

    /// <summary>
    /// The mesh is marked for rebuilding only when the value really changes, so setting the same
    /// picture repeatedly costs nothing.
    /// </summary>
    public Glyph glyph { get => _glyph; set { if (_glyph != value) { _glyph = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        // The shorter side sets the size: a 64 by 40 rectangle gives s = 40 and R = 20, centred.
        // An empty or negative rectangle adds no vertices.
        float s = MathF.Min(r.width, r.height);
        if (s <= 0) return;
        var c = r.center;
        // The cases below give positions as fractions of R from the centre, with +x right and +y
        // up, so 1 is the edge of the square.
        float R = s * 0.5f;
        Color32 col = color;
        // The second shade for holes and details is the graphic's own colour darkened, with a
        // little more blue kept. Its alpha factor is 1, so it fades together with the main shade.
        Color32 dark = (Color)color * new Color(0.55f, 0.55f, 0.6f, 1);
        switch (_glyph)
        {
            case Glyph.Star: Star(vh, c, R, R * 0.45f, col); break;
            case Glyph.Lock:
                // The sweep from 0 to pi gives the upper half of the ring, the shackle. The two
                // legs lead from its ends down to 0.12, just below the body's top at 0.15, so no
                // gap shows.
                Ring(vh, c + new Vector2(0, R * 0.3f), R * 0.28f, R * 0.44f, col, 0, MathF.PI);
                Rect(vh, c + new Vector2(-R * 0.44f, R * 0.3f), c + new Vector2(-R * 0.28f, R * 0.12f), col);
                Rect(vh, c + new Vector2(R * 0.28f, R * 0.3f), c + new Vector2(R * 0.44f, R * 0.12f), col);
                RoundRect(vh, c + new Vector2(-R * 0.62f, -R * 0.85f), c + new Vector2(R * 0.62f, R * 0.15f), R * 0.12f, col);
                Disc(vh, c + new Vector2(0, -R * 0.3f), R * 0.13f, dark);
                break;
            case Glyph.Check:
                // Both strokes meet at (-0.2, -0.5); the extra length Segment adds at its ends
                // helps to close the corner.
                Segment(vh, c + new Vector2(-R * 0.7f, 0), c + new Vector2(-R * 0.2f, -R * 0.5f), R * 0.2f, col);
                Segment(vh, c + new Vector2(-R * 0.2f, -R * 0.5f), c + new Vector2(R * 0.75f, R * 0.55f), R * 0.2f, col);
                break;
            case Glyph.Gear:
                // Eight teeth, 45 degrees apart. With the ends Segment adds they start at about
                // 0.415 R, beyond the ring's inner radius of 0.28, so the hole in the middle stays
                // open.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Segment(vh, c + d * R * 0.5f, c + d * R * 0.92f, R * 0.17f, col);
                }
                Ring(vh, c, R * 0.28f, R * 0.68f, col, 0, MathF.Tau);
                break;
            case Glyph.Calendar:
                RoundRect(vh, c + new Vector2(-R * 0.8f, -R * 0.8f), c + new Vector2(R * 0.8f, R * 0.6f), R * 0.12f, col);
                Rect(vh, c + new Vector2(-R * 0.66f, -R * 0.66f), c + new Vector2(R * 0.66f, R * 0.2f), dark);
                Rect(vh, c + new Vector2(-R * 0.5f, R * 0.45f), c + new Vector2(-R * 0.32f, R * 0.9f), col);
                Rect(vh, c + new Vector2(R * 0.32f, R * 0.45f), c + new Vector2(R * 0.5f, R * 0.9f), col);
                // Two rows of three day marks with centres at x -0.42, 0 and 0.42 and y -0.1 and
                // -0.46, all inside the dark page drawn before them.
                for (int y = 0; y < 2; y++)
                    for (int x = 0; x < 3; x++)
                    {
                        var p = c + new Vector2(-R * 0.42f + x * R * 0.42f, -R * 0.1f - y * R * 0.36f);
                        Rect(vh, p - new Vector2(R * 0.11f), p + new Vector2(R * 0.11f), col);
                    }
                break;
            case Glyph.Tasks:
                RoundRect(vh, c + new Vector2(-R * 0.7f, -R * 0.9f), c + new Vector2(R * 0.7f, R * 0.8f), R * 0.12f, col);
                for (int i = 0; i < 3; i++)
                {
                    // Line centres fall at 0.42, -0.08 and -0.58; each gets a square box and a
                    // longer bar cut out in the dark shade.
                    float y = R * 0.42f - i * R * 0.5f;
                    Rect(vh, c + new Vector2(-R * 0.5f, y - R * 0.1f), c + new Vector2(-R * 0.3f, y + R * 0.1f), dark);
                    Rect(vh, c + new Vector2(-R * 0.18f, y - R * 0.08f), c + new Vector2(R * 0.5f, y + R * 0.08f), dark);
                }
                break;
            case Glyph.Tank:
                // The dark tracks go first because the hull, starting at -0.45, covers their upper
                // part. The gun starts inside the turret, at 0.2 against its right edge of 0.3.
                Rect(vh, c + new Vector2(-R * 0.9f, -R * 0.7f), c + new Vector2(R * 0.9f, -R * 0.3f), dark);
                RoundRect(vh, c + new Vector2(-R * 0.8f, -R * 0.45f), c + new Vector2(R * 0.8f, R * 0.05f), R * 0.1f, col);
                RoundRect(vh, c + new Vector2(-R * 0.42f, 0), c + new Vector2(R * 0.3f, R * 0.42f), R * 0.12f, col);
                Rect(vh, c + new Vector2(R * 0.2f, R * 0.15f), c + new Vector2(R * 0.95f, R * 0.28f), col);
                break;
            case Glyph.Gift:
                Rect(vh, c + new Vector2(-R * 0.75f, -R * 0.85f), c + new Vector2(R * 0.75f, R * 0.15f), col);
                Rect(vh, c + new Vector2(-R * 0.85f, R * 0.15f), c + new Vector2(R * 0.85f, R * 0.45f), col);
                // The ribbon crosses both box and lid, so it has to be drawn after the two of
                // them.
                Rect(vh, c + new Vector2(-R * 0.12f, -R * 0.85f), c + new Vector2(R * 0.12f, R * 0.45f), dark);
                Disc(vh, c + new Vector2(-R * 0.3f, R * 0.62f), R * 0.22f, col);
                Disc(vh, c + new Vector2(R * 0.3f, R * 0.62f), R * 0.22f, col);
                break;
            case Glyph.Crown:
                // The band reaches 0.02, slightly above the spikes' base line at 0, so that no
                // seam shows between them.
                Rect(vh, c + new Vector2(-R * 0.8f, -R * 0.5f), c + new Vector2(R * 0.8f, R * 0.02f), col);
                Poly(vh, col, c + new Vector2(-R * 0.8f, 0), c + new Vector2(-R * 0.2f, 0), c + new Vector2(-R * 0.8f, R * 0.6f));
                Poly(vh, col, c + new Vector2(-R * 0.38f, 0), c + new Vector2(R * 0.38f, 0), c + new Vector2(0, R * 0.75f));
                Poly(vh, col, c + new Vector2(R * 0.2f, 0), c + new Vector2(R * 0.8f, 0), c + new Vector2(R * 0.8f, R * 0.6f));
                Rect(vh, c + new Vector2(-R * 0.8f, -R * 0.75f), c + new Vector2(R * 0.8f, -R * 0.6f), col);
                break;
            case Glyph.Tower:
                Rect(vh, c + new Vector2(-R * 0.45f, -R * 0.9f), c + new Vector2(R * 0.45f, R * 0.4f), col);
                // Three battlements 0.28 wide in steps of 0.48, which leaves gaps of 0.2 between
                // them.
                for (int i = 0; i < 3; i++)
                    Rect(vh, c + new Vector2(-R * 0.6f + i * R * 0.48f, R * 0.4f), c + new Vector2(-R * 0.32f + i * R * 0.48f, R * 0.8f), col);
                Rect(vh, c + new Vector2(-R * 0.14f, -R * 0.9f), c + new Vector2(R * 0.14f, -R * 0.4f), dark);
                break;
            case Glyph.Skull:
                Disc(vh, c + new Vector2(0, R * 0.15f), R * 0.7f, col);
                // The jaw begins well inside the round skull, whose lowest point is at -0.55, so
                // the two read as one shape.
                Rect(vh, c + new Vector2(-R * 0.4f, -R * 0.8f), c + new Vector2(R * 0.4f, -R * 0.2f), col);
                Disc(vh, c + new Vector2(-R * 0.28f, R * 0.1f), R * 0.18f, dark);
                Disc(vh, c + new Vector2(R * 0.28f, R * 0.1f), R * 0.18f, dark);
                Rect(vh, c + new Vector2(-R * 0.05f, -R * 0.8f), c + new Vector2(R * 0.05f, -R * 0.45f), dark);
                break;
            case Glyph.Target:
                // Nothing is drawn between the radii 0.5 and 0.7 or 0.12 and 0.3, so what lies
                // behind the picture shows through there.
                Ring(vh, c, R * 0.7f, R * 0.9f, col, 0, MathF.Tau);
                Ring(vh, c, R * 0.3f, R * 0.5f, col, 0, MathF.Tau);
                Disc(vh, c, R * 0.12f, col);
                break;
            case Glyph.Swords:
                Segment(vh, c + new Vector2(-R * 0.75f, -R * 0.75f), c + new Vector2(R * 0.7f, R * 0.7f), R * 0.13f, col);
                Segment(vh, c + new Vector2(R * 0.75f, -R * 0.75f), c + new Vector2(-R * 0.7f, R * 0.7f), R * 0.13f, col);
                // The guards cross the blades at right angles near the lower ends, centred on
                // (-0.55, -0.55) and its mirror point.
                Segment(vh, c + new Vector2(-R * 0.75f, -R * 0.35f), c + new Vector2(-R * 0.35f, -R * 0.75f), R * 0.1f, dark);
                Segment(vh, c + new Vector2(R * 0.75f, -R * 0.35f), c + new Vector2(R * 0.35f, -R * 0.75f), R * 0.1f, dark);
                break;
            case Glyph.Crystal:
                Poly(vh, col, c + new Vector2(0, R * 0.95f), c + new Vector2(R * 0.55f, R * 0.25f), c + new Vector2(0, -R * 0.95f), c + new Vector2(-R * 0.55f, R * 0.25f));
                // The same top and bottom points with a narrower waist, 0.18 against 0.55, make a
                // dark facet down the middle.
                Poly(vh, dark, c + new Vector2(0, R * 0.95f), c + new Vector2(R * 0.18f, R * 0.25f), c + new Vector2(0, -R * 0.95f), c + new Vector2(-R * 0.18f, R * 0.25f));
                break;
            case Glyph.Badge:
                Disc(vh, c + new Vector2(0, R * 0.15f), R * 0.7f, col);
                Star(vh, c + new Vector2(0, R * 0.15f), R * 0.45f, R * 0.2f, dark);
                // The ribbon tails start inside the disc at -0.3. The star's lowest points are at
                // about -0.21, so the tails do not cover it though they are drawn later.
                Poly(vh, col, c + new Vector2(-R * 0.4f, -R * 0.3f), c + new Vector2(-R * 0.1f, -R * 0.3f), c + new Vector2(-R * 0.25f, -R * 0.95f), c + new Vector2(-R * 0.5f, -R * 0.75f));
                Poly(vh, col, c + new Vector2(R * 0.1f, -R * 0.3f), c + new Vector2(R * 0.4f, -R * 0.3f), c + new Vector2(R * 0.5f, -R * 0.75f), c + new Vector2(R * 0.25f, -R * 0.95f));
                break;
            case Glyph.Play:
                Poly(vh, col, c + new Vector2(-R * 0.45f, -R * 0.7f), c + new Vector2(R * 0.7f, 0), c + new Vector2(-R * 0.45f, R * 0.7f));
                break;
            case Glyph.Back:
                Segment(vh, c + new Vector2(R * 0.25f, R * 0.65f), c + new Vector2(-R * 0.4f, 0), R * 0.17f, col);
                Segment(vh, c + new Vector2(-R * 0.4f, 0), c + new Vector2(R * 0.25f, -R * 0.65f), R * 0.17f, col);
                break;
            case Glyph.Cross:
                Segment(vh, c + new Vector2(-R * 0.55f, -R * 0.55f), c + new Vector2(R * 0.55f, R * 0.55f), R * 0.16f, col);
                Segment(vh, c + new Vector2(R * 0.55f, -R * 0.55f), c + new Vector2(-R * 0.55f, R * 0.55f), R * 0.16f, col);
                break;
            case Glyph.Arrow:
                Rect(vh, c + new Vector2(-R * 0.8f, -R * 0.14f), c + new Vector2(R * 0.2f, R * 0.14f), col);
                Poly(vh, col, c + new Vector2(R * 0.1f, -R * 0.5f), c + new Vector2(R * 0.85f, 0), c + new Vector2(R * 0.1f, R * 0.5f));
                break;
            case Glyph.Trophy:
                // From pi to two pi is the lower half of the ring. It reaches 0.7 to each side and
                // the bowl at most 0.5, so its ends stand out as handles.
                Ring(vh, c + new Vector2(0, R * 0.3f), R * 0.5f, R * 0.7f, col, MathF.PI, MathF.Tau);
                Poly(vh, col, c + new Vector2(-R * 0.5f, R * 0.75f), c + new Vector2(R * 0.5f, R * 0.75f), c + new Vector2(R * 0.35f, -R * 0.05f), c + new Vector2(-R * 0.35f, -R * 0.05f));
                Rect(vh, c + new Vector2(-R * 0.1f, -R * 0.5f), c + new Vector2(R * 0.1f, -R * 0.05f), col);
                Rect(vh, c + new Vector2(-R * 0.45f, -R * 0.8f), c + new Vector2(R * 0.45f, -R * 0.55f), col);
                break;
            case Glyph.Coins:
                // From the lowest coin up, so each coin covers part of the one below. The dark
                // ellipse is the rim, and the face lies 0.08 higher.
                for (int i = 0; i < 3; i++)
                {
                    var p = c + new Vector2(0, -R * 0.55f + i * R * 0.42f);
                    Ellipse(vh, p, R * 0.8f, R * 0.32f, dark);
                    Ellipse(vh, p + new Vector2(0, R * 0.08f), R * 0.8f, R * 0.3f, col);
                }
                break;
            case Glyph.Speaker:
                Rect(vh, c + new Vector2(-R * 0.8f, -R * 0.3f), c + new Vector2(-R * 0.35f, R * 0.3f), col);
                Poly(vh, col, c + new Vector2(-R * 0.4f, -R * 0.3f), c + new Vector2(R * 0.15f, -R * 0.8f), c + new Vector2(R * 0.15f, R * 0.8f), c + new Vector2(-R * 0.4f, R * 0.3f));
                // Sound waves open to the right, 0.9 radians (about 52 degrees) to either side of
                // +x, around the middle of the cone's wide end.
                Ring(vh, c + new Vector2(R * 0.15f, 0), R * 0.45f, R * 0.6f, col, -0.9f, 0.9f);
                Ring(vh, c + new Vector2(R * 0.15f, 0), R * 0.75f, R * 0.9f, col, -0.9f, 0.9f);
                break;
            case Glyph.Globe:
                Ring(vh, c, R * 0.72f, R * 0.88f, col, 0, MathF.Tau);
                Rect(vh, c + new Vector2(-R * 0.8f, -R * 0.07f), c + new Vector2(R * 0.8f, R * 0.07f), col);
                Rect(vh, c + new Vector2(-R * 0.07f, -R * 0.8f), c + new Vector2(R * 0.07f, R * 0.8f), col);
                // The narrow upright ellipse is the curved meridian; the straight one and the
                // equator are the two bars above.
                EllipseRing(vh, c, R * 0.3f, R * 0.42f, R * 0.8f, col);
                break;
            case Glyph.Screen:
                RoundRect(vh, c + new Vector2(-R * 0.9f, -R * 0.45f), c + new Vector2(R * 0.9f, R * 0.7f), R * 0.1f, col);
                Rect(vh, c + new Vector2(-R * 0.75f, -R * 0.3f), c + new Vector2(R * 0.75f, R * 0.55f), dark);
                Rect(vh, c + new Vector2(-R * 0.1f, -R * 0.75f), c + new Vector2(R * 0.1f, -R * 0.45f), col);
                Rect(vh, c + new Vector2(-R * 0.45f, -R * 0.9f), c + new Vector2(R * 0.45f, -R * 0.75f), col);
                break;
            case Glyph.Clock:
                Ring(vh, c, R * 0.7f, R * 0.88f, col, 0, MathF.Tau);
                Segment(vh, c, c + new Vector2(0, R * 0.55f), R * 0.1f, col);
                Segment(vh, c, c + new Vector2(R * 0.4f, -R * 0.2f), R * 0.1f, col);
                break;
            case Glyph.Film:
                RoundRect(vh, c + new Vector2(-R * 0.9f, -R * 0.6f), c + new Vector2(R * 0.45f, R * 0.6f), R * 0.12f, col);
                // The lens widens from 0.1 above and below the middle at the body to 0.5 at its
                // outer edge.
                Poly(vh, col, c + new Vector2(R * 0.45f, -R * 0.1f), c + new Vector2(R * 0.95f, -R * 0.5f), c + new Vector2(R * 0.95f, R * 0.5f), c + new Vector2(R * 0.45f, R * 0.1f));
                break;
        }
    }

    /// <summary>
    /// The picture never reports a hit, so it cannot take touches meant for the control it
    /// decorates.
    /// </summary>
    public override bool Raycast(Vector2 local) => false;

    // ---- shapes (shared with the hero portraits) ----

    internal static void Disc(VertexHelper vh, Vector2 c, float radius, Color32 col) => Ellipse(vh, c, radius, radius, col);

    internal static void Ellipse(VertexHelper vh, Vector2 c, float rx, float ry, Color32 col) => KitMesh.Ellipse(vh, c, rx, ry, col, Segments);

    /// <summary>A ring between two radii over the angles <paramref name="a0"/>..<paramref name="a1"/> (radians, counter-clockwise from +x).</summary>
    internal static void Ring(VertexHelper vh, Vector2 c, float inner, float outer, Color32 col, float a0, float a1)
    {
        // The number of steps follows the share of a full turn: 32 for a whole ring, 16 for a half
        // and 10 for the speaker's 1.8 radians. At least two are used for very short arcs.
        int n = Math.Max(2, (int)MathF.Ceiling(Segments * MathF.Abs(a1 - a0) / MathF.Tau));
        int s = vh.currentVertCount;
        // One more pair of points than steps, outer then inner. A full ring therefore ends with a
        // second pair at its starting place, and the triangles need no wrap-around.
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(new Vector3(c + d * outer, 0), col, new Vector2(0.5f));
            vh.AddVert(new Vector3(c + d * inner, 0), col, new Vector2(0.5f));
        }
        for (int i = 0; i < n; i++)
        {
            // Outer points have even offsets from s and inner ones odd. With s = 10 the first step
            // joins 10, 11, 12 and 13 into two triangles.
            int o0 = s + 2 * i, i0 = o0 + 1, o1 = o0 + 2, i1 = o0 + 3;
            vh.AddTriangle(o0, o1, i1);
            vh.AddTriangle(i1, i0, o0);
        }
    }

    /// <summary>
    /// Like a full Ring, but inner and outer are the half widths and ry is the outer half height.
    /// The inner half height is ry less the stroke, outer - inner, so the line is equally thick at
    /// the top and at the sides; ry must be larger than that stroke.
    /// </summary>
    static void EllipseRing(VertexHelper vh, Vector2 c, float inner, float outer, float ry, Color32 col)
    {
        int s = vh.currentVertCount;
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            vh.AddVert(new Vector3(c.X + MathF.Cos(a) * outer, c.Y + MathF.Sin(a) * ry, 0), col, new Vector2(0.5f));
            vh.AddVert(new Vector3(c.X + MathF.Cos(a) * inner, c.Y + MathF.Sin(a) * (ry - (outer - inner)), 0), col, new Vector2(0.5f));
        }
        for (int i = 0; i < Segments; i++)
        {
            int o0 = s + 2 * i, i0 = o0 + 1, o1 = o0 + 2, i1 = o0 + 3;
            vh.AddTriangle(o0, o1, i1);
            vh.AddTriangle(i1, i0, o0);
        }
    }

    internal static void Rect(VertexHelper vh, Vector2 min, Vector2 max, Color32 col) =>
        Poly(vh, col, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));

    internal static void RoundRect(VertexHelper vh, Vector2 min, Vector2 max, float radius, Color32 col)
    {
        // A radius above half the shorter side would turn the strips below inside out. A 10 by 4
        // rectangle with radius 3 is drawn with 2, which gives fully round ends.
        radius = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
        // A middle part of full height, two side strips shortened by the radius, and a disc in
        // each corner to round it off.
        Rect(vh, new Vector2(min.X + radius, min.Y), new Vector2(max.X - radius, max.Y), col);
        Rect(vh, new Vector2(min.X, min.Y + radius), new Vector2(min.X + radius, max.Y - radius), col);
        Rect(vh, new Vector2(max.X - radius, min.Y + radius), new Vector2(max.X, max.Y - radius), col);
        Disc(vh, new Vector2(min.X + radius, min.Y + radius), radius, col);
        Disc(vh, new Vector2(max.X - radius, min.Y + radius), radius, col);
        Disc(vh, new Vector2(min.X + radius, max.Y - radius), radius, col);
        Disc(vh, new Vector2(max.X - radius, max.Y - radius), radius, col);
    }

    /// <summary>A thick line from <paramref name="a"/> to <paramref name="b"/> with round-ish square ends.</summary>
    internal static void Segment(VertexHelper vh, Vector2 a, Vector2 b, float halfWidth, Color32 col)
    {
        var d = b - a;
        // Points closer than about 0.0001 have no usable direction, and normalizing a zero vector
        // would give NaN corners, so nothing is drawn.
        if (d.LengthSquared() < 1e-8f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * halfWidth;
        // Each end is lengthened by half of halfWidth. A line from (0, 0) to (10, 0) with
        // halfWidth 2 covers x from -1 to 11 and y from -2 to 2.
        var e = Vector2.Normalize(d) * halfWidth * 0.5f;
        Poly(vh, col, a - e + n, b + e + n, b + e - n, a - e - n);
    }

    internal static void Star(VertexHelper vh, Vector2 c, float outer, float inner, Color32 col)
    {
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(c, 0), col, new Vector2(0.5f));
        // Ten rim points, 36 degrees apart, start straight up; even ones lie on the outer radius
        // and odd ones on the inner, which gives five points with one on top.
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? outer : inner;
            vh.AddVert(new Vector3(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr, 0), col, new Vector2(0.5f));
        }
        // The fan runs around the centre vertex s. The remainder closes it: the last triangle
        // joins s + 10 back to s + 1.
        for (int i = 0; i < 10; i++) vh.AddTriangle(s, s + 1 + i, s + 1 + (i + 1) % 10);
    }

    // A convex polygon (or a star-shaped one seen from its first point): a fan from the first point.
    internal static void Poly(VertexHelper vh, Color32 col, params ReadOnlySpan<Vector2> pts)
    {
        int s = vh.currentVertCount;
        foreach (var p in pts) vh.AddVert(new Vector3(p, 0), col, new Vector2(0.5f));
        // n points give n - 2 triangles, so four give (s, s+1, s+2) and (s, s+2, s+3), and fewer
        // than three give none. Callers list points in either direction, the crown's spikes
        // counter-clockwise and the crystal clockwise, so the triangles do not all face the same
        // way.
        for (int i = 1; i + 1 < pts.Length; i++) vh.AddTriangle(s, s + i, s + i + 1);
    }
}
