using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddSpawn(List<Scenario> list)
    {
        list.Add(new Scenario("spawn/bullets-per-second", new[] { 100, 500, 1000 }, SpawnBullets, Frames: 1200));
    }

    const string BulletPath = "bench/bullet";

    /// <summary>
    /// A gun line firing n bullets a second from a template, as a match spawns shots: each bullet is an object
    /// with a mover, a trigger sphere and a mesh renderer (a shared mesh and material), flies for a second
    /// and is destroyed, or earlier when it meets one of the targets (destroyed inside the trigger callback).
    /// In a steady frame as many bullets are destroyed as spawned, about n alive at a time.
    /// </summary>
    static Action SpawnBullets(int perSecond)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        w.Physics.IgnoreLayerCollision(Layers.Bullet, Layers.Bullet);
        var mesh = Primitives.Sphere(0.2f, 8, 6);
        var mat = new Material("bullet", Color.FromBytes(255, 170, 60));
        w.Templates.Register(BulletPath, world =>
        {
            var g = new GameObject(world, "bullet") { layer = Layers.Bullet };
            g.AddComponent<SphereCollider>().isTrigger = true;
            g.GetComponent<SphereCollider>()!.radius = 0.2f;
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = mat;
            g.AddComponent<BenchBullet>();
            return g;
        });
        for (int i = 0; i < 20; i++)
        {
            var t = new GameObject(w, "target") { layer = Layers.Enemy };
            t.transform.position = new Vector3(i * 3f - 30f, 0, 12f + (i % 3) * 4f);
            var c = t.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 0.8f;
        }
        var gun = new GameObject(w, "gun").AddComponent<BenchGun>();
        gun.template = w.Templates.Find(BulletPath)!;
        gun.perSecond = perSecond;
        return w.Tick;
    }

    sealed class BenchGun : Component
    {
        public Template template = null!;
        public int perSecond;
        float _due;
        int _shot;

        protected override void Update()
        {
            _due += perSecond * Time.deltaTime;
            while (_due >= 1f)
            {
                _due -= 1f;
                _shot++;
                // Fanned over 60 degrees so the shots spread over the targets.
                float yaw = (_shot * 37 % 61) - 30;
                world.Instantiate(template, new Vector3(0, 0, 0), MathX.Euler(0, yaw, 0));
            }
        }
    }

    sealed class BenchBullet : Component
    {
        float _life = 1f;

        protected override void Update()
        {
            transform.position += transform.forward * (30f * Time.deltaTime);
            _life -= Time.deltaTime;
            if (_life <= 0) world.Destroy(gameObject);
        }

        protected override void OnTriggerEnter(Collider other) => world.Destroy(gameObject);
    }
}
