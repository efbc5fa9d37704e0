using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

public enum ButtonKind { Primary, Secondary }

/// <summary>
/// Builders for the pieces every screen is made of, in the look of <see cref="KitStyle"/>. Each takes the
/// parent, a <see cref="Place"/> and named options, and returns the piece's component; call them with
/// named arguments:
/// <code>
/// var panel = Kit.Panel(content, Place.Center(new(560, 360)));
/// Kit.Ribbon(panel.transform, Place.OnTopEdge(new(360, KitStyle.RibbonHeight)), key: "pause_title");
/// var ok = Kit.Button(panel.transform, Place.At(Anchor.Bottom, pos: new(0, 32), size: new(240, 64)),
///                     key: "pause_continue", icon: EMoney.Gold, onClick: Continue);
/// ok.showDot = true;
/// </code>
/// A text comes from a localization <c>key</c> or, when there is none, from a literal <c>text</c>.
/// </summary>
public static class Kit
{
    static RectTransform Node(Transform parent, string name, Place place) =>
        place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent));

    /// <summary>A dark slate panel with rounded corners and a light border. It takes touches only when <paramref name="blocksTouches"/>.</summary>
    public static Image Panel(Transform parent, Place place, string name = "Panel", bool blocksTouches = false)
    {
        var img = Node(parent, name, place).gameObject.AddComponent<Image>();
        img.color = KitStyle.PanelFill;
        img.cornerRadius = KitStyle.PanelRadius;
        img.borderWidth = KitStyle.PanelBorderWidth;
        img.borderColor = KitStyle.PanelBorder;
        img.raycastTarget = blocksTouches;
        return img;
    }

    /// <summary>
    /// A label in the kit's type: white, sizes from <see cref="KitStyle"/>, optional dark outline (over the 3D view),
    /// shrunk to fit its box. <paramref name="wrap"/> breaks long text into lines; single-line labels shrink in width.
    /// <paramref name="gradient"/> puts a vertical two-colour gradient on the glyphs (fade such a label through a canvas group).
    /// </summary>
    public static KitLabel Label(Transform parent, Place place, string? key = null, string? text = null,
        float size = KitStyle.Body, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null,
        bool outline = false, bool wrap = true, bool fit = true, (Color32 top, Color32 bottom)? gradient = null, string name = "Label")
    {
        var go = Node(parent, name, place).gameObject;
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.bold = bold;
        t.alignment = align;
        t.color = color ?? KitStyle.Text;
        t.wrap = wrap;
        t.raycastTarget = false;
        t.outline = outline;
        t.outlineWidth = KitStyle.OutlineWidth;
        t.outlineColor = KitStyle.TextOutline;
        if (gradient is { } g)
        {
            var fx = go.AddComponent<FontMgr>();
            fx.topColor = g.top;
            fx.bottomColor = g.bottom;
        }
        var l = go.AddComponent<KitLabel>();
        l.fit = fit;
        l.designSize = size;
        if (!string.IsNullOrEmpty(key)) l.key = key;
        else l.SetText(text ?? "");
        return l;
    }

    /// <summary>
    /// A primary (orange) or secondary (slate blue) button, at least 56 high, with a bold label, an optional item
    /// icon before it and a hidden red dot on its top-right corner (<see cref="KitButton.showDot"/>).
    /// </summary>
    public static KitButton Button(Transform parent, Place place, ButtonKind kind = ButtonKind.Primary,
        string? key = null, string? text = null, EMoney? icon = null, float fontSize = KitStyle.Body,
        Action? onClick = null, string name = "Button")
    {
        if (place.size.Y < KitStyle.ButtonMinHeight && place.anchorMin.Y == place.anchorMax.Y)
            place = place with { size = new(place.size.X, KitStyle.ButtonMinHeight) };
        var rt = Node(parent, name, place);
        var go = rt.gameObject;
        var bg = go.AddComponent<Image>();
        bg.color = kind == ButtonKind.Primary ? KitStyle.Primary : KitStyle.Secondary;
        bg.cornerRadius = KitStyle.ButtonRadius;
        var b = go.AddComponent<Button>();
        b.targetGraphic = bg;
        b.pressedScale = KitStyle.PressedScale;
        if (onClick != null) b.onClick.AddListener(onClick);

        float h = rt.size.Y;
        KitIcon? ic = null;
        float iconSize = 0;
        if (icon is { } kindOfIcon)
        {
            iconSize = MathF.Min(h - 16, 40);
            ic = Icon(rt.transform, Place.At(Anchor.Left, pos: new(KitStyle.ButtonPadding, 0), size: new(iconSize, iconSize)), kindOfIcon);
        }
        var label = Label(rt.transform, Place.Fill(), key: key, text: text, size: fontSize, bold: true, outline: true, wrap: false,
            align: ic != null ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, name: "Label");
        var dot = RedDot(rt.transform);
        dot.gameObject.SetActive(false);

        var kb = go.AddComponent<KitButton>();
        kb.button = b; kb.background = bg; kb.label = label; kb.icon = ic; kb.iconSize = iconSize; kb.redDot = dot;
        kb.Layout();
        return kb;
    }

    /// <summary>A ribbon title. Ride it on a panel with <see cref="Place.OnTopEdge"/>; <see cref="KitRibbon.tone"/> recolours it (win gold, loss grey-blue).</summary>
    public static KitRibbon Ribbon(Transform parent, Place place, RibbonTone tone = RibbonTone.Neutral, string? key = null, string? text = null,
        float fontSize = KitStyle.Heading, string name = "Ribbon")
    {
        var rt = Node(parent, name, place);
        float h = rt.size.Y > 0 ? rt.size.Y : KitStyle.RibbonHeight;
        float tailW = h * 0.9f, drop = h * 0.22f;
        // Tails first: drawn behind the band, hanging a little lower, reaching past its ends.
        var lt = Node(rt.transform, "TailL", new Place { anchorMin = Anchor.BottomLeft, anchorMax = Anchor.TopLeft, pivot = new(1, 0.5f), pos = new(tailW * 0.55f, -drop), size = new(tailW, -h * 0.2f) })
            .gameObject.AddComponent<KitRibbonTail>();
        lt.raycastTarget = false;
        var rtl = Node(rt.transform, "TailR", new Place { anchorMin = Anchor.BottomRight, anchorMax = Anchor.TopRight, pivot = new(0, 0.5f), pos = new(-tailW * 0.55f, -drop), size = new(tailW, -h * 0.2f) })
            .gameObject.AddComponent<KitRibbonTail>();
        rtl.right = true;
        rtl.raycastTarget = false;
        var band = Node(rt.transform, "Band", Place.Fill()).gameObject.AddComponent<Image>();
        band.cornerRadius = 6;
        band.raycastTarget = false;
        // A light strip on the upper half, as if lit from above.
        var shine = Node(band.transform, "Shine", new Place { anchorMin = new(0, 0.5f), anchorMax = Vector2.One, pivot = Anchor.Center })
            .gameObject.AddComponent<Image>();
        shine.color = new Color(1, 1, 1, 0.1f);
        shine.cornerRadius = 6;
        shine.raycastTarget = false;
        // The title keeps clear of the band's ends, where the tails fold behind.
        var titlePlace = new Place { anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = Anchor.Center, size = new(-2 * h * 0.4f, -4) };
        var title = Label(rt.transform, titlePlace, key: key, text: text, size: fontSize, bold: true, outline: true, wrap: false, name: "Title");

        var r = rt.gameObject.AddComponent<KitRibbon>();
        r.band = band; r.leftTail = lt; r.rightTail = rtl; r.title = title;
        r.tone = tone;
        return r;
    }

    /// <summary>A round item icon (gold coin, blood box, strike, shield) drawn from shapes.</summary>
    public static KitIcon Icon(Transform parent, Place place, EMoney kind, string name = "Icon")
    {
        var ic = Node(parent, name, place).gameObject.AddComponent<KitIcon>();
        ic.kind = kind;
        ic.raycastTarget = false;
        return ic;
    }

    /// <summary>A 14-unit red dot with a light rim, centred just inside the top-right corner of <paramref name="parent"/>.</summary>
    public static Image RedDot(Transform parent, Vector2 offset = default)
    {
        var img = Node(parent, "RedDot", new Place
        {
            anchorMin = Anchor.TopRight, anchorMax = Anchor.TopRight, pivot = Anchor.Center,
            pos = new Vector2(-4, -4) + offset, size = new(KitStyle.RedDotSize, KitStyle.RedDotSize),
        }).gameObject.AddComponent<Image>();
        img.color = KitStyle.RedDot;
        img.cornerRadius = KitStyle.RedDotSize * 0.5f;
        img.borderWidth = 1.5f;
        img.borderColor = new Color(1, 1, 1, 0.85f);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Money: an icon and its number, on a slim panel unless <paramref name="background"/> is false.
    /// <see cref="KitMoney.CountTo"/> counts the number up on unscaled time.
    /// </summary>
    public static KitMoney Money(Transform parent, Place place, EMoney kind = EMoney.Gold, int value = 0,
        float fontSize = KitStyle.Heading, bool background = true, string name = "Money")
    {
        var rt = Node(parent, name, place);
        if (background)
        {
            var bg = rt.gameObject.AddComponent<Image>();
            bg.color = KitStyle.PanelFill;
            bg.cornerRadius = rt.size.Y * 0.5f;
            bg.borderWidth = KitStyle.PanelBorderWidth;
            bg.borderColor = KitStyle.PanelBorder;
            bg.raycastTarget = false;
        }
        float h = rt.size.Y, s = MathF.Min(h - 10, 44), left = 6 + s + 10, right = 16;
        var icon = Icon(rt.transform, Place.At(Anchor.Left, pos: new(6, 0), size: new(s, s)), kind);
        var number = Label(rt.transform, new Place { anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = Anchor.Center, pos = new((left - right) * 0.5f, 0), size = new(-left - right, -4) },
            text: "", size: fontSize, bold: true, align: TextAnchor.MiddleLeft, outline: true, wrap: false, name: "Number");
        var m = rt.gameObject.AddComponent<KitMoney>();
        m.icon = icon;
        m.number = number.label!;
        m.Set(value);
        return m;
    }

    /// <summary>
    /// A full-screen image that stops touches reaching anything drawn below it: the dim behind a dialog
    /// (<paramref name="dim"/> alpha 0.6) or an invisible touch blocker (alpha 0). Covers the whole canvas, however wide.
    /// </summary>
    public static Image Blocker(Transform parent, float dim = 0.6f, string name = "Blocker")
    {
        var img = Node(parent, name, Place.Fill()).gameObject.AddComponent<Image>();
        img.color = new Color(0, 0, 0, Math.Clamp(dim, 0, 1));
        img.raycastTarget = true;
        return img;
    }
}
