/*
 * Builds panels, title ribbons, labels and buttons as new objects under a parent the caller passes
 * in. Rect creates and places the object of each widget, and the builder then adds the image, text
 * or button component and returns the one the caller may go on to adjust. RibbonTitle and Button
 * get their text through Label, so a change there reaches them too. Nothing is kept between calls
 * but fixed colours and a height. Fill stands apart: it looks up a localized sentence and puts the
 * number in place of every "xx", with culture-independent formatting.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>The few widgets the host's overlays are made of, in the game's look (slate panels, orange and slate-blue buttons).</summary>
static class OverlayWidgets
{
    /// <summary>
    /// The fourth byte is alpha: 210 of 255 lets about 18% of what lies behind show through.
    /// </summary>
    public static readonly Color Dim = Color.FromBytes(8, 10, 14, 210);
    public static readonly Color PanelSlate = Color.FromBytes(24, 30, 40, 235);
    public static readonly Color Border = Color.FromBytes(255, 255, 255, 40);
    public static readonly Color Primary = Color.FromBytes(255, 150, 40);
    public static readonly Color Secondary = Color.FromBytes(70, 90, 120);
    /// <summary>
    /// Same value as Primary but held separately, so recolouring the buttons leaves ribbons as they
    /// are.
    /// </summary>
    public static readonly Color Ribbon = Color.FromBytes(255, 150, 40);
    public static readonly Color BarBack = Color.FromBytes(10, 12, 16, 255);
    public const float ButtonHeight = 64;

    /// <summary>
    /// The one anchor is passed twice, as both anchor corners, so the rectangle hangs on a point
    /// and keeps its given size when the parent is resized.
    /// </summary>
    public static RectTransform Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
        => RectTransform.Create(w, name, parent).Set(anchor, anchor, pivot, pos, size);

    public static Image Panel(World w, string name, Transform parent, Vector2 size)
    {
        var img = Rect(w, name, parent, new(0.5f), new(0.5f), Vector2.Zero, size).gameObject.AddComponent<Image>();
        img.color = PanelSlate;
        img.cornerRadius = 12;
        img.borderWidth = 2;
        img.borderColor = Border;
        return img;
    }

    /// <summary>A coloured ribbon across the top edge of a panel, carrying the title.</summary>
    public static Text RibbonTitle(World w, Transform panel, string title, float width)
    {
        // Anchored to the top edge and pivoted at its own centre, the 60-high ribbon stands 30
        // above the panel and 30 inside it.
        var ribbon = Rect(w, "Ribbon", panel, new(0.5f, 1), new(0.5f), Vector2.Zero, new(width, 60)).gameObject.AddComponent<Image>();
        ribbon.color = Ribbon;
        ribbon.cornerRadius = 12;
        ribbon.raycastTarget = false;
        var t = Label(w, ribbon.transform, title, 28, new(width - 24, 56), bold: true);
        t.outline = true;
        return t;
    }

    public static Text Label(World w, Transform parent, string s, float size, Vector2 box, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Rect(w, "Text", parent, new(0.5f), new(0.5f), Vector2.Zero, box).gameObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.bold = bold;
        t.alignment = align;
        // Text takes no touches, so a press on a button's label reaches the image beneath.
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(World w, string name, Transform parent, string label, bool primary, Vector2 pos, float width, Action onClick)
    {
        var rt = Rect(w, name, parent, new(0.5f), new(0.5f), pos, new(width, ButtonHeight));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = primary ? Primary : Secondary;
        img.cornerRadius = 12;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        var t = Label(w, rt.transform, label, 28, new(width - 16, ButtonHeight - 8), bold: true);
        // Long labels shrink from 28 down to 18 to fit a box 8 narrower than the button on each
        // side.
        t.bestFit = true;
        t.minSize = 18;
        t.maxSize = 28;
        return b;
    }

    /// <summary>The sentence of a key with its "xx" replaced.</summary>
    public static string Fill(string key, int value) => GameData.GetLocalization(key).Replace("xx", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
