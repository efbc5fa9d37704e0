/*
 * Turns per-level growth figures into a combatant's live numbers and keeps its match statistics.
 * InitConfig, run from Awake, readies the config, and the hero variant overwrites it from a table
 * row. Init(lv) has to follow, because it computes the levelled values, cool-downs and full health
 * from the config as it stands at that moment. After that Update advances the timers, while
 * damage, healing and buffs work on the same hp and hpMax. The match totals sit in a separate
 * component, which Hurt and Heal do not write to.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>How a combatant's properties grow with its level; set per template (enemies) or from the hero table.</summary>
public sealed class RoleData_PropConfig
{
    public string name = "名字";
    public List<string>? names;
    public string desc = "说明";
    /// <summary>
    /// X is the value at level 0 and Y the gain per level, so level 3 gives 500 + 100 * 3 = 800.
    /// </summary>
    public Vector2 hp = new(500, 100);
    public Vector2 att = new(30, 5);
    /// <summary>
    /// Z caps the levelled value: min(X + Y * level, Z). The speed below is laid out the same way.
    /// </summary>
    public Vector3 att_dis = new(10, 0, 100);
    public Vector3 spd = new(1, 0, 2);
    public Vector2 crit = new(10, 0);
    /// <summary>
    /// A range to draw from, unlike the base and growth pairs above; the skill cool-downs use the
    /// same form.
    /// </summary>
    public Vector2 att_cd = new(3, 5);
    public List<Vector2> skill_cds = new();
    public float find_dis = 10;
    public float miss_dis = 20;
    bool inited;

    /// <summary>Chooses the localized name, once.</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        int i = GameData.GetLocalizationIndex();
        if (names != null && i < names.Count && names[i] != null) name = names[i];
    }

    /// <summary>
    /// MemberwiseClone shares list references, so both lists are rebuilt; otherwise clearing
    /// skill_cds in one copy would empty it in the other. The inited flag is copied too, so a clone
    /// of an initialised config keeps its chosen name.
    /// </summary>
    public RoleData_PropConfig Clone()
    {
        var c = (RoleData_PropConfig)MemberwiseClone();
        c.names = names == null ? null : new List<string>(names);
        c.skill_cds = new List<Vector2>(skill_cds);
        return c;
    }
}

/// <summary>
/// Live properties of a combatant: levelled values, health, and the attack and skill cool-downs.
/// Configured on creation (InitConfig), filled by Init(lv) before the combatant's first frame.
/// </summary>
public class RoleData_Prop : Component
{
    public RoleData_PropConfig config = new();
    public int hpMax = 100;
    public int att;
    public float att_dis;
    public float spd;
    public float crit;
    public int hp = 100;
    Timer att_cd = new();
    readonly List<Timer> skill_cds = new();

    protected override void Awake() => InitConfig();

    public virtual void InitConfig() => config.Init();

    /// <summary>
    /// Builds new timers on every call, so cool-downs in progress are dropped. Health is filled
    /// last because it needs the hpMax that SetLv computes.
    /// </summary>
    public void Init(int lv)
    {
        SetLv(lv);
        float c = Draw(config.att_cd);
        att_cd = new Timer(c, c);
        skill_cds.Clear();
        foreach (var v in config.skill_cds)
        {
            float s = Draw(v);
            skill_cds.Add(new Timer(s, s));
        }
        hp = hpMax;
    }

    /// <summary>
    /// An equal or reversed pair returns X without drawing, so (2, 2) is a fixed 2.
    /// </summary>
    static float Draw(Vector2 range) => range.X < range.Y ? Rand.Range(range.X, range.Y) : range.X;

    /// <summary>Rounds halves to even, from the 32-bit value.</summary>
    public static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Recomputes from the config alone, which discards buffs applied earlier. It leaves hp as it
    /// was; Init and Lvup refill it afterwards.
    /// </summary>
    public void SetLv(int lv)
    {
        float L = lv;
        hpMax = Round(config.hp.X + config.hp.Y * L);
        att = Round(config.att.X + config.att.Y * L);
        att_dis = MathF.Min(config.att_dis.X + config.att_dis.Y * L, config.att_dis.Z);
        spd = MathF.Min(config.spd.X + config.spd.Y * L, config.spd.Z);
        crit = config.crit.X + config.crit.Y * L;
    }

    public void Lvup(int lv) { SetLv(lv); hp = hpMax; }

    /// <summary>
    /// crit is a percentage; at 0 or below no roll can succeed.
    /// </summary>
    public bool IsCrit() => Rand.Range(0f, 100f) < crit;

    /// <summary>
    /// The inner Max keeps the upper bound from falling below 0, since Math.Clamp throws when its
    /// maximum is less than its minimum.
    /// </summary>
    public void AddHp(int val) => hp = Math.Clamp(hp + val, 0, Math.Max(hpMax, 0));

    public bool IsDead() => hp <= 0;
    public bool IsHpFull() => hp >= hpMax;

    /// <summary>
    /// Returns the damage after doubling, not the health actually lost: a critical 30 against 10 hp
    /// returns 60 and leaves 0.
    /// </summary>
    public int Hurt(int dmg, bool crit, string desc)
    {
        if (crit) dmg *= 2;
        if (dmg <= 0) return 0;
        hp = Math.Clamp(hp - dmg, 0, Math.Max(hpMax, 0));
        if (Log.debug) Log.Info(config.name + " -- Hurt -- " + dmg + (crit ? " (crit)" : "") + " -- " + desc);
        return dmg;
    }

    public int Heal(int heal, bool crit, string desc)
    {
        if (crit) heal *= 2;
        if (heal <= 0) return 0;
        hp = Math.Clamp(hp + heal, 0, Math.Max(hpMax, 0));
        if (Log.debug) Log.Info(config.name + " -- Heal -- " + heal + (crit ? " (crit)" : "") + " -- " + desc);
        return heal;
    }

    /// <summary>
    /// Heals a fraction of hpMax, truncated: 150 at 0.25 gives 37. A result below 1 heals nothing.
    /// </summary>
    public int Recover(float rate, string desc)
    {
        int amount = (int)(hpMax * rate);
        if (amount <= 0) return 0;
        hp = Math.Clamp(hp + amount, 0, Math.Max(hpMax, 0));
        if (Log.debug) Log.Info(config.name + " -- Recover -- " + amount + " -- " + desc);
        return amount;
    }

    public Timer GetAttackTimer() => att_cd;
    public bool IsAttackable() => att_cd.IsOver();
    public void ResetAttack(float rate) => att_cd.Reset(att_cd.tm * rate);

    /// <summary>
    /// An index outside the list gives null, which makes IsSkillable false and ResetSkill do
    /// nothing.
    /// </summary>
    public Timer? GetSkillTimer(int index) => index >= 0 && index < skill_cds.Count ? skill_cds[index] : null;
    public bool IsSkillable(int index) => GetSkillTimer(index)?.IsOver() ?? false;

    public void ResetSkill(int index, float rate)
    {
        var t = GetSkillTimer(index);
        t?.Reset(t.tm * rate);
    }

    protected override void Update()
    {
        if (GameRun.PauseGame) return;
        float dt = Time.deltaTime;
        att_cd.Update(dt);
        for (int i = 0; i < skill_cds.Count; i++) skill_cds[i].Update(dt);
    }

    /// <summary>A chosen buff sets one property anew from its level value, so a stronger buff replaces a weaker one.</summary>
    public virtual void Update_Buff(int lv, int buffIdx)
    {
        if (buffIdx < 0 || buffIdx >= GameData.GetDataCnt_Buff())
        {
            if (Log.debug) Log.Error("buff index error -- " + buffIdx);
            return;
        }
        var b = GameData.GetData_Buff(buffIdx);
        float L = lv;
        int p = b.val;
        switch ((EBuffType)b.type)
        {
            case EBuffType.Att:
            {
                int basev = Round(config.att.X + config.att.Y * L);
                // Integer division drops the fraction: base 55 with 10 percent gives 55 + 5 = 60.
                att = basev + basev * p / 100;
                break;
            }
            case EBuffType.Spd:
            {
                float s = config.spd.X + config.spd.Y * L;
                s += s * p / 100f;
                // The config's cap still limits the buffed speed.
                spd = MathF.Min(s, config.spd.Z);
                break;
            }
            case EBuffType.Crit:
            {
                float c = config.crit.X + config.crit.Y * L;
                crit = c + c * p / 100f;
                break;
            }
            case EBuffType.Hp:
            {
                int old = hpMax;
                int basev = Round(config.hp.X + config.hp.Y * L);
                hpMax = basev + basev * p / 100;
                // Shifts hp by the change in maximum, so the missing health stays equal: 300 of
                // 600 becomes 420 of 720.
                hp = Math.Clamp(hp + (hpMax - old), 0, Math.Max(hpMax, 0));
                break;
            }
        }
    }
}

/// <summary>A hero's properties, configured from its row of the hero table.</summary>
public class RoleData_Prop_Hero : RoleData_Prop
{
    /// <summary>
    /// Needs its value before Awake, where InitConfig reads it.
    /// </summary>
    public int propIdx;

    public override void InitConfig()
    {
        // Runs first so that the localized name is there if the row is rejected, and so that a
        // later Init cannot replace the table's name.
        config.Init();
        if (propIdx < 0 || propIdx >= GameData.GetDataCnt_PropHero())
        {
            // Play goes on with the template's own figures.
            if (Log.debug) Log.Error("hero property row out of range -- " + propIdx + " -- " + name);
            return;
        }
        var d = GameData.GetData_PropHero(propIdx);
        config.name = d.name;
        config.names = null;
        config.desc = d.desc;
        config.hp = new Vector2(d.hp, d.hp_add);
        config.att = new Vector2(d.att, d.att_add);
        // No growth and a cap equal to the base keep the range the same at every level.
        config.att_dis = new Vector3(d.att_dis, 0, d.att_dis);
        // Growth stops at twice the base speed.
        config.spd = new Vector3(d.spd, d.spd_add, 2 * d.spd);
        config.crit = new Vector2(d.crit, d.crit_add);
        config.att_cd = new Vector2(d.att_cd, d.att_cd);
        config.skill_cds.Clear();
        foreach (var v in d.skill_cds) config.skill_cds.Add(new Vector2(v, v));
        config.find_dis = d.att_dis + 2;
        config.miss_dis = d.att_dis + 5;
    }
}

/// <summary>Match statistics of a combatant, read by the match controllers for scores and results.</summary>
public class RoleData_Total : Component
{
    public int dmgs;
    public int dmgMax;
    public int crits;
    public int kills;
    public int kills2;
    public int badges = 1;
    public int resources;
    public Role? killer;

    /// <summary>Damage dealt in the match (the name the match flow first used for <see cref="dmgs"/>).</summary>
    public int dmg { get => dmgs; set => dmgs = value; }

    public void Init()
    {
        dmgs = dmgMax = crits = kills = kills2 = resources = 0;
        badges = 1;
    }

    /// <summary>
    /// Amounts of zero or less are ignored entirely, so they do not count as a critical hit either.
    /// </summary>
    public void AddDmg(int dmg, bool crit)
    {
        if (dmg <= 0) return;
        dmgs += dmg;
        dmgMax = Math.Max(dmgMax, dmg);
        if (crit) crits++;
    }
}
