using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// An emitter of particles, simulated by the world's <see cref="EffectsSystem"/> once a frame after
/// everything else moved. Particles live in one array the renderer reads through <see cref="particles"/>;
/// a steady frame allocates nothing. Play and Stop reach the particle systems of child objects too unless told not to.
/// </summary>
public sealed class ParticleSystem : Component
{
    public sealed class MainModule
    {
        int _max = 1000;

        /// <summary>Seconds of one pass of emission.</summary>
        public float duration { get; set; } = 5f;
        public bool loop { get; set; } = true;
        /// <summary>Plays each time the object becomes active.</summary>
        public bool playOnAwake { get; set; } = true;
        /// <summary>Seconds between Play and the first emission.</summary>
        public float startDelay { get; set; }
        public MinMaxFloat startLifetime { get; set; } = 5f;
        public MinMaxFloat startSpeed { get; set; } = 5f;
        public MinMaxFloat startSize { get; set; } = 1f;
        public MinMaxColor startColor { get; set; } = Color.white;
        /// <summary>Degrees.</summary>
        public MinMaxFloat startRotation { get; set; } = 0f;
        /// <summary>Share of the effects gravity that pulls on particles.</summary>
        public float gravityModifier { get; set; }
        public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
        /// <summary>Runs on real time, so the effect goes on while the game is paused.</summary>
        public bool useUnscaledTime { get; set; }
        public float simulationSpeed { get; set; } = 1f;
        /// <summary>Particles alive at once; emission beyond it is dropped.</summary>
        public int maxParticles { get => _max; set => _max = Math.Max(0, value); }
    }

    public sealed class EmissionModule
    {
        readonly List<ParticleBurst> _bursts = new();
        internal int version;
        /// <summary>Off: neither the rate nor the bursts emit (<see cref="Emit(int)"/> still does).</summary>
        public bool enabled { get; set; } = true;
        /// <summary>Particles per second while the system emits.</summary>
        public MinMaxFloat rateOverTime { get; set; } = 10f;
        public IReadOnlyList<ParticleBurst> bursts => _bursts;
        public int burstCount => _bursts.Count;
        public void AddBurst(ParticleBurst b) { _bursts.Add(b); version++; }
        public void SetBursts(params ParticleBurst[] bursts) { _bursts.Clear(); _bursts.AddRange(bursts); version++; }
        public ParticleBurst GetBurst(int i) => _bursts[i];
    }

    public sealed class ShapeModule
    {
        public bool enabled { get; set; } = true;
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
        public float radius { get; set; } = 1f;
        /// <summary>Cone spread, degrees from the axis.</summary>
        public float angle { get; set; } = 25f;
        public Vector3 boxSize { get; set; } = Vector3.One;
        /// <summary>Share of the radius particles start in, measured from the rim: 1 fills the volume, 0 only the surface.</summary>
        public float radiusThickness { get; set; } = 1f;
        /// <summary>Offset of the shape from the object, in its local space.</summary>
        public Vector3 position { get; set; }
        /// <summary>Turn of the shape, Euler degrees (point a cone or half ball up with x = -90).</summary>
        public Vector3 rotation { get; set; }
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled { get; set; }
        public Gradient color { get; set; } = new();
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled { get; set; }
        /// <summary>Factor on the start size over the share of life lived (0..1).</summary>
        public AnimationCurve size { get; set; } = AnimationCurve.Constant(1f);
    }

    public sealed class CollisionModule
    {
        public bool enabled { get; set; }
        /// <summary>Layer mask of what particles hit.</summary>
        public int collidesWith { get; set; } = ~0;
        public ParticleCollisionMode mode { get; set; } = ParticleCollisionMode.Kill;
        /// <summary>Speed kept after a bounce.</summary>
        public float bounce { get; set; } = 0.5f;
        /// <summary>Share of the start lifetime lost at each bounce.</summary>
        public float lifetimeLoss { get; set; }
    }

    /// <summary>How the renderer draws the particles: camera-facing quads of this texture and blend.</summary>
    public sealed class RendererModule
    {
        public ParticleBlendMode blendMode { get; set; } = ParticleBlendMode.Additive;
        /// <summary>Texture under content/; null draws soft round dots.</summary>
        public string? texturePath { get; set; }
        /// <summary>Optional material overriding the two settings above.</summary>
        public Material? material { get; set; }
    }

