using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddPhysics(List<Scenario> list)
    {
        list.Add(new Scenario("physics/moving-triggers", new[] { 200, 1000, 5000 }, MovingTriggers));
    }

    /// <summary>
    /// Trigger colliders drifting over an arena, half bullets and half enemies (which meet each other but not
    /// their own kind), among static solid boxes that both meet. The arena grows with the count so the
    /// crowding stays that of a match: about one collider per ten square units.
    /// </summary>
    static Action MovingTriggers(int n)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        w.Physics.IgnoreLayerCollision(Layers.Bullet, Layers.Bullet);
        w.Physics.IgnoreLayerCollision(Layers.Enemy, Layers.Enemy);
        float side = MathF.Sqrt(n * 10f);
        var rnd = new Random(7);
        for (int i = 0; i < n / 20; i++)
        {
            var box = new GameObject(w, "crate");
            box.layer = Layers.Building;
            box.transform.position = new Vector3(rnd.NextSingle() * side, 1, rnd.NextSingle() * side);
            box.transform.rotation = MathX.Euler(0, rnd.NextSingle() * 90f, 0);
            box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        }
        for (int i = 0; i < n; i++)
        {
            var g = new GameObject(w, "mover");
            g.layer = (i & 1) == 0 ? Layers.Bullet : Layers.Enemy;
            g.transform.position = new Vector3(rnd.NextSingle() * side, 1, rnd.NextSingle() * side);
            int kind = i % 10;
            Collider c;
            if (kind < 7) { var s = g.AddComponent<SphereCollider>(); s.radius = 0.3f + rnd.NextSingle() * 0.4f; c = s; }
            else if (kind < 9) { var cap = g.AddComponent<CapsuleCollider>(); cap.radius = 0.4f; cap.height = 2f; c = cap; }
            else { var b = g.AddComponent<BoxCollider>(); b.size = new Vector3(1, 1, 1); c = b; }
            c.isTrigger = true;
            var d = g.AddComponent<Drifter>();
            d.side = side;
            float a = rnd.NextSingle() * MathF.Tau;
            d.velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (2f + rnd.NextSingle() * 8f);
        }
        return w.Tick;
    }

    /// <summary>Moves straight, turning back at the arena's edges, and counts who it meets.</summary>
    sealed class Drifter : Component
    {
        public Vector3 velocity;
        public float side;
        public int inside, entered;

        protected override void Update()
        {
            var p = transform.position + velocity * Time.deltaTime;
            if (p.X < 0 || p.X > side) { velocity.X = -velocity.X; p.X = Math.Clamp(p.X, 0, side); }
            if (p.Z < 0 || p.Z > side) { velocity.Z = -velocity.Z; p.Z = Math.Clamp(p.Z, 0, side); }
            transform.position = p;
        }

        protected override void OnTriggerEnter(Collider other) { inside++; entered++; }
        protected override void OnTriggerExit(Collider other) => inside--;
    }
}
