using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The ground boss: walks like an enemy, picks one of up to four attack actions by weighted chance ("attack1" to
/// "attack4"), and every bullet of template 6 it fires also calls down a large strike on its focus a second later.
/// Halves the chance of debuffs, as a boss.
/// </summary>
public class Role_Boss1 : Role_Enemy
{
    /// <summary>Weights in percent of the attack actions 0 to 3.</summary>
    public float[] attIdx_rate = Array.Empty<float>();

    /// <summary>The template of the bullet that marks a strike, and the strike it calls.</summary>
    public const int MarkBullet = 6, StrikeTemplate = 2;

    public override bool IsBoss() => true;

    public override void UpdateLogic(float dt)
    {
        if (prop == null || prop.hp <= 0) { SetDead(); return; }
        UpdateLogic_AI(dt);
        FaceFocus();
    }

    // The enemy AI, with a walk drawn as a real number and the normal attack picked by weight.
    protected override bool DrawWalk() => Rand.Range(0f, 100f) > 50f;

    protected override int ChooseNormal() => PickIndex(attIdx_rate, Rand.Range(0f, 100f));

    /// <summary>The action a draw <paramref name="r"/> of 0 to 100 picks: weights walked in order; past them all, their count.</summary>
    public static int PickIndex(float[]? weights, float r)
    {
        if (weights == null) return 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (r < weights[i]) return i;
            r -= weights[i];
        }
        return weights.Length;
    }

    static readonly string[] Actions = { "attack1", "attack2", "attack3", "attack4" };

    public override string GetActionName_Normal(int index) => Actions[Math.Clamp(index, 0, Actions.Length - 1)];

    protected override void OnLaunched(RoleAttack_Data d)
    {
        if (d.type == RoleAttack_Data.EType.Bullet && d.index == MarkBullet) CreateCoverMe();
    }

    /// <summary>A strike on the running focus, or 10 ahead of the turret without one, a second from now.</summary>
    public CoverMe? CreateCoverMe()
    {
        Vector3 p;
        if (focus != null && focus.IsRun()) p = focus.transform.position;
        else p = transform.position + (body ? body!.GetForward() : transform.forward) * 10f;
        return CoverMe.Create(StrikeTemplate, this, 1f, p);
    }
}

/// <summary>
/// The flying boss: a ground phase as the ground boss, then it takes off ("up"), flies between waypoints while
/// attacking ("fly_attack"), and lands ("down") once nobody stands within <see cref="body_radiu"/>. Never catches a debuff.
/// </summary>
public class Role_Boss_Plane : Role_Boss1
{
    public enum EFlyState { Earth = 0, Fly_Up = 1, Fly_Up_Ing = 2, Fly_Att = 3, Fly_Down = 4, Fly_Down_Ing = 5 }

    public GameObject?[] flyPathPoints = Array.Empty<GameObject?>();
    public Vector2 time_earth;
    public Vector2 time_fly;
    public float body_radiu = 2f;
    public float fly_spd = 20f;
    EFlyState fly_s = EFlyState.Earth;
    float fly_t;
    float fly_wt;
    int flyIdx_next;
    bool _path;

    public EFlyState FlyState => fly_s;
    public int FlyTarget => flyIdx_next;
    public float FlyTime => fly_t;
    public float FlyPlanned => fly_wt;

    public override void Init()
    {
        base.Init();
        fly_s = EFlyState.Earth;
        fly_t = 0;
        fly_wt = Rand.Range(time_earth.X, time_earth.Y);
        flyIdx_next = 0;
        _path = CheckPath();
    }

    /// <summary>At least two waypoints that exist; without them the boss stays on the ground (logged once).</summary>
    bool CheckPath()
    {
        int n = 0;
        foreach (var p in flyPathPoints) if (p) n++;
        if (n >= 2 && n == flyPathPoints.Length) return true;
        Log.Error("[Role_Boss_Plane] a flight needs two or more waypoints -- " + name + " has " + n + "; it stays on the ground");
        return false;
    }

    public override void AddDebuff(Role? attacker, DebuffData? data) { }

