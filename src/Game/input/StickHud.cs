using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The three sticks as the match HUD places them (canvas units of 1280x720, 24 safe margin): bottom left the move
/// ring of 240 with its knob, in a wider zone where the plate jumps under the finger; bottom right the attack
/// stick, the largest; above-left of it the skill stick with its cool-down sweep and seconds. Beside each, small
/// key hints while a keyboard is in use and pad hints while a pad is. The desktop's keys, right mouse button and pad
/// reach the same sticks through <see cref="DesktopSticks"/> on the sticks' parent.
/// </summary>
public static class StickHud
{
    public const float MoveRing = 240, MoveKnob = 104;
    public const float AttackPlate = 184, AttackKnob = 96;
    public const float SkillPlate = 128, SkillKnob = 72;

    /// <summary>The move zone (where a finger may land) and the plate's rest within it.</summary>
    public static readonly Vector2 MoveZone = new(440, 360);

    // Centres, from the corner each stick is anchored to.
    static readonly Vector2 MoveCentre = new(KitStyle.SafeMargin + 20 + MoveRing / 2, KitStyle.SafeMargin + 20 + MoveRing / 2);
    public static readonly Vector2 AttackCentre = new(-(KitStyle.SafeMargin + 20 + AttackPlate / 2), KitStyle.SafeMargin + 20 + AttackPlate / 2);
    static readonly Vector2 SkillCentre = AttackCentre + new Vector2(-166, 112);

    static readonly Color PlateFill = new(0.09f, 0.12f, 0.16f, 0.42f);
    static readonly Color PlateBorder = new(1f, 1f, 1f, 0.38f);
    static readonly Color MoveKnobColor = new(0.92f, 0.96f, 1f, 0.78f);
    static readonly Color AttackKnobColor = Color.FromBytes(255, 150, 40, 235);
    static readonly Color SkillKnobColor = Color.FromBytes(150, 110, 255, 235);
    static readonly Color CoolDownShade = new(0.03f, 0.04f, 0.06f, 0.72f);
    static readonly Color HintChip = new(0.09f, 0.12f, 0.16f, 0.7f);

    public sealed class Parts
    {
        public JoyStick_Move move = null!;
        public JoyStick_Attack attack = null!;
        public JoyStick_Skill skill = null!;
        public DesktopSticks feeder = null!;
        public GameObject rootMove = null!, rootAttack = null!, rootSkill = null!;
    }

