using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The hero display: a model view (the engine's widget that draws a 3D model into its rectangle) showing the heroes'
/// own models, in either of two uses.
/// On a pedestal (the menu and the roster, <see cref="BuildPedestal"/>): one model per hero index in <see cref="roles"/>
/// standing on a pedestal, the shown one turning slowly and turned further by dragging across the display
/// (<see cref="RoleDrag"/>).
/// Alone (the match line-up, <see cref="Build"/>): one hero's model, its own template or its stand-in
/// (<see cref="HeroModels"/>), shown with <see cref="Show"/>.
/// Either way the models wait on the view's inactive stage, so none of their parts run.
/// </summary>
public sealed class PartRoleShow : Component
{
    public const float DefaultSpin = 36f;

    // ---- on a pedestal ----

    public GameObject?[] roles = Array.Empty<GameObject?>();
    public int showIdx = -1;
    /// <summary>Degrees a second the shown model turns by itself while nobody drags it.</summary>
    public float idleTurn = 18f;
    public bool dragging;

    public void SetShow(int index)
    {
        showIdx = index;
        for (int i = 0; i < roles.Length; i++)
        {
            var r = roles[i];
            if (r == null) continue;
            r.SetActive(i == index);
            r.transform.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>Adds <paramref name="angle"/> degrees to the shown model's yaw.</summary>
    public void RotateRole(float angle)
    {
        if (showIdx < 0 || showIdx >= roles.Length || roles[showIdx] is not { } r) return;
        r.transform.localRotation = r.transform.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad);
    }

    protected override void Update()
    {
        if (roles.Length > 0 && !dragging && idleTurn != 0) RotateRole(idleTurn * Time.unscaledDeltaTime);
    }

    /// <summary>
    /// A display of every hero on a pedestal in <paramref name="place"/> of <paramref name="parent"/>, the selected
    /// hero shown; dragging across it turns the hero.
    /// </summary>
    public static PartRoleShow BuildPedestal(Transform parent, Place place, string name = "RoleShow")
    {
        var w = parent.gameObject.world;
        var rt = place.ApplyTo(RectTransform.Create(w, name, parent));
        var view = rt.gameObject.AddComponent<ModelView>();
        view.pitch = 28f;
        view.fieldOfView = 30f;
        var show = rt.gameObject.AddComponent<PartRoleShow>();
        show.view = view;
        rt.gameObject.AddComponent<RoleDrag>().show = show;

        var display = w.CreateObject("Display");
        view.model = display;
        // The pedestal: a dark drum with a cyan rim under a lighter top.
        Part(w, display, "Base", Primitives.Cylinder(2.0f, 0.5f, 40), new Material("pedestal", Color.FromBytes(52, 62, 80)), new(0, -0.25f, 0));
        Part(w, display, "Rim", Primitives.Cylinder(2.06f, 0.08f, 40), new Material("rim", Color.FromBytes(30, 220, 230)) { emissionColor = Color.FromBytes(12, 80, 90) }, new(0, -0.02f, 0));
        Part(w, display, "Top", Primitives.Cylinder(1.86f, 0.06f, 40), new Material("top", Color.FromBytes(84, 98, 122)), new(0, 0.02f, 0));
        int n = Math.Max(1, GameData.GetDataCnt_PropHero());
        show.roles = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            var m = HeroLook.BuildModel(w, i, display.transform);
            m.transform.localPosition = new Vector3(0, 0.05f, 0);
            show.roles[i] = m;
        }
        show.SetShow(Math.Clamp(GameSave_Role.GetIndex(), 0, n - 1));
        // Framed on the pedestal and the hero on it, the same for every hero.
        // (a sphere round the whole pedestal would leave it small: the drum is wide and low).
        Frame(view, display, margin: 0.7f);
        view.lookAt += new Vector3(0, 0.15f, 0);
        return show;
    }

    static void Part(World w, GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = w.CreateObject(name, parent.transform);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
    }

    // ---- in a widget ----

    /// <summary>The model view that draws the widget's hero into its rectangle.</summary>
    public ModelView? view;
    /// <summary>The hero in the widget, -1 for none.</summary>
    public int skin = -1;
    public bool enemy;
    public GameObject? model => view?.model;

    /// <summary>Shows hero <paramref name="index"/> in the widget (painted for the other side with <paramref name="onEnemySide"/>); the same hero again changes nothing.</summary>
    public void Show(int index, bool onEnemySide = false)
    {
        if (view == null) return;
        if (index == skin && onEnemySide == enemy && view.model != null) return;
        skin = index;
        enemy = onEnemySide;
        var t = HeroModels.TemplateOf(world, index, onEnemySide);
        if (t == null)
        {
            Log.WarningFormat("[PartRoleShow] no model for hero {0}", index);
            view.model = null;
            return;
        }
        var m = view.Show(t);
        if (m != null) Frame(view, m);
    }

    static readonly List<MeshRenderer> s_renderers = new();

    /// <summary>
    /// Fills the view with the parts of the model that show: a hero's template also carries aiming marks and
    /// range rings, switched off until play, which would frame the tank as a speck in the middle.
    /// </summary>
    public static void Frame(ModelView view, GameObject model, float margin = 1.0f)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toStage = Matrix4x4.Invert(view.Stage().transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        model.GetComponentsInChildren(s_renderers, includeInactive: true);
        foreach (var r in s_renderers)
        {
            if (!r.enabled || !ShowsWithin(r.gameObject, model) || r.mesh is not { vertexCount: > 0 } mesh) continue;
            var k = r.transform.localToWorldMatrix * toStage;
            foreach (var v in mesh.vertices) { var q = Vector3.Transform(v, k); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        }
        s_renderers.Clear();
        if (min.X > max.X) { view.Frame(); return; }
        float radius = MathF.Max(0.01f, (max - min).Length() * 0.5f);
        var size = view.rectTransform.rect.size;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float halfV = view.fieldOfView * 0.5f * MathX.Deg2Rad;
        float half = MathF.Min(halfV, MathF.Atan(MathF.Tan(halfV) * aspect));
        view.lookAt = (min + max) * 0.5f;
        view.distance = radius * margin / MathF.Sin(half);
    }

    // Active itself and in every parent up to the model's root (the stage above it is always off).
    static bool ShowsWithin(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
            if (t.gameObject == root) return true;
        }
        return true;
    }

    /// <summary>A widget display in <paramref name="place"/> of <paramref name="parent"/>, turning at <paramref name="spin"/> degrees a second.</summary>
    public static PartRoleShow Build(Transform parent, Place place, float spin = DefaultSpin, float startYaw = 200f, string name = "RoleShow")
    {
        var rt = place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent));
        var view = rt.gameObject.AddComponent<ModelView>();
        view.raycastTarget = false;
        view.spinSpeed = spin;
        view.yaw = startYaw;
        view.pitch = 24f;
        var show = rt.gameObject.AddComponent<PartRoleShow>();
        show.view = view;
        return show;
    }
}