    public MainModule main { get; } = new();
    public EmissionModule emission { get; } = new();
    public ShapeModule shape { get; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();
    public CollisionModule collision { get; } = new();
    public RendererModule renderer { get; } = new();

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting, _paused;
    float _time;         // seconds into the current pass
    float _delayElapsed;
    float _rateCarry;
    int[] _burstFired = Array.Empty<int>();
    int _burstVersion = -1;
    uint _rng;
    internal int _systemIndex = -1;

    public ParticleSystem()
    {
        _rng = (uint)Environment.TickCount | 1u;
    }

    /// <summary>Seeds the random draws (shapes, ranges) so a run can be repeated.</summary>
    public uint randomSeed { get => _rng; set => _rng = value == 0 ? 1u : value; }

    public int particleCount => _count;
    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);
    /// <summary>From Play until stopped, or until a pass that does not loop has ended and its particles died.</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Still emitting or still showing particles.</summary>
    public bool isAlive => isEmitting || _count > 0;
    /// <summary>Seconds into the current pass.</summary>
    public float time => _time;

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>A particle position in world space.</summary>
    public Vector3 ToWorld(Vector3 p) => main.simulationSpace == ParticleSystemSimulationSpace.World ? p : transform.TransformPoint(p);

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, static p => p.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(transform, static p => p.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(transform, static p => p.StopSelf(ParticleSystemStopBehavior.StopEmitting));
        }
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(transform, static p => p._count = 0);
    }

    public void Pause(bool withChildren = true)
    {
        if (_playing) _paused = true;
        if (withChildren) ForChildren(transform, static p => { if (p._playing) p._paused = true; });
    }

    /// <summary>Emits now from the shape, whether the system plays or not.</summary>
    public void Emit(int count)
    {
        var none = default(EmitParams);
        EmitMany(in none, count);
    }

    /// <summary>Emits now with the given settings (the laser's trail marks use a fixed point and turn).</summary>
    public void Emit(in EmitParams p, int count) => EmitMany(in p, count);

    void PlaySelf()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing && _emitting) return;
        _playing = _emitting = true;
        _time = 0; _delayElapsed = 0; _rateCarry = 0;
        Array.Clear(_burstFired);
        EnsureRegistered();
    }

    void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++)
        {
            var g = ch[i].gameObject;
            var ps = g.GetComponent<ParticleSystem>();
            if (ps != null) act(ps);
            ForChildren(ch[i], act);
        }
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        world.Effects.Add(this);
        if (main.playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
        world.Effects.Remove(this);
    }

    protected internal override void OnDestroy() => world.Effects.Remove(this);

    void EnsureRegistered()
    {
        if (_systemIndex < 0 && isActiveAndEnabled) world.Effects.Add(this);
    }

    // ---- simulation ----

    internal void Step()
    {
        var t = world.Time;
        Simulate((main.useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime) * MathF.Max(0f, main.simulationSpeed));
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (_paused || !(dt >= 0)) return;
        if (dt > 0) SimulateParticles(dt);
        if (_playing && _emitting) RunEmission(dt);
        if (_playing && !_emitting && _count == 0) _playing = false; // a finished pass
    }

    void RunEmission(float dt)
    {
        float delay = MathF.Max(0f, main.startDelay);
        if (_delayElapsed < delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay) return;
            dt = _delayElapsed - delay;
        }
        if (_burstVersion != emission.version || _burstFired.Length != emission.burstCount)
        {
            _burstFired = new int[emission.burstCount];
            _burstVersion = emission.version;
        }
        float duration = MathF.Max(main.duration, 0.0001f);
        float t0 = _time, t1 = _time + dt;
        for (int pass = 0; pass < 64; pass++)
        {
            float end = MathF.Min(t1, duration);
            if (emission.enabled)
            {
                _rateCarry += MathF.Max(0f, emission.rateOverTime.Evaluate(ref _rng)) * (end - t0);
                int n = (int)_rateCarry;
                _rateCarry -= n;
                var none = default(EmitParams);
                if (n > 0) EmitMany(in none, n);
                EmitBursts(end, duration);
            }
            if (t1 < duration) { _time = t1; return; }
            if (!main.loop) { _time = duration; _emitting = false; return; }
            t1 -= duration; t0 = 0; _time = 0;
            Array.Clear(_burstFired);
            if (t1 <= 0) return;
        }
        _time = 0;
    }

    void EmitBursts(float end, float duration)
    {
        var bursts = emission.bursts;
        var none = default(EmitParams);
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            float interval = b.repeatInterval;
            // Without an interval all cycles go at once; an endless burst needs one.
            int cycles = b.cycles <= 0 ? (interval > 0 ? int.MaxValue : 1) : b.cycles;
            while (_burstFired[i] < cycles)
            {
                float at = b.time + (interval > 0 ? _burstFired[i] * interval : 0f);
                if (at > end || at >= duration && _burstFired[i] > 0) break;
                _burstFired[i]++;
                EmitMany(in none, b.count);
            }
        }
    }

    void EmitMany(in EmitParams ep, int count)
    {
        int max = main.maxParticles;
        if (count <= 0 || _count >= max) return;
        count = Math.Min(count, max - _count);
        EnsureCapacity(_count + count);
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        var m = main;
        Quaternion shapeRot = shape.rotation == Vector3.Zero ? Quaternion.Identity : MathX.Euler(shape.rotation);
        for (int k = 0; k < count; k++)
        {
            ref var p = ref _particles[_count++];
            ShapePoint(out var pos, out var dir);
            pos = Vector3.Transform(pos, shapeRot) + shape.position;
            dir = Vector3.Transform(dir, shapeRot);
            float speed = m.startSpeed.Evaluate(ref _rng);
            if (world) { pos = transform.TransformPoint(pos); dir = transform.TransformDirection(dir); }
            p.position = ep.hasPosition ? ep.position : pos;
            p.velocity = ep.hasVelocity ? ep.velocity : dir * speed;
            p.startLifetime = p.remainingLifetime = ep.hasLifetime ? ep.startLifetime : MathF.Max(0f, m.startLifetime.Evaluate(ref _rng));
            p.startSize = p.size = ep.hasSize ? ep.startSize : m.startSize.Evaluate(ref _rng);
            p.startColor = p.color = ep.hasColor ? ep.startColor : m.startColor.Evaluate(ref _rng);
            p.rotation = m.startRotation.Evaluate(ref _rng);
            p.rotation3D = ep.hasRotation3D ? ep.rotation3D : new Vector3(0, 0, p.rotation);
            ApplyOverLifetime(ref p);
        }
        EnsureRegistered();
    }

    void EnsureCapacity(int n)
    {
        if (n <= _particles.Length) return;
        int cap = Math.Min(main.maxParticles, Math.Max(n, Math.Max(16, _particles.Length * 2)));
        Array.Resize(ref _particles, cap);
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float thick = Math.Clamp(s.radiusThickness, 0f, 1f);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = Rng.OnSphere(ref _rng);
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                // Uniform in the shell between (1 - thickness) and 1 of the radius.
                float inner = 1f - thick;
                float u = inner * inner * inner + (1f - inner * inner * inner) * Rng.Next01(ref _rng);
                pos = dir * (s.radius * MathF.Cbrt(u));
                return;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = Rng.Next01(ref _rng) * MathF.Tau;
                float inner = 1f - thick;
                float r01 = MathF.Sqrt(inner * inner + (1f - inner * inner) * Rng.Next01(ref _rng));
                var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = ring * (s.radius * r01);
                float tan = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * MathX.Deg2Rad);
                // Particles spread by how far out they start; from a point cone they fill the angle.
                float spread = s.radius > 0 ? r01 : MathF.Sqrt(Rng.Next01(ref _rng));
                dir = Vector3.Normalize(new Vector3(ring.X * tan * spread, ring.Y * tan * spread, 1f));
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                var b = s.boxSize;
                pos = new Vector3((Rng.Next01(ref _rng) - 0.5f) * b.X, (Rng.Next01(ref _rng) - 0.5f) * b.Y, (Rng.Next01(ref _rng) - 0.5f) * b.Z);
                dir = Vector3.UnitZ;
                return;
            }
            default:
                pos = Vector3.Zero; dir = Vector3.UnitZ; return;
        }
    }

    void SimulateParticles(float dt)
    {
        var m = main;
        Vector3 g = world.Effects.gravity * m.gravityModifier * dt;
        bool local = m.simulationSpace == ParticleSystemSimulationSpace.Local;
        if (local && g != Vector3.Zero) g = transform.InverseTransformDirection(g);
        var col = collision;
        var ray = col.enabled ? world.Effects.activeRaycast : null;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) { _particles[i] = _particles[--_count]; continue; }
            p.velocity += g;
            var from = p.position;
            var to = from + p.velocity * dt;
            if (ray == null) p.position = to;
            else if (Collide(ray, col, ref p, from, to, local)) { _particles[i] = _particles[--_count]; continue; }
            ApplyOverLifetime(ref p);
            i++;
        }
    }

    /// <summary>Casts the particle's move; true when it died on the hit.</summary>
    bool Collide(ParticleRaycast ray, CollisionModule col, ref Particle p, Vector3 from, Vector3 to, bool local)
    {
        var wFrom = local ? transform.TransformPoint(from) : from;
        var wTo = local ? transform.TransformPoint(to) : to;
        var d = wTo - wFrom;
        float len = d.Length();
        if (len < 1e-6f || !ray(wFrom, d / len, len, col.collidesWith, out var hit, out var normal)) { p.position = to; return false; }
        if (col.mode == ParticleCollisionMode.Kill) return true;
        var wv = local ? transform.TransformDirection(p.velocity) : p.velocity;
        wv = Vector3.Reflect(wv, normal) * Math.Clamp(col.bounce, 0f, 1f);
        var wp = hit + normal * 0.01f;
        p.velocity = local ? transform.InverseTransformDirection(wv) : wv;
        p.position = local ? transform.InverseTransformPoint(wp) : wp;
        p.remainingLifetime -= p.startLifetime * Math.Clamp(col.lifetimeLoss, 0f, 1f);
        return p.remainingLifetime <= 0f;
    }

    void ApplyOverLifetime(ref Particle p)
    {
        float a = p.age01;
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(a) : p.startColor;
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(a) : p.startSize;
    }
}
