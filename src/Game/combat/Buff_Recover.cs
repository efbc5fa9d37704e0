using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Heals a combatant over time: free recovery once it has gone ten seconds without being hit or attacking
/// (2 % of maximum health a second until full), and blood boxes, short bursts started by the item or by a
/// box picked up in the field. Owns the item's cool-down and shows its healing effect while it heals.
/// Each unpaused frame while the host runs: free recovery, the boxes from the last to the first, the
/// cool-down, then the effect.
/// </summary>
public class Buff_Recover : Component
{
    /// <summary>One running blood box.</summary>
    public sealed class Data
    {
        public float dur;
        public float tmr;
        public float inv;
        public int val;
        public float valRate;
        public string deco = "";

        string? _desc;
        // Built once per box: a heal every half second must not build a string.
        internal string Desc => _desc ??= "BloodBox Recover -- " + deco;
    }

    static readonly float Time_Start_Free = 10f;
    static readonly float Time_Intv_Free = 1f;
    static readonly float Value_Rate_Free = 0.02f;
    static readonly float Time_Dur_BloodBox_Item = 3.1f;
    static readonly float Time_Intv_BloodBox_Item = 0.5f;
    static readonly float Value_Rate_BloodBox_Item = 0.2f;
    static readonly float Time_CD_BloodBox_Item = 3f;
    static readonly float Time_Dur_BloodBox_Loot = 2.1f;
    static readonly float Time_Intv_BloodBox_Loot = 0.5f;
    static readonly float Value_Rate_BloodBox_Loot = 0.05f;

    /// <summary>The shared healing effect a recovery buff without its own takes.</summary>
    public const string EffectPath = "fx/heal_recover";

    public GameObject? root;
    Role? host;
    float tmr_free;
    List<Data>? datas;
    Timer? cd_bloodBox;
    float showTmr;
    bool _lookedForEffect;

    public Role? Host => host;
    public float FreeTimer => tmr_free;
    public IReadOnlyList<Data> Running => (IReadOnlyList<Data>?)datas ?? Array.Empty<Data>();
    /// <summary>Whether the healing effect shows now.</summary>
    public bool IsShowing => showTmr > 0;

    public void Init(Role role)
    {
        host = role;
        tmr_free = 0;
        datas?.Clear();
        cd_bloodBox = null;
        showTmr = 0;
        if (!root && !_lookedForEffect) root = CreateEffect();
        if (root) root!.SetActive(false);
    }

    GameObject? CreateEffect()
    {
        _lookedForEffect = true;
        var fx = world.Instantiate(world.Templates.Find(EffectPath));
        if (fx == null) return null;
        fx.transform.SetParent(transform, false);
        return fx;
    }

    public void ResetFree() => tmr_free = 0;

    public void Add(Data data) => (datas ??= new List<Data>()).Add(data);

    public void Add_BloodBox_Item()
    {
        Add(new Data { dur = Time_Dur_BloodBox_Item, tmr = 0, inv = Time_Intv_BloodBox_Item, val = 0, valRate = Value_Rate_BloodBox_Item, deco = "item" });
        if (Time_CD_BloodBox_Item > 0)
        {
            if (cd_bloodBox == null) cd_bloodBox = new Timer(Time_CD_BloodBox_Item, 0);
            else cd_bloodBox.Init(Time_CD_BloodBox_Item);
        }
    }

    public void Add_BloodBox_Loot() =>
        Add(new Data { dur = Time_Dur_BloodBox_Loot, tmr = 0, inv = Time_Intv_BloodBox_Loot, val = 0, valRate = Value_Rate_BloodBox_Loot, deco = "loot" });

    public int GetCD_BloodBox() => cd_bloodBox == null || cd_bloodBox.IsOver() ? 0 : (int)cd_bloodBox.GetRemaining();

    public float GetCDRate_BloodBox() => cd_bloodBox == null || cd_bloodBox.IsOver() ? 0f : 1f - cd_bloodBox.GetRate();

    protected override void Update()
    {
        if (GameRun.PauseGame || host == null || !host.IsRun()) return;
        float dt = Time.deltaTime;
        var prop = host.prop!;

        // At full health the clock stands still: the first heal after a hit always waits the whole delay.
        if (prop.hp < prop.hpMax)
        {
            tmr_free += dt;
            if (tmr_free >= Time_Start_Free + Time_Intv_Free)
            {
                tmr_free = Time_Start_Free;
                host.Heal_Rate(Value_Rate_Free, false, "Free Recover");
            }
            if (tmr_free >= Time_Start_Free) showTmr = 0.5f;
        }

        if (datas != null)
        {
            for (int i = datas.Count - 1; i >= 0; i--)
            {
                var d = datas[i];
                d.dur -= dt;
                d.tmr -= dt;
                if (d.tmr <= 0)
                {
                    d.tmr = d.inv;
                    if (d.val > 0) host.Heal(d.val, false, d.Desc);
                    else if (d.valRate > 0) host.Heal_Rate(d.valRate, false, d.Desc);
                }
                // A heal's listeners may have started afresh (a revival): the boxes may be gone.
                if (datas == null || i >= datas.Count) break;
                if (d.dur <= 0) datas.RemoveAt(i);
                showTmr = 0.5f;
            }
        }

        if (cd_bloodBox != null && !cd_bloodBox.IsOver()) cd_bloodBox.Update(dt);

        if (showTmr > 0)
        {
            showTmr -= dt;
            if (root && !root!.activeSelf) root.SetActive(true);
        }
        else if (root && root!.activeSelf) root.SetActive(false);
    }
}
