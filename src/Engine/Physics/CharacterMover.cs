using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Moves its object as an upright capsule that solid colliders on <see cref="blockingMask"/> stop:
/// it stops at a wall hit head-on and slides along one met at an angle. Triggers never block,
/// nor do colliders on this object or beneath it.
/// </summary>
public sealed class CharacterMover : Component
{
    const float Touch = 1e-4f; // touching is not overlapping: a mover resting on a surface is not stuck

    readonly List<int> _candidates = new();

    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Capsule centre relative to the object's position (not rotated).</summary>
    public Vector3 center = new(0, 1, 0);
    public int blockingMask = PhysicsWorld.AllLayers;

    /// <summary>Whether the last move was cut short or turned by an obstacle.</summary>
    public bool isBlocked { get; private set; }
    /// <summary>Outward normal of the last obstacle that pushed back, zero when none.</summary>
    public Vector3 blockNormal { get; private set; }
    /// <summary>How far the last move actually went.</summary>
    public Vector3 lastMove { get; private set; }

    /// <summary>Moves by <paramref name="delta"/> in world space; true when an obstacle blocked or turned the move.</summary>
    public bool Move(Vector3 delta)
    {
        isBlocked = false;
        blockNormal = Vector3.Zero;
        lastMove = Vector3.Zero;
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z)) return false;
        var t = transform;
        var start = t.position;
        var s = t.lossyScale;
        float r = MathF.Max(1e-3f, radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float halfSeg = MathF.Max(0f, height * MathF.Abs(s.Y) * 0.5f - r);
        var up = new Vector3(0, halfSeg, 0);
        var off = center * s;

        var physics = world.Physics;
        var end = start + delta;
        var reach = new Vector3(r + halfSeg);
        physics.SolidsInBounds(Vector3.Min(start, end) + off - reach, Vector3.Max(start, end) + off + reach, blockingMask, _candidates);
        for (int i = _candidates.Count - 1; i >= 0; i--)
            if (physics.ColliderAt(_candidates[i]).transform.IsChildOf(t)) _candidates.RemoveAt(i);

        // Small steps so a fast move cannot pass through a thin wall.
        float len = delta.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / (r * 0.5f)), 1, 64);
        var step = delta / steps;
        var pos = start;
        bool touched = false;
        for (int k = 0; k < steps; k++)
        {
            pos += step;
            if (_candidates.Count == 0) continue;
            for (int iter = 0; iter < 4; iter++)
            {
                var c = pos + off;
                var me = Shape.Round(c - up, c + up, r);
                bool pushed = false;
                for (int i = 0; i < _candidates.Count; i++)
                {
                    ref readonly var other = ref physics.ShapeAt(_candidates[i]);
                    if (!Geo.Contact(me, other, out var n, out float depth, out _) || depth <= Touch) continue;
                    pos += n * (depth - Touch * 0.5f);
                    me = Shape.Round(pos + off - up, pos + off + up, r);
                    pushed = touched = true;
                    if (Vector3.Dot(n, delta) < 0) { isBlocked = true; blockNormal = n; }
                }
                if (!pushed) break;
            }
        }
        if (!touched) pos = end; // no rounding drift from the small steps
        t.position = pos;
        lastMove = pos - start;
        return isBlocked;
    }
}
