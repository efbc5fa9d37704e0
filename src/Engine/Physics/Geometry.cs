/*
 * Supplies the value types and shape mathematics that colliders, movers and casts rest on. A
 * collider describes itself as a Shape through Shape.Round or Shape.Box, which also fill in its
 * world bounds, and the stateless routines in Geo then work on such shapes. Contact picks a method
 * by the two kinds: closest points for round pairs, a clamped point for round against box,
 * separating axes for two boxes. Ray solves for the entry distance directly, while SphereSweep
 * walks forward using Distance and Normal. Both measure travel in units of the direction, so it
 * must have unit length.
 */
using System.Numerics;

namespace Teskal.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size on each axis. Contains compares against these directly, so a negative extent
    /// makes it false for every point.
    /// </summary>
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Moves one corner and keeps the opposite one: max is read before SetMinMax changes either
    /// field.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Does not sort its corners, so lo must not exceed hi on any axis. From lo 1 and hi 5 an axis
    /// gets extent 2 and centre 3.
    /// </summary>
    public void SetMinMax(Vector3 lo, Vector3 hi) { extents = (hi - lo) * 0.5f; center = lo + extents; }

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    /// <summary>
    /// Faces that merely touch count as intersecting, unlike in Geo.Contact.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// Grows from the present box, so a default Bounds keeps the world origin inside it. Start from
    /// a box around the first point to avoid that.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    /// <summary>
    /// The amount is added to the full size: Expand(1) moves each face out by 0.5.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    /// <summary>
    /// Either unit length or zero, because the constructor and the setter both normalize. A default
    /// Ray has zero here, which Collider.Raycast turns away.
    /// </summary>
    Vector3 _direction;
    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = Normalize(direction); }

    public Vector3 direction { readonly get => _direction; set => _direction = Normalize(value); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>
    /// A vector too short to divide by becomes zero instead of filling the direction with NaN or
    /// infinity.
    /// </summary>
    static Vector3 Normalize(Vector3 d) { float l = d.Length(); return l > 1e-12f ? d / l : Vector3.Zero; }

    public override readonly string ToString() => $"Ray(origin {origin}, dir {_direction})";
}

/// <summary>What a ray or sphere cast struck.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>The struck surface's outward normal.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>
    /// Needs a collider: on a default hit, such as Collider.Raycast leaves after a miss, this and
    /// rigidbody throw.
    /// </summary>
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

internal enum ShapeKind : byte { Round, Box }

/// <summary>A collider's shape in world space. Spheres and capsules are both a segment with a radius
/// (a sphere's segment has no length), so one set of routines serves both.</summary>
internal struct Shape
{
    public ShapeKind kind;
    public Vector3 p0, p1;      // round: segment ends; box: p0 is the centre
    public float radius;
    public Quaternion rot;      // box orientation
    /// <summary>
    /// Must not be negative, since the box routines clamp between -half and half. BoxCollider
    /// passes absolute values.
    /// </summary>
    public Vector3 half;        // box half extents
    public Vector3 min, max;    // world bounds

    /// <summary>
    /// Pass the same point twice for a sphere. The bounds are the segment's own box grown by the
    /// radius: ends at y 0.5 and 1.5 with radius 0.5 span y 0 to 2.
    /// </summary>
    public static Shape Round(Vector3 a, Vector3 b, float r)
    {
        var s = new Shape { kind = ShapeKind.Round, p0 = a, p1 = b, radius = r, rot = Quaternion.Identity };
        var rr = new Vector3(r);
        s.min = Vector3.Min(a, b) - rr;
        s.max = Vector3.Max(a, b) + rr;
        return s;
    }

    public static Shape Box(Vector3 c, Quaternion q, Vector3 h)
    {
        var s = new Shape { kind = ShapeKind.Box, p0 = c, p1 = c, rot = q, half = h };
        // World extents of an oriented box: sum of the absolute rotated axes.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Each matrix row is one rotated box axis, so a world extent reads down a column. Half
        // extents (2, 1, 1) turned 90 degrees about y give (1, 1, 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        s.min = c - e;
        s.max = c + e;
        return s;
    }

    public readonly Bounds bounds { get { var b = new Bounds(); b.SetMinMax(min, max); return b; } }
}

/// <summary>Overlap, contact, distance and ray routines between shapes.</summary>
internal static class Geo
{
    const float Eps = 1e-6f;

