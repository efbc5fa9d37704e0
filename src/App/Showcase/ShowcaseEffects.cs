/*
 * Builds the moving effects of the showcase: laser, aiming line, hit sparks, flame, smoke and dust
 * trail. BuildEffectsImpl creates and styles them, with Particles applying the settings the
 * emitters share. The laser, aiming line and sparks each get a small component that Bind ties to a
 * transform. Those components copy positions in LateUpdate, after the Update calls that drive
 * bodies and turn turrets, so the effects do not lag a frame behind. Until a source transform is
 * bound they do nothing.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.App;

public static partial class ShowcaseBuilder
{
    /// <summary>
    /// Needs both bodies to exist already, and looks the orange tank up by name, so the bodies must
    /// be created before this runs. A missing fire point is accepted: the beam or aiming line is
    /// then never given its end points.
    /// </summary>
    static partial void BuildEffectsImpl(World w, GameObject hero, GameObject enemy)
    {
        // The hero's laser on the red enemy: a bright core fading from cyan to white.
        var laserGo = w.CreateObject("Laser");
        var laser = laserGo.AddComponent<LineRenderer>();
        laser.sharedMaterial = new Material("laser", Color.white, MaterialRenderMode.Additive) { lit = false };
        laser.colorGradient = new Gradient(
            new[] { new GradientColorKey(Color.FromBytes(60, 230, 255), 0), new GradientColorKey(Color.FromBytes(200, 255, 255), 1) },
            new[] { new GradientAlphaKey(0.9f, 0), new GradientAlphaKey(1f, 1) });
        laser.startWidth = 0.22f; laser.endWidth = 0.14f;
        // Two points, because ShowcaseBeam writes indexes 0 and 1 each frame; a change here must
        // be matched there.
        laser.positionCount = 2;
        laserGo.AddComponent<ShowcaseBeam>().Bind(hero.transform.Find("Turret/Barrel/FirePoint"), enemy.transform);

        // The red enemy's aiming line: a thin see-through strip that fades out along its length.
        var aimGo = w.CreateObject("Aim");
        var aim = aimGo.AddComponent<LineRenderer>();
        aim.sharedMaterial = new Material("aim", Color.white, MaterialRenderMode.Transparent) { lit = false };
        aim.colorGradient = new Gradient(
            new[] { new GradientColorKey(Color.FromBytes(255, 90, 70), 0), new GradientColorKey(Color.FromBytes(255, 200, 120), 1) },
            new[] { new GradientAlphaKey(0.85f, 0), new GradientAlphaKey(0f, 1) });
        aim.startWidth = 0.12f; aim.endWidth = 0.05f;
        aim.positionCount = 2;
        // The strip reaches 7 units from the muzzle whatever stands in the way, since ShowcaseAim
        // casts no ray.
        aimGo.AddComponent<ShowcaseAim>().Bind(enemy.transform.Find("Turret/Barrel/FirePoint"), 7f);

        // Sparks where the beam hits, glowing and short-lived.
        var hit = Particles(w, "Hit sparks", enemy.transform.position + new Vector3(0, 1.1f, 0), ParticleBlendMode.Additive,
            Color.FromBytes(255, 220, 120), Color.FromBytes(255, 120, 40), rate: 90, life: (0.2f, 0.5f), speed: (2f, 5f), size: (0.12f, 0.3f));
        hit.shape.shapeType = ParticleSystemShapeType.Sphere; hit.shape.radius = 0.25f;
        hit.main.gravityModifier = 0.6f;
        hit.gameObject.AddComponent<ShowcaseFollow>().Bind(enemy.transform, new Vector3(0, 1.1f, 0));

        // A flame by a crate, and drifting smoke above it.
        var flame = Particles(w, "Flame", new Vector3(-6.4f, 0.2f, 6.6f), ParticleBlendMode.Additive,
            Color.FromBytes(255, 190, 60), Color.FromBytes(255, 70, 20), rate: 70, life: (0.3f, 0.6f), speed: (1.5f, 3f), size: (0.35f, 0.7f));
        flame.shape.shapeType = ParticleSystemShapeType.Cone; flame.shape.angle = 12; flame.shape.radius = 0.3f;
        // A quarter turn about X brings the local Z axis from level to vertical, so that the cone
        // stands upright.
        flame.transform.rotation = MathX.Euler(-90, 0, 0);
        var smoke = Particles(w, "Smoke", new Vector3(-6.4f, 1.6f, 6.6f), ParticleBlendMode.Alpha,
            Color.FromBytes(70, 74, 84, 150), Color.FromBytes(120, 124, 134, 0), rate: 12, life: (1.2f, 1.8f), speed: (0.6f, 1.1f), size: (0.6f, 1.0f));
        smoke.shape.shapeType = ParticleSystemShapeType.Cone; smoke.shape.angle = 20; smoke.shape.radius = 0.3f;
        smoke.transform.rotation = MathX.Euler(-90, 0, 0);

        // A trail behind the orange tank, like the dust a hull throws up.
        var orange = w.Find("Enemy Orange");
        // A scene without this tank simply gets no trail.
        if (orange != null)
        {
            // The trail sits on the tank itself, so it needs no follower component.
            var trail = orange.AddComponent<TrailRenderer>();
            trail.time = 0.9f; trail.minVertexDistance = 0.2f;
            trail.startWidth = 0.9f; trail.endWidth = 0.1f;
            trail.sharedMaterial = new Material("dust", Color.white, MaterialRenderMode.Transparent) { lit = false };
            trail.colorGradient = new Gradient(
                new[] { new GradientColorKey(Color.FromBytes(230, 210, 170), 0), new GradientColorKey(Color.FromBytes(200, 190, 160), 1) },
                new[] { new GradientAlphaKey(0.45f, 0), new GradientAlphaKey(0f, 1) });
        }
    }

    /// <summary>
    /// Makes one looping emitter. Lifetime, speed and size are each drawn from a min to max range,
    /// and the colour runs from one given colour to the other over a particle's life. Callers set
    /// the shape, and gravity if wanted, on the returned system.
    /// </summary>
    static ParticleSystem Particles(World w, string name, Vector3 pos, ParticleBlendMode blend, Color from, Color to,
        float rate, (float min, float max) life, (float min, float max) speed, (float min, float max) size)
    {
        var go = w.CreateObject(name);
        go.transform.position = pos;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.startLifetime = new MinMaxFloat(life.min, life.max);
        ps.main.startSpeed = new MinMaxFloat(speed.min, speed.max);
        ps.main.startSize = new MinMaxFloat(size.min, size.max);
        ps.main.startColor = from;
        // In world space, particles already in the air stay on their own path when ShowcaseFollow
        // moves the emitter.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Well above what the callers need: the hit sparks peak at about 90 a second times 0.5 s,
        // or 45 alive at once.
        ps.main.maxParticles = 200;
        ps.emission.rateOverTime = rate;
        ps.colorOverLifetime.enabled = true;
        // The gradient is a factor on the start colour, so its last key holds the ratio of the two
        // colours. For the flame, green goes from 190 to 70, a factor of about 0.37. The floor of
        // 1e-3 avoids dividing by zero when a start channel is black. Alpha holds at 1 for the
        // first 40 % of life, then runs to the end colour's own alpha.
        ps.colorOverLifetime.color = new Gradient(
            new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(new Color(to.r / MathF.Max(from.r, 1e-3f), to.g / MathF.Max(from.g, 1e-3f), to.b / MathF.Max(from.b, 1e-3f)), 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.4f), new GradientAlphaKey(to.a, 1) });
        ps.renderer.blendMode = blend;
        // The mask clears the sign bit and the final 1 makes the number odd, so the seed can never
        // be zero. Different names will normally give different patterns.
        ps.randomSeed = (uint)(name.GetHashCode() & 0x7fffffff) | 1u;
        return ps;
    }
}

/// <summary>Keeps a beam between a fire point and a target.</summary>
sealed class ShowcaseBeam : Component
{
    Transform? _from, _to;
    LineRenderer? _lr;
    public void Bind(Transform? from, Transform to) { _from = from; _to = to; }
    protected override void LateUpdate()
    {
        // Looked up on first use and kept, so the order in which the components were added does
        // not matter.
        _lr ??= GetComponent<LineRenderer>();
        if (_lr is null || _from is null || _to is null) return;
        _lr.SetPosition(0, _from.position);
        // Aims at the middle of the body and not at its origin.
        _lr.SetPosition(1, _to.position + new Vector3(0, 1.1f, 0));
        // Pulses the width between 0.75 and 1.25 times its set value, a little under five times a
        // second (30 / 2π).
        _lr.widthMultiplier = 1f + 0.25f * MathF.Sin(Time.time * 30f);
    }
}

/// <summary>An aiming line straight out of a barrel.</summary>
sealed class ShowcaseAim : Component
{
    Transform? _from;
    float _length;
    LineRenderer? _lr;
    public void Bind(Transform? from, float length) { _from = from; _length = length; }
    protected override void LateUpdate()
    {
        _lr ??= GetComponent<LineRenderer>();
        if (_lr is null || _from is null) return;
        var p = _from.position;
        // Flattened so that the line stays level even when the barrel is tilted.
        var f = _from.forward; f.Y = 0;
        // A barrel pointing almost straight up or down has no level direction, and normalizing a
        // zero vector would give NaN. The line keeps its last points instead.
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        _lr.SetPosition(0, p);
        _lr.SetPosition(1, p + f * _length);
    }
}

/// <summary>Stays at an offset from a target (effects riding on a body).</summary>
sealed class ShowcaseFollow : Component
{
    Transform? _t; Vector3 _offset;
    public void Bind(Transform t, Vector3 offset) { _t = t; _offset = offset; }
    /// <summary>
    /// The offset is added along world axes, so it does not swing round when the target turns.
    /// </summary>
    protected override void LateUpdate() { if (_t != null) transform.position = _t.position + _offset; }
}