    /// <summary>Builds the sticks under <paramref name="parent"/> (a rectangle over the whole screen).</summary>
    public static Parts Build(Transform parent)
    {
        var w = parent.gameObject.world;
        var canvas = parent.gameObject.GetComponentInParent<Canvas>();
        var p = new Parts();

        // ---- move ----
        var mz = Root(w, "Move", parent, Anchor.BottomLeft, MoveCentre + new Vector2(40, 40), MoveZone);
        // The zone takes the touch; it draws nothing.
        var zone = mz.gameObject.AddComponent<Image>();
        zone.color = new Color(0, 0, 0, 0);
        p.rootMove = mz.gameObject;
        var movePlate = Disc(w, "Plate", mz, new Vector2(-40, -40), MoveRing, PlateFill, PlateBorder, 3);
        var moveKnob = Disc(w, "Knob", movePlate.rectTransform, Vector2.Zero, MoveKnob, MoveKnobColor, new Color(1, 1, 1, 0.9f), 2);
        Arrows(w, movePlate.rectTransform);
        p.move = mz.gameObject.AddComponent<JoyStick_Move>();
        Wire(p.move, canvas, mz, movePlate, moveKnob, lockPanel: false);

        // ---- attack ----
        var ar = Root(w, "Attack", parent, Anchor.BottomRight, AttackCentre, new Vector2(AttackPlate));
        p.rootAttack = ar.gameObject;
        var attackPlate = Disc(w, "Plate", ar, Vector2.Zero, AttackPlate, PlateFill, PlateBorder, 3);
        var attackKnob = Disc(w, "Knob", attackPlate.rectTransform, Vector2.Zero, AttackKnob, AttackKnobColor, new Color(1, 1, 1, 0.85f), 3);
        Glyph(w, "Icon", attackKnob.rectTransform, StickGlyph.Kind.Crosshair, AttackKnob * 0.62f);
        p.attack = ar.gameObject.AddComponent<JoyStick_Attack>();
        Wire(p.attack, canvas, ar, attackPlate, attackKnob, lockPanel: true);

        // ---- skill ----
        var sr = Root(w, "Skill", parent, Anchor.BottomRight, SkillCentre, new Vector2(SkillPlate));
        p.rootSkill = sr.gameObject;
        var skillPlate = Disc(w, "Plate", sr, Vector2.Zero, SkillPlate, PlateFill, PlateBorder, 3);
        var skillKnob = Disc(w, "Knob", skillPlate.rectTransform, Vector2.Zero, SkillKnob, SkillKnobColor, new Color(1, 1, 1, 0.85f), 3);
        var icon = Glyph(w, "Icon", skillKnob.rectTransform, StickGlyph.Kind.Star, SkillKnob * 0.66f);
        p.skill = sr.gameObject.AddComponent<JoyStick_Skill>();
        Wire(p.skill, canvas, sr, skillPlate, skillKnob, lockPanel: true);
        p.skill.ndIcons = new GameObject?[] { icon.gameObject };
        // The cool-down covers plate and knob; it takes no touch itself (the stick refuses them meanwhile).
        var cd = RectTransform.Create(w, "CoolDown", sr.transform).Stretch();
        p.skill.ndCD = cd.gameObject;
        var shade = Disc(w, "Shade", cd, Vector2.Zero, SkillPlate, new Color(0, 0, 0, 0.25f), null, 0);
        shade.raycastTarget = false;
        var sweep = Disc(w, "Sweep", cd, Vector2.Zero, SkillPlate, CoolDownShade, null, 0);
        sweep.raycastTarget = false;
        sweep.type = ImageType.Filled;
        sweep.fillMethod = FillMethod.Radial360;
        sweep.fillOrigin = FillOrigin.RadialTop;
        sweep.fillClockwise = false;
        p.skill.imgCD_show = sweep;
        p.skill.txtCD_val = Kit.Label(cd.transform, Place.Fill(), text: KitLabel.Placeholder, size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "Seconds");
        cd.gameObject.SetActive(false);

        // ---- hints: small text on a chip beside each stick, in its group (the teaching match shows the groups one by one) ----
        // Key names only, so both languages read them; the mouse chip shows its right button lit (it aims).
        // Offsets from each group's centre: below-right of the ring, below-left of the attack plate, left of the skill plate.
        // Below-right of the ring, where the knob never reaches (it goes up to 120 from the centre, 52 wide).
        var moveAt = new Vector2(-40 + 195, -40 - 112);
        var attackAt = new Vector2(-AttackPlate / 2 - 46, -AttackPlate / 2 + 30);
        var skillAt = new Vector2(-SkillPlate / 2 - 40, 0);
        // The player's own keys (the controls page may have changed them); the right mouse button keeps its picture.
        var b = Bindings.Active;
        var aim = b.Get(EAction.Aim, EBindSlot.Key);
        var keys = new List<GameObject>
        {
            Hint(mz, "KeysMove", moveAt, BindingHints.Move(b)),
            Hint(ar, "KeysAttack", attackAt, b.KeyLabel(EAction.Attack)),
            aim == Trigger.Mouse(MouseButtons.Right)
                ? Hint(ar, "KeysAim", attackAt + new Vector2(0, -34), null, StickGlyph.Kind.MouseRight)
                : Hint(ar, "KeysAim", attackAt + new Vector2(0, -34), b.KeyLabel(EAction.Aim)),
            Hint(sr, "KeysSkill", skillAt, BindingHints.Join(b.KeyLabel(EAction.Skill), b.KeyLabel(EAction.SkillAim))),
        };
        var pads = new List<GameObject>
        {
            Hint(mz, "PadMove", moveAt, "LS"),
            Hint(ar, "PadAttack", attackAt, BindingHints.Join(b.PadLabel(EAction.Attack), "RS")),
            Hint(sr, "PadSkill", skillAt, b.PadLabel(EAction.Skill)),
        };
        foreach (var g in pads) g.SetActive(false);

        p.feeder = parent.gameObject.AddComponent<DesktopSticks>();
        p.feeder.move = p.move;
        p.feeder.attack = p.attack;
        p.feeder.skill = p.skill;
        p.feeder.ndKeyHints = keys.ToArray();
        p.feeder.ndPadHints = pads.ToArray();
        return p;
    }

    static RectTransform Root(World w, string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size) =>
        RectTransform.Create(w, name, parent).Set(anchor, anchor, Anchor.Center, centre, size);

    static Image Disc(World w, string name, RectTransform parent, Vector2 pos, float diameter, Color fill, Color? border, float borderWidth)
    {
        var rt = RectTransform.Create(w, name, parent.transform).Set(Anchor.Center, Anchor.Center, Anchor.Center, pos, new Vector2(diameter));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = diameter * 0.5f;
        if (border is { } b && borderWidth > 0)
        {
            img.borderColor = b;
            img.borderWidth = borderWidth;
        }
        return img;
    }

    static void Wire(JoyStick s, Canvas? canvas, RectTransform root, Image plate, Image knob, bool lockPanel)
    {
        s.canvas = canvas;
        s.root = root;
        s.panel = plate.rectTransform;
        s.point = knob.rectTransform;
        s.lockPanel = lockPanel;
        // The stick reads its plate's rest when switched on; it is on already.
        s.Init();
    }

    static StickGlyph Glyph(World w, string name, RectTransform parent, StickGlyph.Kind kind, float size)
    {
        var rt = RectTransform.Create(w, name, parent.transform).Set(Anchor.Center, Anchor.Center, Anchor.Center, Vector2.Zero, new Vector2(size));
        var g = rt.gameObject.AddComponent<StickGlyph>();
        g.kind = kind;
        g.raycastTarget = false;
        return g;
    }

