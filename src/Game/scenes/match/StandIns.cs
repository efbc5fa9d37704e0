using System.Numerics;
using Teskal.Engine;

namespace Teskal;

// Stand-in combatants for the match scenes where the game has no template of its own: a hero tank driven by
// the keys and a dummy enemy that closes in.

/// <summary>
/// A stand-in hero: drives the player's hero with WASD, the arrow keys or the pad's left stick and fires by
/// itself at its focus (computer heroes drift round their spawn point); the player's stands on a cyan ring.
/// </summary>
public sealed class StandInHero : Component
{
    /// <summary>Units a second.</summary>
    public float speed = 6f;
    /// <summary>The hero stays inside this half-size of the arena.</summary>
    public float bounds = 14f;
    /// <summary>Enemies nearer than this become the hero's focus.</summary>
    public float focusRange = 9f;

    /// <summary>Damage a second the player's hero deals to its focus: it fires by itself until the sticks come.</summary>
    public float firePower = 150f;

    Role_Hero? _role;
    float _wanderPhase;
    float _dmgAcc;

    protected override void Awake() => _role = GetComponent<Role_Hero>();

    protected override void Start()
    {
        var r = _role;
        if (r == null) return;
        _wanderPhase = r.skin * 1.7f;
        if (!r.AI_on) Ring();
        if (r.state != ERoleState.Idle) return;
        if (r.prop != null) r.prop.hp = r.prop.hpMax;
        r.SetState(ERoleState.Run);
    }

    // The player's own hero stands on a cyan ring.
    void Ring()
    {
        var ring = world.CreateObject("Ring", transform);
        ring.transform.localPosition = new Vector3(0, 0.02f, 0);
        var mr = ring.AddComponent<MeshRenderer>();
        mr.mesh = Primitives.Cylinder(1.35f, 0.03f, 32);
        mr.sharedMaterial = new Material("hero ring", Color.FromBytes(30, 255, 255, 110), MaterialRenderMode.Transparent) { emissionColor = Color.FromBytes(20, 120, 120) };
    }

    protected override void Update()
    {
        var r = _role;
        if (r == null || GameRun.PauseGame || r.state != ERoleState.Run) return;
        float dt = Time.deltaTime;
        Vector3 move = r.AI_on ? Wander(dt) : Steer();
        if (move.LengthSquared() > 1e-4f)
        {
            if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
            var p = transform.position + move * speed * dt;
            p.X = Math.Clamp(p.X, -bounds, bounds);
            p.Z = Math.Clamp(p.Z, -bounds, bounds);
            transform.position = p;
            transform.rotation = MathX.LookRotation(new Vector3(move.X, 0, move.Z));
        }
        if (!r.AI_on)
        {
            r.focus = NearestEnemy();
            if (r.focus != null) Fire(r, r.focus, dt);
        }
    }

    void Fire(Role r, Role target, float dt)
    {
        _dmgAcc += firePower * dt;
        int d = (int)_dmgAcc;
        if (d <= 0 || target.prop == null) return;
        _dmgAcc -= d;
        d = Math.Min(d, target.prop.hp);
        StandInPlay.Hit(r, target, d);
    }

    Vector3 Steer()
    {
        var i = world.Input;
        float x = 0, z = 0;
        if (i.GetKey(Key.W) || i.GetKey(Key.Up)) z += 1;
        if (i.GetKey(Key.S) || i.GetKey(Key.Down)) z -= 1;
        if (i.GetKey(Key.D) || i.GetKey(Key.Right)) x += 1;
        if (i.GetKey(Key.A) || i.GetKey(Key.Left)) x -= 1;
        if (i.gamepadConnected)
        {
            float px = i.GetPadAxis(GamepadAxis.LeftX), py = i.GetPadAxis(GamepadAxis.LeftY);
            if (px * px + py * py > 0.04f) { x += px; z -= py; }
        }
        return new Vector3(x, 0, z);
    }

    // Computer heroes drift on a slow figure of eight: enough to see them alive.
    Vector3 Wander(float dt)
    {
        _wanderPhase += dt * 0.6f;
        return new Vector3(MathF.Cos(_wanderPhase), 0, MathF.Sin(_wanderPhase * 2f)) * 0.35f;
    }

