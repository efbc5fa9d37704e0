/*
 * Turns bullet and boom descriptions into fresh object trees each time a template is built. Bullet
 * puts the flight component on the root, the visible shape beneath it and the trigger collider on
 * a child of its own, so looks and hit size vary independently. Boom layers one or two particle
 * bursts made by Burst; it serves both the registered booms and the blast inside a wreck, where
 * the wreck's own lifetime ends it.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>Bullets ("bullets/bulletN") and booms ("booms/boomN"): glowing shapes and short bursts in one colour family each.</summary>
public static class ProjectileBuilder
{
    /// <summary>
    /// Sizes are floored, so a zero in the document still gives something visible and something
    /// that can hit. An unknown look falls through to the streak.
    /// </summary>
    public static GameObject Bullet(World w, BulletDef d)
    {
        var c = CombatLook.Rgb(d.color, Color.white);
        var root = new GameObject(w, "bullet" + d.index) { layer = Layers.Bullet };
        var b = root.AddComponent<Bullet>();
        b.lifeTime = d.lifeTime;
        b.boomIdx_coll = d.boomColl;
        b.boomIdx_over = d.boomOver;
        float s = MathF.Max(0.04f, d.size);
        switch (d.look)
        {
            case "orb":
                CombatLook.Part(w, "glow", root.transform, CombatLook.Sphere(s * 1.6f, 8), CombatLook.Glow(CombatLook.Dim(c, 0.35f)), Vector3.Zero);
                CombatLook.Part(w, "core", root.transform, CombatLook.Sphere(s, 8), CombatLook.Bright(c), Vector3.Zero);
                break;
            case "shard":
                CombatLook.Part(w, "core", root.transform, CombatLook.Cone(s, d.length, 6), CombatLook.Bright(CombatLook.Lighter(c, 0.25f)), Vector3.Zero, MathX.Euler(90, 0, 0));
                break;
            // The length is at least twice the thickness, so a streak never looks like a cube. Its
            // centre is shifted back by 0.35 of the length: at length 1 the core spans z -0.85 to
            // 0.15, so most of it trails behind the bullet's position.
            default:
                // A streak: a bright core inside a wider glow, both stretched along the flight.
                float len = MathF.Max(d.length, s * 2);
                CombatLook.Part(w, "glow", root.transform, CombatLook.Box(new Vector3(s * 2.2f, s * 2.2f, len * 1.15f)), CombatLook.Glow(CombatLook.Dim(c, 0.35f)), new Vector3(0, 0, -len * 0.35f));
                CombatLook.Part(w, "core", root.transform, CombatLook.Box(new Vector3(s, s, len)), CombatLook.Bright(CombatLook.Lighter(c, 0.25f)), new Vector3(0, 0, -len * 0.35f));
                break;
        }
        // The hit radius comes from d.radius and not from the drawn size. The collider sits on a
        // child, so BulletEvt_Coll needs its host set to reach the Bullet on the root.
        var coll = new GameObject(w, "coll", root.transform) { layer = Layers.Bullet };
        var sc = coll.AddComponent<SphereCollider>();
        sc.radius = MathF.Max(0.05f, d.radius);
        sc.isTrigger = true;
        sc.continuous = true;
        coll.AddComponent<BulletEvt_Coll>().host = b;
        return root;
    }

    /// <summary>A boom; <paramref name="timed"/> false leaves out its own end (a part of a bigger effect).</summary>
    public static GameObject Boom(World w, BoomDef d, bool timed = true)
    {
        var c = CombatLook.Rgb(d.color, Color.white);
        var root = new GameObject(w, "boom" + d.index) { layer = Layers.Effect };
        var life = MathF.Max(0.1f, d.life);
        // Sparks live at most as long as life, so the extra 0.3 seconds let the last ones fade
        // before the root ends. A life of 0.5 gives a root of 0.8.
        if (timed) root.AddComponent<BulletBoom>().lifeTime = life + 0.3f;
        // Sparks: white at once, then the boom's colour, fading out.
        var sparks = Burst(w, "sparks", root.transform, c, d.count, life, d.speed, d.size);
        sparks.shape.shapeType = ParticleSystemShapeType.Sphere;
        sparks.shape.radius = 0.1f;
        sparks.main.gravityModifier = 0.4f;
        if (d.flash > 0)
        {
            // One motionless particle: with the shape disabled it appears at the boom's centre,
            // swells from 0.6 to 1.4 of its size and is gone within 45% of the boom's life.
            var flash = Burst(w, "flash", root.transform, c, 1, life * 0.45f, 0f, d.flash);
            flash.shape.enabled = false;
            flash.sizeOverLifetime.enabled = true;
            flash.sizeOverLifetime.size = AnimationCurve.Linear(0, 0.6f, 1, 1.4f);
        }
        return root;
    }

    /// <summary>
    /// Emits everything at time zero and nothing after, because the rate is zero and the system
    /// does not loop. A count of zero or less still gives one particle, and the particle limit uses
    /// the same floor so that the burst fits.
    /// </summary>
    static ParticleSystem Burst(World w, string name, Transform parent, Color c, int count, float life, float speed, float size)
    {
        var go = new GameObject(w, name, parent) { layer = Layers.Effect };
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = life;
        ps.main.startLifetime = new MinMaxFloat(life * 0.6f, life);
        ps.main.startSpeed = speed > 0 ? new MinMaxFloat(speed * 0.5f, speed) : 0f;
        ps.main.startSize = new MinMaxFloat(size * 0.6f, size);
        // White leaves the colour to the gradient below, which reaches the boom's colour at a
        // quarter of each particle's life.
        ps.main.startColor = Color.white;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = Math.Max(1, count);
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, Math.Max(1, count)));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(
            new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(c, 0.25f), new GradientColorKey(c, 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0.9f, 0.5f), new GradientAlphaKey(0, 1) });
        ps.renderer.blendMode = ParticleBlendMode.Additive;
        return ps;
    }
}
