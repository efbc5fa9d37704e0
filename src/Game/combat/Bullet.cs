using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A straight-flying projectile: leaves its fire point (or heads for the target's body centre), flies with
/// an initial speed and a constant acceleration, ends after its lifetime or beyond its range (measured from
/// the start, strictly), and on a hit damages, flies on (piercing), turns to a next target (bouncing) or dies.
/// </summary>
public class Bullet : Component
{
    public float lifeTime = 10f;
    public int boomIdx_coll;
    public int boomIdx_over;
    public Transform? boomPoint;
    public RoleHitInfo hitInfo = new();
    public int bounceTimes;
    public float timer;
    bool _dead;

    // The record a bullet fired by Spawn fills in place, kept for its next flight from the pool.
    RoleHitInfo? _ownRecord;

    /// <summary>Spawned from "bullets/bullet{index}" at the record's start point, owning that record; null (logged) without a template.</summary>
    public static Bullet? Create(int index, RoleHitInfo hitInfo)
    {
        var b = Take(index, hitInfo.host);
        if (b == null) return null;
        b.hitInfo = hitInfo;
        b.blast?.Let();
        b.blast = null;
        return Launch(b);
    }

    /// <summary>
    /// Fires one attack definition of <paramref name="host"/>: as <see cref="Create"/> with the record built from
    /// the attacker's figures as they are now, written into the bullet's own record.
    /// </summary>
    public static Bullet? Spawn(int index, Role host, RoleAttack_Data data, Role? target, BlastHits? blast = null)
    {
        var b = Take(index, host);
        if (b == null) return null;
        var rec = b._ownRecord ??= new RoleHitInfo();
        RoleHitInfo.Fill(rec, host, data, target);
        b.hitInfo = rec;
        b.blast = blast;
        blast?.Hold();
        return Launch(b);
    }

    /// <summary>The blast this bullet is one of (a ring of a death attack), or null: a victim it already struck is passed through.</summary>
    public BlastHits? blast;

    static Bullet? Take(int index, Role? host)
    {
        var w = CombatPhysics.WorldFor(host);
        if (w == null) return null;
        CombatPhysics.Ensure(w);
        var path = CombatPaths.Bullet(index);
        var go = SpawnPool.Of(w).Take(GameRes.GetTemplate(path));
        if (go == null) return null; // GameRes has logged the missing template
        var b = go.GetComponent<Bullet>();
        if (b == null)
        {
            if (Log.debug) Log.Error("bullet template without Bullet -- " + path);
            w.Destroy(go);
            return null;
        }
        return b;
    }

    static Bullet Launch(Bullet b)
    {
        var hitInfo = b.hitInfo;
        var go = b.gameObject;
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        if (root != null) go.transform.SetParent(root, false);
        var t = go.transform;
        t.position = hitInfo.startPos;
        if (hitInfo.moveMode == RoleAttack_Data.EMoveMode.Target_Center && hitInfo.target)
        {
            var d = hitInfo.target!.GetBodyCenterPos() - hitInfo.startPos;
            t.rotation = d.LengthSquared() > 1e-12f ? MathX.LookRotation(d) : FireRotation(hitInfo);
        }
        else t.rotation = FireRotation(hitInfo);
        // Placed first: switched on where it starts, its trigger never sweeps from where it last flew.
        SpawnPool.Show(go);
        return b;
    }

    static Quaternion FireRotation(RoleHitInfo h) => h.firePoint ? h.firePoint!.transform.rotation : Quaternion.Identity;

    // Each flight starts afresh, also one from the pool.
    protected override void OnEnable()
    {
        bounceTimes = 0;
        timer = 0;
        _dead = false;
    }

    // Back in the pool or gone: its blast no longer waits for it.
    protected override void OnDisable()
    {
        var b = blast;
        blast = null;
        b?.Let();
    }

    public RoleHitInfo GetHitInfo() => hitInfo;

    public string GetHostLayerMaskName() => hitInfo.host is { } h && !h.IsDestroyed ? h.GetLayerMaskName() : "";

    public bool IsBounce() => hitInfo.IsBounce();
    public bool IsPenetrate() => hitInfo.IsPenetrate();
    public bool IsDead => _dead;

    protected override void Update()
    {
        if (GameRun.PauseGame || _dead) return;
        float dt = Time.deltaTime;
        timer += dt;
        if (lifeTime > 0 && timer > lifeTime) { DoDie(); DoBoom_Over(); return; }
        var p = transform.position;
        if (hitInfo.attDis > 0 && Vector3.DistanceSquared(p, hitInfo.startPos) > hitInfo.attDis * hitInfo.attDis)
        {
            DoDie(); DoBoom_Over(); return;
        }
        // Exactly the distance covered from t - dt to t under s = u t + a t^2 / 2: the same flight at any frame rate.
        float u = hitInfo.spd.X, a = hitInfo.spd.Y;
        float step = dt * u + dt * a * (timer - dt * 0.5f);
        transform.position = p + transform.forward * step;
    }

    /// <summary>The hit rule on a combatant: true when the hit counts (also when a shield took it all).</summary>
    public bool DoHit(Role? role)
    {
        if (role == null || !role.IsRun()) return false;
        var host = hitInfo.host;
        if (host is not null && role.team == host.team) return false;
        if (blast != null && !blast.First(role)) return false;
        role.TakeHit(hitInfo, "");
        return true;
    }

    public bool DoHit_Break(Break? b)
    {
        if (b == null || b.IsBreaked()) return false;
        b.Hurt(hitInfo.GetAtt());
        return true;
    }

    /// <summary>Turns toward the nearest other opponent of the shooter within reach of the one just hit.</summary>
    public bool DoBounce(Role role)
    {
        if (!IsBounce() || bounceTimes >= hitInfo.bounceData.times) return false;
        var ctrl = GameCtrl.Ins;
        if (ctrl == null) return false;
        var roles = ctrl.roles;
        var from = role.transform.position;
        var hostTeam = hitInfo.host is not null ? hitInfo.host.team : (ERoleTeam)0;
        Role? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (!r || r == role || !r.IsRun() || r.team == hostTeam) continue;
            float d = Vector3.DistanceSquared(from, r.transform.position);
            if (d < bestD) { bestD = d; best = r; }
        }
        float reach = hitInfo.bounceData.attDis;
        if (best == null || !(bestD < reach * reach)) return false;
        bounceTimes++;
        var dir = best.GetBodyCenterPos() - transform.position;
        if (dir.LengthSquared() > 1e-12f) transform.rotation = MathX.LookRotation(dir);
        hitInfo.ScaleAttRate(hitInfo.bounceData.attRate);
        return true;
    }

    public void DoBoom_Coll() => Boom(boomIdx_coll);
    public void DoBoom_Over() => Boom(boomIdx_over);

    void Boom(int index)
    {
        if (index <= 0) return;
        var t = boomPoint ? boomPoint! : transform;
        BulletBoom.Create(index, hitInfo.host, t.position, t.rotation);
    }

    /// <summary>Gone after this frame's callbacks (back to its pool); until then it still stands where it was hit.</summary>
    public void DoDie()
    {
        _dead = true;
        SpawnPool.Release(gameObject);
    }

    /// <summary>What the bullet's trigger met, judged by the layer of the collider's object.</summary>
    internal void OnEnter(Collider other)
    {
        if (_dead) return;
        var go = other.gameObject;
        string l = Layers.LayerToName(go.layer);
        if (l == "Hero" || l == "Enemy")
        {
            var role = go.GetComponent<RoleEvt_Coll>()?.host;
            if (role == null || !DoHit(role)) return;
            DoBoom_Coll();
            if (IsPenetrate()) return;
            if (DoBounce(role)) return;
            DoDie();
            return;
        }
        if (l == "Building" || l == "Wooden")
        {
            var brk = go.GetComponent<BreakEvt_Coll>()?.host;
            if (brk != null) DoHit_Break(brk);
            DoBoom_Coll();
            DoDie();
            return;
        }
        string s = GetHostLayerMaskName();
        if ((l == "Shield_Hero" && s == "Enemy") || (l == "Shield_Enemy" && s == "Hero"))
        {
            DoBoom_Coll();
            DoDie();
        }
    }
}

