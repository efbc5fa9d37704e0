/*
 * Checks a particle system's emission, ageing, stopping, simulation space, shapes and collisions
 * by stepping a World and counting or inspecting the live particles. Most tests get their world
 * and system from Make, which applies the settings before the system wakes, and then advance time
 * with Run or single World.Step calls. Frame lengths are powers of two, so sums such as eight
 * times 0.125 are exact and events on a step boundary land predictably.
 */
using System.Numerics;

namespace Teskal.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a world with one system whose defaults keep counts predictable: a fixed seed, a 100 s
    /// life so that nothing expires early, and no continuous emission. The setup callback runs last
    /// and may override these. The system is assigned inside the Build callback, so it is usable
    /// only once that has run.
    /// </summary>
    static (World w, ParticleSystem ps) Make(Action<ParticleSystem> setup)
    {
        var w = new World();
        w.Time.maximumDeltaTime = 1f;
        ParticleSystem ps = null!;
        // Built as a template is, so the settings are in place before it plays on awake.
        w.Build(() =>
        {
            ps = new GameObject(w, "fx").AddComponent<ParticleSystem>();
            ps.randomSeed = 7;
            ps.main.startLifetime = 100f;
            ps.emission.rateOverTime = 0f;
            setup(ps);
        });
        return (w, ps);
    }

    static void Run(World w, float seconds, float frame)
    {
        // Rounding keeps a quotient that falls just short of a whole number from losing a frame.
        int n = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < n; i++) w.Step(frame);
    }

    /// <summary>
    /// At 8 per second a 0.0625 s frame is worth half a particle, so the fraction has to carry over
    /// between frames to reach 16; a 1 s frame must emit 8 at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.125f)]
    [InlineData(0.0625f)]
    [InlineData(1f)]
    public void Rate_over_time_emits_its_count_whatever_the_frame_size(float frame)
    {
        var (w, ps) = Make(p => p.emission.rateOverTime = 8f);
        Run(w, 2f, frame);
        Assert.Equal(16, ps.particleCount);
    }

    /// <summary>
    /// One pass yields 5 at 0 s, 3 at 0.5 s and 3 at 0.75 s. The step that ends on 1.5 s already
    /// includes the second pass's 0.5 s burst, but the step that ends on 2 s does not yet include
    /// the opening burst of a third pass.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 5 + 3 + 3)]
    [InlineData(true, 1.375f, 5 + 3 + 3 + 5)]     // the second pass bursts again at its start
    [InlineData(true, 1.5f, 5 + 3 + 3 + 5 + 3)]
    [InlineData(true, 2.0f, 2 * (5 + 3 + 3))]
    public void Bursts_fire_at_their_times_for_their_cycles(bool loop, float seconds, int expected)
    {
        var (w, ps) = Make(p =>
        {
            p.main.duration = 1f;
            p.main.loop = loop;
            p.emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, cycles: 2, repeatInterval: 0.25f));
        });
        Run(w, seconds, 0.125f);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_system_stops_playing()
    {
        var (w, ps) = Make(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.25f;
            p.main.startLifetime = 0.5f;
            p.emission.SetBursts(new ParticleBurst(0f, 4));
        });
        w.Step(0.125f);
        Assert.Equal(4, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Now 0.375 s in: past the 0.25 s duration, so emission is over, but short of the 0.5 s
        // lifetime, so the particles remain. The next step passes the lifetime as well, and the
        // system ends by itself.
        w.Step(0.25f);
        Assert.Equal(4, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isAlive);
        w.Step(0.25f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.isAlive);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 8)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_ends_emission_and_optionally_clears(ParticleSystemStopBehavior how, int left)
    {
        var (w, ps) = Make(p => p.emission.rateOverTime = 8f);
        Run(w, 1f, 0.125f);
        ps.Stop(true, how);
        Assert.False(ps.isPlaying);
        Assert.Equal(left, ps.particleCount);
        // With the 100 s life from Make, a constant count means that nothing is emitted, not that
        // births and deaths balance.
        Run(w, 1f, 0.125f);
        Assert.Equal(left, ps.particleCount);
        ps.Play();
        Run(w, 0.5f, 0.125f);
        Assert.Equal(left + 4, ps.particleCount);
    }

    [Fact]
    public void Start_delay_holds_the_first_emission()
    {
        // The delay shifts the system's own clock: the burst set for 0 s fires in the step that
        // reaches 0.5 s, not in the three before it.
        var (w, ps) = Make(p => { p.main.startDelay = 0.5f; p.emission.SetBursts(new ParticleBurst(0f, 3)); });
        Run(w, 0.375f, 0.125f);
        Assert.Equal(0, ps.particleCount);
        w.Step(0.125f);
        Assert.Equal(3, ps.particleCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)]
    public void While_paused_only_unscaled_systems_run(bool unscaled, int expected)
    {
        var (w, ps) = Make(p => { p.emission.rateOverTime = 8f; p.main.useUnscaledTime = unscaled; });
        w.Time.timeScale = 0;
        // One second of real time still passes, worth 8 particles to a system on unscaled time and
        // none to one on scaled time.
        Run(w, 1f, 0.125f);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Emission_stops_at_max_particles_and_emit_works_while_stopped()
    {
        var (w, ps) = Make(p => { p.main.maxParticles = 5; p.main.playOnAwake = false; });
        Assert.False(ps.isPlaying);
        ps.Emit(3);
        // Three are alive and the cap is five, so two of these four are created and the rest are
        // dropped without an exception. New particles go to the end, which makes index 4 one of
        // them.
        ps.Emit(new EmitParams { position = new Vector3(1, 2, 3), startLifetime = 0.25f }, 4);
        Assert.Equal(5, ps.particleCount);
        Assert.Equal(new Vector3(1, 2, 3), ps.particles[4].position);
        w.Step(0.25f); // the two short-lived ones die; stopped systems still simulate
        Assert.Equal(3, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_when_the_object_moves(ParticleSystemSimulationSpace space, float expectedX)
    {
        var (w, ps) = Make(p =>
        {
            p.main.simulationSpace = space;
            p.main.startSpeed = 0f;
            p.shape.enabled = false;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        w.Step(0.125f);
        // The particle was emitted at the origin in the step before. ToWorld makes the two spaces
        // comparable: a world-space particle stays at 0, a local one is carried along to 10.
        ps.transform.position = new Vector3(10, 0, 0);
        w.Step(0.125f);
        Span<Particle> buf = stackalloc Particle[4];
        Assert.Equal(1, ps.GetParticles(buf));
        Assert.Equal(expectedX, ps.ToWorld(buf[0].position).X, 4);
    }

    [Fact]
    public void Speed_gravity_colour_and_size_follow_the_settings()
    {
        var (w, ps) = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSpeed = 2f;
            p.main.startSize = 4f;
            p.main.gravityModifier = 1f;
            p.shape.enabled = false; // straight along +z
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.Between(Color.white, Color.clear);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = AnimationCurve.Linear(0, 1, 1, 0);
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        w.Effects.gravity = new Vector3(0, -8, 0);
        w.Step(0.125f); // emitted
        // The emitting step neither moves nor ages the particle, so these two steps alone give an
        // age of 0.5 s, half its life: z = 2 * 0.5 = 1, alpha 0.5, size 4 * 0.5 = 2.
        Run(w, 0.5f, 0.25f);
        var p = ps.particles[0];
        Assert.Equal(1f, p.position.Z, 4);
        Assert.Equal(-8f * 0.5f, p.velocity.Y, 4);
        Assert.Equal(0.5f, p.color.a, 4);
        Assert.Equal(2f, p.size, 4);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void Shapes_emit_inside_their_volume_and_away_from_it(ParticleSystemShapeType shape)
    {
        var (w, ps) = Make(p =>
        {
            p.shape.shapeType = shape;
            p.shape.radius = 2f;
            p.shape.angle = 30f;
            p.shape.boxSize = new Vector3(2, 2, 2);
            p.main.startSpeed = 1f;
            p.main.playOnAwake = false;
        });
        ps.Emit(200);
        foreach (var p in ps.particles)
        {
            Assert.True(p.position.Length() <= 2f * 1.7321f + 1e-4f);
            Assert.Equal(1f, p.velocity.Length(), 3);
            if (shape == ParticleSystemShapeType.Hemisphere) Assert.True(p.position.Z >= 0);
            if (shape == ParticleSystemShapeType.Cone)
            {
                Assert.Equal(0f, p.position.Z, 5);
                // Speed is 1, so this dot product is the cosine of the angle to +z; staying within
                // 30 degrees means at least about 0.866.
                Assert.True(Vector3.Dot(p.velocity, Vector3.UnitZ) >= MathF.Cos(30f * MathX.Deg2Rad) - 1e-4f);
            }
            if (shape == ParticleSystemShapeType.Sphere) Assert.True(p.position.Length() <= 2f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(ParticleCollisionMode.Kill, 0)]
    [InlineData(ParticleCollisionMode.Bounce, 1)]
    public void Collision_with_the_masked_ground_kills_or_bounces(ParticleCollisionMode mode, int left)
    {
        var (w, ps) = Make(p =>
        {
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.enabled = false;
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 1f;
            p.collision.enabled = true;
            p.collision.collidesWith = 1 << 3;
            p.collision.mode = mode;
            p.collision.bounce = 1f;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        // Nothing is emitted until the first step, so moving the object now still sets where the
        // particle starts.
        ps.transform.position = new Vector3(0, 0.5f, 0);
        int maskSeen = 0;
        // A ground plane at y = 0 on layer 3.
        w.Effects.raycast = (Vector3 o, Vector3 d, float max, int mask, out Vector3 point, out Vector3 normal) =>
        {
            maskSeen = mask;
            point = normal = default;
            // Rays that are level or point upwards miss, which also keeps the division below from
            // meeting zero. From y = 0.5 straight down the distance is 0.5; a negative distance
            // means the ray starts below the plane.
            if ((mask & (1 << 3)) == 0 || d.Y >= 0) return false;
            float dist = -o.Y / d.Y;
            if (dist < 0 || dist > max) return false;
            point = o + d * dist; normal = Vector3.UnitY;
            return true;
        };
        w.Effects.gravity = new Vector3(0, -10, 0);
        w.Step(0.0625f);
        // Free fall for 0.5 s at 10 covers 1.25, more than the 0.5 down to the ground, so the
        // particle must meet the plane.
        Run(w, 0.5f, 0.0625f);
        Assert.Equal(1 << 3, maskSeen);
        Assert.Equal(left, ps.particleCount);
        if (left == 1) Assert.True(ps.particles[0].position.Y >= 0f);
    }

    [Fact]
    public void Collision_uses_the_worlds_solid_colliders_by_default()
    {
        var (w, ps) = Make(p =>
        {
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.enabled = false;
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 1f;
            p.collision.enabled = true;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        ps.transform.position = new Vector3(0, 1f, 0);
        // No raycast or collision mode is set here, so the defaults apply: rays meet the world's
        // colliders and a hit kills. With a 100 s life, only the collision can remove the
        // particle.
        var ground = new GameObject(w, "ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(10, 1, 10); // top at y = 0.5
        w.Step(0.0625f);
        Assert.Equal(1, ps.particleCount);
        Run(w, 1f, 0.0625f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var (w, ps) = Make(p => p.main.playOnAwake = false);
        ParticleSystem child = null!;
        w.Build(() =>
        {
            child = new GameObject(w, "spark", ps.transform).AddComponent<ParticleSystem>();
            child.main.playOnAwake = false;
        });
        ps.Play();
        Assert.True(child.isPlaying);
        ps.Stop();
        Assert.False(child.isPlaying);
        // The child was stopped just before, so it stays stopped only if the flag keeps the call
        // to this one system.
        ps.Play(withChildren: false);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again()
    {
        var (w, ps) = Make(p => p.emission.SetBursts(new ParticleBurst(0f, 2)));
        w.Step(0.125f);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        w.Step(0.125f);
        // Reactivating starts the system from zero, so the burst fires afresh and the count is 2,
        // not 4.
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        w.Step(0.125f);
        Assert.Equal(2, ps.particleCount);
        w.Destroy(ps.gameObject);
        w.Step(0.125f);
        Assert.Equal(0, w.Effects.ParticleSystemCount);
    }

    [Fact]
    public void Systems_switched_off_during_a_frame_stop_at_once_and_the_others_step_on()
    {
        var w = new World();
        var list = new List<ParticleSystem>();
        w.Build(() =>
        {
            for (int i = 0; i < 6; i++)
            {
                var ps = new GameObject(w, "fx" + i).AddComponent<ParticleSystem>();
                ps.main.startLifetime = 10f;
                ps.emission.rateOverTime = 10f;
                list.Add(ps);
            }
        });
        w.Step(0.5f);
        list[1].gameObject.SetActive(false);
        list[4].gameObject.SetActive(false);
        Assert.Equal(4, w.Effects.ParticleSystemCount);
        w.Step(0.5f);
        list[1].gameObject.SetActive(true);
        w.Step(0.5f);
        Assert.Equal(5, w.Effects.ParticleSystemCount);
        Assert.Equal(0, list[4].particleCount);
        Assert.True(list[1].particleCount > 0);
        // The first system has emitted in three steps; the second was emptied when switched off
        // and has emitted in only one since.
        Assert.True(list[0].particleCount > list[1].particleCount);
    }
}