    Role? NearestEnemy()
    {
        var ctrl = GameCtrl.Ins;
        if (ctrl == null || _role == null) return null;
        Role? best = null;
        float bestD = focusRange * focusRange;
        foreach (var o in ctrl.roles)
        {
            if (o == null || o == _role || !o.IsRun() || o.team == _role.team) continue;
            float d = Vector3.DistanceSquared(o.transform.position, transform.position);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }
}

/// <summary>A stand-in enemy or boss: joins the match's combatants when it comes to life, turns its turret, and is gone once its hit points are.</summary>
public sealed class StandInFoe : Component
{
    public float turnSpeed = 40f;
    /// <summary>Units a second it closes in on the player's hero while farther than <see cref="keepAway"/>.</summary>
    public float chaseSpeed = 1.6f;
    public float keepAway = 5f;
    Role? _role;
    Transform? _turret;

    protected override void Awake()
    {
        _role = GetComponent<Role>();
        _turret = transform.Find("Turret");
    }

    protected override void OnEnable()
    {
        var r = _role;
        if (r == null) return;
        if (r.state == ERoleState.Idle)
        {
            if (r.prop != null) r.prop.hp = r.prop.hpMax;
            r.SetState(ERoleState.Run);
        }
        GameCtrl.Ins?.AddRole(r);
    }

    protected override void Update()
    {
        var r = _role;
        if (r == null || GameRun.PauseGame) return;
        if (r.state == ERoleState.Run && r.prop != null && r.prop.hp <= 0)
        {
            r.SetState(ERoleState.Die);
            Music.Play(Music.INDEX.ef28_enemy_dead);
            gameObject.SetActive(false);
            return;
        }
        float dt = Time.deltaTime;
        if (_turret != null) _turret.localRotation = MathX.Euler(0, MathX.Wrap360(MathX.ToEuler(_turret.localRotation).Y + turnSpeed * dt), 0);
        var hero = GameCtrl.Ins?.hero;
        if (r.state != ERoleState.Run || hero == null || !hero.IsRun() || chaseSpeed <= 0) return;
        var to = hero.transform.position - transform.position;
        to.Y = 0;
        float d = to.Length();
        if (d <= keepAway) return;
        var dir = to / d;
        transform.position += dir * MathF.Min(chaseSpeed * dt, d - keepAway);
        transform.rotation = MathX.LookRotation(dir);
    }
}

/// <summary>The stand-in combatants' templates and bodies.</summary>
public static class StandIns
{
    public const string Enemy = "standin/enemy";

    static readonly Color[] EnemyHulls = { Color.FromBytes(230, 55, 45), Color.FromBytes(245, 140, 35), Color.FromBytes(150, 70, 210) };

    /// <summary>The combat's enemy kinds a round is filled with, in turn, when the game has them.</summary>
    public static readonly string[] EnemyKinds = { "enemies/shooter", "enemies/heavy", "enemies/kamikaze", "enemies/splitter", "enemies/burster" };

    /// <summary>The <paramref name="i"/>-th enemy kind of the combat, or null when the game has none of them.</summary>
    public static Template? EnemyKind(World w, int i)
    {
        for (int k = 0; k < EnemyKinds.Length; k++)
            if (w.Templates.Find(EnemyKinds[((i + k) % EnemyKinds.Length + EnemyKinds.Length) % EnemyKinds.Length]) is { } t) return t;
        return null;
    }

    /// <summary>Hero path of a hero index, as the combat's hero creation looks it up.</summary>
    public static string HeroPath(int heroIndex) => "players/player" + (heroIndex + 1);

    /// <summary>
    /// Registers a stand-in hero for every hero of the table that has no template yet (the combat's heroes win
    /// where they exist), and the stand-in enemy.
    /// </summary>
    public static void Register(World world)
    {
        var t = world.Templates;
        int heroes = Math.Max(GameData.GetDataCnt_PropHero(), 1);
        for (int i = 0; i < heroes; i++)
        {
            var path = HeroPath(i);
            if (t.Contains(path)) continue;
            int index = i;
            t.Register(path, w => BuildHero(w, index));
            // A lookup that missed before this registration must look again.
            GameRes.templates.Remove(path);
        }
        ReadHeroHues(world);
        if (!t.Contains(Enemy)) t.Register(Enemy, w => BuildFoe(w, GameData.GetLocalization("enemy_name"), EnemyHulls[0], 300, 1f));
        GameRes.Init(t);
    }

