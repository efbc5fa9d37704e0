using System.Globalization;
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>What the match screens share: how they stack, their sounds, the banner motion, places and names.</summary>
public static class MatchUi
{
    // How the match screens stack (higher on top): the HUD, banners, pages, choices, dialogs, results, tips.
    public const int Order_Game = 0, Order_Banner = 20, Order_Teach = 30, Order_Buff = 40, Order_Dialog = 50,
        Order_Total = 60, Order_Tips = 900;

    /// <summary>Seconds a banner stays fully in before it reports itself open (and so starts to leave).</summary>
    public const float BannerHold = 1.1f;

    /// <summary>A place measured from the parent's top-left corner, as a layout is drawn on paper (y down).</summary>
    public static Place TL(float x, float y, float w, float h) => Place.At(Anchor.TopLeft, pos: new(x, -y), size: new(w, h));

    /// <summary>A place centred on a point given from the parent's centre (y up).</summary>
    public static Place C(float x, float y, float w, float h) => Place.Center(new(w, h), pos: new(x, y));

    public static void Click() => Music.Play(Music.INDEX.ef01_click);

    /// <summary>
    /// A banner's show animation: slides in across the centre and fades in, holds for <see cref="BannerHold"/>
    /// seconds (so "appear" reaches its end, and the banner reports itself open, only after it was read), then
    /// slides out. Shared by every banner.
    /// </summary>
    public static AnimatorController BannerController => s_banner ??= BuildBanner();
    static AnimatorController? s_banner;

    static AnimatorController BuildBanner()
    {
        float tin = KitStyle.BannerInSeconds, hold = BannerHold, tout = KitStyle.BannerOutSeconds, d = KitStyle.BannerTravel;
        float len = tin + hold;
        var appear = new AnimationClip(KitScreen.Appear, len)
            .SetCurve(KitScreen.ContentPath, AnimProperty.PositionX,
                new AnimationCurve(new Keyframe(0, -d, 0, 2 * d / tin), new Keyframe(tin, 0, 0, 0), new Keyframe(len, 0, 0, 0)))
            .SetKeys("", AnimProperty.Alpha, (0, 0), (tin * 0.4f, 1), (len, 1));
        var disappear = new AnimationClip(KitScreen.Disappear, tout)
            .SetCurve(KitScreen.ContentPath, AnimProperty.PositionX, new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(tout, d, 2 * d / tout, 0)))
            .SetKeys("", AnimProperty.Alpha, (0, 1), (tout * 0.6f, 1), (tout, 0));
        var c = new AnimatorController("banner hold");
        c.AddState(KitScreen.Appear, appear);
        c.AddState(KitScreen.Disappear, disappear);
        return c;
    }

    /// <summary>A screen root in the kit's way with the banner motion that holds (see <see cref="BannerController"/>).</summary>
    public static KitScreen BannerScreen(World w, string name, int order = Order_Banner)
    {
        var s = KitScreen.Build(w, name, sortingOrder: order, motion: ScreenMotion.Banner, stopTouch: false);
        s.animator!.controller = BannerController;
        s.animator.HasState(0, KitScreen.Appear);
        return s;
    }

    // ---- names from the tables, out-of-table indexes logged and skipped ----

    public static bool TryHero(int index, out D_PropHero hero)
    {
        if (index >= 0 && index < GameData.GetDataCnt_PropHero()) { hero = GameData.GetData_PropHero(index); return true; }
        Log.WarningFormat("[UI] hero index {0} is outside the hero table ({1} entries), skipped", index, GameData.GetDataCnt_PropHero());
        hero = null!;
        return false;
    }

    public static string HeroName(int index) => TryHero(index, out var h) ? h.name : "";

    public static bool TryBuff(int index, out D_Buff buff)
    {
        if (index >= 0 && index < GameData.GetDataCnt_Buff()) { buff = GameData.GetData_Buff(index); return true; }
        Log.WarningFormat("[UI] buff index {0} is outside the buff table ({1} entries), skipped", index, GameData.GetDataCnt_Buff());
        buff = null!;
        return false;
    }

    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the count a team-versus mode is judged on, for headings.</summary>
    public static string ModeCountKey(EGameMode mode) => mode switch
    {
        EGameMode.Vs_Badge => "total_badges",
        EGameMode.Vs_Resource => "total_resources",
        EGameMode.Boss => "total_damage",
        _ => "total_kills",
    };
}

/// <summary>
/// A hero's round portrait: a disc in the hero's own hue with a light rim and the first letter of its name.
/// Stands for the hero's picture until the roster brings its head shots.
/// </summary>
public sealed class PartHeroHead : Component
{
    public Image disc = null!;
    public KitLabel letter = null!;
    int _shown = int.MinValue;

    public static PartHeroHead Build(Transform parent, Place place, string name = "Head")
    {
        var img = Kit.Panel(parent, place, name: name);
        var size = img.rectTransform.size;
        img.cornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
        img.borderWidth = 2;
        img.borderColor = new Color(1, 1, 1, 0.7f);
        var h = img.gameObject.AddComponent<PartHeroHead>();
        h.disc = img;
        h.letter = Kit.Label(img.transform, Place.Fill(), text: "", size: MathF.Max(KitStyle.MinReadable, size.Y * 0.5f), bold: true, outline: true, wrap: false);
        return h;
    }

    /// <summary>Shows hero <paramref name="index"/>; an index outside the table shows a grey disc.</summary>
    public void SetShow(int index)
    {
        if (index == _shown) return;
        _shown = index;
        if (MatchUi.TryHero(index, out var d))
        {
            disc.color = StandIns.HeroHue(index);
            letter.SetText(d.name.Length > 0 ? char.ToUpperInvariant(d.name[0]).ToString() : "");
        }
        else
        {
            disc.color = KitStyle.Secondary;
            letter.SetText("?");
        }
    }
}

/// <summary>A number that counts up (or down) to a target on unscaled time, shown through a label's sentence or with a prefix.</summary>
public sealed class PartCountUp : Component
{
    public KitLabel label = null!;
    /// <summary>Put before the number ("+" on the level results).</summary>
    public string prefix = "";
    int _shown = int.MinValue;
    KitCount _count;

    public int value => _shown;
    public int target => _count.target;
    public bool isCounting => _count.counting;

    public void Set(int v)
    {
        _count.Stop(v);
        Show(v);
    }

    public void CountTo(int v, float seconds = KitStyle.CountSeconds, float from = float.NaN)
    {
        int start = float.IsNaN(from) ? Math.Max(_shown, 0) : (int)from;
        _count.Start(start, v, seconds);
        Show(_count.counting ? start : v);
    }

    protected override void Update()
    {
        if (_count.counting) Show(_count.Step(Time.unscaledDeltaTime));
    }

    protected override void OnDisable()
    {
        if (_count.counting) Set(_count.target);
    }

    void Show(int v)
    {
        if (v == _shown) return;
        _shown = v;
        label.SetText(prefix.Length > 0 ? prefix + MatchUi.Num(v) : MatchUi.Num(v));
    }
}