/// <summary>
/// Who the bullets of one blast have struck: each victim once. A blast is taken from its world's pool and goes back
/// once its last bullet has ended, so a death or a kamikaze's blast allocates nothing.
/// </summary>
public sealed class BlastHits
{
    readonly List<Role> _struck = new(4);
    readonly Stack<BlastHits>? _pool;
    int _bullets;

    public BlastHits() { }

    BlastHits(Stack<BlastHits> pool) => _pool = pool;

    /// <summary>A blank blast of <paramref name="world"/>'s pool; give it back with <see cref="Fired"/> once its bullets are out.</summary>
    public static BlastHits Take(World world)
    {
        var pool = SpawnPool.Of(world).blasts;
        return pool.Count > 0 ? pool.Pop() : new BlastHits(pool);
    }

    /// <summary>True the first time <paramref name="role"/> is met (it is struck), false after.</summary>
    public bool First(Role role)
    {
        for (int i = 0; i < _struck.Count; i++) if (ReferenceEquals(_struck[i], role)) return false;
        _struck.Add(role);
        return true;
    }

    /// <summary>Bullets of this blast still flying.</summary>
    public int flying => _bullets;

    internal void Hold() => _bullets++;

    internal void Let()
    {
        if (_bullets > 0 && --_bullets == 0) Recycle();
    }

