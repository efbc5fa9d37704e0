namespace Teskal.Engine;

public sealed partial class World
{
    /// <summary>Steps the particle systems and trails of this world.</summary>
    public EffectsSystem Effects { get; private set; } = null!;

    partial void InitEffects()
    {
        Effects = new EffectsSystem(this);
        AddSystem(Effects);
    }
}