    /// <summary>
    /// A cheap first test: false rules out a contact, but true does not prove one, as bounds can
    /// meet where the shapes do not.
    /// </summary>
    public static bool AabbOverlap(in Shape a, in Shape b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X &&
        a.min.Y <= b.max.Y && a.max.Y >= b.min.Y &&
        a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length is treated as its start point, which avoids dividing by
        // zero for spheres.
        if (len2 < Eps * Eps) return a;
        // The projection of p as a fraction of the segment, held to its ends. From (0,0,0) to
        // (4,0,0), p (5,3,0) gives 20/16 = 1.25, clamped to 1, the far end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Spheres arrive as segments without length, so point cases are handled before any
        // division by a or e.
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // A denominator near zero means parallel segments, where many pairs are equally
                // close; s = 0 picks one and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is pinned to that end, and s must be solved
                // again for the pinned point; the earlier s belonged to a point beyond the end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// The conjugate undoes the rotation only for a unit quaternion. Lengths survive the change of
    /// frame, so distances found locally hold in the world.
    /// </summary>
    public static Vector3 ToLocal(in Shape box, Vector3 p) => Vector3.Transform(p - box.p0, Quaternion.Conjugate(box.rot));
    public static Vector3 ToWorld(in Shape box, Vector3 local) => box.p0 + Vector3.Transform(local, box.rot);

    public static Vector3 ClosestOnBox(in Shape box, Vector3 p) =>
        ToWorld(box, Vector3.Clamp(ToLocal(box, p), -box.half, box.half));

    /// <summary>Closest point of the shape to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var c = ClosestOnSegment(p, s.p0, s.p1);
        var d = p - c;
        float l = d.Length();
        // The first branch also covers p on the segment itself, so l is above zero when it
        // divides.
        return l <= s.radius ? p : c + d * (s.radius / l);
    }

    /// <summary>Point of segment a-b nearest to the box, found by alternating projections (exact enough for convex pairs).</summary>
    static Vector3 SegmentPointNearBox(in Shape box, Vector3 a, Vector3 b)
    {
        Vector3 la = ToLocal(box, a), lb = ToLocal(box, b);
        // Starts at the middle, then clamps to the box and projects back onto the segment in turn.
        // A middle already inside the box stays put, and the result lies on the segment whichever
        // round ends the loop.
        Vector3 s = (la + lb) * 0.5f;
        for (int i = 0; i < 6; i++)
        {
            var q = Vector3.Clamp(s, -box.half, box.half);
            var ns = ClosestOnSegment(q, la, lb);
            if (Vector3.DistanceSquared(ns, s) < 1e-10f) { s = ns; break; }
            s = ns;
        }
        return ToWorld(box, s);
    }

    /// <summary>Penetration of a point inside a box: outward normal and depth along the nearest face.</summary>
    static void InsideBox(in Shape box, Vector3 p, out Vector3 normal, out float depth)
    {
        var l = ToLocal(box, p);
        float dx = box.half.X - MathF.Abs(l.X), dy = box.half.Y - MathF.Abs(l.Y), dz = box.half.Z - MathF.Abs(l.Z);
        Vector3 n;
        // The face with the least distance left wins, ties going to x, then y. With half extents 1
        // and local point (0.2, -0.9, 0) the distances are 0.8, 0.1 and 1, so the normal is -y and
        // the depth 0.1.
        if (dx <= dy && dx <= dz) { n = new Vector3(l.X >= 0 ? 1 : -1, 0, 0); depth = dx; }
        else if (dy <= dz) { n = new Vector3(0, l.Y >= 0 ? 1 : -1, 0); depth = dy; }
        else { n = new Vector3(0, 0, l.Z >= 0 ? 1 : -1); depth = dz; }
        normal = Vector3.Transform(n, box.rot);
    }

