using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>Pieces the scene-flow screens share: the screen root, buttons that click, the backdrop, the game's logo.</summary>
public static class FlowUi
{
    /// <summary>Sorting orders of the flow screens: pages at the bottom, dialogs above, the scene-change cover over all.</summary>
    public const int OrderBackdrop = -100, OrderPage = 0, OrderDialog = 100, OrderCover = 900;

    public static readonly Color BackdropTop = Color.FromBytes(22, 30, 44);
    public static readonly Color BackdropBottom = Color.FromBytes(10, 13, 20);
    /// <summary>The player's side and the others, as the combatants' names show them.</summary>
    public static readonly Color SideHero = Color.FromBytes(30, 255, 255);
    public static readonly Color SideEnemy = Color.FromBytes(255, 30, 30);

    /// <summary>A screen's root in the kit's style with its <typeparamref name="T"/> component wired to the root's animation and blocker.</summary>
    public static (T ui, KitScreen screen) Screen<T>(World w, string name, int order, ScreenMotion motion = ScreenMotion.Pop, bool dim = false)
        where T : UIBase, new()
    {
        var s = KitScreen.Build(w, name, sortingOrder: order, motion: motion, dim: dim);
        var ui = s.root.AddComponent<T>();
        ui.aniShow = s.animator;
        ui.ndStopTouch = s.stopTouch;
        return (ui, s);
    }

