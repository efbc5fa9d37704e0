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

    public static Look Of(int hero)
    {
        if (hero < 0) hero = 0;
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

    // ---- the 3D stand-in ----

    /// <summary>
    /// The hero's tank as a model for the pedestal: hull, tracks, turret and barrels in its hue, nose along +z,
    /// standing on y = 0, about 2.4 units long. A stand-in until the heroes' own bodies are templates.
    /// </summary>
    public static GameObject BuildModel(World w, int hero, Transform? parent)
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