    /// <summary>
    /// Contact between a and b: normal points from b towards a (the way to push a out), depth is the
    /// penetration. False when they do not overlap.
    /// </summary>
    public static bool Contact(in Shape a, in Shape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.kind == ShapeKind.Round && b.kind == ShapeKind.Round)
        {
            ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
            float r = a.radius + b.radius;
            var d = ca - cb;
            float l2 = d.LengthSquared();
            // Exact touching is no contact, so a reported depth is above zero.
            if (l2 >= r * r) { normal = default; depth = 0; point = default; return false; }
            float l = MathF.Sqrt(l2);
            // Crossing or coincident segments give no direction to push along, so up is used, with
            // the full radius sum as depth.
            normal = l > Eps ? d / l : Vector3.UnitY;
            depth = r - l;
            point = cb + normal * b.radius;
            return true;
        }
        if (a.kind == ShapeKind.Round) return RoundBox(a, b, out normal, out depth, out point);
        if (b.kind == ShapeKind.Round)
        {
            bool hit = RoundBox(b, a, out normal, out depth, out point);
            // RoundBox answers with a normal from box to round shape. Here the box is a, so the
            // normal is flipped to keep the promise of pointing from b to a.
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth, out point);
    }

    static bool RoundBox(in Shape r, in Shape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var s = r.kind == ShapeKind.Round && r.p0 == r.p1 ? r.p0 : SegmentPointNearBox(box, r.p0, r.p1);
        var q = ClosestOnBox(box, s);
        var d = s - q;
        float l2 = d.LengthSquared();
        // The core point lies outside the box, so the offset from the nearest box point gives the
        // normal. At or below the tolerance that offset is useless and InsideBox chooses a face.
        if (l2 > Eps * Eps)
        {
            if (l2 >= r.radius * r.radius) { normal = default; depth = 0; point = default; return false; }
            float l = MathF.Sqrt(l2);
            normal = d / l;
            depth = r.radius - l;
            point = q;
            return true;
        }
        InsideBox(box, s, out normal, out float inside);
        // The core point must reach the face and then clear it by the radius. With half extent 1,
        // radius 0.5 and the centre at x 0.9, that is 0.1 + 0.5 = 0.6.
        depth = inside + r.radius;
        point = s;
        return true;
    }

    static bool BoxBox(in Shape a, in Shape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.rot); ax[1] = Vector3.Transform(Vector3.UnitY, a.rot); ax[2] = Vector3.Transform(Vector3.UnitZ, a.rot);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.rot); bx[1] = Vector3.Transform(Vector3.UnitY, b.rot); bx[2] = Vector3.Transform(Vector3.UnitZ, b.rot);
        Vector3 t = a.p0 - b.p0;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        normal = default; depth = 0; point = default;
        // Separating axis test: three face axes of a, three of b, then nine cross products of
        // their edges. Index 10, for example, crosses ax[1] with bx[1].
        for (int i = 0; i < 15; i++)
        {
            Vector3 n;
            if (i < 3) n = ax[i];
            else if (i < 6) n = bx[i - 3];
            else
            {
                n = Vector3.Cross(ax[(i - 6) / 3], bx[(i - 6) % 3]);
                float l = n.Length();
                if (l < 1e-5f) continue; // parallel edges: the face axes already cover it
                n /= l;
            }
            // Half the width of each box's shadow on the axis. The boxes overlap there when the
            // two halves together exceed the distance between centres.
            float ra = a.half.X * MathF.Abs(Vector3.Dot(ax[0], n)) + a.half.Y * MathF.Abs(Vector3.Dot(ax[1], n)) + a.half.Z * MathF.Abs(Vector3.Dot(ax[2], n));
            float rb = b.half.X * MathF.Abs(Vector3.Dot(bx[0], n)) + b.half.Y * MathF.Abs(Vector3.Dot(bx[1], n)) + b.half.Z * MathF.Abs(Vector3.Dot(bx[2], n));
            float dist = Vector3.Dot(t, n);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis without overlap proves the boxes apart, so the rest need no test; touching
            // counts as apart.
            if (overlap <= 0) return false;
            // Prefer face axes on near ties, so resting boxes get clean normals.
            if (overlap < best - (i < 6 ? 0f : 1e-4f)) { best = overlap; bestAxis = dist >= 0 ? n : -n; }
        }
        normal = bestAxis;
        depth = best;
        // One representative point, midway between each box's nearest point to the other's centre.
        // Unit cubes centred at x 0.9 and 0 give 0.5 and 0.4, hence 0.45.
        point = (ClosestOnBox(b, a.p0) + ClosestOnBox(a, b.p0)) * 0.5f;
        return true;
    }

    public static bool Overlap(in Shape a, in Shape b) => Contact(a, b, out _, out _, out _);

    /// <summary>Distance from p to the shape's surface; 0 or less inside.</summary>
    public static float Distance(in Shape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box)
        {
            var l = ToLocal(s, p);
            var q = Vector3.Abs(l) - s.half;
            // Only axes beyond a face add to the outside distance; the inside part is the nearest
            // face's negative distance. With half extents 1, (4, 5, 0) gives 5, and (0.25, 0, 0)
            // gives -0.75.
            float outside = Vector3.Max(q, Vector3.Zero).Length();
            float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
            return outside + inside;
        }
        return Vector3.Distance(p, ClosestOnSegment(p, s.p0, s.p1)) - s.radius;
    }

    /// <summary>Outward surface normal at (or nearest to) p.</summary>
    public static Vector3 Normal(in Shape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box)
        {
            var q = ClosestOnBox(s, p);
            var d = p - q;
            // On the surface or inside, the offset is too short to normalize, so the nearest face
            // supplies the normal.
            if (d.LengthSquared() > Eps * Eps) return Vector3.Normalize(d);
            InsideBox(s, p, out var n, out _);
            return n;
        }
        var c = ClosestOnSegment(p, s.p0, s.p1);
        var v = p - c;
        // A point on the core segment has no single outward direction, so up is returned.
        return v.LengthSquared() > Eps * Eps ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    /// <summary>Ray (unit direction) against a shape. A ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in Shape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 n)
    {
        return s.kind == ShapeKind.Box ? RayBox(s, o, d, maxDist, out t, out n) : RayRound(s, o, d, maxDist, out t, out n);
    }

    static bool RayBox(in Shape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 n)
    {
        var inv = Quaternion.Conjugate(s.rot);
        var lo = Vector3.Transform(o - s.p0, inv);
        var ld = Vector3.Transform(d, inv);
        // The ray is inside the box between its latest entry and its earliest exit over the three
        // pairs of faces.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], h = s.half[i];
            // A ray parallel to this pair of faces cannot cross them: it either starts between
            // them, and the axis sets no limit, or misses.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) { t = 0; n = default; return false; }
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            float sg = -1;
            // Travel towards negative enters by the positive face, so the times swap and the
            // normal's sign turns. From x 3 heading -x at half extent 1, times 4 and 2 become 2
            // and 4, with normal +x.
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = sg; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { t = 0; n = default; return false; }
        }
        // A negative entry means the start is inside or the box lies behind. No axis is set when
        // the direction is zero.
        if (axis < 0 || tMin < 0 || tMin > maxDist) { t = 0; n = default; return false; }
        t = tMin;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        n = Vector3.Transform(ln, s.rot);
        return true;
    }

    static bool RayRound(in Shape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 n)
    {
        t = 0; n = default;
        float r = s.radius;
        // A start inside or on the surface is a miss. This also lets the code below take the
        // earliest entry into either cap or the side as the true surface.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, s.p0, s.p1)) <= r * r) return false;
        float best = float.PositiveInfinity;
        if (RaySphere(s.p0, r, o, d, out float ts) && ts < best) best = ts;
        if (s.p0 != s.p1)
        {
            if (RaySphere(s.p1, r, o, d, out ts) && ts < best) best = ts;
            // The side of the cylinder between the caps.
            Vector3 axis = s.p1 - s.p0;
            float len = axis.Length();
            Vector3 u = axis / len;
            Vector3 oc = o - s.p0;
            Vector3 dPerp = d - u * Vector3.Dot(d, u);
            Vector3 oPerp = oc - u * Vector3.Dot(oc, u);
            // Removing the part along the axis leaves a ray against a circle, solved as a
            // quadratic.
            float a = dPerp.LengthSquared(), b = Vector3.Dot(dPerp, oPerp), c = oPerp.LengthSquared() - r * r;
            // A ray running along the axis can enter only through a cap, which the sphere tests
            // cover.
            if (a > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    if (tc >= 0)
                    {
                        float along = Vector3.Dot(oc + d * tc, u);
                        // Entries beyond the segment's ends lie on the endless cylinder, not on
                        // the capsule.
                        if (along >= 0 && along <= len && tc < best) best = tc;
                    }
                }
            }
        }
        if (best > maxDist || float.IsPositiveInfinity(best)) return false;
        t = best;
        var p = o + d * t;
        n = Vector3.Normalize(p - ClosestOnSegment(p, s.p0, s.p1));
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        t = 0;
        // Starting outside and heading away cannot hit.
        if (cc > 0 && b > 0) return false;
        // The quadratic has no leading factor because d has unit length. A centre 5 ahead with
        // radius 1 gives b = -5, cc = 24, disc = 1 and t = 4.
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>
    /// Sphere of radius <paramref name="r"/> swept from o along d, by conservative advancement: step by the
    /// gap until it closes. A sphere that starts overlapping the shape does not hit it.
    /// </summary>
    public static bool SphereSweep(in Shape s, Vector3 o, Vector3 d, float r, float maxDist, out float t, out Vector3 n, out Vector3 point)
    {
        t = 0; n = default; point = default;
        float gap = Distance(s, o) - r;
        if (gap <= 0) return false;
        const float Tol = 1e-4f;
        for (int i = 0; i < 64; i++)
        {
            // Nothing is nearer than the gap, so a step that long cannot pass through the surface.
            // On a miss after this, t keeps the distance reached, so read it only on a hit.
            t += gap;
            if (t > maxDist) return false;
            var c = o + d * t;
            gap = Distance(s, c) - r;
            if (gap < Tol)
            {
                n = Normal(s, c);
                point = c - n * r;
                return true;
            }
        }
        // A sweep that has not closed the gap within 64 steps, as a grazing one may not, counts as
        // a miss.
        return false;
    }
}
