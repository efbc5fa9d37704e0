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

    /// <summary>Spawned from "bullets/bullet{index}" at the record's start point; null (logged) without a template.</summary>
    public static Bullet? Create(int index, RoleHitInfo hitInfo)
    {
        var w = CombatPhysics.WorldFor(hitInfo.host);
        if (w == null) return null;
        CombatPhysics.Ensure(w);
        var path = "bullets/bullet" + index;
        var go = w.Instantiate(GameRes.GetTemplate(path));
        if (go == null) return null; // GameRes has logged the missing template
        var b = go.GetComponent<Bullet>();
        if (b == null)
        {
            if (Log.debug) Log.Error("bullet template without Bullet -- " + path);
            w.Destroy(go);
            return null;
        }
        b.hitInfo = hitInfo;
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
        return b;
    }

    static Quaternion FireRotation(RoleHitInfo h) => h.firePoint ? h.firePoint!.transform.rotation : Quaternion.Identity;

    protected override void Start()
    {
        bounceTimes = 0;
        timer = 0;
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
        var b = BulletBoom.Create(index, hitInfo.host);
        if (b == null) return;
        var t = boomPoint ? boomPoint! : transform;
        b.transform.SetPositionAndRotation(t.position, t.rotation);
    }

    /// <summary>Destroyed after this frame's callbacks; until then it still stands where it was hit.</summary>
    public void DoDie()
    {
        _dead = true;
        world.Destroy(gameObject);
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

    public static BulletBoom? Create(int index, Role? host)
    {
        var w = CombatPhysics.WorldFor(host);
        var go = w?.Instantiate(GameRes.GetTemplate("booms/boom" + index));
        var b = go?.GetComponent<BulletBoom>();
        if (b == null)
        {
            if (go != null) w!.Destroy(go);
            if (Log.debug) Log.Error("create boom error!! index = " + index);
            return null;
        }
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootEffects : null;
        if (root != null) go!.transform.SetParent(root, true);
        b.host = host;
        return b;
    }

    protected override void OnEnable() => world.Destroy(gameObject, lifeTime);
}