    /// <summary>The heroes' own hues, from the combat's document.</summary>
    static void ReadHeroHues(World w)
    {
        var text = w.Content.LoadText(CombatTemplates.DocPath);
        if (text == null || CombatDoc.Parse(text, out _) is not { } doc) return;
        var hues = new List<Color>();
        foreach (var h in doc.heroes.OrderBy(h => h?.skin ?? 0))
            if (h is { skin: > 0, hue.Length: >= 3 }) hues.Add(Color.FromBytes((byte)h.hue[0], (byte)h.hue[1], (byte)h.hue[2]));
        s_heroHues = hues.ToArray();
    }

    static Color[] s_heroHues = Array.Empty<Color>();

    /// <summary>Forgets the heroes' hues read from the combat's document (tests, a fresh run).</summary>
    public static void Reset() => s_heroHues = Array.Empty<Color>();

    /// <summary>Each hero's own hue: the combat's, else spread round the colour wheel.</summary>
    public static Color HeroHue(int heroIndex)
    {
        if (heroIndex >= 0 && heroIndex < s_heroHues.Length) return s_heroHues[heroIndex];
        float h = (0.52f + heroIndex * 0.13f) % 1f;
        return FromHsv(h, 0.72f, 0.92f);
    }

    public static Color EnemyHue(int i) => EnemyHulls[((i % EnemyHulls.Length) + EnemyHulls.Length) % EnemyHulls.Length];

    static GameObject BuildHero(World w, int heroIndex)
    {
        var go = Tank(w, HeroName(heroIndex), HeroHue(heroIndex), Color.FromBytes(100, 255, 100), 1f);
        var prop = go.AddComponent<RoleData_Prop>();
        prop.config.name = HeroName(heroIndex);
        prop.config.hp = new Vector2(1000, 0);
        prop.hpMax = prop.hp = 1000;
        go.AddComponent<RoleData_Total>();
        go.AddComponent<Role_Hero>();
        go.AddComponent<StandInHero>();
        return go;
    }

    static GameObject BuildFoe(World w, string name, Color hull, int hp, float scale)
    {
        var go = Tank(w, name, hull, Color.FromBytes(255, 200, 120), scale);
        var prop = go.AddComponent<RoleData_Prop>();
        prop.config.name = name;
        prop.config.hp = new Vector2(hp, 0);
        prop.hpMax = prop.hp = hp;
        go.AddComponent<RoleData_Total>();
        var r = go.AddComponent<Role>();
        r.team = ERoleTeam.Enemy;
        // A boss holds its ground; its minions and the level's enemies close in.
        go.AddComponent<StandInFoe>().chaseSpeed = scale > 1 ? 0 : 1.6f;
        return go;
    }

    static string HeroName(int i) =>
        i >= 0 && i < GameData.GetDataCnt_PropHero() ? GameData.GetData_PropHero(i).name : "Hero " + (i + 1);

    /// <summary>A low-poly tank: tracks either side, a hull with a trim stripe, a turret with one barrel.</summary>
    public static GameObject Tank(World w, string name, Color hull, Color trim, float scale = 1f)
    {
        var root = w.CreateObject(name);
        var body = w.CreateObject("Body", root.transform);
        body.transform.localScale = new Vector3(scale);
        Part(w, body, "Hull", Primitives.Box(new Vector3(1.3f, 0.55f, 1.8f)), hull, new Vector3(0, 0.55f, 0));
        Part(w, body, "Trim", Primitives.Box(new Vector3(1.1f, 0.08f, 0.5f)), trim, new Vector3(0, 0.86f, 0.55f));
        var track = Primitives.Box(new Vector3(0.28f, 0.6f, 2f));
        Part(w, body, "Track", track, Color.FromBytes(60, 62, 70), new Vector3(-0.78f, 0.3f, 0));
        Part(w, body, "Track", track, Color.FromBytes(60, 62, 70), new Vector3(0.78f, 0.3f, 0));
        var turret = Part(w, root, "Turret", Primitives.Cylinder(0.5f * scale, 0.38f * scale, 10), Color.Lerp(hull, Color.white, 0.18f), new Vector3(0, 1.0f * scale, -0.1f * scale));
        Part(w, turret, "Barrel", Primitives.Box(new Vector3(0.18f, 0.18f, 1.0f) * scale), Color.FromBytes(80, 84, 96), new Vector3(0, 0.02f * scale, 0.75f * scale));
        root.AddComponent<BlobShadow>().radius = 1.6f * scale;
        return root;
    }

    static GameObject Part(World w, GameObject parent, string name, Mesh mesh, Color c, Vector3 at)
    {
        var go = w.CreateObject(name, parent.transform);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name, c);
        return go;
    }

    static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        (float r, float g, float b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }
}
