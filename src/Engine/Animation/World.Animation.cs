namespace Teskal.Engine;

public sealed partial class World
{
    /// <summary>Steps the animators of this world.</summary>
    public AnimationSystem Animation { get; private set; } = null!;

    partial void InitAnimation()
    {
        Animation = new AnimationSystem(this);
        AddSystem(Animation);
    }
}
