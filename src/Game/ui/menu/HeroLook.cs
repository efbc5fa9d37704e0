using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// How each hero looks in the menus: its own hue and silhouette (hull length and width, turret, one to three
/// barrels). The portraits and the turning model on the pedestal are both drawn from this, so a hero is the same
/// tank on every screen. Heroes past the end of the table repeat it with a shifted hue.
/// </summary>
public static class HeroLook
{
    public readonly record struct Look(Color hue, int barrels, float hullLength, float hullWidth, float turret, bool squareTurret);

    static readonly Look[] Looks =
    {
        new(Color.FromBytes(70, 150, 230), 2, 1.0f, 1.0f, 1.0f, false),   // Bulwark: twin barrels, thick
        new(Color.FromBytes(90, 210, 140), 1, 1.1f, 0.8f, 0.8f, false),   // Gale: long and slim
        new(Color.FromBytes(160, 120, 240), 1, 1.0f, 0.9f, 0.95f, true),  // Thunderclap
        new(Color.FromBytes(250, 170, 50), 1, 1.05f, 1.0f, 1.05f, false), // Sunscorch
        new(Color.FromBytes(130, 210, 240), 2, 0.95f, 0.95f, 0.9f, true), // Rime
        new(Color.FromBytes(200, 110, 70), 3, 1.0f, 1.15f, 1.15f, true),  // Sledge: wide, three barrels
        new(Color.FromBytes(120, 110, 170), 1, 1.15f, 0.85f, 0.85f, true),// Nightjar
        new(Color.FromBytes(230, 80, 60), 2, 1.05f, 1.1f, 1.1f, false),   // Magma
    };

    static List<TankDef?>? _defs;
    static bool _defsRead;

    /// <summary>The heroes' own descriptions from the combat document, by hero index, read once; null without it.</summary>
    static List<TankDef?>? Defs() => _defsRead ? _defs : World.Current is { } w ? Read(w) : null;

    /// <summary>Reads the heroes' descriptions from <paramref name="w"/>'s content now (scene builders call it, so portraits drawn later agree).</summary>
    public static void Prime(World w) { if (!_defsRead) Read(w); }

    static List<TankDef?>? Read(World w)
    {
        _defsRead = true;
        var text = w.Content.LoadText(CombatTemplates.DocPath);
        var doc = text == null ? null : CombatDoc.Parse(text, out _);
        if (doc == null) return null;
        _defs = new List<TankDef?>();
        foreach (var h in doc.heroes)
        {
            if (h == null || h.skin <= 0) continue;
            while (_defs.Count < h.skin) _defs.Add(null);
            _defs[h.skin - 1] = h;
        }
        return _defs;
    }

    /// <summary>Forgets the descriptions read (tests, another content folder).</summary>
    public static void Reset() { _defs = null; _defsRead = false; }

    /// <summary>
    /// The hero's look: from its own description in the combat document (so the portrait is the tank of the match),
    /// else from the table here.
    /// </summary>
    public static Look Of(int hero)
    {
        if (hero < 0) hero = 0;
        if (Defs() is { } defs && hero < defs.Count && defs[hero] is { hue.Length: >= 3 } d)
            return new Look(Color.FromBytes(Byte(d.hue[0]), Byte(d.hue[1]), Byte(d.hue[2])), Math.Clamp(d.barrels.Count, 1, 3),
                Math.Clamp(d.hull.length / 1.8f, 0.8f, 1.25f), Math.Clamp(d.hull.width / 1.35f, 0.8f, 1.3f), Math.Clamp(d.turret.size / 0.5f, 0.8f, 1.3f),
                d.turret.shape == "box");
        return Table(hero);
    }

    static byte Byte(int v) => (byte)Math.Clamp(v, 0, 255);

    static Look Table(int hero)
    {
        var l = Looks[hero % Looks.Length];
        if (hero < Looks.Length) return l;
        // A later hero: the same shape family, another colour.
        var c = l.hue;
        return l with { hue = new Color(c.b, c.r, c.g, 1) };
    }

    public static Color Darker(Color c, float k = 0.6f) => new(c.r * k, c.g * k, c.b * k, c.a);
    public static Color Lighter(Color c, float k = 0.35f) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

