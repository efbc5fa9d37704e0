using System.Numerics;
using Teskal.Engine;
using Teskal.TestKit;

namespace Teskal.Tests.Combat;

/// <summary>The smallest match controller: the roots and the combatant list, no mode of its own.</summary>
sealed class TestCtrl : GameCtrl
{
    // The tests place every combatant themselves, the player's hero too.
    public override void InitHero() { }
    public override void InitGame() { }
    public override void UpdateGame(float dt) { }
}

/// <summary>Writes what happens to its combatant as "who.event" strings into the arena's log.</summary>
sealed class Rec : Component, IRoleNotify
{
    public List<string> log = null!;
    public void OnRoleHurt(Role self, int dealt, bool crit) => log.Add($"{self.name}.hurt {dealt}{(crit ? " crit" : "")}");
    public void OnRoleKill(Role self, Role victim) => log.Add($"{self.name}.kill {victim.name}");
    public void OnRoleDead(Role self) => log.Add($"{self.name}.dead");
    public void OnRoleDebuff(Role self, Role attacker, DebuffData data) => log.Add($"{self.name}.debuff {data.type} from {attacker.name}");
}

/// <summary>Logs when its object appears ("b1.fly") and when it is gone ("b1.gone": switched off back into its pool, or destroyed).</summary>
sealed class LifeRec : Component
{
    public List<string> log = null!;
    public string appear = "show";
    protected override void OnEnable() => log.Add($"{name}.{appear}");
    protected override void OnDisable() => log.Add($"{name}.gone");
}

/// <summary>
/// A match in a world with a clock stepped by hand: a controller, a seeded random source, test bullets
/// ("bullets/bullet1", a small fast trigger) and booms ("booms/boom1"), and builders of plain combatants.
/// Everything static goes back on Dispose.
/// </summary>
sealed class Arena : IDisposable
{
    public readonly World w;
    public readonly ManualClock clock;
    public readonly TestCtrl ctrl;
    public readonly List<string> log = new();
    // Where this match's saves go (a loot pick-up or a match end writes them): the test's own folder when it set
    // one up first, else a private one.
    readonly TempDataFolder? _data;
    int _bullets, _booms;

    public Arena(int seed = 7, float fps = 60f, JsonDataRoot? data = null, string? content = null)
    {
        GameRes.Reset();
        GameRun.ResetAll();
        HeroSticks.Reset();
        Role_Hero.AutoPlay = false;
        Rand.Seed(seed);
        GameData.Reset();
        GameData.Use(data ?? Tables());
        if (TempDataFolder.Current == null)
        {
            _data = new TempDataFolder("teskal-arena");
            DataFolder.Path = _data.path;
        }
        clock = new ManualClock(1f / fps);
        w = new World(clock, content);
        GameRes.Init(w.Templates);
        var go = w.CreateObject("ctrl");
        ctrl = go.AddComponent<TestCtrl>();
        ctrl.rootBullets = w.CreateObject("bullets").transform;
        ctrl.rootEffects = w.CreateObject("effects").transform;
        ctrl.rootHero = w.CreateObject("heroes").transform;
        w.Templates.Register("bullets/bullet1", BuildBullet);
        w.Templates.Register("booms/boom1", BuildBoom);
    }

    public void Dispose()
    {
        GameRes.Reset();
        GameRun.ResetAll();
        GameCtrl.Ins = null;
        GameData.Reset();
        HeroSticks.Reset();
        Role_Hero.AutoPlay = false;
        if (_data != null)
        {
            DataFolder.Reset();
            _data.Dispose();
        }
    }

    public static JsonDataRoot Tables() => new()
    {
        propHeroes =
        {
            new D_PropHero { name = "Alpha", hp = 1000, hp_add = 50, att = 40, att_add = 5, crit = 10, crit_add = 1, spd = 3, spd_add = 0.5f, att_dis = 8, att_cd = 1, skill_cds = { 6 } },
        },
        buffs =
        {
            new D_Buff { type = 0, lv = 1 },
            new D_Buff { type = 1, lv = 1, val = 15 },
            new D_Buff { type = 1, lv = 2, val = -30 },
            new D_Buff { type = 4, lv = 1, val = 20 },
            new D_Buff { type = 2, lv = 1, val = 500 },
            new D_Buff { type = 3, lv = 1, val = 50 },
        },
    };

