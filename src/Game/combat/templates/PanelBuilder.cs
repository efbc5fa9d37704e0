/*
 * Builds the world-space UI of combatants: a panel with name, health bars, badges and a resource
 * count, and the numbers that float up for damage, healing and loot. TankBuilder calls NamePanel
 * for each spawn; the finished pieces are handed over through the public fields of a
 * RoleNamePanel, which drives them from then on. RegisterFloats runs when the combat document is
 * registered and stores builders only, under path constants that RoleNamePanel owns. Small private
 * helpers create the widgets and keep them out of pointer raycasts.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>Name panels and floating numbers as world-space widgets, in the look of the match HUD.</summary>
public static class PanelBuilder
{
    /// <summary>World units per panel unit: a 200-unit panel is 3.4 units wide over a hero.</summary>
    public const float PanelScale = 0.017f;

    public static readonly Color BarBack = Color.FromBytes(10, 12, 16, 230);
    public static readonly Color TrailColor = Color.FromBytes(255, 240, 200);
    public static readonly Color Hurt = Color.FromBytes(255, 255, 255);
    public static readonly Color HurtCrit = Color.FromBytes(255, 220, 60);
    public static readonly Color Heal = Color.FromBytes(110, 255, 120);
    public static readonly Color Gold = Color.FromBytes(255, 200, 40);

    /// <summary>
    /// Passes one anchor as both minimum and maximum, so the widget keeps the given size instead of
    /// stretching with its parent.
    /// </summary>
    static RectTransform Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) =>
        RectTransform.Create(w, name, parent).Set(anchor, anchor, pivot, pos, size);

    /// <summary>
    /// Anchor and pivot fall back to the centre when null; only Bar passes its own, to pin the
    /// image to the left edge.
    /// </summary>
    static Image Img(World w, string name, Transform parent, Vector2 pos, Vector2 size, Color c, float radius, Vector2? anchor = null, Vector2? pivot = null)
    {
        var img = Rect(w, name, parent, anchor ?? new(0.5f), pivot ?? new(0.5f), pos, size).gameObject.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    static Text Label(World w, string name, Transform parent, float size, Vector2 pos, Vector2 box, bool bold = false)
    {
        var t = Rect(w, name, parent, new(0.5f), new(0.5f), pos, box).gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        t.wrap = false;
        t.outline = true;
        return t;
    }

    /// <summary>A name panel <paramref name="height"/> above the combatant's feet, bound by the combatant at Init.</summary>
    public static RoleNamePanel NamePanel(World w, Transform parent, float height)
    {
        // Positions and sizes below are in panel units. With PanelScale the 200 by 70 canvas
        // becomes 3.4 by 1.19 world units.
        var go = new GameObject(w, "panel", parent);
        go.layer = Layers.UI;
        go.transform.localPosition = new Vector3(0, height, 0);
        go.transform.localScale = new Vector3(PanelScale);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(200, 70);
        var p = go.AddComponent<RoleNamePanel>();
        p.root = go;
        var t = go.transform;
        p.txtName = Label(w, "name", t, 22, new(0, 20), new(220, 30), bold: true);
        var back = Img(w, "hpBack", t, new(0, -8), new(150, 16), BarBack, 4);
        // The trail bar and the health bar are children of the same back and cover it exactly, so
        // two fill amounts can be compared at one place.
        p.imgHpBar2 = Bar(w, "hpBar2", back.transform, TrailColor);
        p.imgHpBar = Bar(w, "hpBar", back.transform, RoleNamePanel.BarOther);
        p.txtHpVal = Label(w, "hpVal", t, 16, new(0, -28), new(200, 22));

        var badges = Rect(w, "badges", t, new(0.5f), new(0.5f), new(0, 46), new(120, 18)).gameObject;
        var icons = new GameObject?[5];
        // Badge centres run -40, -20, 0, 20, 40. At 16 wide the last one ends at 48, which is
        // where the 48-wide count label centred on 72 begins; a sixth badge would run into it.
        for (int i = 0; i < icons.Length; i++)
            icons[i] = Img(w, "badge" + i, badges.transform, new(-40 + 20 * i, 0), new(16, 16), Gold, 8).gameObject;
        p.ndBadgeRoot = badges;
        p.ndBadges = icons;
        p.txtBadgeCntVal = Label(w, "badgeCount", badges.transform, 18, new(72, 0), new(48, 24), bold: true);
        p.txtBadgeCntVal.color = Gold;
        p.txtBadgeCntVal.gameObject.SetActive(false);

        // Sits at the same spot as the badges, (0, 46), so the two rows overlap if both are shown.
        var res = Rect(w, "resources", t, new(0.5f), new(0.5f), new(0, 46), new(80, 24)).gameObject;
        Img(w, "crystal", res.transform, new(-18, 0), new(14, 20), Color.FromBytes(120, 220, 255), 3);
        p.txtResourceCntVal = Label(w, "count", res.transform, 18, new(12, 0), new(44, 24), bold: true);
        p.ndResourceRoot = res;

        p.rootFloats = Rect(w, "floats", t, new(0.5f), new(0.5f), new(0, 40), new(10, 10)).gameObject;
        return p;
    }

    /// <summary>
    /// Left anchor and left pivot at zero offset start the bar at the back's left edge. It must
    /// stay 150 by 16 like the back, or a full bar would not cover it.
    /// </summary>
    static Image Bar(World w, string name, Transform back, Color c)
    {
        var bar = Img(w, name, back, Vector2.Zero, new(150, 16), c, 4, new(0, 0.5f), new(0, 0.5f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        return bar;
    }

    /// <summary>Registers the floating-number templates: damage white, critical larger and yellow, healing green, gold.</summary>
    public static void RegisterFloats(TemplateRegistry reg)
    {
        reg.Register(RoleNamePanel.Float_Hurt, w => Float(w, "float_hurt", Hurt, 26));
        reg.Register(RoleNamePanel.Float_Hurt_Crit, w => Float(w, "float_hurt_crit", HurtCrit, 36));
        reg.Register(RoleNamePanel.Float_Heal, w => Float(w, "float_heal", Heal, 26));
        reg.Register(RoleNamePanel.Float_Heal_Crit, w => Float(w, "float_heal_crit", Heal, 34));
        reg.Register(RoleNamePanel.Float_Loot, w => Float(w, "float_loot", Gold, 26));
    }

    /// <summary>
    /// Shared by the five number templates. The text ignores raycasts and so does the group, so a
    /// number never takes a click from what lies under it.
    /// </summary>
    static GameObject Float(World w, string name, Color c, float size)
    {
        var rt = RectTransform.Create(w, name).Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(160, 48));
        var go = rt.gameObject;
        go.layer = Layers.UI;
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.bold = true;
        t.color = c;
        t.alignment = TextAnchor.MiddleCenter;
        t.wrap = false;
        t.outline = true;
        t.raycastTarget = false;
        go.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var f = go.AddComponent<FloatNum>();
        f.showNum = t;
        f.lifeTime = 0.8f;
        // Size also picks the climb: the critical sizes 36 and 34 rise 55, the plain 26 rises 40.
        // A plain number enlarged to 34 or more would climb like a critical one.
        f.rise = size >= 34 ? 55f : 40f;
        return go;
    }
}
