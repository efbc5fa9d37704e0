using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A hero: the player's, driven by the sticks, or a computer-controlled one (AI on) that wanders and shoots.
/// With <see cref="AutoPlay"/> the AI drives the player's hero too, which stays the player's for every other rule.
/// </summary>
public class Role_Hero : Role
{
    public const int TargetNone = 0, TapDown = 10, Aiming = 20, TapFire = 11, AimFire = 21;

    /// <summary>The hero AI plays the player's hero (a demo, scripted checks of whole matches).</summary>
    public static bool AutoPlay;

    public GameObject? arrowDir;
    public GameObject? attackDir;
    public int skin;
    public bool AI_on = true;
    bool AI_move_f;
    float AI_move_a;
    float AI_move_t;
    float AI_autoAtt_t = 0f;

    public override bool IsHero() => !AI_on;

    public virtual void SetAI_On(bool on)
    {
        AI_on = on;
        var magnet = GetComponent<Magnetic>();
        if (magnet != null) magnet.enabled = !on;
    }

    /// <summary>Instantiates hero template "players/player{skin+1}"; null (logged) when it is missing.</summary>
    public static Role_Hero? Create(int skin, int lv)
    {
        var path = "players/player" + (skin + 1);
        var go = CombatPhysics.WorldFor()?.Instantiate(GameRes.GetTemplate(path));
        var hero = go?.GetComponent<Role_Hero>();
        if (hero == null)
        {
            Log.ErrorFormat("hero template missing: {0}", path);
            if (go != null) go.world.Destroy(go);
            return null;
        }
        hero.skin = skin;
        hero.lv = lv;
        return hero;
    }

    public override void Init()
    {
        // A finger lost in the scene change before must not fire into this match.
        if (!AI_on) HeroSticks.Reset();
        base.Init();
    }

    /// <summary>Whether the AI decides this frame: an AI hero, or the player's hero under <see cref="AutoPlay"/>.</summary>
    public bool IsAIDriven => AI_on || AutoPlay;

    public override void UpdateLogic(float dt)
    {
        bool aim;
        if (IsAIDriven)
        {
            // Under autoplay the match may steer the player's hero where the AI would not go (a level's exit).
            var ctrl = GameCtrl.Ins;
            if (AI_on || ctrl == null || !ctrl.AutoPilot(this, dt)) UpdateLogic_AI(dt);
            CloseArrowDir();
            aim = false;
        }
        else
        {
            UpdateLogic_Input(dt);
            UpdateArrowDir();
            aim = HeroSticks.Attack.attackType == Aiming || HeroSticks.Skill.attackType == Aiming;
        }
        SetShowAttackDir(aim);
        FaceFocus();
    }

    public void UpdateLogic_Input(float dt)
    {
        var mv = HeroSticks.Move;
        SetMove(mv.IsDraging, mv.DragAngle, true);
        var atk = HeroSticks.Attack;
        var skl = HeroSticks.Skill;
        if (atk.IsDraging) { focus = null; focusAuto = false; SetFace(atk.DragAngle, true); }
        else if (skl.IsDraging) { focus = null; focusAuto = false; SetFace(skl.DragAngle, true); }
        int v = GameRun.IsBuff_Exclusive() ? 1 : 0;
        int a = atk.attackType;
        if (a == TapFire || a == AimFire)
        {
            atk.attackType = TargetNone;
            focusAuto = a == TapFire;
            StartAttack_Normal(v);
            return; // a skill request in the same frame waits for the next
        }
        int s = skl.attackType;
        if (s == TapFire || s == AimFire)
        {
            skl.attackType = TargetNone;
            focusAuto = s == TapFire;
            StartAttack_Skill(v);
        }
    }

