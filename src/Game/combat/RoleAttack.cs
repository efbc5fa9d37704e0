using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>One attack on a fire point: what it launches, how it flies and hits, how strong, which debuff.</summary>
public class RoleAttack_Data : Component
{
    public enum EType { Bullet = 0, Skill = 1, Shell = 2, Bomb = 3 }
    public enum EMoveMode { Forward = 0, Target_Center = 1 }
    public enum EAttackMode { Normal = 0, Penetrate = 1, Bounce = 2 }

    public struct BounceData
    {
        public int times;
        public int attDis;
        public float attRate;
    }

    public EType type = EType.Bullet;
    public int index = 1;
    public EMoveMode moveMode = EMoveMode.Forward;
    public EAttackMode attMode = EAttackMode.Normal;
    public BounceData bounceData;
    public float attRate = 1f;
    public float attDis;
    public Vector2 spd = new(0.2f, 0f);
    public DebuffData debuff = new();
}

/// <summary>An attack group: the definitions fired together by one animation event.</summary>
public class RoleAttack_Group : Component
{
    public RoleAttack_Data?[]? datas;
}

/// <summary>What a projectile carries from its attacker to the hit. Every projectile owns its record.</summary>
public sealed class RoleHitInfo
{
    public Role? host;
    public Role? target;
    public GameObject? firePoint;
    public Vector3 startPos;
    public RoleAttack_Data.EMoveMode moveMode;
    public RoleAttack_Data.EAttackMode attMode;
    public RoleAttack_Data.BounceData bounceData;
    public int att;
    public float attCrit;
    public float attDis;
    public float attRate;
    public Vector2 spd;
    public DebuffData debuff = new();

    /// <summary>A record of the attacker's figures as they are now: later buffs do not reach it.</summary>
    public static RoleHitInfo Create(Role host, RoleAttack_Data data, Role? target)
    {
        var r = new RoleHitInfo();
        Fill(r, host, data, target);
        return r;
    }

    /// <summary>Writes the record of <see cref="Create"/> into <paramref name="dst"/> (a pooled bullet's own), its debuff included.</summary>
    public static void Fill(RoleHitInfo dst, Role host, RoleAttack_Data data, Role? target)
    {
        var p = host.prop;
        dst.host = host;
        dst.target = target;
        dst.firePoint = data.gameObject;
        dst.startPos = data.transform.position;
        dst.moveMode = data.moveMode;
        dst.attMode = data.attMode;
        dst.bounceData = data.bounceData;
        dst.attRate = data.attRate;
        dst.spd = data.spd;
        dst.att = p?.att ?? 0;
        dst.attCrit = p?.crit ?? 0;
        dst.attDis = data.attDis > 0.1f ? data.attDis : p?.att_dis ?? 0;
        dst.debuff.Set(data.debuff);
    }

    public static void Copy(RoleHitInfo src, RoleHitInfo dst)
    {
        dst.host = src.host;
        dst.target = src.target;
        dst.firePoint = src.firePoint;
        dst.startPos = src.startPos;
        dst.moveMode = src.moveMode;
        dst.attMode = src.attMode;
        dst.bounceData = src.bounceData;
        dst.att = src.att;
        dst.attCrit = src.attCrit;
        dst.attDis = src.attDis;
        dst.attRate = src.attRate;
        dst.spd = src.spd;
        dst.debuff.Set(src.debuff);
    }

    public static RoleHitInfo Copy(RoleHitInfo src)
    {
        var r = new RoleHitInfo();
        Copy(src, r);
        return r;
    }

    public bool IsBounce() => attMode == RoleAttack_Data.EAttackMode.Bounce;
    public bool IsPenetrate() => attMode == RoleAttack_Data.EAttackMode.Penetrate;

    public int GetAtt() => (int)MathF.Round(attRate * att, MidpointRounding.ToEven);

    public bool IsCrit() => Rand.Range(0f, 100f) < attCrit;

    public void ScaleAttRate(float scale) => attRate *= scale;
}

public partial class Role
{
    // ---- attacks ----

    public virtual bool IsAttackable_Nomale() => prop != null && prop.IsAttackable() && !debuff_electric;

    public virtual bool IsAttackable_Skill(int index) => prop != null && prop.IsSkillable(index) && !debuff_electric;

    public virtual bool StartAttack_Normal(int index)
    {
        if (!body || !body!.gameObject.activeInHierarchy || !IsAttackable_Nomale()) return false;
        if (!body.SetAttackAction(GetActionName_Normal(index))) return false;
        prop!.ResetAttack(0f);
        return true;
    }

