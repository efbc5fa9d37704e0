/*
 * Registers a benchmark of plain per-frame object updates. Setup fills a world with parent and
 * child pairs, each parent driven by a Mover, and hands back the world's Tick as the frame to
 * measure. All the work then happens in Mover.Update.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddCore(List<Scenario> list)
    {
        list.Add(new Scenario("core/updating-objects", new[] { 1000, 5000, 20000 }, UpdatingObjects, Frames: 6000));
    }

    /// <summary>Objects that each turn and move a little every frame, with a child carried along
    /// and a countdown, as combatants and projectiles do.</summary>
    static Action UpdatingObjects(int n)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        // The fixed seed gives the same positions and speeds on every run.
        var rnd = new Random(1);
        for (int i = 0; i < n; i++)
        {
            var g = new GameObject(w, "unit");
            g.transform.position = new Vector3(rnd.NextSingle() * 100, 0, rnd.NextSingle() * 100);
            var child = new GameObject(w, "turret", g.transform);
            child.transform.localPosition = new Vector3(0, 1, 0);
            var m = g.AddComponent<Mover>();
            m.turret = child.transform;
            m.speed = 1 + rnd.NextSingle();
        }
        return w.Tick;
    }

    sealed class Mover : Component
    {
        public Transform turret = null!;
        public float speed;
        float _heading;
        readonly Timer _cd = new(0.5f, 0f);

        protected override void Update()
        {
            float dt = Time.deltaTime;
            // The target stays 30 degrees ahead, so the turn never finishes; the remainder keeps
            // the heading from growing without end.
            _heading = Teskal.Utils.AngleTo(_heading, _heading + 30f, dt * 360f, false) % 360f;
            transform.rotation = MathX.Euler(0, _heading, 0);
            // Uses the rotation set just above, so the step follows the new heading.
            transform.position += transform.forward * (speed * dt);
            // Twice the heading backwards: at heading 40 the local yaw is -80, leaving the turret
            // at -40 in the world.
            turret.localRotation = MathX.Euler(0, -_heading * 2f, 0);
            _cd.Update(dt);
            if (_cd.IsOver()) _cd.Init(0.5f);
        }
    }
}