    /// <summary>Every bullet is launched: a blast none of whose bullets flew goes straight back.</summary>
    public void Fired()
    {
        if (_bullets == 0) Recycle();
    }

    void Recycle()
    {
        _struck.Clear();
        if (_pool != null && !_pool.Contains(this)) _pool.Push(this);
    }
}

/// <summary>On a bullet's trigger collider: reports what enters it to the bullet.</summary>
public class BulletEvt_Coll : Component
{
    public Bullet? host;

    protected override void OnTriggerEnter(Collider other) { if (host) host!.OnEnter(other); }
}

/// <summary>A hit or expiry flash: no game effect, gone after its lifetime.</summary>
public class BulletBoom : Component
{
    public float lifeTime = 3f;
    public Role? host;

    float _age;

    /// <summary>A boom of "booms/boom{index}" (from its pool) under the effects root; the caller places it.</summary>
    public static BulletBoom? Create(int index, Role? host) => Create(index, host, null, default);

    /// <summary>As <see cref="Create(int, Role?)"/>, placed at <paramref name="at"/> before it shows.</summary>
    public static BulletBoom? Create(int index, Role? host, Vector3? at, Quaternion rotation)
    {
        var w = CombatPhysics.WorldFor(host);
        var go = w != null ? SpawnPool.Of(w).Take(GameRes.GetTemplate(CombatPaths.Boom(index))) : null;
        var b = go?.GetComponent<BulletBoom>();
        if (b == null)
        {
            if (go != null) w!.Destroy(go);
            if (Log.debug) Log.Error("create boom error!! index = " + index);
            return null;
        }
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootEffects : null;
        if (root != null) go!.transform.SetParent(root, true);
        if (at is { } p) go!.transform.SetPositionAndRotation(p, rotation);
        b.host = host;
        SpawnPool.Show(go!);
        return b;
    }

    protected override void OnEnable() => _age = 0;

    // Its own clock, not a delayed destroy: the boom goes back to its pool when its time is up.
    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= lifeTime) SpawnPool.Release(gameObject);
    }
}

/// <summary>Template paths by index, built once each: spawning many a second builds no strings.</summary>
public static class CombatPaths
{
    static string?[] _bullets = new string?[16], _booms = new string?[16], _skills = new string?[16], _shells = new string?[16],
        _bombs = new string?[16], _strikes = new string?[16];

    public static string Bullet(int index) => Get(ref _bullets, "bullets/bullet", index);
    public static string Boom(int index) => Get(ref _booms, "booms/boom", index);
    public static string Skill(int index) => Get(ref _skills, "skills/skill", index);
    public static string Shell(int index) => Get(ref _shells, "shells/shell", index);
    public static string Bomb(int index) => Get(ref _bombs, "bombs/bomb", index);
    public static string Strike(int index) => Get(ref _strikes, "coverMes/coverMe", index);

    static string Get(ref string?[] cache, string prefix, int index)
    {
        if (index < 0 || index > 4096) return prefix + index;
        if (index >= cache.Length) Array.Resize(ref cache, Math.Max(index + 1, cache.Length * 2));
        return cache[index] ??= prefix + index;
    }
}
