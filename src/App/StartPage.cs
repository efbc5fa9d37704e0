using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal.App;

/// <summary>One button of a <see cref="StartPage"/>.</summary>
public sealed record PageButton(string Label, bool Primary, Action OnClick);

/// <summary>
/// The plain pages the start-up shows before the game's own screens can run (a broken data file, a data
/// folder that cannot be written): a panel in the kit's style with a ribbon title, a text and a row of
/// buttons. The mouse, Enter and the pad's A press the highlighted button (the first at the start);
/// Escape and the pad's B press the last one, which is always the way out.
/// </summary>
public static class StartPage
{
    public static readonly Color Slate = Color.FromBytes(24, 30, 40, 235);
    public static readonly Color Orange = Color.FromBytes(255, 150, 40);
    public static readonly Color SlateBlue = Color.FromBytes(70, 90, 120);

    /// <summary>Builds the page in the current scene; returns its buttons in the order given.</summary>
    public static List<Button> Build(World w, string name, string title, Color ribbonColor, string body, IReadOnlyList<PageButton> buttons)
    {
        var root = new GameObject(w, name);
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var back = RectTransform.Create(w, "Back", root.transform).Stretch().gameObject.AddComponent<Image>();
        back.color = Color.FromBytes(14, 18, 26);

        var panel = RectTransform.Create(w, "Panel", root.transform)
            .Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 460)).gameObject.AddComponent<Image>();
        panel.color = Slate;
        panel.cornerRadius = 12;
        panel.borderWidth = 2;
        panel.borderColor = Color.FromBytes(255, 255, 255, 40);

        var ribbon = RectTransform.Create(w, "Ribbon", panel.transform)
            .Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), new(0, 0), new(620, 64)).gameObject.AddComponent<Image>();
        ribbon.color = ribbonColor;
        ribbon.cornerRadius = 12;
        var titleText = Label(w, ribbon.transform, "Title", title, 28, true, new(600, 60));
        titleText.bestFit = true; titleText.minSize = 18; titleText.maxSize = 28;

        var text = Label(w, panel.transform, "Body", body, 22, false, new(820, 270));
        text.rectTransform.anchoredPosition = new(0, 22);
        text.bestFit = true; text.minSize = 14; text.maxSize = 22;

        var made = new List<Button>();
        const float width = 300, gap = 40;
        float x0 = -(buttons.Count - 1) * (width + gap) / 2;
        for (int i = 0; i < buttons.Count; i++)
        {
            var spec = buttons[i];
            var rt = RectTransform.Create(w, "Button" + i, panel.transform)
                .Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(x0 + i * (width + gap), 32), new(width, 60));
            var img = rt.gameObject.AddComponent<Image>();
            img.color = spec.Primary ? Orange : SlateBlue;
            img.cornerRadius = 12;
            var b = rt.gameObject.AddComponent<Button>();
            b.onClick.AddListener(spec.OnClick);
            var l = Label(w, rt.transform, "Label", spec.Label, 24, true, new(width - 20, 56));
            l.bestFit = true; l.minSize = 16; l.maxSize = 24;
            made.Add(b);
        }
        var keys = root.AddComponent<PageKeys>();
        keys.buttons = made;
        return made;
    }

    static Text Label(World w, Transform parent, string name, string s, float size, bool bold, Vector2 box)
    {
        var t = RectTransform.Create(w, name, parent).Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, box).gameObject.AddComponent<Text>();
        t.text = s; t.fontSize = size; t.bold = bold; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false;
        return t;
    }

    /// <summary>Highlights the first button at the start; Escape and the pad's B press the last one.</summary>
    sealed class PageKeys : Component
    {
        public List<Button> buttons = new();
        bool _focused;

        protected override void Update()
        {
            if (buttons.Count == 0) return;
            if (!_focused && EventSystem.Of(world) is { } es)
            {
                // Enter must press what the player sees highlighted, from the first frame on.
                es.selected = buttons[0].gameObject;
                es.showFocus = true;
                _focused = true;
            }
            var i = world.Input;
            if (i.GetKeyDown(Key.Escape) || i.GetPadButtonDown(GamepadButton.East)) buttons[^1].OnSubmit();
        }
    }
}

/// <summary>The page's words in the player's language: the localization entry when there is one, else the built-in text.</summary>
public static class PageText
{
    /// <summary>True for Chinese (the language the data tables were asked for).</summary>
    public static bool Chinese => GameData.GetLanguage() != "en";

    /// <summary>The text of <paramref name="key"/>; "xx", "yy", "zz" and "ww" in it are replaced by the values in that order.</summary>
    public static string Say(string key, string en, string cn, params object[] values)
    {
        var s = GameData.localization.TryGetValue(key, out var t) && t.Length > 0 ? t : Chinese ? cn : en;
        string[] marks = { "xx", "yy", "zz", "ww" };
        for (int i = 0; i < values.Length && i < marks.Length; i++) s = s.Replace(marks[i], Convert.ToString(values[i], System.Globalization.CultureInfo.InvariantCulture));
        // Texts in the localization file are one line each: "\n" in them stands for a line break.
        return s.Replace("\\n", "\n");
    }
}
