namespace Teskal.Engine;

public sealed partial class World
{
    /// <summary>Colliders, bodies, the layer matrix and the physics queries of this world.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InitPhysics()
    {
        Physics = new PhysicsWorld(this);
        AddSystem(Physics);
    }
}