    /// <summary>The hero's name from its table row, or its number when the table has no such row.</summary>
    public static string Name(int hero) =>
        hero >= 0 && hero < GameData.GetDataCnt_PropHero() ? GameData.GetData_PropHero(hero).name : "#" + (hero + 1);

    /// <summary>Length of a hero on the pedestal, in world units.</summary>
    public const float ModelLength = 2.4f;

    static readonly string[] MatchOnlyParts = { "shield", "ring", "arrow", "aim" };

    /// <summary>
    /// The hero's own body (its template "players/player" + (index + 1)) as a model for the pedestal: only what
    /// draws is kept, none of what plays (the body never wakes with its combat parts). The stand-in tank when the
    /// template is missing. Nose along +z, standing on y = 0, about <see cref="ModelLength"/> long.
    /// </summary>
    public static GameObject BuildModel(World w, int hero, Transform? parent)
    {
        var template = GameRes.GetTemplate("players/player" + (hero + 1));
        if (template != null && LooksOnly(w, template, hero, parent) is { } body) return body;
        return BuildStandIn(w, hero, parent);
    }

    static GameObject? LooksOnly(World w, Template template, int hero, Transform? parent)
    {
        // Under an inactive holder nothing of the body wakes, so its combat parts can go before they run.
        var holder = w.CreateObject("HeroHolder");
        holder.SetActive(false);
        var body = w.Instantiate(template, holder.transform);
        if (body == null) { w.DestroyImmediate(holder); return null; }
        // The match's marks around a hero (shield bubble, the player's ring, the guide arrow, the aiming line) are not its looks.
        foreach (var name in MatchOnlyParts)
            if (body.transform.FindDeep(name) is { } t) w.DestroyImmediate(t.gameObject);
        var parts = body.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in parts)
            if (c is not (Transform or MeshRenderer or MeshFilter or Animator)) w.DestroyImmediate(c);
        var root = w.CreateObject("Hero" + hero, parent);
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = Vector3.Zero;
        body.transform.localRotation = Quaternion.Identity;
        w.DestroyImmediate(holder);
        // Scaled so every hero stands the same size on the pedestal.
        float length = 0;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
            if (r.mesh is { } m) length = MathF.Max(length, (m.boundsMax.Z - m.boundsMin.Z) * r.transform.lossyScale.Z);
        if (length > 0.01f) body.transform.localScale = new Vector3(ModelLength / MathF.Max(length, 1.6f));
        return root;
    }

    /// <summary>The tank drawn from the look table: hull, tracks, turret and barrels in the hero's hue.</summary>
    public static GameObject BuildStandIn(World w, int hero, Transform? parent)
    {
        var look = Of(hero);
        var root = w.CreateObject("Hero" + hero, parent);
        float L = 2.2f * look.hullLength, W = 1.5f * look.hullWidth;
        var hull = new Material("hull", look.hue);
        var trim = new Material("trim", Darker(look.hue, 0.55f));
        var tracks = new Material("tracks", Color.FromBytes(46, 50, 58));
        var top = new Material("turret", Lighter(look.hue, 0.25f));
        var gun = new Material("gun", Color.FromBytes(60, 66, 76));
        // Side colour: the player's side is cyan, trimmed around the hull.
        var side = new Material("side", Color.FromBytes(30, 255, 255)) { emissionColor = Color.FromBytes(10, 70, 70) };

        Part(w, root, "TrackL", Primitives.Box(new Vector3(0.38f, 0.42f, L * 1.04f)), tracks, new(-W * 0.5f, 0.21f, 0));
        Part(w, root, "TrackR", Primitives.Box(new Vector3(0.38f, 0.42f, L * 1.04f)), tracks, new(W * 0.5f, 0.21f, 0));
        Part(w, root, "Hull", Primitives.Box(new Vector3(W * 0.86f, 0.42f, L)), hull, new(0, 0.5f, 0));
        Part(w, root, "Skirt", Primitives.Box(new Vector3(W * 0.9f, 0.08f, L * 1.02f)), side, new(0, 0.33f, 0));
        Part(w, root, "Nose", Primitives.Box(new Vector3(W * 0.7f, 0.16f, 0.3f)), trim, new(0, 0.55f, L * 0.5f + 0.1f));
        var turret = w.CreateObject("Turret", root.transform);
        turret.transform.localPosition = new Vector3(0, 0.9f, -0.1f);
        float t = 0.55f * look.turret;
        var turretMesh = look.squareTurret ? Primitives.Box(new Vector3(t * 1.8f, 0.38f, t * 1.9f)) : Primitives.Cylinder(t, 0.38f, 14);
        Part(w, turret, "Dome", turretMesh, top, Vector3.Zero);
        Part(w, turret, "Hatch", Primitives.Cylinder(t * 0.4f, 0.12f, 10), trim, new(0, 0.24f, -t * 0.3f));
        float spacing = 0.26f;
        for (int i = 0; i < look.barrels; i++)
        {
            float x = (i - (look.barrels - 1) * 0.5f) * spacing;
            var barrel = Part(w, turret, "Barrel" + i, Primitives.Cylinder(0.09f, 1.3f, 10), gun, new(x, 0.02f, t + 0.55f));
            barrel.transform.localRotation = MathX.Euler(new Vector3(90, 0, 0));
            Part(w, turret, "Muzzle" + i, Primitives.Cylinder(0.13f, 0.16f, 10), trim, new(x, 0.02f, t + 1.2f)).transform.localRotation =
                MathX.Euler(new Vector3(90, 0, 0));
        }
        return root;
    }

    static GameObject Part(World w, GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = w.CreateObject(name, parent.transform);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return go;
    }
}

