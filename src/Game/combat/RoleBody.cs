using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The tank body of a combatant: a hull that idles or runs and carries scrolling tracks, and a turret that
/// turns on its own and plays the attack actions ("wait" between them).
/// </summary>
public class RoleBody : Component
{
    public const string Idle = "idle", Run = "run", Wait = "wait";

    public GameObject? ndBase;
    public Animator? aniBase;
    public GameObject? ndTurret;
    public Animator? aniTurret;
    public GameObject?[]? ndTracks;
    Material?[] matTracks = Array.Empty<Material?>();

    protected override void Awake()
    {
        if (ndTracks == null || ndTracks.Length == 0) return;
        matTracks = new Material?[ndTracks.Length];
        for (int i = 0; i < ndTracks.Length; i++)
        {
            var r = ndTracks[i] ? ndTracks[i]!.GetComponent<Renderer>() : null;
            if (r == null || r.materialCount < 2)
            {
                // Such a track simply does not roll.
                if (Log.debug) Log.Warning("track without a belt material -- " + name + " -- " + i);
                continue;
            }
            var mats = r.sharedMaterials;
            var own = mats[1]?.Clone();
            mats[1] = own;
            r.materials = mats;
            matTracks[i] = own;
        }
    }

    public void Reset()
    {
        PlayBase(Idle);
        if (ndTurret) ndTurret!.transform.localRotation = Quaternion.Identity;
    }

    void PlayBase(string state)
    {
        if (!aniBase) return;
        if (aniBase!.GetCurrentAnimatorStateInfo(0).IsName(state)) return;
        // Played from its start without a rebind: the hull's states drive the same channels, and a rebind
        // rebuilds the animator's tables, which no walk decision of forty combatants should pay for.
        aniBase.Play(state, 0, 0f);
    }

    public void SetMove(bool move)
    {
        if (move) { PlayBase(Run); RollTracks(); }
        else PlayBase(Idle);
    }

    public void SetFace(float angle, bool smoothly)
    {
        if (!ndTurret) return;
        var t = ndTurret!.transform;
        var e = t.localEulerAngles;
        e.Y = smoothly ? Utils.AngleTo(e.Y, angle, Time.deltaTime * 3600f, false) : angle;
        t.localEulerAngles = e;
    }

    /// <summary>The turret's world heading as a direction on the ground.</summary>
    public Vector3 GetForward()
    {
        float th = (ndTurret ? ndTurret!.transform : transform).eulerAngles.Y * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
    }

    public void RollTracks()
    {
        for (int i = 0; i < matTracks.Length; i++)
        {
            var m = matTracks[i];
            if (m == null) continue;
            var o = m.mainTextureOffset;
            m.mainTextureOffset = new Vector2(o.X, (o.Y + 0.01f) % 1f);
        }
    }

    /// <summary>Plays an attack action, only from "wait": another action still playing refuses it.</summary>
    public virtual bool SetAttackAction(string actionName)
    {
        if (!aniTurret || !aniTurret!.GetCurrentAnimatorStateInfo(0).IsName(Wait)) return false;
        aniTurret.CrossFadeInFixedTime(actionName, 0.1f, 0);
        return true;
    }

    public virtual void SetAction(string actionName)
    {
        if (!aniTurret) return;
        aniTurret!.Rebind();
        aniTurret.Play(actionName, 0, 0f);
    }

    public virtual bool IsActionOver() => aniTurret && aniTurret!.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f;

    public virtual bool IsWait_Action() => aniTurret && aniTurret!.GetCurrentAnimatorStateInfo(0).IsName(Wait);
}

/// <summary>Relays the turret's animation events to its combatant.</summary>
public class RoleEvt_Anim : Component
{
    public Role? host;

    public void Attack(int index) { if (host) host!.DoAttack(index); }
    public void StartLaser(int index) { if (host) host!.StartLaser(index); }
    public void StopLaser(int index) { if (host) host!.StopLaser(index); }
}

/// <summary>The short-lived wreck and blast left where a combatant died.</summary>
public class RoleDead : Component
{
    public float lifeTime = 10f;

    public static RoleDead? Create(Template? template)
    {
        var w = CombatPhysics.WorldFor();
        var go = w?.Instantiate(template);
        if (go == null) return null;
        var d = go.GetComponent<RoleDead>();
        if (d == null)
        {
            if (Log.debug) Log.Error("death effect without RoleDead -- " + template!.path);
            w!.Destroy(go);
            return null;
        }
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootEffects : null;
        if (root != null) go.transform.SetParent(root, true);
        return d;
    }

    protected override void OnEnable() => world.Destroy(gameObject, lifeTime);
}
