using System.Numerics;
using Teskal.Engine;

namespace Teskal;

// What the combat rules call in parts that later issues build (skills, shells, bombs, sky strikes, debuffs,
// crystals), under the names those parts use, with the least behaviour that keeps
// play honest: templates are looked up the same way, records are kept, nothing is faked as done.

/// <summary>Kinds of debuff; the value is also the index of the kind's marker on the victim.</summary>
public enum EDebuff { None = -1, Burn = 0, Electric = 1, Frozen = 2 }

/// <summary>Kinds of buff component a combatant carries.</summary>
public enum EBuff { None = -1, Recover = 0, Shield = 1 }

/// <summary>A debuff an attack may carry.</summary>
public sealed class DebuffData
{
    public EDebuff type = EDebuff.None;
    public float dur;
    public float rate;
    public float slowRate;
    public float attRate;
    public float attIntv;

    public static DebuffData Copy(DebuffData? src) => src == null ? new DebuffData() : new DebuffData
    {
        type = src.type, dur = src.dur, rate = src.rate, slowRate = src.slowRate, attRate = src.attRate, attIntv = src.attIntv,
    };

    public DebuffData Copy() => Copy(this);

    /// <summary>Takes the figures of <paramref name="src"/> (none when null) into this one.</summary>
    public void Set(DebuffData? src)
    {
        if (src == null) { type = EDebuff.None; dur = rate = slowRate = attRate = attIntv = 0; return; }
        type = src.type; dur = src.dur; rate = src.rate; slowRate = src.slowRate; attRate = src.attRate; attIntv = src.attIntv;
    }
}

/// <summary>One caught debuff on a victim. Records are reused: a fight catches debuffs many times a second.</summary>
public sealed class Debuff_Hit
{
    static readonly Stack<Debuff_Hit> Free = new();

    public static Debuff_Hit Take() => Free.Count > 0 ? Free.Pop() : new Debuff_Hit();

    public static void Give(Debuff_Hit d)
    {
        d.host = null;
        if (Free.Count < 1024) Free.Push(d);
    }

    public Role? host;
    public float dur;
    public float slowRate;
    public int att;
    public float attIntv;
    public float attCrit;
    public float attTmr;
}

public partial class Role
{
    /// <summary>Catches a debuff by chance (halved for the player's hero and bosses); one per attacker and kind.</summary>
    public virtual void AddDebuff(Role? attacker, DebuffData? data)
    {
        if (data == null || data.type == EDebuff.None || !attacker || attacker!.prop == null) return;
        float chance = data.rate;
        if (IsHero() || IsBoss()) chance *= 0.5f;
        float v = Rand.Range(0f, 1f);
        if (chance < v) return;
        if (!debuffsDic.TryGetValue(data.type, out var list)) debuffsDic[data.type] = list = new List<Debuff_Hit>();
        foreach (var d in list) if (d.host == attacker) return;
        var hit = Debuff_Hit.Take();
        hit.host = attacker;
        hit.dur = data.dur;
        hit.slowRate = data.slowRate;
        hit.att = (int)(data.attRate * attacker.prop.att);
        hit.attCrit = attacker.prop.crit;
        hit.attTmr = 0;
        hit.attIntv = data.attIntv;
        list.Add(hit);
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRoleNotify n && !comps[i].IsDestroyed) n.OnRoleDebuff(this, attacker, data);
    }

    /// <summary>
    /// Caught debuffs are kept and age out, and their markers show; their damage, slow-down and electric block
    /// come with the debuff rules.
    /// </summary>
    public void UpdateDebuffs(float dt)
    {
        debuff_slowRate = 0;
        debuff_electric = false;
        if (debuffsDic.Count == 0) return;
        foreach (var kv in debuffsDic)
        {
            var list = kv.Value;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var d = list[i];
                d.attTmr += dt;
                d.dur -= dt;
                if (d.dur <= 0) { list.RemoveAt(i); Debuff_Hit.Give(d); }
            }
        }
        for (int k = 0; k < debuffShow.Count; k++)
        {
            var m = debuffShow[k];
            if (!m) continue;
            bool on = debuffsDic.TryGetValue((EDebuff)k, out var l) && l.Count > 0;
            if (m!.activeSelf != on) m.SetActive(on);
        }
    }

    public void ClearAllDebuff()
    {
        // The records go back for reuse, the emptied lists stay for the next debuffs.
        foreach (var kv in debuffsDic)
        {
            foreach (var d in kv.Value) Debuff_Hit.Give(d);
            kv.Value.Clear();
        }
        debuff_slowRate = 0;
        debuff_electric = false;
        foreach (var m in debuffShow) if (m && m!.activeSelf) m.SetActive(false);
    }

    public bool IsDebuff_Electric() => debuff_electric;
    public float GetDebuff_SlowRate() => debuff_slowRate;
}