    public void UpdateArrowDir()
    {
        if (!arrowDir) return;
        var c = FindRole_Nearest((int)(ERoleTeam.Enemy | ERoleTeam.Monster), 0f);
        Vector3 target;
        if (c != null)
        {
            if (Vector3.DistanceSquared(c.transform.position, transform.position) < 64f) { CloseArrowDir(); return; }
            target = c.transform.position;
        }
        else if (GameCtrl.Ins is GameCtrl_Lv lv) target = lv.GetPos_PointEnd();
        else
        {
            CloseArrowDir();
            return;
        }
        if (!arrowDir!.activeSelf) arrowDir.SetActive(true);
        var at = arrowDir.transform.position;
        target.Y = at.Y;
        arrowDir.transform.LookAt(target);
    }

    public void CloseArrowDir()
    {
        if (arrowDir && arrowDir!.activeSelf) arrowDir.SetActive(false);
    }

    public void SetShowAttackDir(bool show)
    {
        if (!attackDir || attackDir!.activeSelf == show) return;
        attackDir.SetActive(show);
        if (show) attackDir.GetComponent<Animator>()?.Play("shoot_line", 0, 0f);
    }

    public void UpdateLogic_AI(float dt)
    {
        focusAuto = true;
        AI_move_t -= dt;
        if (!(AI_move_t > 0))
        {
            AI_move_f = Rand.Range(0, 100) > 30;
            AI_move_t = Rand.Range(0.5f, 1.5f);
            if (AI_move_f)
            {
                var d = (focus != null ? focus.transform.position : Vector3.Zero) - transform.position;
                AI_move_a = d.Length() > 10f ? Utils.GetAngle(d.X, d.Z) + Rand.Range(-30, 30) : Rand.Range(0, 360);
            }
            else SetMove(false, 0, true);
        }
        if (AI_move_f) SetMove(true, AI_move_a, true);
        if (focus == null || prop == null) return;
        if (Vector3.Distance(focus.transform.position, transform.position) > prop.att_dis) return;
        if (IsAttackable_Skill(0) && StartAttack_Skill(0)) return;
        if (IsAttackable_Nomale()) StartAttack_Normal(0);
    }

    float _detour_t;
    int _detour_side = 1;
    CharacterMover? _moverSeen;

    /// <summary>
    /// Under autoplay the player's hero ends a level round as a player would: once no opponent is left and the exit
    /// shows, it drives to the exit (the guide arrow's target), turning aside for a moment when a wall stops it head-on.
    /// False when that is not the case, and the AI decides as usual.
    /// </summary>
    bool AutoPlayToExit(float dt)
    {
        if (AI_on || !AutoPlay) return false;
        if (GameCtrl.Ins is not GameCtrl_Lv lv || lv.rndCtrl == null || !lv.rndCtrl.pointEnd || !lv.rndCtrl.pointEnd!.activeInHierarchy) return false;
        if (FindRole_Nearest(OpponentsOf(team), 0f) != null) return false;
        var d = lv.GetPos_PointEnd() - transform.position;
        if (d.X * d.X + d.Z * d.Z < 0.01f) { SetMove(false, 0, true); return true; }
        float heading = Utils.GetAngle(d.X, d.Z);
        _moverSeen ??= GetComponent<CharacterMover>();
        if (_detour_t > 0) { _detour_t -= dt; heading += 75f * _detour_side; }
        else if (_moverSeen != null && _moverSeen.isBlocked && _moverSeen.lastMove.Length() < 0.25f * (prop?.spd ?? 0f) * dt)
        {
            _detour_t = 0.7f;
            _detour_side = -_detour_side;
        }
        SetMove(true, Utils.NormalizeAngle(heading % 360f, false), true);
        return true;
    }

    public override string GetActionName_Normal(int index) => index == 1 ? "attack1a" : "attack1";

    public override string GetActionName_Skill(int index) => index == 1 ? "attack2a" : "attack2";

    // The idle-fire timer is never lowered, as the rule leaves it: AI heroes do not fire blind.
    internal float IdleFireTimer => AI_autoAtt_t;
}
