using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The arena of the layout being edited, seen from above and drawn from shapes: the floor with a grid of
/// whole units, obstacles as turned blocks in their look's colour, crates as squares, decorations and grass as
/// small discs, enemies as discs of their kind's colour with a heading tick, the start as the hero's blue disc
/// with its heading, the exit as a green ring. The selection has a gold outline. x runs right, z up the screen.
/// Pointer presses, drags and releases go to the screen (<see cref="EditorScreen"/>) as ground points.
/// </summary>
public sealed class EditorPlan : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler, IScrollHandler
{
    public EditorScreen? screen;
    LevelEdit? _shown;
    /// <summary>The pad's cursor on the ground, while the pad is steering it.</summary>
    public Vector2? cursor;

    public static readonly Color Floor = Color.FromBytes(52, 70, 60), Grid = Color.FromBytes(255, 255, 255, 22), Edge = Color.FromBytes(150, 160, 175);
    public static readonly Color HeroBlue = Color.FromBytes(70, 150, 255), ExitGreen = Color.FromBytes(90, 230, 120), Selection = Color.FromBytes(255, 200, 60);

    public static Color FloorOf(string floor) => floor switch
    {
        "sand" => Color.FromBytes(120, 104, 70),
        "snow" => Color.FromBytes(150, 164, 180),
        "stone" => Color.FromBytes(78, 82, 90),
        "night" => Color.FromBytes(30, 36, 58),
        _ => Color.FromBytes(52, 86, 60),
    };

    /// <summary>The colour a palette entry and its shape on the plan share.</summary>
    public static Color ColorOf(EEditKind kind, string what) => kind switch
    {
        EEditKind.Wall => what switch
        {
            "pillar" => Color.FromBytes(190, 190, 200),
            "rock" => Color.FromBytes(120, 110, 100),
            "sandbags" => Color.FromBytes(196, 170, 110),
            "fence" => Color.FromBytes(150, 100, 56),
            "tank_trap" => Color.FromBytes(70, 74, 80),
            _ => Color.FromBytes(150, 156, 168),
        },
        EEditKind.Breakable => what switch
        {
            "breaks/crate_gold" => Color.FromBytes(230, 180, 40),
            "breaks/crate_med" => Color.FromBytes(235, 235, 235),
            "breaks/barrier" or "breaks/block" => Color.FromBytes(200, 200, 190),
            _ => Color.FromBytes(176, 120, 64),
        },
        EEditKind.Deco => what switch
        {
            "tuft" => Color.FromBytes(120, 200, 90),
            "tree" or "pine" or "bush" => Color.FromBytes(40, 120, 60),
            "lamp" => Color.FromBytes(255, 230, 140),
            "flag" => Color.FromBytes(230, 80, 80),
            _ => Color.FromBytes(130, 130, 120),
        },
        EEditKind.Enemy => what switch
        {
            "enemies/heavy" => Color.FromBytes(160, 40, 40),
            "enemies/kamikaze" => Color.FromBytes(255, 140, 40),
            "enemies/splitter" => Color.FromBytes(170, 90, 220),
            "enemies/burster" => Color.FromBytes(240, 70, 170),
            _ => Color.FromBytes(235, 70, 60),
        },
        EEditKind.Start => HeroBlue,
        _ => ExitGreen,
    };

    public void Show(LevelEdit e)
    {
        _shown = e;
        SetVerticesDirty();
    }

    /// <summary>Units to canvas units: the whole arena fits the rectangle.</summary>
    public float Scale(Rect r)
    {
        if (_shown == null) return 1;
        var a = _shown.doc.arena;
        return MathF.Min(r.width / MathF.Max(1, a.width), r.height / MathF.Max(1, a.depth)) * 0.96f;
    }

    public Vector2 ToCanvas(Rect r, float x, float z) => r.center + new Vector2(x, z) * Scale(r);

