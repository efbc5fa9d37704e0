using System.Numerics;

namespace Teskal.Engine;

/// <summary>A ray test for particle collisions: true with the nearest hit on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
public delegate bool ParticleRaycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 point, out Vector3 normal);

/// <summary>Steps particle systems and trails at the end of each frame, once everything has moved.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    readonly List<ParticleSystem?> _particles = new();
    readonly List<TrailRenderer?> _trails = new();
    int _iterating;
    bool _holes;

    readonly ParticleRaycast _physicsRay;

    public EffectsSystem(World world)
    {
        this.world = world;
        _physicsRay = PhysicsRay; // made once: a method group would allocate at each use
    }

    public World world { get; }
    /// <summary>Pull on particles with a gravity modifier of 1.</summary>
    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Ray test used by particle collisions instead of the world's physics (solid colliders only).</summary>
    public ParticleRaycast? raycast { get; set; }

    internal ParticleRaycast activeRaycast => raycast ?? _physicsRay;

    bool PhysicsRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var physics = world.Physics;
        if (physics is null || !physics.Raycast(origin, direction, out var hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore)) return false;
        point = hit.point; normal = hit.normal;
        return true;
    }

    public int ParticleSystemCount { get { int n = 0; foreach (var p in _particles) if (p is not null) n++; return n; } }
    public int TrailCount { get { int n = 0; foreach (var t in _trails) if (t is not null) n++; return n; } }

    internal void Add(ParticleSystem p) { if (p._systemIndex < 0) { p._systemIndex = _particles.Count; _particles.Add(p); } }
    internal void Add(TrailRenderer t) { if (t._systemIndex < 0) { t._systemIndex = _trails.Count; _trails.Add(t); } }

    internal void Remove(ParticleSystem p)
    {
        if (p._systemIndex < 0) return;
        _particles[p._systemIndex] = null; p._systemIndex = -1; Removed();
    }

    internal void Remove(TrailRenderer t)
    {
        if (t._systemIndex < 0) return;
        _trails[t._systemIndex] = null; t._systemIndex = -1; Removed();
    }

    // Closed up once a frame, as it ends: pooled effects switch on and off many times a frame.
    void Removed() => _holes = true;

    public void EndOfFrame()
    {
        _iterating++;
        try
        {
            for (int i = 0; i < _particles.Count; i++)
            {
                var p = _particles[i];
                if (p is null) continue;
                try { p.Step(); } catch (Exception e) { world.Log.Exception(e, p, "Particle step"); }
            }
            for (int i = 0; i < _trails.Count; i++)
            {
                var t = _trails[i];
                if (t is null) continue;
                try { t.Step(); } catch (Exception e) { world.Log.Exception(e, t, "Trail step"); }
            }
        }
        finally { _iterating--; }
        if (_holes && _iterating == 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _particles.Count; r++) { var p = _particles[r]; if (p is null) continue; p._systemIndex = w; _particles[w++] = p; }
        _particles.RemoveRange(w, _particles.Count - w);
        w = 0;
        for (int r = 0; r < _trails.Count; r++) { var t = _trails[r]; if (t is null) continue; t._systemIndex = w; _trails[w++] = t; }
        _trails.RemoveRange(w, _trails.Count - w);
        _holes = false;
    }
}
