using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>Side of a combatant; bit flags, so a set of sides is their OR.</summary>
[Flags]
public enum ERoleTeam
{
    Hero = 1,
    Enemy = 2,
    Monster = 1 << 30,
}

public enum ERoleState { Idle = 0, Active = 1, Run = 2, Die = 3 }

/// <summary>
/// Told what happens to the combatant on the same object: a hit flash, sounds, tips and tests listen here.
/// Each call comes after the rule has done its work.
/// </summary>
public interface IRoleNotify
{
    /// <summary>A hit reached the combatant; <paramref name="dealt"/> is 0 when its shield took it.</summary>
    void OnRoleHurt(Role self, int dealt, bool crit) { }
    /// <summary>The combatant was credited with killing <paramref name="victim"/>.</summary>
    void OnRoleKill(Role self, Role victim) { }
    void OnRoleDead(Role self) { }
    /// <summary>A debuff took hold on the combatant.</summary>
    void OnRoleDebuff(Role self, Role attacker, DebuffData data) { }
}

/// <summary>On each body collider of a combatant: projectiles and pick-ups find the combatant through it.</summary>
public class RoleEvt_Coll : Component
{
    public Role? host;
}

/// <summary>
/// A combatant: side, life-cycle state, focus, damage and healing, totals, movement on the ground and items.
/// Order of a life: Awake takes the properties and totals; before the first frame Init (properties, panel,
/// body, totals, buffs) ends in SetBorn; each unpaused frame while running: timer, Call cool-down, debuffs,
/// focus (when automatic), then UpdateLogic of the kind; SetDead and SetRevive change state from outside.
/// </summary>
public partial class Role : Component
{
    /// <summary>Layers that stop a combatant driving by <see cref="SetMove"/>.</summary>
    public static readonly int WallMask = (1 << Layers.Building) | (1 << Layers.Wooden);

    public RoleBody? body;
    public GameObject? bodyCenter;
    public RoleNamePanel? namePanel;
    public Template? deadEffectTemplate;
    public ParticleSystem[]? psDusts;
    public List<GameObject?> debuffShow = new();
    public Buff_Recover? buffRecover;
    public Buff_Shield? buffSheild;
    public Timer? callTmr;
    public RoleAttack_Group?[]? att_groups;
    public int lv;
    public ERoleTeam team = ERoleTeam.Monster;
    public RoleData_Prop? prop;
    public RoleData_Total? total;
    public ERoleState state = ERoleState.Idle;
    public float timer;
    public bool focusAuto = true;
    public Role? focus;
    public readonly Dictionary<int, List<Skill>> skillsDic = new();
    public readonly Dictionary<EDebuff, List<Debuff_Hit>> debuffsDic = new();
    public float debuff_slowRate;
    public bool debuff_electric;
    public float reviveTimer;

    CharacterMover? _mover;

    protected override void Awake()
    {
        prop ??= GetComponent<RoleData_Prop>();
        total ??= GetComponent<RoleData_Total>();
        if (prop == null && Log.debug) Log.Error("role without properties -- " + name);
        _mover = GetComponent<CharacterMover>();
        if (_mover == null)
        {
            // Every combatant drives round walls, also one whose template forgot its mover.
            _mover = AddComponent<CharacterMover>();
            _mover.radius = 0.8f;
            _mover.height = 1.6f;
            _mover.center = new Vector3(0, 0.8f, 0);
        }
        _mover.blockingMask = WallMask;
        CombatPhysics.Ensure(world);
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        if (GameRun.PauseGame || state != ERoleState.Run) return;
        float dt = Time.deltaTime;
        timer += dt;
        callTmr?.Update(dt);
        UpdateDebuffs(dt);
        if (focusAuto) UpdateFocus();
        UpdateLogic(dt);
    }

    // ---- life cycle ----

    public virtual void Init()
    {
        prop?.Init(lv);
        if (namePanel) namePanel!.Init(this);
        if (body) body!.Reset();
        else if (Log.debug) Log.Warning("role without body -- " + name);
        if (!bodyCenter && Log.debug) Log.Warning("role without body centre, aiming at its feet plus one -- " + name);
        if (total) total!.Init();
        if (buffRecover) buffRecover!.Init(this);
        if (buffSheild) buffSheild!.Init();
        SetBorn();
    }

