using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The loot magnet on the player's hero: each physics step, every body on <see cref="m_MagneticLayers"/>
/// within <see cref="m_Radius"/> of the magnet's centre is pulled toward it, hardest near the centre and not
/// at all at the edge. The hero's control switches it on exactly while the player steers.
/// </summary>
public class Magnetic : Component
{
    public int m_MagneticLayers = 1 << Layers.Loot;
    /// <summary>Offset of the centre from the object, in world axes: about a coin's height, so coins roll in, not up.</summary>
    public Vector3 m_Position = new(0, 0.3f, 0);
    public float m_Radius = 5f;
    public float m_Force = 60f;

    readonly List<Collider> _found = new();

    public Vector3 Centre => transform.position + m_Position;

    protected override void FixedUpdate()
    {
        if (GameRun.PauseGame || m_Radius <= 0) return;
        var c = Centre;
        int n = world.Physics.OverlapSphere(c, m_Radius, _found, m_MagneticLayers);
        for (int i = 0; i < n; i++)
        {
            var rb = _found[i].gameObject.GetComponent<Rigidbody>();
            if (rb != null) rb.AddExplosionForce(-m_Force, c, m_Radius);
        }
        _found.Clear();
    }
}