/// <summary>
/// A hero's portrait: the tank seen from above on a disc of its hue, drawn from shapes. Greyed (through the
/// graphic's desaturation) when the portrait is of a locked hero.
/// </summary>
public sealed class HeroBadge : Graphic
{
    int _hero;

    public int hero { get => _hero; set { if (_hero != value) { _hero = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        float s = MathF.Min(r.width, r.height);
        if (s <= 0) return;
        var look = HeroLook.Of(_hero);
        var c = r.center;
        float R = s * 0.5f;
        var tint = color;
        Color32 C(Color x) => x * tint;
        MenuGlyph.Disc(vh, c, R, C(HeroLook.Darker(look.hue, 0.45f)));
        MenuGlyph.Disc(vh, c, R * 0.9f, C(HeroLook.Darker(look.hue, 0.7f)));
        // Tracks, hull, turret and barrels, nose up, a little turned so the silhouette reads as a tank.
        float L = R * 1.05f * look.hullLength, W = R * 0.72f * look.hullWidth;
        var tracks = C(Color.FromBytes(40, 44, 52));
        MenuGlyph.RoundRect(vh, c + new Vector2(-W * 0.6f, -L * 0.55f), c + new Vector2(-W * 0.3f, L * 0.5f), R * 0.05f, tracks);
        MenuGlyph.RoundRect(vh, c + new Vector2(W * 0.3f, -L * 0.55f), c + new Vector2(W * 0.6f, L * 0.5f), R * 0.05f, tracks);
        MenuGlyph.RoundRect(vh, c + new Vector2(-W * 0.4f, -L * 0.48f), c + new Vector2(W * 0.4f, L * 0.44f), R * 0.08f, C(look.hue));
        float t = R * 0.3f * look.turret;
        var turretC = c + new Vector2(0, -L * 0.06f);
        float spacing = R * 0.13f;
        for (int i = 0; i < look.barrels; i++)
        {
            float x = (i - (look.barrels - 1) * 0.5f) * spacing;
            MenuGlyph.Rect(vh, turretC + new Vector2(x - R * 0.045f, 0), turretC + new Vector2(x + R * 0.045f, L * 0.66f), C(Color.FromBytes(70, 76, 88)));
        }
        if (look.squareTurret) MenuGlyph.RoundRect(vh, turretC - new Vector2(t), turretC + new Vector2(t), t * 0.25f, C(HeroLook.Lighter(look.hue)));
        else MenuGlyph.Disc(vh, turretC, t, C(HeroLook.Lighter(look.hue)));
        MenuGlyph.Disc(vh, turretC + new Vector2(0, -t * 0.3f), t * 0.35f, C(HeroLook.Darker(look.hue, 0.7f)));
    }

    public override bool Raycast(Vector2 local) => false;
}
