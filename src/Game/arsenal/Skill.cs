using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A skill: an effect anchored to its attacker's fire point (flame, beam, chain of lightning). Order of a life:
/// Create (from its template, under the projectile root; the attacker's side and layer taken now) → Init before
/// the first frame (layer mask of what it may touch, active) → each frame the repeat timer, then UpdateLogic of
/// the kind → SetOver ends it. Damage passes happen only while the repeat timer is 0 or less.
/// </summary>
public abstract class Skill : Component
{
    public float att_space = 0.5f;
    public RoleHitInfo hitInfo = new();
    public int att_layerMask;
    public int att_flag;
    public float att_tmr;

    /// <summary>The template this skill was made from: a chained bolt is a fresh copy of it.</summary>
    public Template? template;
    /// <summary>The attacker's side and physics layer when the skill was made (the attacker may die while it lasts).</summary>
    public ERoleTeam hostTeam;
    public string hostLayerName = "";
    /// <summary>A skill nothing switches off (a one-shot flame or beam) ends by itself after this many seconds; 0 never.</summary>
    public float maxLife;
    float _age;

    /// <summary>Shield layers the skill rays stop at: bubbles are trigger volumes, the rest of the mask is solid things.</summary>
    protected int ShieldLayers => att_layerMask & ((1 << Layers.ShieldHero) | (1 << Layers.ShieldEnemy));

    /// <summary>A skill of "skills/skill{index}" owning the caller's record; null without a template.</summary>
    public static Skill? Create(int index, RoleHitInfo hitInfo)
    {
        var s = Take(CombatPhysics.WorldFor(hitInfo.host), index);
        if (s == null) return null;
        return s.Begin(hitInfo, hitInfo.host);
    }

    /// <summary>As <see cref="Create"/>, with the record built from the attacker's figures now, written into the skill's own.</summary>
    public static Skill? Spawn(int index, Role host, RoleAttack_Data data, Role? target)
    {
        var s = Take(CombatPhysics.WorldFor(host), index);
        if (s == null) return null;
        var rec = s._ownRecord ??= new RoleHitInfo();
        RoleHitInfo.Fill(rec, host, data, target);
        return s.Begin(rec, host);
    }

    // The record a spawned skill fills, kept for its next use.
    RoleHitInfo? _ownRecord;

    /// <summary>
    /// A skill of <paramref name="index"/> from the world's pool (a new one, or one used before, switched off and set
    /// back to how it was made), under the projectile root; <see cref="Begin"/> switches it on.
    /// </summary>
    protected static Skill? Take(World? w, int index) => w == null ? null : Take(w, GameRes.GetTemplate(CombatPaths.Skill(index)));

    protected static Skill? Take(World w, Template? t)
    {
        var go = SpawnPool.Of(w).Take(t, startAgain: true);
        if (go == null) return null;
        var s = go.GetComponent<Skill>();
        if (s == null) { w.Destroy(go); return null; }
        s.template = t;
        if (!go.activeSelf)
        {
            go.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            s.ResetForUse();
        }
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        if (root != null) go.transform.SetParent(root, true);
        return s;
    }

    Skill Begin(RoleHitInfo rec, Role? host)
    {
        hitInfo = rec;
        TakeHost(host);
        SpawnPool.Show(gameObject);
        return this;
    }

    /// <summary>A skill handed out again: everything its last use changed goes back to how the template made it.</summary>
    protected virtual void ResetForUse()
    {
        att_flag = 0;
        att_tmr = 0;
        _age = 0;
        _releaseLeft = -1;
        _struck.Clear();
    }

    internal void TakeHost(Role? host)
    {
        // Nothing of a last use's side stays: without a living attacker the skill sides with nobody.
        hostTeam = default;
        hostLayerName = "";
        if (host is null || host.IsDestroyed) return;
        hostTeam = host.team;
        hostLayerName = host.GetLayerMaskName();
    }

    public bool IsPenetrate() => hitInfo.IsPenetrate();

    /// <summary>The shooter while it still exists.</summary>
    protected Role? Shooter => hitInfo.host is { } h && !h.IsDestroyed ? h : null;

    protected override void Start() => Init();

    public virtual void Init()
    {
        att_layerMask = MaskFor(hostLayerName);
        att_flag = 1;
        att_tmr = 0;
    }

    /// <summary>What a skill of a shooter on <paramref name="layerName"/> may touch: the other side's bodies and shields, and obstacles.</summary>
    public static int MaskFor(string layerName) => layerName == "Hero" ? HeroSkillMask : OtherSkillMask;

