using System.Globalization;
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// Pieces the menu screens share on top of the kit: places measured from the top left as the layouts were
/// drawn, round icon buttons with a caption and red dot, mode cards, progress bars, star rows, hero
/// portraits, masked scroll lists and the click sound every menu button makes.
/// </summary>
public static class MenuKit
{
    public static readonly Color Gold = Color.FromBytes(255, 200, 60);
    public static readonly Color StarOff = Color.FromBytes(70, 80, 98);
    public static readonly Color BarBack = Color.FromBytes(12, 16, 22, 220);
    public static readonly Color BarFill = Color.FromBytes(100, 220, 120);
    public static readonly Color Good = Color.FromBytes(100, 255, 100);

    /// <summary>A box <paramref name="w"/> x <paramref name="h"/> whose top-left corner is <paramref name="x"/>, <paramref name="y"/> from the parent's (y down).</summary>
    public static Place TL(float x, float y, float w, float h) => Place.At(Anchor.TopLeft, pos: new(x, -y), size: new(w, h));

    /// <summary>A box centred at <paramref name="x"/>, <paramref name="y"/> from the parent's top-left corner (y down).</summary>
    public static Place At(float x, float y, float w, float h) =>
        new() { anchorMin = Anchor.TopLeft, anchorMax = Anchor.TopLeft, pivot = Anchor.Center, pos = new(x, -y), size = new(w, h) };