    /// <summary>
    /// Shows a load's progress, capped at 100, on its bar and its label ("xx" in <paramref name="labelBase"/> replaced,
    /// or the kit label's own sentence); returns the capped value. Nothing is rebuilt while the figure stays.
    /// </summary>
    public static int ShowProgress(int p, Image? bar, Text? label, string labelBase)
    {
        int v = Math.Min(p, 100);
        if (bar != null) bar.fillAmount = v / 100f;
        if (label == null) return v;
        if (label.GetComponent<KitLabel>() is { } kit) { kit.SetNumber(v); return v; }
        var s = labelBase.Replace(KitLabel.Placeholder, v.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (label.text != s) label.text = s;
        return v;
    }

    /// <summary>A kit button that clicks (or, with <paramref name="back"/>, plays the back sound) before its action.</summary>
    public static KitButton Button(Transform parent, Place place, ButtonKind kind = ButtonKind.Primary, string? key = null, string? text = null,
        EMoney? icon = null, float fontSize = KitStyle.Body, Action? onClick = null, bool back = false, string name = "Button")
    {
        var sound = back ? Music.INDEX.ef02_back : Music.INDEX.ef01_click;
        return Kit.Button(parent, place, kind: kind, key: key, text: text, icon: icon, fontSize: fontSize, name: name, onClick: () =>
        {
            Music.Play(sound);
            onClick?.Invoke();
        });
    }

    /// <summary>
    /// Gives a label its localization key; while the texts are not loaded yet (the splash is built before them),
    /// the key is set once they are, so nothing is looked up in an empty table.
    /// </summary>
    public static KitLabel Keyed(KitLabel label, string key)
    {
        if (GameData.localization.Count > 0) label.key = key;
        else label.gameObject.AddComponent<DeferredKey>().key = key;
        return label;
    }

    /// <summary>A place measured from the parent's top-left corner, y downwards, as a page is drawn on paper.</summary>
    public static Place TL(float x, float y, float w, float h) => Place.At(Anchor.TopLeft, pos: new(x, -y), size: new(w, h));

    /// <summary>
    /// The dark backdrop behind the flow pages, on a canvas of its own below every screen, so a screen fading in
    /// never shows an empty window: a vertical fade with a soft glow where the logo stands.
    /// </summary>
    public static GameObject Backdrop(World w, string name = "Backdrop")
    {
        var root = new GameObject(w, name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = KitStyle.Reference;
        canvas.sortingOrder = OrderBackdrop;
        var fill = RectTransform.Create(w, "Fill", root.transform).Stretch().gameObject.AddComponent<Image>();
        fill.color = BackdropBottom;
        fill.raycastTarget = false;
        // The upper part a little lighter, in steps too gentle to band at this size.
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            float k = (i + 1) / (float)bands;
            var band = RectTransform.Create(w, "Band" + i, root.transform)
                .Set(new(0, 1 - k), new(1, 1), Anchor.Top, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
            band.color = BackdropTop.WithAlpha(0.14f);
            band.raycastTarget = false;
        }
        // A soft warm glow where the logo stands: many faint discs, so no edge shows.
        const int rings = 14;
        for (int i = 0; i < rings; i++)
        {
            float d = 1000 - i * 56;
            var glow = RectTransform.Create(w, "Glow" + i, root.transform)
                .Set(Anchor.Center, Anchor.Center, Anchor.Center, new(0, 90), new(d, d)).gameObject.AddComponent<Image>();
            glow.color = Color.FromBytes(255, 160, 60, 4);
            glow.cornerRadius = d * 0.5f;
            glow.raycastTarget = false;
        }
        return root;
    }

    /// <summary>
    /// The game's logo: a round emblem with a tank seen from above and the name beneath, with a subtitle.
    /// <paramref name="variant"/> picks the colourway (the host's logo index: 0 the game's own, 1 the desktop edition's).
    /// </summary>
    public static RectTransform Logo(Transform parent, Place place, int variant = 0, string name = "Logo")
    {
        var w = parent.gameObject.world;
        var rt = place.ApplyTo(RectTransform.Create(w, name, parent));
        var accent = variant == 1 ? Color.FromBytes(40, 200, 235) : KitStyle.Primary;
        var dark = variant == 1 ? Color.FromBytes(16, 64, 86) : Color.FromBytes(120, 58, 12);

        float e = 176;
        var emblem = RectTransform.Create(w, "Emblem", rt.transform).Set(Anchor.Top, Anchor.Top, Anchor.Top, Vector2.Zero, new(e, e));
        Disc(emblem.transform, Vector2.Zero, e, dark, "Rim");
        Disc(emblem.transform, Vector2.Zero, e - 12, accent, "Face");
        Disc(emblem.transform, Vector2.Zero, e - 30, Color.FromBytes(24, 30, 40), "Well");
        // The tank from above: tracks, hull, turret, barrel pointing up and right.
        var tank = RectTransform.Create(w, "Tank", emblem.transform).Set(Anchor.Center, Anchor.Center, Anchor.Center, new(0, -6), new(96, 112));
        Box(tank.transform, new(-34, 0), new(20, 104), Color.FromBytes(70, 76, 90), 5, "TrackL");
        Box(tank.transform, new(34, 0), new(20, 104), Color.FromBytes(70, 76, 90), 5, "TrackR");
        Box(tank.transform, Vector2.Zero, new(56, 90), accent, 8, "Hull");
        Box(tank.transform, new(0, 42), new(12, 62), Color.FromBytes(230, 232, 238), 4, "Barrel");
        Disc(tank.transform, new(0, 4), 40, Color.Lerp(accent, Color.white, 0.35f), "Turret");
        Disc(tank.transform, new(0, 4), 16, dark, "Hatch");

        var title = Keyed(Kit.Label(rt.transform, Place.At(Anchor.Top, pos: new(0, -e - 14), size: new(720, 72)), text: "",
            size: 64, bold: true, outline: true, wrap: false, name: "Title",
            gradient: (Color.FromBytes(255, 236, 170), variant == 1 ? Color.FromBytes(120, 220, 255) : Color.FromBytes(255, 150, 40))), "game_title");
        title.minSize = 36;
        Keyed(Kit.Label(rt.transform, Place.At(Anchor.Top, pos: new(0, -e - 92), size: new(720, 40)), text: "",
            size: KitStyle.Heading, color: KitStyle.TextDim, wrap: false, name: "Subtitle"), variant == 1 ? "game_subtitle_desktop" : "game_subtitle");
        return rt;
    }

    /// <summary>A filled circle of <paramref name="diameter"/> centred at <paramref name="pos"/>.</summary>
    public static Image Disc(Transform parent, Vector2 pos, float diameter, Color color, string name = "Disc")
    {
        var img = RectTransform.Create(parent.gameObject.world, name, parent)
            .Set(Anchor.Center, Anchor.Center, Anchor.Center, pos, new(diameter, diameter)).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = diameter * 0.5f;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A rounded rectangle centred at <paramref name="pos"/>.</summary>
    public static Image Box(Transform parent, Vector2 pos, Vector2 size, Color color, float radius = 0, string name = "Box")
    {
        var img = RectTransform.Create(parent.gameObject.world, name, parent)
            .Set(Anchor.Center, Anchor.Center, Anchor.Center, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A progress bar: a dark trough and a filled bar over it; returns the bar (its fill shows the progress).</summary>
    public static Image ProgressBar(Transform parent, Place place, string name = "ProgBar")
    {
        var w = parent.gameObject.world;
        var trough = place.ApplyTo(RectTransform.Create(w, name, parent)).gameObject.AddComponent<Image>();
        trough.color = Color.FromBytes(8, 10, 16, 220);
        trough.cornerRadius = place.size.Y * 0.5f;
        trough.borderWidth = KitStyle.PanelBorderWidth;
        trough.borderColor = KitStyle.PanelBorder;
        trough.raycastTarget = false;
        var bar = RectTransform.Create(w, "Fill", trough.transform).Stretch(4).gameObject.AddComponent<Image>();
        bar.color = KitStyle.Primary;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0;
        bar.raycastTarget = false;
        return bar;
    }

    /// <summary>The scene's music loop.</summary>
    public static GameObject SceneMusic(World w, EBgm bgm) => SoundBank.CreateMusicObject(w, bgm);
}

/// <summary>Sets its label's localization key once the texts are loaded, then goes.</summary>
public sealed class DeferredKey : Component
{
    public string key = "";

    protected override void Update()
    {
        if (GameData.localization.Count == 0) return;
        if (GetComponent<KitLabel>() is { } l) l.key = key;
        Destroy(this);
    }
}
