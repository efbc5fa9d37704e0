using System.Globalization;
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The world-space panel above a combatant: name in its side's colour, health bar with a trailing bar,
/// health as text, badges or crystals in their modes, and the floating numbers. Runs also while paused.
/// </summary>
public class RoleNamePanel : Component
{
    public const string Float_Hurt = "floats/float_hurt", Float_Hurt_Crit = "floats/float_hurt_crit";
    public const string Float_Heal = "floats/float_heal", Float_Heal_Crit = "floats/float_heal_crit";
    public const string Float_Loot = "floats/float_loot_crystal";

    public static readonly Color BarHero = new(100 / 255f, 1f, 100 / 255f, 1f);
    public static readonly Color BarOther = new(1f, 100 / 255f, 100 / 255f, 1f);
    public static readonly Color NameHero = new(30 / 255f, 1f, 1f, 1f);
    public static readonly Color NameOther = new(1f, 30 / 255f, 30 / 255f, 1f);

    public GameObject? root;
    public Image? imgHpBar2;
    public Image? imgHpBar;
    public Text? txtHpVal;
    public Text? txtName;
    public GameObject? ndBadgeRoot;
    public GameObject?[]? ndBadges;
    /// <summary>"x7" beside the badge icons once a hero carries more badges than there are icons.</summary>
    public Text? txtBadgeCntVal;
    public GameObject? ndResourceRoot;
    public Text? txtResourceCntVal;
    public GameObject? rootFloats;
    Role? host;
    int hp2;

    // What the texts show now, so they are rebuilt only when a number changes.
    int _shownHp = int.MinValue, _shownHpMax = int.MinValue, _shownRes = int.MinValue, _shownBadges = int.MinValue;

    public Role? Host => host;
    public int TrailHp => hp2;

    public void Init(Role? role)
    {
        host = role;
        if (role)
        {
            bool hero = role!.team == ERoleTeam.Hero;
            if (imgHpBar) imgHpBar!.color = hero ? BarHero : BarOther;
            if (txtName)
            {
                txtName!.color = hero ? NameHero : NameOther;
                txtName.text = role.prop?.config.name ?? "";
            }
            int hp = role.prop?.hp ?? 0, max = role.prop?.hpMax ?? 0;
            ShowHp(hp, max);
            if (imgHpBar2 && imgHpBar) imgHpBar2!.fillAmount = imgHpBar!.fillAmount;
            hp2 = hp;
        }
        if (ndBadgeRoot) ndBadgeRoot!.SetActive(false);
        if (ndResourceRoot) ndResourceRoot!.SetActive(false);
        RemoveAllFloats();
    }

    static float Fill(int hp, int max) => max > 0 ? (float)hp / max : 0f;

    void ShowHp(int hp, int max)
    {
        if (imgHpBar) imgHpBar!.fillAmount = Fill(hp, max);
        if (txtHpVal && (hp != _shownHp || max != _shownHpMax))
        {
            _shownHp = hp; _shownHpMax = max;
            // Written in place: the figure changes at every hit.
            Span<char> s = stackalloc char[24];
            hp.TryFormat(s, out int a, provider: CultureInfo.InvariantCulture);
            s[a++] = '/';
            max.TryFormat(s[a..], out int b, provider: CultureInfo.InvariantCulture);
            txtHpVal!.SetChars(s[..(a + b)]);
        }
    }

    protected override void LateUpdate()
    {
        // Faces the viewer after the camera has moved for this frame.
        if (Camera.main is { } cam) transform.rotation = cam.transform.rotation;
    }