    public virtual void UpdateLogic(float dt) { }

    public virtual bool IsHero() => false;
    public virtual bool IsBoss() => false;

    public virtual void SetBorn()
    {
        if (buffRecover) buffRecover!.Init(this);
        if (buffSheild) { buffSheild!.Init(); buffSheild.AddShield(3, 3); }
        if (total) { total!.kills = 0; total.kills2 = 0; total.badges = 1; total.resources = 0; }
        callTmr = null;
        SetState(ERoleState.Run);
    }

    public virtual void SetDead()
    {
        if (deadEffectTemplate != null)
        {
            var fx = RoleDead.Create(deadEffectTemplate);
            if (fx) fx!.transform.SetPositionAndRotation(transform.position, transform.rotation);
        }
        gameObject.SetActive(false);
        StopLaserAll();
        ClearAllDebuff();
        SetState(ERoleState.Die);
        reviveTimer = 0;
        Notify(NotifyKind.Dead, 0, false, null);
    }

    public virtual void SetRevive()
    {
        gameObject.SetActive(true);
        ClearDusts();
        if (body) body!.Reset();
        prop?.Recover(1f, "revive");
        focus = null;
        focusAuto = false;
        prop?.ResetAttack(1f);
        prop?.ResetSkill(1, 0f);
        if (namePanel) namePanel!.RemoveAllFloats();
        if (buffRecover) buffRecover!.Init(this);
        if (buffSheild) { buffSheild!.Init(); buffSheild.AddShield(3, 3); }
        if (total) { total!.kills2 = 0; total.badges = 1; total.resources = 0; }
        callTmr = null;
        SetState(ERoleState.Run);
    }

    public virtual bool UpdateRevive(float dt)
    {
        reviveTimer += dt;
        return reviveTimer >= GetTime_ReviveWait();
    }

    public virtual float GetTime_ReviveWait() => 5f;

    public virtual float GetTime_ReviveRemaining()
    {
        float wait = GetTime_ReviveWait();
        return reviveTimer < wait ? wait - reviveTimer : 0f;
    }

    public void SetState(ERoleState s) { state = s; timer = 0; }
    public ERoleState GetState() => state;
    public bool IsState(ERoleState s) => state == s;

    public bool IsRun() => this && gameObject.activeInHierarchy && state == ERoleState.Run && prop != null && prop.hp > 0;
    public bool CanBeAttacked() => IsRun();

    // ---- damage, healing and totals ----

    /// <summary>Damage actually dealt: 0 behind a shown shield, doubled when critical, not capped by the health left.</summary>
    public int Hurt(int dmg, bool crit, string desc)
    {
        if (buffRecover) buffRecover!.ResetFree();
        if (buffSheild && buffSheild!.IsShield()) { Notify(NotifyKind.Hurt, 0, crit, null); return 0; }
        if (prop == null) return 0;
        int dealt = prop.Hurt(dmg, crit, desc);
        if (dealt > 0 && namePanel) namePanel!.AddFloat_Hurt(-dealt, crit);
        // The teaching match cannot be lost.
        if (GameRun.mode == EGameMode.Teach && IsHero() && prop.hp <= 0) prop.hp = 1;
        Notify(NotifyKind.Hurt, dealt, crit, null);
        return dealt;
    }

    public int Heal(int heal, bool crit, string desc)
    {
        if (prop == null) return 0;
        int healed = prop.Heal(heal, crit, desc);
        if (healed > 0 && namePanel) namePanel!.AddFloat_Heal(healed, crit);
        return healed;
    }

    public int Heal_Rate(float rate, bool crit, string desc) => prop == null ? 0 : Heal((int)(prop.hpMax * rate), crit, desc);

    public int Recover(float rate, string desc) => prop?.Recover(rate, desc) ?? 0;

    public void AddTotal_Dmg(int dmg, bool crit)
    {
        if (!total || dmg <= 0) return;
        total!.AddDmg(dmg, crit);
    }