    /// <summary>The click every menu button makes, then its action.</summary>
    /// <summary>A card's face on <paramref name="rt"/>: a rounded fill with a light border that is the button's graphic.</summary>
    public static Button CardFace(RectTransform rt, Color color)
    {
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = color;
        bg.cornerRadius = 18;
        bg.borderWidth = 2;
        bg.borderColor = new Color(1, 1, 1, 0.3f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        return b;
    }

    public static Action Click(Action act) => () =>
    {
        Music.Play(Music.INDEX.ef01_click);
        act();
    };

    public static RectTransform Node(Transform parent, string name, Place place) =>
        place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent));

    public static MenuGlyph Picture(Transform parent, Place place, Glyph glyph, Color? color = null, string name = "Glyph")
    {
        var g = Node(parent, name, place).gameObject.AddComponent<MenuGlyph>();
        g.glyph = glyph;
        g.color = color ?? Color.white;
        g.raycastTarget = false;
        return g;
    }

    public static HeroBadge Badge(Transform parent, Place place, int hero, string name = "Head")
    {
        var b = Node(parent, name, place).gameObject.AddComponent<HeroBadge>();
        b.hero = hero;
        b.raycastTarget = false;
        return b;
    }

    /// <summary>A plain rounded shape (frames, marks, backgrounds) that lets touches through.</summary>
    public static Image Shape(Transform parent, Place place, Color color, float radius = 0, float border = 0, Color? borderColor = null, string name = "Shape")
    {
        var img = Node(parent, name, place).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.borderWidth = border;
        if (borderColor is { } bc) img.borderColor = bc;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// A round button with a picture and a caption under it (the menu's left column), its red dot just inside
    /// the circle's top-right.
    /// </summary>
    public static KitButton RoundButton(Transform parent, Vector2 centreTL, float size, Glyph glyph, string key, Action onClick,
        ButtonKind kind = ButtonKind.Secondary, string name = "Round")
    {
        var b = Kit.Button(parent, At(centreTL.X, centreTL.Y, size, size), kind: kind, text: "", onClick: Click(onClick), name: name);
        b.background.cornerRadius = size * 0.5f;
        b.background.borderWidth = 2;
        b.background.borderColor = new Color(1, 1, 1, 0.35f);
        Picture(b.transform, Place.Center(new(size * 0.56f, size * 0.56f)), glyph);
        b.redDot.rectTransform.anchoredPosition = new Vector2(-size * 0.12f, -size * 0.12f);
        b.redDot.transform.SetAsLastSibling();
        Kit.Label(b.transform, new Place { anchorMin = Anchor.Bottom, anchorMax = Anchor.Bottom, pivot = Anchor.Top, pos = new(0, -2), size = new(size + 40, 26) },
            key: key, size: KitStyle.Small, bold: true, outline: true, wrap: false, name: "Caption");
        return b;
    }

    /// <summary>The round close button on a dialog's top-right corner (no caption: the cross says it).</summary>
    public static Button CloseButton(Transform panel, Vector2 centreTL, Action onClick)
    {
        var b = Kit.Button(panel, At(centreTL.X, centreTL.Y, 56, 56), kind: ButtonKind.Secondary, text: "", onClick: Click(onClick), name: "Close");
        b.background.cornerRadius = 28;
        b.background.borderWidth = 2;
        b.background.borderColor = new Color(1, 1, 1, 0.45f);
        Picture(b.transform, Place.Center(new(26, 26)), Teskal.Glyph.Cross);
        return b.button;
    }

    /// <summary>A large mode card: a coloured rounded button with a picture, a title and a line under it.</summary>
    public static Button Card(Transform parent, Place place, Color color, Glyph glyph, string titleKey, string? lineKey, Action onClick, string name = "Card")
    {
        var rt = Node(parent, name, place);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = color;
        bg.cornerRadius = KitStyle.PanelRadius + 4;
        bg.borderWidth = 2;
        bg.borderColor = new Color(1, 1, 1, 0.3f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.pressedScale = KitStyle.PressedScale;
        b.onClick.AddListener(Click(onClick));
        float h = rt.size.Y, w = rt.size.X;
        // A lighter band over the top half, lit from above like the ribbons.
        Shape(rt.transform, new Place { anchorMin = new(0, 0.55f), anchorMax = Vector2.One, pivot = Anchor.Center, size = new(-6, -4), pos = new(0, -2) },
            new Color(1, 1, 1, 0.12f), KitStyle.PanelRadius, name: "Shine");
        bool wide = w >= 2.6f * h;
        if (wide)
        {
            // Picture on the left, title and line beside it.
            float icon = MathF.Min(h - 24, 80);
            var disc = Shape(rt.transform, Place.At(Anchor.Left, pos: new(18, 0), size: new(icon, icon)), new Color(0, 0, 0, 0.22f), icon * 0.5f, name: "IconDisc");
            Picture(disc.transform, Place.Center(new(icon * 0.62f, icon * 0.62f)), glyph);
            float textX = 18 + icon + 16, textW = w - textX - 16;
            Kit.Label(rt.transform, TL(textX, h * 0.5f - 40, textW, 46), key: titleKey, size: KitStyle.Title, bold: true, outline: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Title");
            if (lineKey != null)
                Kit.Label(rt.transform, TL(textX, h * 0.5f + 8, textW, 30), key: lineKey, size: KitStyle.Body, outline: true, align: TextAnchor.MiddleLeft, wrap: false,
                    color: new Color(1, 1, 1, 0.88f), name: "Line");
        }
        else
        {
            // A small card: the picture in its top-left corner, the title and the line across the card below it.
            float icon = MathF.Min(h * 0.42f, 52);
            var disc = Shape(rt.transform, TL(12, 10, icon, icon), new Color(0, 0, 0, 0.22f), icon * 0.5f, name: "IconDisc");
            Picture(disc.transform, Place.Center(new(icon * 0.64f, icon * 0.64f)), glyph);
            Kit.Label(rt.transform, TL(14, 14 + icon - 4, w - 28, 32), key: titleKey, size: KitStyle.Heading - 2, bold: true, outline: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Title");
            if (lineKey != null)
                Kit.Label(rt.transform, TL(14, 14 + icon + 26, w - 28, 24), key: lineKey, size: KitStyle.Small - 2, outline: true, align: TextAnchor.MiddleLeft, wrap: false,
                    color: new Color(1, 1, 1, 0.85f), name: "Line");
        }
        return b;
    }

    /// <summary>A bar whose fill grows from the left (progress, experience).</summary>
    public static Image Bar(Transform parent, Place place, Color? fill = null, string name = "Bar")
    {
        var back = Shape(parent, place, BarBack, place.size.Y * 0.5f, 1.5f, new Color(1, 1, 1, 0.18f), name);
        var f = Node(back.transform, "Fill", Place.Fill(3)).gameObject.AddComponent<Image>();
        f.color = fill ?? BarFill;
        f.type = ImageType.Filled;
        f.fillMethod = FillMethod.Horizontal;
        f.fillOrigin = FillOrigin.Left;
        f.fillAmount = 0;
        f.cornerRadius = MathF.Max(0, place.size.Y * 0.5f - 3);
        f.raycastTarget = false;
        return f;
    }

    /// <summary>Three star positions: for each, a dark star and a gold one over it (shown when won).</summary>
    public static (GameObject[] won, GameObject[] missing) Stars(Transform parent, Vector2 centreTL, float size, float gap, int count = GameSave_Lv.Star_Max)
    {
        var won = new GameObject[count];
        var missing = new GameObject[count];
        float w = count * size + (count - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            float x = centreTL.X - w * 0.5f + size * 0.5f + i * (size + gap);
            missing[i] = Picture(parent, At(x, centreTL.Y, size, size), Teskal.Glyph.Star, StarOff, "StarOff" + i).gameObject;
            won[i] = Picture(parent, At(x, centreTL.Y, size, size), Teskal.Glyph.Star, Gold, "StarOn" + i).gameObject;
        }
        return (won, missing);
    }

    /// <summary>
    /// A masked scroll view with its content: a horizontal strip (content anchored left, grows to the right) or a
    /// vertical list (content anchored top, grows down). Items go under <c>content</c>.
    /// </summary>
    public static ScrollRect List(Transform parent, Place place, bool horizontal, string name = "List")
    {
        var view = Node(parent, name, place);
        var img = view.gameObject.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0.18f);
        img.cornerRadius = KitStyle.PanelRadius;
        view.gameObject.AddComponent<Mask>();
        var sv = view.gameObject.AddComponent<ScrollRect>();
        sv.horizontal = horizontal;
        sv.vertical = !horizontal;
        var content = RectTransform.Create(parent.gameObject.world, "Content", view.transform);
        if (horizontal) content.Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(view.size.X, 0));
        else content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, view.size.Y));
        sv.content = content;
        view.gameObject.AddComponent<ListFocus>().scroll = sv;
        return sv;
    }

    /// <summary>Whole numbers as the menus print them (no separators; the kit's money counter groups its own).</summary>
    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets a label's literal text only when it differs (labels rebuild their mesh on every change).</summary>
    public static void SetText(KitLabel label, string text)
    {
        if (label.label is { } t && t.text == text && label.key.Length == 0) return;
        label.SetText(text);
    }

    /// <summary>Shows or hides only when the visibility changes.</summary>
    public static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    public static void Show(Component? c, bool on) { if (c != null) Show(c.gameObject, on); }
}

