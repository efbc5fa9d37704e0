using System.Numerics;

namespace Teskal.Engine;

public enum ForceMode
{
    /// <summary>A continuous force over one physics step, in newtons (mass matters).</summary>
    Force,
    /// <summary>A continuous acceleration over one physics step (mass does not matter).</summary>
    Acceleration,
    /// <summary>An instant kick (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>Which solid pairs without a dynamic body report contacts. Static against static never does.</summary>
public enum ContactPairsMode
{
    /// <summary>Only pairs with a dynamic body.</summary>
    DefaultContactPairs,
    /// <summary>Also two kinematic bodies touching (a charging body meeting its target).</summary>
    EnableKinematicKinematicPairs,
    /// <summary>Also a kinematic body touching a collider without a body.</summary>
    EnableKinematicStaticPairs,
    /// <summary>Both of the above.</summary>
    EnableAllContactPairs,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simple body: velocity, gravity, drag and forces, integrated in the physics step. Contacts push it out
/// of solid colliders and stop its motion into them. No torque from contacts: rotation only follows
/// <see cref="angularVelocity"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    internal Vector3 _accel;      // continuous forces queued for the next step, as acceleration
    internal Vector3 _dv;         // instant changes queued for the next step
    internal bool _hasMove;
    internal Vector3 _movePos;
    internal bool _hasRot;
    internal Quaternion _moveRot;
    internal Vector3 _push;       // push-out applied in this step (stops double pushes from adjacent boxes)
    internal bool _inWorld;

    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    /// <summary>Share of velocity lost per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Moved only by code (MovePosition, the transform); pushes dynamic bodies but is never pushed.</summary>
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    public float mass { get => _mass; set => _mass = value > 1e-7f ? value : 1e-7f; }

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _accel += force / _mass; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _dv += force / _mass; break;
            default: _dv += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes away from <paramref name="explosionPosition"/> with a force that fades linearly from full at the
    /// centre to nothing at <paramref name="explosionRadius"/> (0: no fading). A negative force pulls.
    /// <paramref name="upwardsModifier"/> lowers the apparent centre so the push also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var p = position;
        float dist = Vector3.Distance(p, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (dist >= explosionRadius) return;
            scale = 1f - dist / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = p - from;
        float len = dir.Length();
        if (len < 1e-6f) return; // at the centre there is no direction to push in
        AddForce(dir / len * (explosionForce * scale), mode);
    }

    /// <summary>Moves the body to <paramref name="p"/> in the next physics step.</summary>
    public void MovePosition(Vector3 p) { _movePos = p; _hasMove = true; }
    public void MoveRotation(Quaternion q) { _moveRot = q; _hasRot = true; }

    /// <summary>Drops queued forces and stops the body.</summary>
    public void ResetMotion() { velocity = angularVelocity = _accel = _dv = Vector3.Zero; _hasMove = _hasRot = false; }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => world.Physics.AddBody(this);
    protected internal override void OnDisable() => world.Physics.RemoveBody(this);
}
