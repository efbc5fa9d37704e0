using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>A part released when an enemy dies: an inactive enemy that wakes where the dying one stood (or at its point).</summary>
public sealed class EnemySplitInfo
{
    public Role_Enemy? enemy;
    public GameObject? posPoint;
}

/// <summary>
/// An enemy of the level, buff and boss modes: wanders, closes in on its focus and shoots in range. It notices
/// its own death in its next frame: loot, death attack, split parts, then the common death.
/// </summary>
public class Role_Enemy : Role
{
    public LootInfo?[]? loots;
    public RoleAttack_Group? deathAttack;
    public EnemySplitInfo?[]? deathSplits;
    protected bool AI_move_f;
    protected float AI_move_a;
    protected float AI_move_t;

    public override void Init()
    {
        base.Init();
        if (GameCtrl.Ins) GameCtrl.Ins!.AddRole(this);
    }

    public override void UpdateLogic(float dt)
    {
        if (prop == null || prop.hp <= 0) { SetDead(); return; }
        UpdateLogic_AI(dt);
        FaceFocus();
    }

    protected float FocusDistance() => focus != null ? Vector3.Distance(focus.transform.position, transform.position) : 0f;

    public virtual void UpdateLogic_AI(float dt)
    {
        focusAuto = true;
        AI_move_t -= dt;
        float attDis = prop?.att_dis ?? 0f;
        if (!(AI_move_t > 0))
        {
            AI_move_f = DrawWalk();
            AI_move_t = Rand.Range(0.5f, 1.5f);
            if (AI_move_f)
            {
                if (focus != null && FocusDistance() > 0.8f * attDis)
                {
                    var d = focus.transform.position - transform.position;
                    AI_move_a = Utils.GetAngle(d.X, d.Z) + Rand.Range(-30, 30);
                }
                else AI_move_a = Rand.Range(0, 360);
            }
            else if (body) body!.SetMove(false);
        }
        if (AI_move_f) SetMove(true, AI_move_a, true);
        if (focus == null || FocusDistance() > attDis) return;
        if (IsAttackable_Skill(0) && StartAttack_Skill(0)) return;
        if (IsAttackable_Nomale()) StartAttack_Normal(ChooseNormal());
    }

    /// <summary>Whether the AI walks for its next stretch: an even chance (a boss draws a real number).</summary>
    protected virtual bool DrawWalk() => Rand.Range(0, 100) > 50;

    /// <summary>Which normal attack the AI starts in range (a boss picks by weight).</summary>
    protected virtual int ChooseNormal() => 0;

    public override void SetDead()
    {
        DoLoot();
        DoDeathAttack();
        DoDeathSplit();
        base.SetDead();
    }

    public virtual void DoLoot()
    {
        if (loots == null || loots.Length == 0) return;
        float r = Rand.Range(0f, 100f);
        foreach (var e in loots)
        {
            if (e == null || e.obj == null || e.rate <= 0 || e.cnt_max < e.cnt_min || e.cnt_max <= 0) continue;
            r -= e.rate;
            if (r <= 0) { Loot.Create(e, gameObject); return; }
        }
    }

    public virtual void DoDeathAttack()
    {
        if (deathAttack && deathAttack!.datas is { Length: > 0 }) Launch(deathAttack, bombs: true);
    }

    protected override void OnDestroy()
    {
        // Parts that never woke stand beside this enemy, not beneath it: they go with it.
        if (deathSplits == null) return;
        foreach (var s in deathSplits)
        {
            var part = s?.enemy;
            if (part && part!.state == ERoleState.Idle && !part.gameObject.activeSelf) world.Destroy(part.gameObject);
        }
    }

    public virtual void DoDeathSplit()
    {
        if (deathSplits == null) return;
        var parent = transform.parent;
        foreach (var s in deathSplits)
        {
            var part = s?.enemy;
            // Only a part that never woke: a dead one stays down, a running one stays where it is.
            if (!part || part!.state != ERoleState.Idle || part.gameObject.activeSelf) continue;
            if (part.transform.parent == null && parent != null) part.transform.SetParent(parent, true);
            part.gameObject.SetActive(true);
            var from = s!.posPoint ? s.posPoint!.transform : transform;
            part.transform.SetPositionAndRotation(from.position, from.rotation);
        }
    }
}

/// <summary>Behaves as an ordinary enemy; its splitting is the death split any enemy may carry.</summary>
public class Role_Enemy_Split : Role_Enemy
{
    public override void Init() => base.Init();
    public override void UpdateLogic(float dt) => base.UpdateLogic(dt);
}

/// <summary>A kamikaze: charges its focus and blows up when it touches an opponent.</summary>
public class Role_Enemy_Bomb : Role_Enemy
{
    public RoleAttack_Group? boomAttack;

    public override void Init()
    {
        base.Init();
        // Two kinematic bodies meeting must be heard, or the charge ends in nothing.
        var p = world.Physics;
        if (p.contactPairsMode == ContactPairsMode.DefaultContactPairs) p.contactPairsMode = ContactPairsMode.EnableKinematicKinematicPairs;
        else if (p.contactPairsMode == ContactPairsMode.EnableKinematicStaticPairs) p.contactPairsMode = ContactPairsMode.EnableAllContactPairs;
    }

    public override void UpdateLogic(float dt)
    {
        if (prop == null || prop.hp <= 0) { SetDead(); return; }
        focusAuto = true;
        AI_move_t -= dt;
        if (focus == null)
        {
            if (!(AI_move_t > 0))
            {
                AI_move_f = Rand.Range(0, 100) > 50;
                AI_move_t = Rand.Range(0.5f, 1.5f);
                if (AI_move_f) AI_move_a = Rand.Range(0, 360);
                else if (body) body!.SetMove(false);
            }
        }
        else if (!(AI_move_t > 0) || !AI_move_f)
        {
            AI_move_f = true;
            AI_move_t = 0.2f;
            var d = focus.transform.position - transform.position;
            AI_move_a = Utils.GetAngle(d.X, d.Z);
        }
        if (AI_move_f) SetMove(true, AI_move_a, true);
    }

    /// <summary>The blast replaces the death attack and the wreck; loot and split parts still come. Nobody is credited.</summary>
    public void DoBoom()
    {
        deathAttack = null;
        deadEffectTemplate = null;
        DoBoomAttack();
        SetDead();
    }

    public void DoBoomAttack()
    {
        if (boomAttack && boomAttack!.datas is { Length: > 0 }) Launch(boomAttack, bombs: true);
    }
}

/// <summary>On the kamikaze's contact collider: touching an opponent sets it off, at the first touch or while it stays.</summary>
public class RoleEvt_Coll_Enemy_Bomb : RoleEvt_Coll
{
    protected override void OnCollisionEnter(Collision c) => Touch(c.collider);
    protected override void OnCollisionStay(Collision c) => Touch(c.collider);

    void Touch(Collider other)
    {
        if (host is not Role_Enemy_Bomb bomb || !bomb || !bomb.IsRun()) return;
        var go = other.gameObject;
        var role = go.GetComponent<Role>() ?? go.GetComponent<RoleEvt_Coll>()?.host;
        if (!role || role!.team == bomb.team) return;
        bomb.DoBoom();
    }
}
