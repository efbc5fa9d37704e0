using System.Numerics;

namespace Teskal.Engine;

/// <summary>One live particle. Positions are in the system's simulation space (see <see cref="ParticleSystem.ToWorld"/>).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    /// <summary>Size now: the start size times the size-over-lifetime curve.</summary>
    public float size;
    public Color startColor;
    /// <summary>Colour now: the start colour times the colour-over-lifetime gradient.</summary>
    public Color color;
    /// <summary>Turn about the view axis, degrees.</summary>
    public float rotation;
    public Vector3 rotation3D;
    /// <summary>Share of the lifetime lived, 0 at birth to 1 at death.</summary>
    public readonly float age01 => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>A number that is either a constant or drawn uniformly between two values for each particle.</summary>
public struct MinMaxFloat
{
    public float min, max;
    public bool random;

    public MinMaxFloat(float constant) { min = max = constant; random = false; }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; random = true; }
    public static implicit operator MinMaxFloat(float constant) => new(constant);
    public readonly float constant => max;
    internal readonly float Evaluate(ref uint rng) => random ? min + (max - min) * Rng.Next01(ref rng) : max;
}

/// <summary>A colour that is either a constant or drawn between two colours for each particle.</summary>
public struct MinMaxColor
{
    public Color min, max;
    public bool random;

    public MinMaxColor(Color constant) { min = max = constant; random = false; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; random = true; }
    public static implicit operator MinMaxColor(Color constant) => new(constant);
    internal readonly Color Evaluate(ref uint rng) => random ? Color.Lerp(min, max, Rng.Next01(ref rng)) : max;
}

/// <summary>A group of particles emitted at once, <see cref="cycles"/> times (0 = every interval for ever) within each pass of the system.</summary>
public readonly record struct ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0.01f);

/// <summary>Settings of one <see cref="ParticleSystem.Emit(in EmitParams, int)"/> call; what is not set comes from the system.</summary>
public struct EmitParams
{
    internal bool hasPosition, hasVelocity, hasSize, hasLifetime, hasColor, hasRotation3D;
    Vector3 _position, _velocity, _rotation3D;
    float _size, _lifetime;
    Color _color;

    /// <summary>In the system's simulation space; replaces the shape's point.</summary>
    public Vector3 position { readonly get => _position; set { _position = value; hasPosition = true; } }
    public Vector3 velocity { readonly get => _velocity; set { _velocity = value; hasVelocity = true; } }
    public float startSize { readonly get => _size; set { _size = value; hasSize = true; } }
    public float startLifetime { readonly get => _lifetime; set { _lifetime = value; hasLifetime = true; } }
    public Color startColor { readonly get => _color; set { _color = value; hasColor = true; } }
    /// <summary>Euler angles, degrees.</summary>
    public Vector3 rotation3D { readonly get => _rotation3D; set { _rotation3D = value; hasRotation3D = true; } }

    public void ResetPosition() => hasPosition = false;
    public void ResetVelocity() => hasVelocity = false;
}

public enum ParticleSystemShapeType
{
    /// <summary>Every particle from the centre, along +z.</summary>
    Point,
    /// <summary>Inside a ball of <c>radius</c>, moving outwards.</summary>
    Sphere,
    /// <summary>The half ball towards the shape's +z, moving outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of <c>radius</c>, along +z, spreading by up to <c>angle</c> degrees.</summary>
    Cone,
    /// <summary>Inside a box of <c>boxSize</c>, along +z.</summary>
    Box,
}

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves on.</summary>
    World,
}

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

public enum ParticleCollisionMode
{
    /// <summary>A particle dies where it hits.</summary>
    Kill,
    /// <summary>A particle bounces off, keeping <c>bounce</c> of its speed.</summary>
    Bounce,
}

public enum ParticleBlendMode { Alpha, Additive }

/// <summary>Small, fast, allocation-free random numbers (xorshift), seeded per system.</summary>
internal static class Rng
{
    public static uint Next(ref uint s)
    {
        if (s == 0) s = 0x9E3779B9;
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    public static float Next01(ref uint s) => (Next(ref s) >> 8) * (1f / 16777216f);

    /// <summary>A direction uniformly on the unit sphere.</summary>
    public static Vector3 OnSphere(ref uint s)
    {
        float z = Next01(ref s) * 2f - 1f;
        float a = Next01(ref s) * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
