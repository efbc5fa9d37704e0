/*
 * Gives the physics tests short builders for worlds, objects and sphere or box colliders, plus a
 * component that turns physics callbacks into lines of text. A test makes an object with Obj,
 * hands it to Sphere or Box, and calls Listen with its own list. Objects that share one list leave
 * a single sequence, which shows the order of events across them.
 */
using System.Numerics;

namespace Teskal.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes and a component that writes every physics event into a log.</summary>
static class Kit
{
    public const float Dt = 0.02f; // one frame of this length runs exactly one physics step

    public static World NewWorld() => Teskal.TestKit.Harness.NewWorld();

    public static GameObject Obj(World w, string name, Vector3 pos, int layer = Layers.Default, Transform? parent = null)
    {
        var g = new GameObject(w, name, parent);
        g.layer = layer;
        g.transform.position = pos;
        return g;
    }

    public static SphereCollider Sphere(GameObject g, float radius = 0.5f, bool trigger = false)
    {
        var c = g.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(GameObject g, Vector3 size, bool trigger = false)
    {
        var c = g.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static EventLog Listen(GameObject g, List<string> log)
    {
        var l = g.AddComponent<EventLog>();
        // Replaces the listener's private list, so this has to happen before the first step or
        // early events land in a list the test does not hold.
        l.log = log;
        return l;
    }
}

/// <summary>Writes "self event other" for every trigger and contact event it receives.</summary>
sealed class EventLog : Component
{
    public List<string> log = new();
    public Action<EventLog, Collider>? onTriggerEnter;
    public Action<EventLog>? onStay;
    public Vector3 lastNormal, lastRelativeVelocity;

    void W(string evt, Collider other) => log.Add($"{gameObject.name} {evt} {other.gameObject.name}");

    /// <summary>
    /// The line is logged before the hook runs, so it is kept even when the hook throws or destroys
    /// the object.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) { W("enter", other); onTriggerEnter?.Invoke(this, other); }
    protected internal override void OnTriggerStay(Collider other) { W("stay", other); onStay?.Invoke(this); }
    protected internal override void OnTriggerExit(Collider other) => W("exit", other);

    protected internal override void OnCollisionEnter(Collision c)
    {
        W("hit", c.collider);
        // Overwritten by each new contact, so after several hits only the latest values remain.
        lastNormal = c.normal;
        lastRelativeVelocity = c.relativeVelocity;
    }

    protected internal override void OnCollisionStay(Collision c) => W("touch", c.collider);
    protected internal override void OnCollisionExit(Collision c) => W("part", c.collider);
}
