namespace Teskal.Engine;

/// <summary>Base of the colliders. A trigger reports overlaps; a solid collider stops movement and reports contacts.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}

/// <summary>A contact between two solid colliders.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