    static readonly int HeroSkillMask = Layers.GetMask("Enemy", "Shield_Enemy", "Building", "Wooden");
    static readonly int OtherSkillMask = Layers.GetMask("Hero", "Shield_Hero", "Building", "Wooden");

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (att_tmr > 0) att_tmr -= dt;
        if (att_flag != 1) att_tmr = 1;
        _age += dt;
        if (maxLife > 0 && _age >= maxLife && att_flag == 1) SetOver();
        UpdateLogic(dt);
    }

    public abstract void UpdateLogic(float dt);

    public virtual void SetOver()
    {
        att_flag = 2;
        Ended();
        SpawnPool.Release(gameObject);
    }

    /// <summary>The attacker no longer holds this use of the skill.</summary>
    protected void Ended()
    {
        if (hitInfo.host is { } h && !h.IsDestroyed) h.ForgetSkill(this);
    }

    /// <summary>True once the skill has ended and gone (back to its pool, or destroyed).</summary>
    public bool IsGone => SpawnPool.IsGone(gameObject);

    // Scaled seconds until a switched-off skill goes back to its pool (below 0: none asked), counted as a delayed destroy is.
    float _releaseLeft = -1;

    /// <summary>Gives the skill back <paramref name="seconds"/> from now (the frame asked in counts).</summary>
    protected void ReleaseAfter(float seconds) => _releaseLeft = seconds;

    protected override void LateUpdate()
    {
        if (_releaseLeft < 0) return;
        _releaseLeft -= Time.deltaTime;
        if (_releaseLeft <= 0) { _releaseLeft = -1; SpawnPool.Release(gameObject); }
    }

    readonly List<RaycastHit> _hits = new();
    readonly List<Role> _struck = new();

    /// <summary>
    /// The beam's hit test: where it ends and which way the struck surface faces (inward), damage at most once per
    /// repeat interval. A penetrating beam strikes every opposing combatant up to the first obstacle or shield, each
    /// once however many colliders it carries.
    /// </summary>
    public virtual bool CheckHit_Ray(Ray ray, float maxLen, out Vector3 ep, out Vector3 dir)
    {
        ep = ray.origin + ray.direction * maxLen;
        dir = Vector3.Zero;
        var phys = world.Physics;
        if (!IsPenetrate())
        {
            if (!phys.RaycastSolid(ray.origin, ray.direction, out var hit, maxLen, att_layerMask, ShieldLayers)) return false;
            ep = hit.point;
            dir = -hit.normal;
            if (att_tmr > 0) return true;
            var go = hit.collider.gameObject;
            if (go.GetComponent<RoleEvt_Coll>() is { } link) { att_tmr = att_space; DoHit(link.host); }
            else if (go.GetComponent<BreakEvt_Coll>() is { } brk) { att_tmr = att_space; DoHit_Break(brk.host); }
            return true;
        }

        int n = phys.RaycastAllSolid(ray.origin, ray.direction, _hits, maxLen, att_layerMask, ShieldLayers);
        if (n == 0) return false;
        bool result = false;
        for (int i = 0; i < n; i++)
        {
            if (_hits[i].collider.gameObject.GetComponent<RoleEvt_Coll>() != null) continue;
            ep = _hits[i].point;
            dir = -_hits[i].normal;
            result = true;
            break;
        }
        if (att_tmr > 0) return result;
        att_tmr = att_space;
        _struck.Clear();
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i].collider.gameObject;
            if (go.GetComponent<RoleEvt_Coll>() is { } link)
            {
                var r = link.host;
                if (r == null || _struck.Contains(r)) continue;
                _struck.Add(r);
                DoHit(r);
                continue;
            }
            if (go.GetComponent<BreakEvt_Coll>() is { } brk) DoHit_Break(brk.host);
            ep = _hits[i].point;
            dir = -_hits[i].normal;
            _struck.Clear();
            return true;
        }
        _struck.Clear();
        return result;
    }

    /// <summary>One damage application: the hit rule with the description "skill" (the mask already keeps to the other side).</summary>
    public virtual void DoHit(Role? role)
    {
        if (role == null || !role.IsRun()) return;
        role.TakeHit(hitInfo, "skill");
    }

    public virtual void DoHit_Break(Break? b)
    {
        if (b == null || b.IsBreaked()) return;
        b.Hurt(hitInfo.GetAtt());
    }

    /// <summary>The fire point's ray (its world position along its forward axis), or false when it is gone.</summary>
    protected bool FireRay(out Ray ray)
    {
        var fp = hitInfo.firePoint;
        if (!fp) { ray = default; return false; }
        var t = fp!.transform;
        ray = new Ray(t.position, t.forward);
        return true;
    }
}

/// <summary>The flame jet: follows the fire point and burns what its ray meets, at most once per repeat interval.</summary>
public class Skill_Fire : Skill
{
    public List<ParticleSystem?> particles = new();
    public float maxLength = 10f;
    public Ray ray;

    public override void Init()
    {
        base.Init();
        Music.Play(Music.INDEX.ef15_flame);
        foreach (var ps in particles)
            if (ps && ps!.collision.enabled) ps.collision.collidesWith = IsPenetrate() ? 0 : att_layerMask;
    }

    public override void UpdateLogic(float dt)
    {
        // The attacker is gone without stopping its flame: nothing holds the jet any more.
        if (!FireRay(out var r)) { if (att_flag == 1) SetOver(); return; }
        ray = r;
        CheckHit_Ray(r, maxLength, out _, out _);
        var t = hitInfo.firePoint!.transform;
        transform.SetPositionAndRotation(t.position, t.rotation);
    }
}
