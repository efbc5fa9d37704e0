using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Base of the colliders. A trigger reports overlaps; a solid collider stops movement and reports contacts.
/// A collider takes part in physics while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    internal int _slot = -1;      // index in the physics world while registered
    internal int _id;             // registration serial: orders pairs and events
    internal bool _shapeDirty = true;
    internal Rigidbody? _rb;      // attached body as last resolved

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; if (_slot >= 0) world.Physics.OnColliderChanged(this); }
    }

    bool _continuous;

    /// <summary>
    /// A sphere or capsule trigger that meets whatever lies on the path it moved since the last physics step,
    /// so a fast one cannot skip a thin collider between two steps (bullets). Solid colliders and boxes ignore it.
    /// </summary>
    public bool continuous
    {
        get => _continuous;
        set { if (_continuous == value) return; _continuous = value; if (_slot >= 0) world.Physics.OnColliderChanged(this); }
    }

    /// <summary>The nearest live rigidbody on this object or its parents.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.isActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the collider as it stands now.</summary>
    public Bounds bounds => ComputeShape().bounds;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) { var s = ComputeShape(); return Geo.ClosestPoint(s, position); }

    /// <summary>A ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var s = ComputeShape();
        if (ray.direction == Vector3.Zero || !Geo.Ray(s, ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = this };
        return true;
    }

    internal abstract Shape ComputeShape();

    protected void MarkShapeDirty() => _shapeDirty = true;

    protected internal sealed override void OnEnable() => world.Physics.Register(this);
    protected internal sealed override void OnDisable() => world.Physics.Unregister(this);

    /// <summary>Largest absolute component: how a radius follows a non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); MarkShapeDirty(); } }

    internal override Shape ComputeShape()
    {
        var t = transform;
        var s = t.lossyScale;
        var c = t.TransformPoint(_center);
        return Shape.Round(c, c, _radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public Vector3 size { get => _size; set { _size = Vector3.Abs(value); MarkShapeDirty(); } }

    internal override Shape ComputeShape()
    {
        var t = transform;
        return Shape.Box(t.TransformPoint(_center), t.rotation, Vector3.Abs(_size * t.lossyScale) * 0.5f);
    }
}

/// <summary>A capsule along a local axis: 0 is x, 1 is y (the default), 2 is z.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); MarkShapeDirty(); } }
    public float height { get => _height; set { _height = MathF.Max(0f, value); MarkShapeDirty(); } }
    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "0 (x), 1 (y) or 2 (z)");
            _direction = value; MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float along, r;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = s.X; r = _radius * MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: along = s.Z; r = _radius * MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: along = s.Y; r = _radius * MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        float halfSeg = MathF.Max(0f, _height * along * 0.5f - r);
        var c = t.TransformPoint(_center);
        var dir = Vector3.Transform(axis, t.rotation);
        return Shape.Round(c - dir * halfSeg, c + dir * halfSeg, r);
    }
}

/// <summary>One point of a contact between two solid colliders.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// A contact between two solid colliders, as one side sees it. The engine reuses these objects:
/// read what you need inside the callback and do not keep it.
/// </summary>
public sealed class Collision
{
    internal ContactPoint _contact;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>This side's velocity minus the other's, before the contact was resolved.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount => 1;
    public ContactPoint GetContact(int index) =>
        index == 0 ? _contact : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Contact point in world space.</summary>
    public Vector3 point => _contact.point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal => _contact.normal;
}
