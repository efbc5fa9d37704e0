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
/// A combatant: side, life-cycle state and focus. Skeleton the match flow stands on; the combat rules fill it in.
/// </summary>
public class Role : Component
{
    public ERoleTeam team = ERoleTeam.Monster;
    public ERoleState state = ERoleState.Idle;
    public float timer;
    public bool focusAuto = true;
    public Role? focus;
    public int lv;
    public RoleData_Prop? prop;
    public RoleData_Total? total;

    protected override void Awake()
    {
        prop ??= GetComponent<RoleData_Prop>();
        total ??= GetComponent<RoleData_Total>();
    }

    public void SetState(ERoleState s) { state = s; timer = 0; }
    public ERoleState GetState() => state;
    public bool IsState(ERoleState s) => state == s;

    public bool IsRun() => gameObject.activeInHierarchy && state == ERoleState.Run && prop != null && prop.hp > 0;
    public bool CanBeAttacked() => IsRun();
    public virtual bool IsHero() => false;
    public virtual bool IsBoss() => false;

    public bool HasFocus() => focus != null && focus.IsRun();
    public Role? GetFocus() => HasFocus() ? focus : null;
}

/// <summary>Live properties of a combatant (skeleton: hit points only).</summary>
public class RoleData_Prop : Component
{
    public int hpMax = 100;
    public int hp = 100;
}

/// <summary>Match statistics of a combatant, read by the match controllers for scores and results.</summary>
public class RoleData_Total : Component
{
    public int dmg;
    public int crits;
    public int kills;
    public int badges;
    public int resources;
}
