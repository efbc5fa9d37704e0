using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.App;

/// <summary>
/// Every piece of the screen kit on one page, to look at and to screenshot (scripts/kit-sample.txt):
/// panels with ribbon titles, both kinds of button with icon and red dot, a disabled one, money counters,
/// the four item icons, labels in English and Chinese fitted to one box, numbers in localized sentences,
/// the text sizes, a dialog opened over a dim and a banner sliding across.
/// </summary>
public static class KitSample
{
    public const string SceneName = "KitSample";

    /// <summary>Centres of the buttons a script presses, in 1280x720 units from the top left.</summary>
    public static readonly Vector2 OpenDialogAt = new(24 + 308 + 130, 128 + 164 + 32);
    public static readonly Vector2 BannerAt = new(24 + 32 + 130, 128 + 248 + 32);
    public static readonly Vector2 DialogCancelAt = new(640 - 130, 360 + 150 - 28 - 32);

    public const string English = "Watch an advert to revive at once";
    public const string Chinese = "观看广告立即复活";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    // Places from the top-left corner of the parent, as the page was drawn on paper.
    static Place TL(float x, float y, float w, float h) => Place.At(Anchor.TopLeft, pos: new(x, -y), size: new(w, h));

    static void Build(World w, Scene scene)
    {
        var cam = w.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = Color.FromBytes(30, 38, 50);
        cam.transform.position = new Vector3(0, 16, -4);
        cam.transform.LookAt(Vector3.Zero);
        var sun = w.CreateObject("Sun");
        sun.transform.rotation = MathX.LookRotation(new Vector3(0.6f, -1.0f, 0.35f));
        sun.AddComponent<Light>().ambientColor = Color.FromBytes(96, 108, 132);
        var floor = w.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>().mesh = Primitives.Box(new Vector3(90, 0.2f, 90));
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("floor", Color.FromBytes(104, 118, 100));

        var page = KitScreen.Build(w, "UI_KitSample", sortingOrder: 0, motion: ScreenMotion.Pop, stopTouch: false);
        var dialog = BuildDialog(w);
        var banner = BuildBanner(w);
        var c = page.content.transform;

        // Top bar: money and items, a button with something to do.
        var gold = Kit.Money(c, TL(KitStyle.SafeMargin, KitStyle.SafeMargin, 230, 56), value: 0);
        gold.CountTo(12480, seconds: 1.2f);
        Kit.Money(c, TL(270, KitStyle.SafeMargin, 130, 56), kind: EMoney.BloodBox, value: 3);
        Kit.Money(c, TL(416, KitStyle.SafeMargin, 130, 56), kind: EMoney.Shield, value: 12);
        var settings = Kit.Button(c, Place.At(Anchor.TopRight, pos: new(-KitStyle.SafeMargin, -KitStyle.SafeMargin), size: new(200, 56)),
            kind: ButtonKind.Secondary, key: "menu_settings");
        settings.showDot = true;

        // The two panels keep the middle 1280x720 of a wider window, where the script's taps land.
        var middle = RectTransform.Create(w, "Page", c).Set(Anchor.Center, Anchor.Center, Anchor.Center, Vector2.Zero, KitStyle.Reference).transform;

        // Left: buttons and icons.
        var left = Kit.Panel(middle, TL(24, 128, 600, 568)).transform;
        Kit.Ribbon(left, Place.OnTopEdge(new(320, KitStyle.RibbonHeight)), key: "pause_title");
        Caption(left, 32, 46, "Buttons");
        var dbl = Kit.Button(left, TL(32, 80, 260, 64), key: "total_get_double", icon: EMoney.Gold);
        dbl.showDot = true;
        Kit.Button(left, TL(308, 80, 260, 64), kind: ButtonKind.Secondary, key: "btn_free", icon: EMoney.BloodBox);
        var locked = Kit.Button(left, TL(32, 164, 260, 64), key: "skin_locked", icon: EMoney.Shield);
        locked.interactable = false;
        Kit.Button(left, TL(308, 164, 260, 64), kind: ButtonKind.Secondary, text: "Open dialog", onClick: () => dialog.Open());
        Kit.Button(left, TL(32, 248, 260, 64), kind: ButtonKind.Secondary, text: "Banner", onClick: () => banner.Open());
        var start = Kit.Button(left, TL(308, 248, 260, 64), key: "btn_start", icon: EMoney.Call);
        start.showDot = true;

        Caption(left, 32, 340, "Items");
        (EMoney kind, string key)[] items = { (EMoney.Gold, "money_gold"), (EMoney.BloodBox, "money_bloodbox"), (EMoney.Call, "money_call"), (EMoney.Shield, "money_shield") };
        for (int i = 0; i < items.Length; i++)
        {
            float x = 32 + i * 136;
            Kit.Icon(left, TL(x + 28, 376, 80, 80), items[i].kind);
            Kit.Label(left, TL(x, 462, 136, 30), key: items[i].key, size: KitStyle.Small, wrap: false);
        }
        Kit.Label(left, TL(32, 506, 536, 40), text: "Pressed buttons shrink to 95 %; the grey one cannot be pressed.",
            size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft);

        // Right: ribbons, both languages in one box, numbers in sentences, the sizes.
        var right = Kit.Panel(middle, TL(648, 128, 608, 568)).transform;
        Kit.Ribbon(right, Place.OnTopEdge(new(320, KitStyle.RibbonHeight)), tone: RibbonTone.Win, key: "total_win");
        Caption(right, 32, 46, "Ribbons");
        Kit.Ribbon(right, TL(56, 84, 220, 52), tone: RibbonTone.Loss, key: "total_lose", fontSize: KitStyle.Body);
        Kit.Ribbon(right, TL(332, 84, 220, 52), key: "show_next_round", fontSize: KitStyle.Body);

        Caption(right, 32, 160, "One box, both languages (40 % spare for English)");
        FitRow(right, 192, "EN", English);
        FitRow(right, 248, "中文", Chinese);

        Caption(right, 32, 318, "Numbers in sentences");
        Kit.Label(right, TL(32, 348, 250, 40), key: "lv_num", align: TextAnchor.MiddleLeft).SetNumber(7);
        var loading = Kit.Label(right, TL(300, 348, 280, 40), key: "loading_prog", align: TextAnchor.MiddleLeft);
        loading.gameObject.AddComponent<SamplePercent>().label = loading;

        Caption(right, 32, 418, "Sizes: title 40, heading 28, body 22, small 18");
        (string en, string cn, float size, bool bold, float x, float wdt)[] sizes =
        {
            ("Title", "标题", KitStyle.Title, true, 32, 170), ("Heading", "标题", KitStyle.Heading, false, 210, 150),
            ("Body", "正文", KitStyle.Body, false, 370, 110), ("Small", "小字", KitStyle.Small, false, 486, 96),
        };
        foreach (var s in sizes)
        {
            Kit.Label(right, TL(s.x, 450, s.wdt, 52), text: s.en, size: s.size, bold: s.bold, align: TextAnchor.MiddleLeft, wrap: false);
            Kit.Label(right, TL(s.x, 504, s.wdt, 52), text: s.cn, size: s.size, bold: s.bold, align: TextAnchor.MiddleLeft, wrap: false);
        }
    }

