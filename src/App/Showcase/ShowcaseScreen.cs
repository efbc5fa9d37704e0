/*
 * Lays out the flat HUD of the showcase: player card, gold, skill with cooldown, two buttons and a
 * scrolling task list. BuildScreenImpl creates everything under one canvas, going through Rect,
 * Panel, Label and Button, which stack on each other. Each element hangs from a screen corner or
 * its parent by an anchor, with y pointing up. The public positions above use y down from the top
 * left and repeat the layout's sums by hand, so moving the bar or the attack button means changing
 * both.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal.App;

public static partial class ShowcaseBuilder
{
    public static readonly Color PanelSlate = Color.FromBytes(24, 30, 40, 235);
    public static readonly Color Border = Color.FromBytes(255, 255, 255, 40);
    public static readonly Color Primary = Color.FromBytes(255, 150, 40);
    public static readonly Color Secondary = Color.FromBytes(70, 90, 120);
    public static readonly Color BarGreen = Color.FromBytes(100, 255, 100);
    public static readonly Color BarRed = Color.FromBytes(255, 100, 100);
    /// <summary>
    /// Also fixes what the card shows: the text 700/1000 is written out by hand and must change
    /// with it.
    /// </summary>
    public const float HudBarFill = 0.7f;
    /// <summary>Every text the showcase shows, so the fonts carry its characters.</summary>
    public static readonly string[] Texts = { "TESKAL ARENA", "英雄 · 竞技场", "激光", "Attack 攻击", "Items", "Clicks: 0123456789", "12,480", "700/1000",
        "Win 3 matches 胜利", "Collect 10 badges 徽章", "Use the laser 激光", "Level up a hero 升级", "Hero Red Raider Blaze Violet" };
    /// <summary>Centre of the primary button in 1280x720 script units (x right, y down from the top left).</summary>
    public static readonly Vector2 AttackButtonAt = new(1280 - 24 - 110, 720 - 24 - 36);
    /// <summary>Where the health bar of the HUD lies, in 1280x720 script units: left edge, right edge, middle height.</summary>
    public static readonly (float left, float right, float y) HudBar = (24 + 20, 24 + 20 + 300, 24 + 96);

    /// <summary>
    /// Uses one anchor for both corners, so the element keeps its given size when the parent is
    /// resized.
    /// </summary>
    static RectTransform Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
        => RectTransform.Create(w, name, parent).Set(anchor, anchor, pivot, pos, size);

    /// <summary>
    /// The base of every box in the HUD and the name panels. Raycasts are turned off so that
    /// decoration does not catch clicks meant for what lies behind; callers that want input turn
    /// them on again.
    /// </summary>
    static Image Panel(World w, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color c, float radius, float border = 0)
    {
        var img = Rect(w, name, parent, anchor, pivot, pos, size).gameObject.AddComponent<Image>();
        img.color = c; img.cornerRadius = radius; img.borderWidth = border;
        // The border colour is set only when there is a border to draw.
        if (border > 0) img.borderColor = Border;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The pivot is always the middle, so pos gives the centre of the text box, also for
    /// left-aligned text.
    /// </summary>
    static Text Label(World w, Transform parent, string s, float size, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false, TextAnchor a = TextAnchor.MiddleCenter)
    {
        var t = Rect(w, "Text", parent, anchor, new(0.5f), pos, box).gameObject.AddComponent<Text>();
        t.text = s; t.fontSize = size; t.bold = bold; t.alignment = a; t.raycastTarget = false;
        return t;
    }

    static partial void BuildScreenImpl(World w)
    {
        EventSystem.Attach(w);
        var canvasGo = w.CreateObject("HUD");
        var canvas = canvasGo.AddComponent<Canvas>();
        var root = canvas.transform;
        // Corner anchors: x runs from left to right, y from bottom to top, so offsets from the top
        // are negative.
        Vector2 TL = new(0, 1), TR = new(1, 1), BL = new(0, 0), BR = new(1, 0);

        // Player card: name, health bar with its trailing bar, and the Chinese name under it.
        var card = Panel(w, "Card", root, TL, new(0, 1), new(24, -24), new(340, 150), PanelSlate, 12, 2);
        var title = Label(w, card.transform, "TESKAL ARENA", 28, new(0.5f, 1), new(0, -30), new(320, 40), bold: true);
        var grad = title.gameObject.AddComponent<Teskal.FontMgr>();
        grad.topColor = new Color32(255, 230, 120, 255);
        grad.bottomColor = new Color32(255, 120, 40, 255);
        Label(w, card.transform, "英雄 · 竞技场", 22, new(0.5f, 1), new(0, -62), new(320, 30));
        // This must agree with HudBar. The left edge is 24 + 20 = 44 and the right edge 344. The
        // middle lies 54 above the bottom of a 150 high card, so 96 below its top and 120 below
        // the top of the screen.
        var back = Panel(w, "BarBack", card.transform, new(0, 0), new(0, 0.5f), new(20, 54), new(300, 22), Color.FromBytes(10, 12, 16, 255), 6);
        var trail = Panel(w, "BarTrail", back.transform, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(300, 22), Color.FromBytes(255, 230, 230, 255), 6);
        // With the main bar at 0.7, a strip of 0.12 shows past its end, 36 of the 300 units.
        trail.type = ImageType.Filled; trail.fillMethod = FillMethod.Horizontal; trail.fillAmount = 0.82f;
        var bar = Panel(w, "Bar", back.transform, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(300, 22), BarGreen, 6);
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = HudBarFill;
        Label(w, card.transform, "700/1000", 18, new(0, 0), new(170, 24), new(300, 24));

        // Gold, top right: a coin and a number.
        var gold = Panel(w, "Gold", root, TR, new(1, 1), new(-24, -24), new(200, 56), PanelSlate, 12, 2);
        // A corner radius of half the side turns the square into a disc; the skill and its
        // cooldown use the same trick with 60 of 120.
        Panel(w, "Coin", gold.transform, new(0, 0.5f), new(0.5f), new(34, 0), new(34, 34), Color.FromBytes(255, 200, 40), 17, 0);
        Label(w, gold.transform, "12,480", 28, new(0, 0.5f), new(120, 0), new(120, 40), bold: true, a: TextAnchor.MiddleLeft);

        // Skill with a radial cooldown, bottom right above the buttons.
        var skill = Panel(w, "Skill", root, BR, new(0.5f), new(-24 - 110, 24 + 64 + 20 + 60), new(120, 120), Secondary, 60, 2);
        Label(w, skill.transform, "激光", 28, new(0.5f), Vector2.Zero, new(120, 40), bold: true);
        var cd = Panel(w, "Cooldown", skill.transform, new(0.5f), new(0.5f), Vector2.Zero, new(120, 120), Color.FromBytes(0, 0, 0, 150), 60);
        // Darkens 35 % of the disc, starting from the top; the value is fixed and does not run
        // down.
        cd.type = ImageType.Filled; cd.fillMethod = FillMethod.Radial360; cd.fillOrigin = FillOrigin.RadialTop; cd.fillAmount = 0.35f;
        var dot = Panel(w, "Dot", skill.transform, new(1, 1), new(0.5f), new(-14, -14), new(14, 14), Color.FromBytes(255, 50, 50), 7);

        // Buttons: primary orange and secondary slate blue, 56+ px high; clicks count on the label.
        var clicks = Label(w, root, "Clicks: 0", 22, BR, new(-24 - 110 - 240, 24 + 64 + 26), new(220, 30));
        // Label names every object Text, so this one is renamed to be told apart.
        clicks.gameObject.name = "Clicks";
        // AttackButtonAt is the same point measured from the top left: 134 from the right and 60
        // from the bottom gives 1146, 660 on a 1280x720 screen.
        var attack = Button(w, root, "Attack 攻击", Primary, BR, new(-24 - 110, 24 + 36));
        attack.name = "AttackButton";
        // Captured by the listener below, so the count lives on after this method returns and
        // starts at 0 for each screen built.
        int n = 0;
        attack.onClick.AddListener(() => { n++; clicks.text = $"Clicks: {n}"; });
        // 240 to the left of the attack button; with a width of 220 that leaves a gap of 20.
        var bag = Button(w, root, "Items", Secondary, BR, new(-24 - 110 - 240, 24 + 36));
        bag.name = "ItemsButton";

        // A scroll list of tasks, bottom left.
        var view = Panel(w, "Tasks", root, BL, new(0, 0), new(24, 24), new(300, 250), PanelSlate, 12, 2);
        // Turned on so that a drag is caught over the rows too, which take no raycasts themselves.
        view.raycastTarget = true;
        // Cuts off the rows that reach beyond the view.
        view.gameObject.AddComponent<Mask>();
        // Stretches across the view's width and hangs from its top. The 8 is the number of tasks:
        // 8 * 64 + 10 gives 522, more than twice the 250 of the view. A task added below needs
        // this number raised, or the last row cannot be scrolled fully into sight.
        var content = RectTransform.Create(w, "Content", view.transform).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 8 * 64 + 10));
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = content; sr.horizontal = false;
        string[] tasks = { "Win 3 matches 胜利", "Kill 50 enemies", "Collect 10 badges 徽章", "Break 20 crates", "Use the laser 激光", "Open 5 chests", "Level up a hero 升级", "Sign in 7 days" };
        for (int i = 0; i < tasks.Length; i++)
        {
            // Rows are 56 high at a step of 64, leaving gaps of 8. Row 0 starts 10 below the top,
            // and row 7 ends at 514, inside the 522 of the content. Two shades alternate.
            var row = Panel(w, "Row" + i, content.transform, new(0.5f, 1), new(0.5f, 1), new(0, -10 - 64 * i), new(276, 56), i % 2 == 0 ? Secondary : Color.FromBytes(56, 72, 98), 10);
            Label(w, row.transform, tasks[i], 18, new(0.5f), new(-10, 0), new(240, 50), a: TextAnchor.MiddleLeft);
        }
    }

    /// <summary>
    /// Makes a 220 by 64 button centred on pos. Only the background image takes raycasts; its label
    /// does not, so a click on the text reaches the button.
    /// </summary>
    static Button Button(World w, Transform parent, string label, Color c, Vector2 anchor, Vector2 pos)
    {
        var img = Panel(w, "Button", parent, anchor, new(0.5f), pos, new(220, 64), c, 14, 0);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Label(w, img.transform, label, 22, new(0.5f), Vector2.Zero, new(210, 60), bold: true);
        t.outline = true;
        return b;
    }
}