    public void AddTotal_kill(Role role)
    {
        if (!total) return;
        total!.kills++;
        total.kills2++;
        total.badges++;
        if (role && role.total)
        {
            var vt = role.total!;
            if (GameRun.mode == EGameMode.Vs_Resource && vt.resources > 0)
                ResCrystal.Create(vt.resources, role.transform.position);
            vt.killer = this;
            vt.badges = 0;
            vt.resources = 0;
        }
        if (IsHero() && GameSave_Task.AddProg((int)ETaskIndex.Kill, 1)) GameSave_Task.Save();
        Notify(NotifyKind.Kill, 0, false, role);
    }

    protected enum NotifyKind { Hurt, Kill, Dead }

    protected void Notify(NotifyKind kind, int dealt, bool crit, Role? other)
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRoleNotify n || comps[i].IsDestroyed) continue;
            switch (kind)
            {
                case NotifyKind.Hurt: n.OnRoleHurt(this, dealt, crit); break;
                case NotifyKind.Kill: n.OnRoleKill(this, other!); break;
                default: n.OnRoleDead(this); break;
            }
        }
    }

    /// <summary>
    /// The one hit rule, from the record onwards: critical roll, Hurt, damage and kill credited to a living
    /// attacker, a debuff only for a survivor. The caller has checked that the victim runs and is an opponent.
    /// </summary>
    public int TakeHit(RoleHitInfo hit, string desc, bool critRoll = true, bool debuffs = true)
    {
        int dmg = hit.GetAtt();
        bool crit = critRoll && hit.IsCrit();
        int dealt = Hurt(dmg, crit, desc);
        var attacker = hit.host;
        if (attacker)
        {
            attacker!.AddTotal_Dmg(dealt, crit);
            if (prop != null && prop.hp <= 0) attacker.AddTotal_kill(this);
        }
        if (prop == null || prop.hp <= 0) return dealt;
        if (debuffs && hit.debuff != null && hit.debuff.type != EDebuff.None) AddDebuff(attacker, hit.debuff);
        return dealt;
    }

    // ---- focus ----

    public static int OpponentsOf(ERoleTeam team) => team switch
    {
        ERoleTeam.Hero => (int)(ERoleTeam.Enemy | ERoleTeam.Monster),
        ERoleTeam.Enemy => (int)(ERoleTeam.Hero | ERoleTeam.Monster),
        ERoleTeam.Monster => (int)(ERoleTeam.Hero | ERoleTeam.Enemy),
        _ => 0,
    };

    public void UpdateFocus()
    {
        float a = 0f;
        var cfg = prop?.config;
        if (focus != null && focus.IsRun())
        {
            a = Vector3.Distance(transform.position, focus.transform.position);
            if (cfg != null && a > cfg.miss_dis) { focus = null; a = 0f; }
        }
        else { focus = null; }
        var c = FindRole_Nearest(OpponentsOf(team), 0f);
        if (c == null || c == focus) return;
        float b = Vector3.Distance(transform.position, c.transform.position);
        if (cfg != null && b > cfg.find_dis) return;
        if (focus == null || b < 0.8f * a || (b < 5f && a > 5f)) focus = c;
    }

    public Role? FindRole_Nearest(int teamFlag, float maxDis)
    {
        var ctrl = GameCtrl.Ins;
        if (ctrl == null) return null;
        var roles = ctrl.roles;
        var me = transform.position;
        Role? best = null;
        float bestD = float.MaxValue;
        float max2 = maxDis * maxDis;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (!r || r == this || !r.IsRun() || ((int)r.team & teamFlag) == 0) continue;
            float d = Vector3.DistanceSquared(me, r.transform.position);
            if (maxDis > 0 && d > max2) continue;
            if (d < bestD) { bestD = d; best = r; }
        }
        return best;
    }

    public bool HasFocus() => focus != null && focus.IsRun();
    public Role? GetFocus() => HasFocus() ? focus : null;

    // ---- movement and facing ----

    /// <summary>Heading about the vertical axis in degrees (0 = +z, 90 = +x).</summary>
    public float GetHeading() => transform.localEulerAngles.Y;

    public void SetMove(bool move, float angle, bool smoothly)
    {
        bool go = move && debuff_slowRate < 1f;
        if (body) body!.SetMove(go);
        if (!go) return;
        float dt = Time.deltaTime;
        var e = transform.localEulerAngles;
        e.Y = smoothly ? Utils.AngleTo(e.Y, angle, dt * 360f, false) : angle;
        transform.localEulerAngles = e;
        float spd = prop?.spd ?? 0f;
        var f = transform.forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-12f) return;
        var d = Vector3.Normalize(f) * (spd * dt * Math.Clamp(1f - debuff_slowRate, 0f, 1f));
        if (_mover)
        {
            // A hull drives on the ground: the push off an obstacle's edge must not lift it on top or press it under.
            float y = transform.position.Y;
            _mover!.Move(d);
            var p = transform.position;
            if (p.Y != y) transform.position = new Vector3(p.X, y, p.Z);
        }
        else transform.position += d;
    }

    /// <summary>Turns the turret to a world heading, whatever the hull's heading.</summary>
    public void SetFace(float angle, bool smoothly)
    {
        if (body) body!.SetFace(angle - GetHeading(), smoothly);
    }

    /// <summary>Turns the turret smoothly toward the focus, on the ground plane.</summary>
    protected void FaceFocus()
    {
        if (focus == null) return;
        var d = focus.transform.position - transform.position;
        SetFace(Utils.GetAngle(d.X, d.Z), true);
    }

    public void ClearDusts()
    {
        if (psDusts == null) return;
        foreach (var ps in psDusts)
        {
            if (!ps) continue;
            ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            ps.Play(true);
        }
    }

    /// <summary>Where bullets aimed at this combatant go: its body centre, or a metre above its feet without one.</summary>
    public Vector3 GetBodyCenterPos() => bodyCenter ? bodyCenter!.transform.position : transform.position + Vector3.UnitY;

    // ---- layers ----

    public void SetLayerMask(int layer)
    {
        if ((uint)layer >= Layers.Count) return;
        gameObject.layer = layer;
        // Body colliders beneath follow their combatant, or bullets would judge them by the template's side.
        MoveCollidersTo(transform, layer);
        var n = Layers.LayerToName(layer);
        if (buffSheild)
        {
            if (n == "Hero") buffSheild!.SetLayerMask("Shield_Hero");
            else if (n == "Enemy") buffSheild!.SetLayerMask("Shield_Enemy");
        }
    }

    void MoveCollidersTo(Transform t, int layer)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.GetComponent<Role>() != null) continue; // another combatant's body
            var link = c.gameObject.GetComponent<RoleEvt_Coll>();
            if (link != null && link.host == this) c.gameObject.layer = layer;
            MoveCollidersTo(c, layer);
        }
    }

    public void SetLayerMask(string layerMaskName) => SetLayerMask(Layers.NameToLayer(layerMaskName));

    public string GetLayerMaskName() => Layers.LayerToName(gameObject.layer);

    // ---- items ----

    public void DoUseItem_BloodBox(int type)
    {
        if (!buffRecover) return;
        if (type == 1) buffRecover!.Add_BloodBox_Loot();
        else if (type == 0) buffRecover!.Add_BloodBox_Item();
    }

    public void DoUseItem_Call(int cnt)
    {
        if (callTmr != null && !callTmr.IsOver()) return;
        Vector3 p;
        if (focus != null && focus.IsRun()) p = focus.transform.position;
        else p = transform.position + (body ? body!.GetForward() : transform.forward) * 10f;
        for (int i = 0; i < cnt; i++)
        {
            float r1 = Rand.Range(0f, 1f), r2 = Rand.Range(0f, 1f);
            CoverMe.Create(1, this, i * 0.3f, new Vector3(p.X + 4 - 8 * r1, p.Y, p.Z + 4 - 8 * r2));
        }
        callTmr ??= new Timer();
        callTmr.Init(3f);
    }

    public void DoUseItem_Shield(float time_dur, float time_cd)
    {
        if (buffSheild) buffSheild!.AddShield(time_dur, time_cd);
    }
}