    // Four small chevrons round the move ring: it drives.
    static void Arrows(World w, RectTransform plate)
    {
        for (int i = 0; i < 4; i++)
        {
            var rt = RectTransform.Create(w, "Arrow" + i, plate.transform).Set(Anchor.Center, Anchor.Center, Anchor.Center,
                new Vector2(MathF.Sin(i * MathF.PI / 2), MathF.Cos(i * MathF.PI / 2)) * (MoveRing * 0.5f - 18), new Vector2(22));
            rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -i * MathF.PI / 2);
            var g = rt.gameObject.AddComponent<StickGlyph>();
            g.kind = StickGlyph.Kind.Chevron;
            g.color = new Color(1, 1, 1, 0.55f);
            g.raycastTarget = false;
        }
    }

    static GameObject Hint(RectTransform group, string name, Vector2 centre, string? text, StickGlyph.Kind? glyph = null)
    {
        var w = group.gameObject.world;
        float width = text != null ? 26 + text.Length * 10f : 30;
        var rt = RectTransform.Create(w, name, group.transform).Set(Anchor.Center, Anchor.Center, Anchor.Center, centre, new Vector2(width, 28));
        var chip = rt.gameObject.AddComponent<Image>();
        chip.color = HintChip;
        chip.cornerRadius = 14;
        chip.raycastTarget = false;
        if (text != null)
            Kit.Label(rt.transform, Place.Fill(inset: 2), text: text, size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Text");
        if (glyph is { } k)
        {
            var g = Glyph(w, "Glyph", rt, k, 22);
            g.color = KitStyle.TextDim;
        }
        return rt.gameObject;
    }
}

/// <summary>Small flat icons of the sticks, drawn from shapes: the attack's cross-hair, the skill's star, the move ring's chevrons.</summary>
public sealed class StickGlyph : Graphic
{
    public enum Kind { Crosshair, Star, Chevron, MouseRight }

    Kind _kind;
    public Kind kind { get => _kind; set { if (_kind != value) { _kind = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        float s = MathF.Min(r.width, r.height);
        if (s <= 0) return;
        var c = r.center;
        float R = s * 0.5f;
        Color32 col = color;
        switch (_kind)
        {
            case Kind.Crosshair:
                Ring(vh, c, R * 0.58f, R * 0.78f, col);
                Bar(vh, c + new Vector2(0, R * 0.78f), R * 0.08f, R * 0.22f, col);
                Bar(vh, c - new Vector2(0, R * 0.78f), R * 0.08f, R * 0.22f, col);
                Bar(vh, c + new Vector2(R * 0.78f, 0), R * 0.22f, R * 0.08f, col);
                Bar(vh, c - new Vector2(R * 0.78f, 0), R * 0.22f, R * 0.08f, col);
                Disc(vh, c, R * 0.16f, col);
                break;
            case Kind.Star:
                // Four long points and four short ones: a burst.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    float len = i % 2 == 0 ? R : R * 0.55f;
                    var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
                    var n = new Vector2(d.Y, -d.X);
                    Tri(vh, col, c + n * R * 0.16f, c + d * len, c - n * R * 0.16f);
                }
                Disc(vh, c, R * 0.2f, col);
                break;
            case Kind.MouseRight:
            {
                // A mouse seen from above: a body with a round bottom, two buttons apart from it, the right one lit.
                Color32 dim = new Color(col.r / 255f, col.g / 255f, col.b / 255f, col.a / 255f * 0.4f);
                float hw = R * 0.48f, gap = R * 0.05f;
                Bar(vh, c + new Vector2(0, -R * 0.2f), hw, R * 0.3f, dim);
                Disc(vh, c + new Vector2(0, -R * 0.5f), hw, dim);
                Bar(vh, c + new Vector2(-hw * 0.5f - gap, R * 0.45f), hw * 0.5f - gap, R * 0.28f, dim);
                Bar(vh, c + new Vector2(hw * 0.5f + gap, R * 0.45f), hw * 0.5f - gap, R * 0.28f, col);
                break;
            }
            case Kind.Chevron:
                Tri(vh, col, c + new Vector2(-R * 0.7f, -R * 0.3f), c + new Vector2(0, R * 0.45f), c + new Vector2(R * 0.7f, -R * 0.3f));
                break;
        }
    }

    const int Segments = 28;

    static void Disc(VertexHelper vh, Vector2 c, float radius, Color32 col) => KitMesh.Disc(vh, c, radius, col, Segments);

    static void Ring(VertexHelper vh, Vector2 c, float inner, float outer, Color32 col) => KitMesh.Ring(vh, c, inner, outer, col, Segments);

    static void Bar(VertexHelper vh, Vector2 c, float hw, float hh, Color32 col) => KitMesh.Bar(vh, c, hw, hh, col);

    static void Tri(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, Vector2 c) => KitMesh.Tri(vh, a, b, c, col);

    public override bool Raycast(Vector2 local) => false;
}