    // ---- stepping ----

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) w.Tick(); }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / clock.Step - 1e-4f);
        Step(n);
    }

    // ---- templates ----

    /// <summary>Speed and lifetime of the next test bullets.</summary>
    public float bulletLife = 10f;
    public int bulletBoomColl = 1, bulletBoomOver = 0;

    GameObject BuildBullet(World world)
    {
        var root = new GameObject(world, "b" + ++_bullets);
        root.layer = Layers.Bullet;
        var b = root.AddComponent<Bullet>();
        b.lifeTime = bulletLife;
        b.boomIdx_coll = bulletBoomColl;
        b.boomIdx_over = bulletBoomOver;
        var rec = root.AddComponent<LifeRec>();
        rec.log = log;
        rec.appear = "fly";
        var coll = new GameObject(world, "coll", root.transform) { layer = Layers.Bullet };
        var sc = coll.AddComponent<SphereCollider>();
        sc.radius = 0.1f;
        sc.isTrigger = true;
        sc.continuous = true;
        coll.AddComponent<BulletEvt_Coll>().host = b;
        return root;
    }

    GameObject BuildBoom(World world)
    {
        var root = new GameObject(world, "boom" + ++_booms);
        root.AddComponent<BulletBoom>().lifeTime = 0.3f;
        var rec = root.AddComponent<LifeRec>();
        rec.log = log;
        return root;
    }

    // ---- combatants ----

    /// <summary>Figures of a test combatant; it stands still unless given a speed.</summary>
    public static RoleData_PropConfig Config(int hp = 100, int att = 30, float crit = 0, float attDis = 10, float spd = 0, float cd = 1)
        => new()
        {
            name = "?", hp = new Vector2(hp, 0), att = new Vector2(att, 0), crit = new Vector2(crit, 0),
            att_dis = new Vector3(attDis, 0, 100), spd = new Vector3(spd, 0, 100), att_cd = new Vector2(cd, cd),
            find_dis = 100, miss_dis = 200,
        };

    /// <summary>A combatant of kind T: body collider on its side's layer, a kinematic body, properties, totals, a recorder.</summary>
    public T Add<T>(string name, Vector3 pos, ERoleTeam team, RoleData_PropConfig? cfg = null, Action<T>? setup = null, bool turret = false,
        bool active = true) where T : Role, new()
    {
        T role = null!;
        w.Build(() =>
        {
            var go = new GameObject(w, name);
            go.SetActive(active);
            go.layer = team == ERoleTeam.Hero ? Layers.Hero : Layers.Enemy;
            go.transform.position = pos;
            var prop = go.AddComponent<RoleData_Prop>();
            prop.config = cfg ?? Config();
            prop.config.name = name;
            go.AddComponent<RoleData_Total>();
            var sc = go.AddComponent<SphereCollider>();
            sc.radius = 0.5f;
            sc.center = new Vector3(0, 0.5f, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            role = go.AddComponent<T>();
            role.team = team;
            role.prop = prop;
            RoleEvt_Coll link = role is Role_Enemy_Bomb ? go.AddComponent<RoleEvt_Coll_Enemy_Bomb>() : go.AddComponent<RoleEvt_Coll>();
            link.host = role;
            var center = new GameObject(w, "center", go.transform);
            center.transform.localPosition = new Vector3(0, 0.5f, 0);
            role.bodyCenter = center;
            if (turret) role.body = Turret(go, role);
            var rec = go.AddComponent<Rec>();
            rec.log = log;
            if (role is Role_Hero h) h.AI_on = team != ERoleTeam.Hero;
            setup?.Invoke(role);
        });
        if (role is Role_Hero { AI_on: false } player) ctrl.hero = player;
        if (role is not Role_Enemy) ctrl.AddRole(role);
        return role;
    }

    public const float ActionLength = 0.4f;

    /// <summary>A turret whose attack actions last <see cref="ActionLength"/> and fire their group half way through.</summary>
    RoleBody Turret(GameObject go, Role role)
    {
        var body = go.AddComponent<RoleBody>();
        var turret = new GameObject(w, "turret", go.transform);
        turret.transform.localPosition = new Vector3(0, 0.5f, 0);
        var ctl = new AnimatorController("turret");
        ctl.AddState("wait", new AnimationClip("wait", 1f, loop: true));
        (string state, int group)[] actions = { ("attack1", 0), ("attack1a", 1), ("attack2", 2), ("attack2a", 3) };
        foreach (var (state, group) in actions)
        {
            var clip = new AnimationClip(state, ActionLength);
            clip.AddEvent(0.5f, "Attack", group);
            ctl.AddState(state, clip).ExitTo("wait");
        }
        var ani = turret.AddComponent<Animator>();
        ani.controller = ctl;
        turret.AddComponent<RoleEvt_Anim>().host = role;
        var fire = new GameObject(w, "fire", turret.transform);
        fire.transform.localPosition = new Vector3(0, 0, 0.6f);
        body.ndTurret = turret;
        body.aniTurret = ani;
        return body;
    }

    /// <summary>An attack group of one bullet definition on the turret's fire point (or the body's root).</summary>
    public static RoleAttack_Group Group(Role role, Action<RoleAttack_Data>? setup = null, int count = 1)
    {
        var fp = role.transform.Find("turret/fire")?.gameObject ?? role.gameObject;
        var g = fp.AddComponent<RoleAttack_Group>();
        var datas = new RoleAttack_Data[count];
        for (int i = 0; i < count; i++)
        {
            var d = fp.AddComponent<RoleAttack_Data>();
            d.spd = new Vector2(20, 0);
            setup?.Invoke(d);
            datas[i] = d;
        }
        g.datas = datas;
        return g;
    }

    /// <summary>A hit record from <paramref name="host"/> flying along +x from <paramref name="from"/>.</summary>
    public static RoleHitInfo Shot(Role host, Vector3 from, float speed = 20f, float accel = 0f, float attDis = 0f, float rate = 1f,
        RoleAttack_Data.EAttackMode mode = RoleAttack_Data.EAttackMode.Normal)
        => new()
        {
            host = host,
            startPos = from,
            att = host.prop!.att,
            attCrit = host.prop.crit,
            attDis = attDis,
            attRate = rate,
            attMode = mode,
            spd = new Vector2(speed, accel),
        };

    static readonly Quaternion AlongX = MathX.LookRotation(Vector3.UnitX);

    /// <summary>A bullet flying along +x, or turned as given.</summary>
    public Bullet Fire(RoleHitInfo hit, Quaternion? rotation = null)
    {
        var b = Bullet.Create(1, hit)!;
        b.transform.rotation = rotation ?? AlongX;
        return b;
    }
}