    public override void UpdateLogic(float dt)
    {
        if (prop == null || prop.hp <= 0) { SetDead(); return; }
        if (fly_t < fly_wt) fly_t += dt;
        switch (fly_s)
        {
            case EFlyState.Earth:
                UpdateLogic_AI(dt);
                FaceFocus();
                if (_path && fly_t >= fly_wt && body && body!.IsWait_Action())
                {
                    fly_s = EFlyState.Fly_Up;
                    focus = null;
                }
                break;
            case EFlyState.Fly_Up:
                fly_s = EFlyState.Fly_Up_Ing;
                if (body) body!.SetAction("up");
                break;
            case EFlyState.Fly_Up_Ing:
                if (!body || body!.IsActionOver())
                {
                    fly_s = EFlyState.Fly_Att;
                    fly_t = 0;
                    fly_wt = Rand.Range(time_fly.X, time_fly.Y);
                    flyIdx_next = Rand.Range(0, flyPathPoints.Length);
                    if (body) { body!.Reset(); body.SetAction("fly_attack"); }
                }
                break;
            case EFlyState.Fly_Att:
                UpdateLogic_Fly(dt);
                break;
            case EFlyState.Fly_Down:
                fly_s = EFlyState.Fly_Down_Ing;
                if (body) body!.SetAction("down");
                break;
            case EFlyState.Fly_Down_Ing:
                if (!body || body!.IsActionOver())
                {
                    fly_s = EFlyState.Earth;
                    fly_t = 0;
                    fly_wt = Rand.Range(time_earth.X, time_earth.Y);
                    if (body) body!.SetAction(RoleBody.Wait);
                }
                break;
        }
    }

    public void UpdateLogic_Fly(float dt)
    {
        var w = flyPathPoints[flyIdx_next]!.transform.position;
        var me = transform.position;
        float dx = w.X - me.X, dz = w.Z - me.Z;
        float step = fly_spd * dt;
        if (dx * dx + dz * dz > step * step)
        {
            if (body) body!.SetMove(true);
            var e = transform.localEulerAngles;
            e.Y = Utils.GetAngle(dx, dz);
            transform.localEulerAngles = e;
            var f = transform.forward;
            f.Y = 0;
            if (f.LengthSquared() > 1e-12f) transform.position = me + Vector3.Normalize(f) * step;
        }
        else
        {
            transform.position = new Vector3(w.X, me.Y, w.Z);
            int n = Rand.Range(0, flyPathPoints.Length - 1);
            if (n == flyIdx_next) n++;
            flyIdx_next = n;
        }
        if (fly_t >= fly_wt)
        {
            if (FindRole_Nearest((int)(ERoleTeam.Hero | ERoleTeam.Enemy | ERoleTeam.Monster), body_radiu) == null) fly_s = EFlyState.Fly_Down;
            else fly_t = fly_wt - 0.5f;
        }
    }
}

/// <summary>
/// Lifts a flying boss's hull and turret above its ground shadow: up through "up", high while it flies, down
/// through "down". Only the look: the boss's root (its shadow, its body collider) stays on the ground.
/// </summary>
public sealed class BossLift : Component
{
    public Role_Boss_Plane? boss;
    public Transform? hull, turret;
    public float height = 3f;
    float _hullY, _turretY;
    public float lift { get; private set; }

    protected override void Start()
    {
        if (hull) _hullY = hull!.localPosition.Y;
        if (turret) _turretY = turret!.localPosition.Y;
    }

    protected override void LateUpdate()
    {
        if (!boss) return;
        var b = boss!;
        float k = b.FlyState switch
        {
            Role_Boss_Plane.EFlyState.Fly_Up_Ing => Progress(b),
            Role_Boss_Plane.EFlyState.Fly_Att or Role_Boss_Plane.EFlyState.Fly_Down => 1f,
            Role_Boss_Plane.EFlyState.Fly_Down_Ing => 1f - Progress(b),
            _ => 0f,
        };
        // Eased, so take-off and landing start and end gently.
        k = k * k * (3 - 2 * k);
        lift = k * height;
        if (hull) { var p = hull!.localPosition; hull.localPosition = new Vector3(p.X, _hullY + lift, p.Z); }
        if (turret) { var p = turret!.localPosition; turret.localPosition = new Vector3(p.X, _turretY + lift, p.Z); }
    }

    static float Progress(Role_Boss_Plane b)
    {
        var a = b.body ? b.body!.aniTurret : null;
        return a ? Math.Clamp(a!.GetCurrentAnimatorStateInfo(0).normalizedTime, 0f, 1f) : 1f;
    }
}
