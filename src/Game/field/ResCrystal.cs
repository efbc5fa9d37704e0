using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A resource crystal of the resource team-versus mode: it bursts out in a random direction when it appears, and
/// any running hero with match totals that touches it, of either side, carries one more crystal.
/// It never leaves the arena: it lands on the floor, comes back off the arena's edge, and one that lands inside
/// cover is moved out toward the middle, so every crystal can be reached.
/// Order of its life: Create places it; Start gives it its burst; each physics step keeps it on the floor and in
/// the arena; the first touch of a hero collects it (the count, the sound, gone).
/// </summary>
public class ResCrystal : Loot
{
    public const string TemplatePath = "res/resCrystal";
    public const float Radius = 0.32f;

    /// <summary>A crystal collected: (crystal, by). Tests and tips listen here.</summary>
    public static event Action<ResCrystal, Role>? CollectedBy;

    bool _landed;

    /// <summary>One crystal at <paramref name="pos"/>, not parented.</summary>
    public static ResCrystal? Create(Vector3 pos)
    {
        var go = CombatPhysics.WorldFor()?.Instantiate(GameRes.GetTemplate(TemplatePath));
        if (go == null) return null;
        go.transform.position = pos;
        return go.GetComponent<ResCrystal>();
    }

    /// <summary><paramref name="cnt"/> crystals at <paramref name="pos"/>, under the match's projectile root.</summary>
    public static List<ResCrystal> Create(int cnt, Vector3 pos)
    {
        var list = new List<ResCrystal>(Math.Max(cnt, 0));
        var w = CombatPhysics.WorldFor();
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        for (int i = 0; i < cnt && w != null; i++)
        {
            var go = w.Instantiate(GameRes.GetTemplate(TemplatePath));
            if (go == null) break; // GameRes has logged the missing template
            go.transform.position = pos;
            if (root != null) go.transform.SetParent(root, true);
            if (go.GetComponent<ResCrystal>() is { } c) list.Add(c);
        }
        return list;
    }

    protected override void Start()
    {
        collected = false;
        _landed = false;
        int a = Rand.Range(0, 360);
        float s = Rand.Range(100f, 160f);
        float v = Rand.Range(0f, 1f);
        float rad = a * MathX.Deg2Rad;
        rigid?.AddForce(new Vector3(s * MathF.Sin(rad), (v + 5f) * 100f, s * MathF.Cos(rad)), ForceMode.Force);
    }

    public override void DoBeCollected(Role? role)
    {
        if (collected || !role || !role!.IsRun() || !role.total) return;
        collected = true;
        role.total!.resources++;
        MusicCtrl.PlayAudio(audio_collected);
        gameObject.SetActive(false);
        world.Destroy(gameObject);
        CollectedBy?.Invoke(this, role);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var rb = rigid;
        if (rb == null) return;
        var p = transform.position;
        var v = rb.velocity;
        if (GameCtrl.Ins is GameCtrl_Vs { arena: { } a })
        {
            // Off the arena's edge it comes back, as off a wall.
            float hx = a.width * 0.5f - Radius - 0.5f, hz = a.depth * 0.5f - Radius - 0.5f;
            bool moved = false;
            if (p.X > hx || p.X < -hx) { p.X = Math.Clamp(p.X, -hx, hx); v.X = -v.X * 0.4f; moved = true; }
            if (p.Z > hz || p.Z < -hz) { p.Z = Math.Clamp(p.Z, -hz, hz); v.Z = -v.Z * 0.4f; moved = true; }
            if (moved) { transform.position = p; rb.velocity = v; }
        }
        // On the floor, a crystal that slid into cover steps out of it toward the middle; once it lies still outside
        // cover it is left alone.
        if (!_landed && p.Y <= floorY + restHeight + 1e-3f)
        {
            if (OutOfCover()) rb.velocity = new Vector3(0, rb.velocity.Y, 0);
            else if (v.X * v.X + v.Z * v.Z < 0.01f) _landed = true;
        }
    }