    static void Caption(Transform parent, float x, float y, string text) =>
        Kit.Label(parent, TL(x, y, 540, 26), text: text, size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);

    // A language tag, a framed box holding the sentence, and the size the sentence was fitted at.
    static void FitRow(Transform parent, float y, string tag, string sentence)
    {
        Kit.Label(parent, TL(32, y, 56, 44), text: tag, size: KitStyle.Small, bold: true, wrap: false);
        var box = Kit.Panel(parent, TL(96, y, 316, 44), name: "Box");
        box.color = Color.FromBytes(12, 16, 22, 200);
        box.cornerRadius = 6;
        var label = Kit.Label(box.transform, Place.Fill(inset: 8), text: sentence, align: TextAnchor.MiddleLeft, wrap: false);
        Kit.Label(parent, TL(424, y, 100, 44), text: $"{label.label!.fontSize:0} px", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
    }

    static SampleScreen BuildDialog(World w)
    {
        var s = KitScreen.Build(w, "UI_KitDialog", sortingOrder: 10, motion: ScreenMotion.Pop, dim: true);
        var driver = s.root.AddComponent<SampleScreen>();
        driver.screen = s;
        var panel = Kit.Panel(s.content.transform, Place.Center(new(560, 300)), blocksTouches: true).transform;
        Kit.Ribbon(panel, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "exit_title");
        Kit.Label(panel, Place.Center(new(480, 110), pos: new(0, 22)), key: "revive_desc");
        Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(-130, 28), size: new(220, 64)), kind: ButtonKind.Secondary, key: "exit_cancel", onClick: driver.Close);
        Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(130, 28), size: new(220, 64)), key: "exit_ok", onClick: driver.Close);
        s.root.SetActive(false);
        return driver;
    }

    static SampleScreen BuildBanner(World w)
    {
        var s = KitScreen.Build(w, "UI_KitBanner", sortingOrder: 20, motion: ScreenMotion.Banner, stopTouch: false);
        var driver = s.root.AddComponent<SampleScreen>();
        driver.screen = s;
        driver.closeAfter = 1.2f;
        Kit.Ribbon(s.content.transform, Place.Center(new(640, 88)), tone: RibbonTone.Win, key: "show_next_round", fontSize: KitStyle.Title);
        s.root.SetActive(false);
        return driver;
    }
}

/// <summary>Opens and closes a sample screen the way the screen framework will: rebind, play, wait for layer 0 to reach 1.</summary>
sealed class SampleScreen : Component
{
    public KitScreen screen = null!;
    /// <summary>Closes itself after this many real seconds when above 0 (a banner).</summary>
    public float closeAfter;
    bool _opening, _closing;
    float _shownFor;

    public void Open()
    {
        if (gameObject.activeSelf) return;
        gameObject.SetActive(true);
        screen.stopTouch?.SetActive(true);
        screen.animator!.Rebind();
        screen.animator.Play(KitScreen.Appear, 0, 0f);
        _opening = true; _closing = false; _shownFor = 0;
    }

    public void Close()
    {
        if (_closing || !gameObject.activeSelf) return;
        screen.stopTouch?.SetActive(true);
        screen.animator!.Rebind();
        screen.animator.Play(KitScreen.Disappear, 0, 0f);
        _opening = false; _closing = true;
    }

    protected override void Update()
    {
        _shownFor += Time.unscaledDeltaTime;
        if (closeAfter > 0 && !_closing && _shownFor >= closeAfter) Close();
        if (!_opening && !_closing) return;
        if (screen.animator!.GetCurrentAnimatorStateInfo(0).normalizedTime < 1) return;
        if (_opening) { _opening = false; screen.stopTouch?.SetActive(false); }
        else { _closing = false; gameObject.SetActive(false); }
    }
}

/// <summary>Counts a loading percentage round and round: the label is written only when the number moves.</summary>
sealed class SamplePercent : Component
{
    public KitLabel label = null!;
    protected override void Update() => label.SetNumber((int)(Time.unscaledTime * 30) % 101);
}
