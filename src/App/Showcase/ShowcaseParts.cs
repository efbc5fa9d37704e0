/*
 * Declares the builder's effects, panels and screen steps, and holds the components that set the
 * scene in motion. ShowcaseDrive moves a body round a circle, ShowcaseTracks rolls its belts and
 * ShowcaseTurretSweep swings its turret. ShowcaseGrass watches the bodies and swaps its own
 * material; it knows a body by its ShowcaseTracks component, so one without it goes unnoticed.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.App;

public static partial class ShowcaseBuilder
{
    /// <summary>
    /// C# drops calls to a partial void method that has no body, so the wrappers below compile
    /// either way. Parameter types here must match those of the bodies.
    /// </summary>
    static partial void BuildEffectsImpl(World w, GameObject hero, GameObject enemy);
    static partial void BuildPanelsImpl(World w, (GameObject body, string name, bool hero, float hp)[] bodies);
    static partial void BuildScreenImpl(World w);

    static void BuildEffects(World w, GameObject hero, GameObject enemy) => BuildEffectsImpl(w, hero, enemy);
    static void BuildPanels(World w, (GameObject, string, bool, float)[] bodies) => BuildPanelsImpl(w, bodies);
    static void BuildScreen(World w) => BuildScreenImpl(w);
}

/// <summary>Scrolls every track belt a little each frame it moves, like a driving hull.</summary>
sealed class ShowcaseTracks : Component
{
    readonly List<Material> _belts = new();
    Vector3 _last;
    /// <summary>
    /// When false, the belts roll only in frames where the hull has moved.
    /// </summary>
    public bool alwaysRoll { get; set; } = true;

    protected override void Start()
    {
        // A belt is the second material of a child renderer named Track; the count check keeps
        // index 1 in range.
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>())
            if (r.name == "Track" && r.materialCount > 1)
            {
                var mats = r.materials;
                _belts.Add(mats[1]!);
            }
        _last = transform.position;
    }

    protected override void Update()
    {
        // The squared limit of 1e-8 means a move of more than 0.0001 units since the last frame.
        bool moving = (transform.position - _last).LengthSquared() > 1e-8f;
        _last = transform.position;
        if (!moving && !alwaysRoll) return;
        foreach (var m in _belts)
        {
            var o = m.mainTextureOffset;
            // Moves a hundredth of the texture per update, whatever the hull's speed. The
            // remainder keeps the offset below 1, so it does not grow and lose precision.
            m.mainTextureOffset = new Vector2(o.X, (o.Y + 0.01f) % 1f);
        }
    }
}

/// <summary>Turns the turret to and fro.</summary>
sealed class ShowcaseTurretSweep : Component
{
    public float speed { get; set; } = 30f;
    Transform? _turret;
    float _t;
    protected override void Start() => _turret = transform.Find("Turret");
    protected override void Update()
    {
        if (_turret is null) return;
        _t += Time.deltaTime;
        // Swings 50 degrees to either side. At the default speed of 30 the phase grows by 60
        // degrees a second, so a full swing there and back takes 6 seconds.
        _turret.localRotation = MathX.Euler(0, MathF.Sin(_t * speed * MathX.Deg2Rad * 2f) * 50f, 0);
    }
}

/// <summary>Drives round a circle, facing the way it goes.</summary>
sealed class ShowcaseDrive : Component
{
    public Vector3 centre { get; set; }
    public float radius { get; set; } = 3f;
    /// <summary>Radians a second; negative drives the other way round.</summary>
    public float speed { get; set; } = 0.5f;
    /// <summary>
    /// Starting angle in radians, read once in Start; it lets several bodies share a circle without
    /// overlapping.
    /// </summary>
    public float phase { get; set; }
    float _a;
    /// <summary>
    /// Placed at once, so the body is on its circle before the first Update.
    /// </summary>
    protected override void Start() { _a = phase; Place(); }
    protected override void Update() { _a += speed * Time.deltaTime; Place(); }
    void Place()
    {
        var p = centre + new Vector3(MathF.Sin(_a), 0, MathF.Cos(_a)) * radius;
        // The derivative of the position, flipped for negative speed. At angle 0 the body is at +Z
        // from the centre and faces +X, or -X when driving the other way.
        var dir = new Vector3(MathF.Cos(_a), 0, -MathF.Sin(_a)) * MathF.Sign(speed);
        transform.position = p;
        // A speed of 0 gives a zero direction, which has no rotation to look along, so the old one
        // is kept.
        if (dir.LengthSquared() > 0) transform.rotation = MathX.LookRotation(dir);
    }
}

/// <summary>Grass that turns see-through while a body stands in it.</summary>
sealed class ShowcaseGrass : Component
{
    public Material? normal { get; set; }
    public Material? seeThrough { get; set; }
    public float radius { get; set; } = 2f;
    MeshRenderer? _r;
    readonly List<ShowcaseTracks> _bodies = new();
    protected override void Start() => _r = GetComponent<MeshRenderer>();
    protected override void Update()
    {
        if (_r is null) return;
        // Searches the root objects until at least one body turns up, then keeps that list; bodies
        // added later are not noticed.
        if (_bodies.Count == 0) foreach (var r in world.Roots) if (r.GetComponent<ShowcaseTracks>() is { } t) _bodies.Add(t);
        bool inside = false;
        var c = transform.position;
        foreach (var b in _bodies)
        {
            // Height is ignored, so the test is a flat circle round the grass.
            var d = b.transform.position - c; d.Y = 0;
            if (b && d.Length() < radius) inside = true;
        }
        _r.sharedMaterial = inside ? seeThrough : normal;
    }
}