/// <summary>
/// Keeps the keyboard or pad focus in view inside a scroll list: when the selected button lies in the list, the
/// list scrolls so that button and its neighbours on either side are inside the view. The arrow keys then always
/// find the next portrait, level or task, since only a button a tap could reach can take the focus.
/// </summary>
public sealed class ListFocus : Component
{
    public ScrollRect? scroll;
    GameObject? _last;

    protected override void Update() => Follow(false);

    /// <summary>Scrolls to the selection now (also when it did not move since the last look).</summary>
    public void Follow(bool force)
    {
        var es = EventSystem.Of(world);
        var sv = scroll;
        if (es == null || sv?.content == null) return;
        var sel = es.selected;
        if (sel == null || !sel.activeInHierarchy || !sel.transform.IsChildOf(sv.content.transform)) { _last = null; return; }
        if (sel == _last && !force) return;
        _last = sel;
        ScrollIntoView(sv, ItemOf(sv.content.transform, sel.transform));
    }

    static RectTransform ItemOf(Transform content, Transform t)
    {
        while (t.parent != null && t.parent != content) t = t.parent;
        return t.gameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>Moves the list the least so that <paramref name="item"/> and about one item's size around it are inside the view.</summary>
    public static void ScrollIntoView(ScrollRect sv, RectTransform item)
    {
        var view = sv.viewport ?? sv.gameObject.GetComponent<RectTransform>()!;
        var v = view.rect;
        var b = item.BoundsIn(view);
        var d = Vector2.Zero;
        if (sv.horizontal) d.X = Axis(v.xMin, v.xMax, b.xMin, b.xMax);
        if (sv.vertical) d.Y = Axis(v.yMin, v.yMax, b.yMin, b.yMax);
        if (d == Vector2.Zero) return;
        sv.velocity = Vector2.Zero;
        sv.SetContentPosition(sv.content!.anchoredPosition + d);
    }

    static float Axis(float vMin, float vMax, float bMin, float bMax)
    {
        float size = bMax - bMin, view = vMax - vMin;
        float margin = MathF.Max(0, MathF.Min(size, (view - size) * 0.5f));
        if (bMin - margin < vMin) return vMin - (bMin - margin);
        if (bMax + margin > vMax) return vMax - (bMax + margin);
        return 0;
    }
}