/// <summary>Turns the hero display while a finger or the mouse drags across its area.</summary>
public sealed class RoleDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PartRoleShow? show;
    /// <summary>Degrees per canvas unit dragged.</summary>
    public float degreesPerUnit = 0.6f;

    public void OnBeginDrag(PointerEventData e) { if (show != null) show.dragging = true; }

    public void OnDrag(PointerEventData e)
    {
        if (show == null) return;
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1;
        show.RotateRole(-e.delta.X / scale * degreesPerUnit);
    }

    public void OnEndDrag(PointerEventData e) { if (show != null) show.dragging = false; }

    protected override void OnDisable() { if (show != null) show.dragging = false; }
}

/// <summary>The portraits of every hero, one shown at a time.</summary>
public sealed class PartRoleHeadShow : Component
{
    public GameObject?[] heads = Array.Empty<GameObject?>();

    public void SetShow(int index)
    {
        for (int i = 0; i < heads.Length; i++)
            if (heads[i] is { } h && h.activeSelf != (i == index)) h.SetActive(i == index);
    }

    /// <summary>A portrait stack filling <paramref name="parent"/> at <paramref name="place"/>: one badge per hero of the table.</summary>
    public static PartRoleHeadShow Build(Transform parent, Place place, string name = "HeadShow")
    {
        var rt = MenuKit.Node(parent, name, place);
        var hs = rt.gameObject.AddComponent<PartRoleHeadShow>();
        int n = Math.Max(1, GameData.GetDataCnt_PropHero());
        hs.heads = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            hs.heads[i] = MenuKit.Badge(rt.transform, Place.Fill(), i, "Head" + i).gameObject;
            hs.heads[i]!.SetActive(i == 0);
        }
        return hs;
    }
}