    /// <summary>Within reach of a hull's side of cover: moved toward the middle until clear. True when it moved.</summary>
    bool OutOfCover()
    {
        var phys = world.Physics;
        var p = transform.position;
        var toMiddle = new Vector3(-p.X, 0, -p.Z);
        float len = toMiddle.Length();
        var dir = len > 1e-3f ? toMiddle / len : Vector3.UnitZ;
        int i = 0;
        for (; i < 60 && phys.CheckSphere(new Vector3(p.X, 0.8f, p.Z), CoverClear, Role.WallMask, QueryTriggerInteraction.Ignore); i++)
            p += dir * 0.25f;
        if (i == 0) return false;
        transform.position = p;
        return true;
    }

    /// <summary>Room kept between a lying crystal and cover.</summary>
    public const float CoverClear = 0.6f;
}

/// <summary>On the crystal's collider: a touch of a hero at the first contact, or while it stays, collects it.</summary>
public class ResCrystalEvt_Coll : Component
{
    public ResCrystal? host;

    protected override void OnCollisionEnter(Collision c) => Touch(c.collider);
    protected override void OnCollisionStay(Collision c) => Touch(c.collider);

    void Touch(Collider other)
    {
        if (!host || !host!.gameObject.activeInHierarchy || other == null) return;
        var hero = other.gameObject.GetComponent<Role_Hero>();
        if (hero == null && other.gameObject.GetComponent<RoleEvt_Coll>() is { host: Role_Hero h }) hero = h;
        if (hero != null) host.DoBeCollected(hero);
    }
}

/// <summary>
/// A crystal tower: its first burst of crystals after <see cref="launchTime_first"/> seconds, then one every
/// <see cref="launchTime_interval"/> seconds, while the match runs and the tower is shown. Nothing limits the
/// crystals on the field.
/// </summary>
public class ResCrystalTower : Component
{
    public GameObject? ndLaunch;
    public ParticleSystem? psReset;
    public GameObject? audio_create;
    public float launchTime_first;
    public int launchCnt_first = 5;
    public float launchTime_interval = 5f;
    public int launchCnt_interval = 2;
    public int launchTimes;
    public float launchTimer;

    /// <summary>A burst: (tower, crystals). Tests listen here.</summary>
    public static event Action<ResCrystalTower, List<ResCrystal>>? Launched;

    protected override void Start()
    {
        launchTimes = 0;
        launchTimer = 0;
    }

    protected override void Update()
    {
        if (GameRun.PauseGame || !gameObject.activeInHierarchy) return;
        launchTimer += Time.deltaTime;
        int cnt;
        if (launchTimes == 0) { if (launchTimer < launchTime_first) return; cnt = launchCnt_first; }
        else { if (launchTimer < launchTime_interval) return; cnt = launchCnt_interval; }
        MusicCtrl.PlayAudio(audio_create);
        if (psReset) psReset!.Play(true);
        var at = ndLaunch ? ndLaunch!.transform.position : transform.position;
        var made = ResCrystal.Create(cnt, at);
        launchTimes++;
        launchTimer = 0;
        Launched?.Invoke(this, made);
    }
}

/// <summary>How crystals and their towers look: cyan gems with a glow, a stone plinth with a crystal spire.</summary>
public static class CrystalLook
{
    public static readonly Color Gem = Color.FromBytes(110, 225, 255);
    public static readonly Color GemBright = Color.FromBytes(200, 250, 255);