/// <summary>A skill (flame, laser, lightning) anchored to its fire point. Here: looked up and ended; the kinds come later.</summary>
public abstract class Skill : Component
{
    public float att_space = 0.5f;
    public RoleHitInfo hitInfo = new();
    public int att_layerMask;
    public int att_flag;
    public float att_tmr;

    public static Skill? Create(int index, RoleHitInfo hitInfo)
    {
        var w = CombatPhysics.WorldFor(hitInfo.host);
        var go = w?.Instantiate(GameRes.GetTemplate("skills/skill" + index));
        if (go == null) return null;
        var s = go.GetComponent<Skill>();
        if (s == null) { w!.Destroy(go); return null; }
        s.hitInfo = hitInfo;
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        if (root != null) go.transform.SetParent(root, true);
        return s;
    }

    public bool IsPenetrate() => hitInfo.IsPenetrate();

    public virtual void SetOver()
    {
        att_flag = 2;
        world.Destroy(gameObject);
    }
}

/// <summary>A lobbed shell. Here: looked up by template; without one (all of them, for now) nothing is launched.</summary>
public class Shell : Component
{
    public RoleHitInfo hitInfo = new();

    public static Shell? Create(int index, RoleHitInfo hitInfo)
    {
        var w = CombatPhysics.WorldFor(hitInfo.host);
        var go = w?.Instantiate(GameRes.GetTemplate("shells/shell" + index));
        if (go == null) return null;
        var s = go.GetComponent<Shell>();
        if (s == null) { w!.Destroy(go); return null; }
        s.hitInfo = hitInfo;
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        if (root != null) go.transform.SetParent(root, true);
        var fp = hitInfo.firePoint;
        if (fp) go.transform.SetPositionAndRotation(fp!.transform.position, fp.transform.rotation);
        return s;
    }
}

/// <summary>A dropped bomb. Here: looked up by template; without one nothing is placed.</summary>
public class Bomb : Component
{
    public RoleHitInfo hitInfo = new();

    public static Bomb? Create(int index, RoleHitInfo hitInfo)
    {
        var w = CombatPhysics.WorldFor(hitInfo.host);
        var go = w?.Instantiate(GameRes.GetTemplate("bombs/bomb" + index));
        var b = go?.GetComponent<Bomb>();
        if (b == null)
        {
            if (go != null) w!.Destroy(go);
            if (Log.debug) Log.Error("[Bomb.Create] error: bomb index error!!");
            return null;
        }
        b.hitInfo = hitInfo;
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        if (root != null) go!.transform.SetParent(root, true);
        go!.transform.position = hitInfo.startPos;
        return b;
    }
}

/// <summary>A strike from the sky. Here: looked up by template; without one nothing lands.</summary>
public class CoverMe : Component
{
    public Role? host;
    public float waitTime;
    public int hostAtt;

    public static CoverMe? Create(int index, Role host, float waitTime, Vector3 pos)
    {
        var w = CombatPhysics.WorldFor(host);
        var go = w?.Instantiate(GameRes.GetTemplate("coverMes/coverMe" + index));
        var c = go?.GetComponent<CoverMe>();
        if (c == null)
        {
            if (go != null) w!.Destroy(go);
            if (Log.debug) Log.Error("[CoverMe.Create] error: shell index error!!");
            return null;
        }
        var root = GameCtrl.Ins ? GameCtrl.Ins!.rootBullets : null;
        if (root != null) go!.transform.SetParent(root, true);
        c.host = host;
        c.waitTime = waitTime;
        go!.transform.position = pos;
        c.hostAtt = host.prop?.att ?? 0;
        return c;
    }
}
