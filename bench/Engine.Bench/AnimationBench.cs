/*
 * Registers a benchmark of animated objects. Setup builds one controller with two states, shared
 * by all n objects, and returns a closure that plays one frame per call. Each call requests
 * cross-fades, moves the objects and then ticks the world, so the tick sees both changes.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddAnimation(List<Scenario> list)
    {
        list.Add(new Scenario("anim/animators-particles-trails", new[] { 100, 500, 2000 }, Animators));
    }

    /// <summary>
    /// The clip's event gives this method's name as a string and passes 1, so a rename has to
    /// change both.
    /// </summary>
    sealed class Relay : Component { public int hits; void Attack(int i) => hits += i; }

    /// <summary>Tanks with a turret animator; a tenth start an attack (cross-fade plus an event) every frame,
    /// and one in ten carries a particle system and a trail.</summary>
    static Action Animators(int n)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        w.Log.Echo = false;
        var c = new AnimatorController();
        c.AddState("wait", new AnimationClip("wait", 1f, true).SetKeys("Turret", AnimProperty.RotationX, (0, 0), (0.5f, 5), (1, 0)));
        c.AddState("attack", new AnimationClip("attack", 0.4f).SetKeys("Turret", AnimProperty.PositionZ, (0, 0), (0.2f, -0.3f), (0.4f, 0))
            .SetColorKeys("Turret", KeyInterpolation.Linear, (0, Color.white), (0.4f, Color.red)).AddEvent(0.5f, "Attack", 1)).ExitTo("wait", 0.1f);
        var anims = new List<Animator>();
        for (int i = 0; i < n; i++)
        {
            var g = new GameObject(w, "tank");
            // This name must match the "Turret" target of the clips' keys.
            new GameObject(w, "Turret", g.transform);
            g.AddComponent<Relay>();
            var a = g.AddComponent<Animator>(); a.controller = c; anims.Add(a);
            if (i % 10 == 0)
            {
                var ps = g.AddComponent<ParticleSystem>();
                ps.main.startLifetime = 1f; ps.emission.rateOverTime = 30f; ps.colorOverLifetime.enabled = true;
                g.AddComponent<TrailRenderer>().time = 0.5f;
            }
        }
        int frame = 0;
        return () =>
        {
            // With 100 animators, frame 3 visits 3, 13 and so on up to 93. Those not in "wait" are
            // skipped, so a tenth is the upper limit.
            for (int i = frame % 10; i < anims.Count; i += 10)
                if (anims[i].GetCurrentAnimatorStateInfo(0).IsName("wait")) anims[i].CrossFadeInFixedTime("attack", 0.1f);
            for (int i = 0; i < anims.Count; i++) anims[i].transform.position += new Vector3(0.05f, 0, 0);
            frame++;
            w.Tick();
        };
    }
}