    protected override void Update()
    {
        if (!host || host!.prop == null) return;
        int hp = host.prop.hp, max = host.prop.hpMax;
        ShowHp(hp, max);
        if (hp < hp2)
        {
            int gap = hp2 - hp;
            hp2 -= gap < 30 ? 1 : gap / 15;
        }
        else hp2 = hp;
        if (imgHpBar2) imgHpBar2!.fillAmount = Fill(hp2, max);

        var t = host.total;
        if (!t) return;
        if (GameRun.mode == EGameMode.Vs_Badge)
        {
            if (ndBadgeRoot && !ndBadgeRoot!.activeSelf) ndBadgeRoot.SetActive(true);
            if (ndBadges != null)
                for (int i = 0; i < ndBadges.Length; i++)
                {
                    var b = ndBadges[i];
                    if (b && b!.activeSelf != i < t!.badges) b.SetActive(i < t.badges);
                }
            if (txtBadgeCntVal && t!.badges != _shownBadges)
            {
                _shownBadges = t.badges;
                bool more = ndBadges != null && t.badges > ndBadges.Length;
                if (txtBadgeCntVal!.gameObject.activeSelf != more) txtBadgeCntVal.gameObject.SetActive(more);
                if (more) txtBadgeCntVal.text = "x" + t.badges;
            }
        }
        else if (GameRun.mode == EGameMode.Vs_Resource)
        {
            bool show = t!.resources > 0;
            if (ndResourceRoot && ndResourceRoot!.activeSelf != show) ndResourceRoot.SetActive(show);
            if (txtResourceCntVal && t.resources != _shownRes)
            {
                _shownRes = t.resources;
                txtResourceCntVal!.text = "x" + t.resources;
            }
        }
    }

    public void AddFloat_Hurt(int num, bool crit)
    {
        if (num < 0) CreateFloat(crit ? Float_Hurt_Crit : Float_Hurt, num);
    }

    public void AddFloat_Heal(int num, bool crit)
    {
        if (num > 0) CreateFloat(crit ? Float_Heal_Crit : Float_Heal, num);
    }

    public void AddFloat_Loot(int index, int num)
    {
        if (index == 0 && num > 0) CreateFloat(Float_Loot, num);
    }

    void CreateFloat(string path, int num)
    {
        if (!rootFloats) return;
        var go = SpawnPool.Of(world).Take(GameRes.GetTemplate(path));
        if (go == null) return; // GameRes has logged the missing template
        go.transform.SetParent(rootFloats!.transform, false);
        float r1 = Rand.Range(0f, 1f), r2 = Rand.Range(0f, 1f);
        go.transform.localPosition = new Vector3(100 - 200 * r1, 80 * r2, 0);
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var f = go.GetComponent<FloatNum>();
        if (f != null) f.SetNum(num);
        SpawnPool.Show(go);
    }

    public void RemoveAllFloats()
    {
        if (!rootFloats || rootFloats!.transform.childCount == 0) return;
        var old = rootFloats.transform;
        // Pooled numbers go back to their pool at once; only when others are left is the root replaced.
        for (int i = old.childCount - 1; i >= 0; i--) SpawnPool.ReleaseNow(old.GetChild(i).gameObject);
        if (old.childCount == 0) return;
        var fresh = world.CreateObject("floats");
        fresh.transform.SetParent(old.parent, false);
        fresh.transform.SetPositionAndRotation(old.position, old.rotation);
        if (old.gameObject.GetComponent<RectTransform>() is { } ort)
            fresh.AddComponent<RectTransform>().Set(ort.anchorMin, ort.anchorMax, ort.pivot, ort.anchoredPosition, ort.sizeDelta);
        fresh.layer = old.gameObject.layer;
        world.Destroy(old.gameObject);
        rootFloats = fresh;
    }
}

/// <summary>A floating number: "+N" or "-N", rising and fading until it removes itself after its lifetime.</summary>
public class FloatNum : Component
{
    public Text? showNum;
    public float lifeTime = 3f;
    /// <summary>Panel units a second it rises.</summary>
    public float rise = 90f;
    float _age;
    CanvasGroup? _fade;

    /// <summary>"+N" or "-N", written in place: a fight shows many numbers a second.</summary>
    public void SetNum(int num)
    {
        if (!showNum) return;
        Span<char> s = stackalloc char[16];
        int n = 0;
        if (num >= 0) s[n++] = '+';
        num.TryFormat(s[n..], out int w, provider: CultureInfo.InvariantCulture);
        showNum!.SetChars(s[..(n + w)]);
    }

    protected override void OnEnable()
    {
        _age = 0;
        _fade = GetComponent<CanvasGroup>();
        if (_fade != null) _fade.alpha = 1f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        // Its own clock, not a delayed destroy: the number goes back to its pool when its time is up.
        if (_age >= lifeTime) { SpawnPool.Release(gameObject, park: true); return; }
        transform.localPosition += new Vector3(0, rise * dt, 0);
        if (_fade != null && lifeTime > 0)
        {
            // Full for the first half, then fades out.
            float k = _age / lifeTime;
            _fade.alpha = k < 0.5f ? 1f : MathF.Max(0f, 2f - 2f * k);
        }
    }
}