    /// <summary>The ground point under a window point, or null outside the plan.</summary>
    public Vector2? GroundAt(Vector2 screenPoint)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local)) return null;
        var r = rectTransform.rect;
        return (local - r.center) / Scale(r);
    }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        var e = _shown;
        if (e == null) return;
        var a = e.doc.arena;
        float s = Scale(r);
        Vector2 P(float x, float z) => r.center + new Vector2(x, z) * s;
        var half = new Vector2(a.width, a.depth) * 0.5f;
        MenuGlyph.Rect(vh, P(-half.X, -half.Y) - new Vector2(4), P(half.X, half.Y) + new Vector2(4), Edge);
        MenuGlyph.Rect(vh, P(-half.X, -half.Y), P(half.X, half.Y), FloorOf(a.floor));
        for (float x = MathF.Ceiling(-half.X); x <= half.X; x += 1)
            MenuGlyph.Rect(vh, P(x, -half.Y) - new Vector2(x == 0 ? 1 : 0.5f, 0), P(x, half.Y) + new Vector2(x == 0 ? 1 : 0.5f, 0), Grid);
        for (float z = MathF.Ceiling(-half.Y); z <= half.Y; z += 1)
            MenuGlyph.Rect(vh, P(-half.X, z) - new Vector2(0, z == 0 ? 1 : 0.5f), P(half.X, z) + new Vector2(0, z == 0 ? 1 : 0.5f), Grid);

        var lay = e.Layout;
        foreach (var p in e.Items())
        {
            bool sel = e.selected == p;
            var at = e.PositionOf(p);
            var c = P(at.X, at.Y);
            switch (p.kind)
            {
                case EEditKind.Wall:
                    var w = (p.group == null ? lay.walls : e.doc.maps[p.group])[p.index];
                    var col = ColorOf(EEditKind.Wall, w.look);
                    // A map piece's obstacle (shared by layouts) is a shade darker.
                    if (p.group != null) col = col * new Color(0.8f, 0.8f, 0.8f, 1);
                    if (w.look == "pillar")
                    {
                        float rr = MathF.Max(w.w, w.d) * 0.5f * s;
                        if (sel) MenuGlyph.Disc(vh, c, rr + 3, Selection);
                        MenuGlyph.Disc(vh, c, rr, col);
                    }
                    else
                    {
                        if (sel) Box(vh, c, (w.w * s + 6) * 0.5f, (w.d * s + 6) * 0.5f, w.yaw, Selection);
                        Box(vh, c, w.w * s * 0.5f, w.d * s * 0.5f, w.yaw, col);
                    }
                    break;
                case EEditKind.Breakable:
                    var b = lay.breakables[p.index];
                    var bs = b.template is "breaks/barrier" ? new Vector2(2.6f, 1.3f) : b.template is "breaks/block" ? new Vector2(1.4f, 1.4f) : new Vector2(1.1f, 1.1f);
                    if (sel) Box(vh, c, bs.X * s * 0.5f + 3, bs.Y * s * 0.5f + 3, b.yaw, Selection);
                    Box(vh, c, bs.X * s * 0.5f, bs.Y * s * 0.5f, b.yaw, ColorOf(EEditKind.Breakable, b.template));
                    Box(vh, c, bs.X * s * 0.3f, bs.Y * s * 0.3f, b.yaw, Color.FromBytes(0, 0, 0, 50));
                    break;
                case EEditKind.Deco:
                    var d = e.doc.decos[p.group!][p.index];
                    // Set dressing beyond the outer walls is the scenery around the arena, not part of the plan.
                    if (!LevelCheck.Inside(a, d.x, d.z, 0f)) break;
                    float dr = (d.look == "tuft" ? 0.35f : 0.6f) * d.scale * s;
                    if (sel) MenuGlyph.Disc(vh, c, dr + 3, Selection);
                    MenuGlyph.Disc(vh, c, dr, ColorOf(EEditKind.Deco, d.look));
                    break;
                case EEditKind.Enemy:
                    var en = lay.enemies[p.index];
                    float er = (en.template == "enemies/heavy" ? 0.75f : 0.55f) * s;
                    if (sel) MenuGlyph.Disc(vh, c, er + 3, Selection);
                    MenuGlyph.Disc(vh, c, er, ColorOf(EEditKind.Enemy, en.template));
                    Heading(vh, c, er, en.yaw, Color.FromBytes(30, 10, 10));
                    // Later waves carry a ring for each wave before them.
                    for (int k = 0; k < Math.Min(en.wave, 4); k++) MenuGlyph.Ring(vh, c, er + 2 + k * 4, er + 4 + k * 4, Color.white, 0, MathF.Tau);
                    break;
                case EEditKind.Start:
                    float hr = 0.8f * s;
                    if (sel) MenuGlyph.Disc(vh, c, hr + 3, Selection);
                    MenuGlyph.Disc(vh, c, hr, HeroBlue);
                    Heading(vh, c, hr, lay.start!.yaw, Color.white);
                    break;
                case EEditKind.Exit:
                    float xr = 1.1f * s;
                    if (sel) MenuGlyph.Disc(vh, c, xr + 3, Selection);
                    MenuGlyph.Ring(vh, c, xr * 0.55f, xr, ExitGreen, 0, MathF.Tau);
                    MenuGlyph.Disc(vh, c, xr * 0.3f, ExitGreen);
                    break;
            }
        }
        Cursor(vh, r);
    }

    void Cursor(VertexHelper vh, Rect r)
    {
        if (cursor is not { } g) return;
        var c = ToCanvas(r, g.X, g.Y);
        MenuGlyph.Ring(vh, c, 9, 12, Selection, 0, MathF.Tau);
        MenuGlyph.Rect(vh, c - new Vector2(18, 1.5f), c + new Vector2(18, 1.5f), Selection);
        MenuGlyph.Rect(vh, c - new Vector2(1.5f, 18), c + new Vector2(1.5f, 18), Selection);
    }

    // A rectangle turned by yaw (degrees; 0 faces up the plan, 90 right), as the game turns obstacles.
    static void Box(VertexHelper vh, Vector2 c, float hw, float hd, float yaw, Color32 col)
    {
        float rad = yaw * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        Vector2 T(float x, float z) => c + new Vector2(x * cs + z * sn, -x * sn + z * cs);
        MenuGlyph.Poly(vh, col, T(-hw, -hd), T(-hw, hd), T(hw, hd), T(hw, -hd));
    }

    static void Heading(VertexHelper vh, Vector2 c, float r, float yaw, Color32 col)
    {
        float rad = yaw * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        MenuGlyph.Segment(vh, c, c + dir * r * 1.25f, MathF.Max(1.5f, r * 0.16f), col);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnPointerDown(PointerEventData e) { if (GroundAt(e.position) is { } g) screen?.PlanDown(g); }
    public void OnDrag(PointerEventData e) { if (GroundAt(e.position) is { } g) screen?.PlanDrag(g); }
    public void OnPointerUp(PointerEventData e) => screen?.PlanUp();
    public void OnScroll(PointerEventData e) => screen?.PlanScroll(e.scrollDelta.Y);
}