/// <summary>
/// A portrait button of the roster strip ("uis/roleHeadSelect"): the hero's portrait, a frame on the hero being
/// viewed, a mark on the hero selected for play, and a red dot while the hero can be levelled up now.
/// </summary>
public sealed class PartRoleHeadSelect : Component
{
    public const string TemplatePath = "uis/roleHeadSelect";
    public const float Size = 108;

    public PartRoleHeadShow? headShow;
    public GameObject? ndTip_select;
    public GameObject? ndTip_used;
    public GameObject? ndTip_upgrade;
    public GameObject? ndLock;
    public int index;
    public Action<int>? onClickCB;
    public Button? button;

    public void Init(int index, Action<int>? onClickCB)
    {
        this.index = index;
        this.onClickCB = onClickCB;
        headShow?.SetShow(index);
        MenuKit.Show(ndTip_select, false);
        MenuKit.Show(ndTip_used, false);
        Refresh();
    }

    public void SetSelect(bool sel) => MenuKit.Show(ndTip_select, sel);
    public void SetUsed(bool use) => MenuKit.Show(ndTip_used, use);

    void Refresh()
    {
        if (ndTip_upgrade != null) MenuKit.Show(ndTip_upgrade, GameSave_Role.IsUpgradeable(index));
        bool playable = GameSave_Role.IsUnlocked(index) || GameSave_Role.IsTrialable(index);
        MenuKit.Show(ndLock, !playable);
        if (headShow != null)
            foreach (var h in headShow.heads)
                if (h?.GetComponent<HeroBadge>() is { } b && b.desaturate == playable) b.desaturate = !playable;
    }

    protected override void Update() => Refresh();

    void OnClick() => onClickCB?.Invoke(index);

    /// <summary>Registers the portrait template.</summary>
    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(TemplatePath)) templates.Register(TemplatePath, Build);
    }

    static GameObject Build(World w)
    {
        var rt = RectTransform.Create(w, "roleHeadSelect");
        rt.Set(new(0, 0.5f), new(0, 0.5f), Anchor.Center, Vector2.Zero, new(Size + 16, Size + 30));
        var bg = rt.gameObject.AddComponent<Engine.UI.Image>();
        bg.color = KitStyle.Secondary;
        bg.cornerRadius = 16;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var p = rt.gameObject.AddComponent<PartRoleHeadSelect>();
        p.button = b;
        b.onClick.AddListener(MenuKit.Click(p.OnClick));
        p.headShow = PartRoleHeadShow.Build(rt.transform, Place.At(Anchor.Top, pos: new(0, -6), size: new(Size - 8, Size - 8)));
        p.ndLock = MenuKit.Picture(rt.transform, Place.At(Anchor.TopRight, pos: new(-8, -8), size: new(30, 30)), Glyph.Lock, KitStyle.TextDim, "Lock").gameObject;
        p.ndTip_select = MenuKit.Shape(rt.transform, Place.Fill(-4), Color.clear, 20, 4, MenuKit.Gold, "Select").gameObject;
        var used = MenuKit.Shape(rt.transform, Place.At(Anchor.Bottom, pos: new(0, 6), size: new(Size, 24)), Color.FromBytes(40, 170, 90), 12, name: "Used");
        Kit.Label(used.transform, Place.Fill(), key: "skin_used", size: KitStyle.Small - 2, bold: true, wrap: false);
        p.ndTip_used = used.gameObject;
        p.ndTip_upgrade = Kit.RedDot(rt.transform, new Vector2(-2, -2)).gameObject;
        return rt.gameObject;
    }
}