    public virtual bool StartAttack_Skill(int skillIdx)
    {
        if (!body || !body!.gameObject.activeInHierarchy || !IsAttackable_Skill(0)) return false;
        if (!body.SetAttackAction(GetActionName_Skill(skillIdx))) return false;
        prop!.ResetSkill(0, 0f);
        return true;
    }

    public virtual string GetActionName_Normal(int index) => "attack1";

    public virtual string GetActionName_Skill(int index) => "attack2";

    /// <summary>The group at an index, or null after logging the two errors the rule names.</summary>
    RoleAttack_Group? CheckGroup(int groupIdx)
    {
        if (att_groups == null || groupIdx < 0 || groupIdx >= att_groups.Length || !att_groups[groupIdx])
        {
            if (Log.debug) Log.Error("attack group error -- " + name + " -- " + groupIdx);
            return null;
        }
        var g = att_groups[groupIdx]!;
        if (g.datas == null || g.datas.Length == 0)
        {
            if (Log.debug) Log.Error("attack group datas error -- " + name + " -- " + groupIdx);
            return null;
        }
        return g;
    }

    public virtual void DoAttack(int groupIdx)
    {
        if (!gameObject.activeInHierarchy) return;
        if (buffRecover) buffRecover!.ResetFree();
        var g = CheckGroup(groupIdx);
        if (g == null) return;
        Launch(g, bombs: false);
    }

    /// <summary>
    /// Fires every definition of a group in order; attack groups leave bombs out, death attacks and blasts launch them.
    /// The bullets of a death attack or blast (a ring of them) are one blast: each victim is struck by one of them only.
    /// </summary>
    protected void Launch(RoleAttack_Group g, bool bombs)
    {
        var datas = g.datas;
        if (datas == null) return;
        var blast = bombs ? BlastHits.Take(world) : null;
        for (int i = 0; i < datas.Length; i++)
        {
            var d = datas[i];
            if (!d) continue;
            switch (d!.type)
            {
                // A bullet writes the record into its own, pooled with it.
                case RoleAttack_Data.EType.Bullet: Bullet.Spawn(d.index, this, d, focus, blast); break;
                // Skills, shells and bombs too: each fills the record it keeps from use to use.
                case RoleAttack_Data.EType.Skill: Skill.Spawn(d.index, this, d, focus); break;
                case RoleAttack_Data.EType.Shell: Shell.Spawn(d.index, this, d, focus); break;
                case RoleAttack_Data.EType.Bomb: if (bombs) Bomb.Spawn(d.index, this, d, focus); break;
            }
            OnLaunched(d);
        }
        blast?.Fired();
    }

    /// <summary>Right after one definition of a group was fired (a boss calls a strike after its marking bullet).</summary>
    protected virtual void OnLaunched(RoleAttack_Data d) { }

    // Emptied lists of switched-off beams, for the next beams.
    readonly Stack<List<Skill>> _spareSkillLists = new();

    public virtual void StartLaser(int groupIdx)
    {
        if (buffRecover) buffRecover!.ResetFree();
        StopLaser(groupIdx);
        var g = CheckGroup(groupIdx);
        if (g == null) return;
        var list = _spareSkillLists.Count > 0 ? _spareSkillLists.Pop() : new List<Skill>();
        foreach (var d in g.datas!)
        {
            if (!d) continue;
            var s = Skill.Spawn(d!.index, this, d, focus);
            if (s) list.Add(s!);
        }
        skillsDic[groupIdx] = list;
    }

    public virtual void StopLaser(int groupIdx)
    {
        if (!skillsDic.Remove(groupIdx, out var list)) return;
        foreach (var s in list) if (s) s.SetOver();
        list.Clear();
        _spareSkillLists.Push(list);
    }

    public virtual void StopLaserAll()
    {
        while (skillsDic.Count > 0)
        {
            int key = 0;
            foreach (var kv in skillsDic) { key = kv.Key; break; }
            StopLaser(key);
        }
    }

    /// <summary>
    /// A skill of this attacker ended (by itself or switched off): it leaves the lists of lasting skills, so a later
    /// switch-off never reaches the next use of the same pooled skill.
    /// </summary>
    internal void ForgetSkill(Skill s)
    {
        foreach (var kv in skillsDic) kv.Value.Remove(s);
    }
}