    /// <summary>"res/resCrystal": a spinning two-pointed gem on the "Crystal" layer, which meets heroes of both sides only.</summary>
    public static GameObject Crystal(World w)
    {
        CrystalPhysics.Ensure(w);
        var root = new GameObject(w, ResCrystal.TemplatePath) { layer = Layers.Crystal };
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.3f;
        body.freezeRotation = true;
        root.AddComponent<SphereCollider>().radius = ResCrystal.Radius;
        var c = root.AddComponent<ResCrystal>();
        root.AddComponent<ResCrystalEvt_Coll>().host = c;
        c.rigid = body;
        c.restHeight = ResCrystal.Radius + 0.1f;
        c.groundFriction = 3f;
        c.audio_collected = SoundBank.AddSoundObject(root, Music.INDEX.ef25_crystal_pick);
        var look = new GameObject(w, "look", root.transform) { layer = Layers.Crystal };
        look.AddComponent<LootSpin>().speed = 120f;
        var gem = CombatLook.Bright(Gem);
        CombatLook.Part(w, "top", look.transform, CombatLook.Cone(0.22f, 0.36f, 5), gem, new Vector3(0, 0.02f, 0));
        CombatLook.Part(w, "bottom", look.transform, CombatLook.Cone(0.22f, 0.28f, 5), CombatLook.Bright(CombatLook.Darker(Gem, 0.2f)), new Vector3(0, 0.02f, 0), MathX.Euler(180, 0, 0));
        var halo = CombatLook.Part(w, "halo", root.transform, CombatLook.Sphere(0.42f, 10), CombatLook.Glow(Color.FromBytes(20, 60, 80)), Vector3.Zero);
        halo.gameObject.AddComponent<FxPulse>().amount = 0.2f;
        root.AddComponent<BlobShadow>().radius = 0.35f;
        return root;
    }

    /// <summary>A tower placed in an arena: plinth, spire, the launch point above it, its burst of light and its sound.</summary>
    public static ResCrystalTower Tower(World w, Transform parent, TowerDef d)
    {
        var go = new GameObject(w, "CrystalTower", parent) { layer = Layers.Building };
        go.transform.localPosition = new Vector3(d.x, 0, d.z);
        // It stands in the way like any cover.
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 1.1f;
        col.height = 6f;
        col.center = new Vector3(0, 1.5f, 0);
        var stone = CombatLook.Lit(Color.FromBytes(96, 100, 126));
        CombatLook.Part(w, "plinth", go.transform, CombatLook.Cylinder(1.3f, 0.5f, 10), stone, new Vector3(0, 0.25f, 0));
        CombatLook.Part(w, "step", go.transform, CombatLook.Cylinder(0.95f, 0.5f, 10), CombatLook.Lit(CombatLook.Lighter(Color.FromBytes(96, 100, 126), 0.15f)), new Vector3(0, 0.75f, 0));
        CombatLook.Part(w, "spire", go.transform, CombatLook.Cone(0.6f, 2.4f, 6), CombatLook.Bright(Gem), new Vector3(0, 2.2f, 0));
        var glow = CombatLook.Part(w, "glow", go.transform, CombatLook.Sphere(1.0f, 10), CombatLook.Glow(Color.FromBytes(30, 80, 110)), new Vector3(0, 2.0f, 0));
        glow.gameObject.AddComponent<FxPulse>().amount = 0.12f;
        go.AddComponent<BlobShadow>().radius = 1.8f;

        var t = go.AddComponent<ResCrystalTower>();
        var launch = new GameObject(w, "launch", go.transform);
        launch.transform.localPosition = new Vector3(0, 3.6f, 0);
        t.ndLaunch = launch;
        var ps = FieldLook.Burst(w, "burst", launch.transform, GemBright, 24, 0.5f, 5f, 0.25f, additive: true);
        t.psReset = ps;
        t.audio_create = SoundBank.AddSoundObject(go, Music.INDEX.ef24_crystal_launch);
        t.launchTime_first = d.first;
        t.launchCnt_first = d.first_cnt;
        t.launchTime_interval = d.interval;
        t.launchCnt_interval = d.cnt;
        return t;
    }
}

/// <summary>Crystals meet heroes of both sides, and nothing else: the floor and the arena's edge are kept in code.</summary>
public static class CrystalPhysics
{
    public static void Ensure(World world)
    {
        var p = world.Physics;
        if (p.GetIgnoreLayerCollision(Layers.Crystal, Layers.Crystal)) return;
        for (int l = 0; l < Layers.Count; l++) p.IgnoreLayerCollision(Layers.Crystal, l, l != Layers.Hero && l != Layers.Enemy);
    }
}
