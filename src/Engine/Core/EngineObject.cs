namespace Teskal.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null,
/// so game code can keep references to targets that may die under it.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyRequested;

    public string name { get; set; } = "";

    /// <summary>True once destroyed (at the end of the frame the destroy was asked in).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a._destroyed;
        bool bDead = b is null || b._destroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{GetType().Name}({name})";
}
