using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Keeps a loot's look upright whatever its body's rotation, spinning about the vertical and bobbing a
/// little, so a coin reads as a coin from above.
/// </summary>
public sealed class LootSpin : Component
{
    /// <summary>Degrees a second about the vertical.</summary>
    public float speed = 160f;
    public float bob = 0.06f;
    public float bobRate = 2.2f;
    /// <summary>The look's own turn before the spin (a coin stands on its edge).</summary>
    public Quaternion tilt = Quaternion.Identity;
    float _angle, _t;

    protected override void Start()
    {
        // Coins dropped together do not spin in step. The phase comes from where the coin lies, not from the
        // game's random draws or a count kept across worlds, so a replay of a seeded match draws the same frames.
        var p = transform.position;
        float k = MathF.Abs(p.X * 12.9898f + p.Z * 78.233f);
        _angle = k * 137.5f % 360f;
        _t = k * 0.37f % 3f;
    }

    protected override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent == null) return;
        float dt = Time.deltaTime;
        _angle = (_angle + speed * dt) % 360f;
        _t += dt;
        transform.rotation = MathX.Euler(0, _angle, 0) * tilt;
        transform.position = parent.position + new Vector3(0, bob * MathF.Sin(_t * bobRate * MathF.Tau), 0);
    }
}

/// <summary>Breathes its object's scale in and out (glow rings, halos).</summary>
public sealed class FxPulse : Component
{
    public float amount = 0.12f;
    public float rate = 1.4f;
    public Vector3 baseScale = Vector3.One;
    float _t;

    protected override void OnEnable() => _t = 0;

    protected override void LateUpdate()
    {
        _t += Time.deltaTime;
        transform.localScale = baseScale * (1f + amount * MathF.Sin(_t * rate * MathF.Tau));
    }
}

/// <summary>An effect that removes itself a while after it appears.</summary>
public sealed class FxLife : Component
{
    public float lifeTime = 1f;

    protected override void OnEnable() => world.Destroy(gameObject, lifeTime);
}
