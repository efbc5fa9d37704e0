using Teskal.Engine;

namespace Teskal;

/// <summary>Kinds of debuff; the value is also the index of the kind's marker on the victim.</summary>
public enum EDebuff { None = -1, Burn = 0, Electric = 1, Frozen = 2 }

/// <summary>Kinds of buff component a combatant carries.</summary>
public enum EBuff { None = -1, Recover = 0, Shield = 1 }

/// <summary>A debuff an attack may carry: how long, how likely, how slow, how much damage how often.</summary>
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
        // A chance of nothing never catches, even on a draw of exactly 0.
        if (!(chance > 0)) return;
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
        Music.Play(data.type switch { EDebuff.Burn => Music.INDEX.ef41_burn, EDebuff.Frozen => Music.INDEX.ef42_freeze, _ => Music.INDEX.ef43_electric });
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRoleNotify n && !comps[i].IsDestroyed) n.OnRoleDebuff(this, attacker, data);
    }

    /// <summary>Ages the debuffs, deals their ticks (credited to a living attacker), sets the slow-down and the electric block, shows the markers.</summary>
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
                if (d.att > 0 && d.attTmr >= d.attIntv && prop != null && prop.hp > 0)
                {
                    d.attTmr = 0;
                    bool crit = Rand.Range(0f, 1f) * 100f < d.attCrit;
                    int dealt = Hurt(d.att, crit, "debuff");
                    var by = d.host;
                    if (by)
                    {
                        by!.AddTotal_Dmg(dealt, false);
                        if (prop.hp <= 0) by.AddTotal_kill(this);
                    }
                }
                if (d.dur <= 0) { list.RemoveAt(i); Debuff_Hit.Give(d); }
                else if (d.slowRate > debuff_slowRate) debuff_slowRate = d.slowRate;
            }
            if (kv.Key == EDebuff.Electric && list.Count > 0) debuff_electric = true;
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
