using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The heroes' models for screens. A hero's own template ("players/player1" for hero 0) is used when the game
/// has it; until then a tank of the showcase's kind stands in, painted in the hero's own hue and trimmed in its
/// side's colour. The stand-ins are templates too ("models/hero_standin1" ...), so a model view builds them
/// straight onto its stage.
/// </summary>
public static class HeroModels
{
    public const string StandInPath = "models/hero_standin";
    /// <summary>Stand-ins are registered for this many heroes; later ones reuse the palette round.</summary>
    public const int StandInCount = 16;

    /// <summary>Each hero's hue, by hero index (the data table's order).</summary>
    public static readonly Color[] Hues =
    {
        Color.FromBytes(70, 130, 200),  // Bulwark: steel blue
        Color.FromBytes(60, 190, 110),  // Gale: green
        Color.FromBytes(150, 100, 230), // Thunderclap: violet
        Color.FromBytes(245, 175, 40),  // Sunscorch: sun yellow
        Color.FromBytes(140, 215, 240), // Rime: frost blue
        Color.FromBytes(150, 120, 95),  // Sledge: bronze
        Color.FromBytes(90, 80, 140),   // Nightjar: dusk purple
        Color.FromBytes(230, 90, 40),   // Magma: lava orange
    };

    public static readonly Color TrimHero = Color.FromBytes(100, 255, 100);
    public static readonly Color TrimEnemy = Color.FromBytes(255, 100, 100);

    public static Color HueOf(int skin) => Hues[((skin % Hues.Length) + Hues.Length) % Hues.Length];

    /// <summary>The hero's own template path.</summary>
    public static string TemplatePath(int skin) => "players/player" + (skin + 1);

    static string StandIn(int skin, bool enemy) => StandInPath + (((skin % StandInCount) + StandInCount) % StandInCount + 1) + (enemy ? "_enemy" : "");

    /// <summary>Registers the stand-in tanks for both sides.</summary>
    public static void Register(TemplateRegistry templates)
    {
        for (int i = 0; i < StandInCount; i++)
        {
            int skin = i;
            templates.Register(StandIn(skin, false), w => Tank(w, "hero" + (skin + 1), HueOf(skin), TrimHero, skin));
            templates.Register(StandIn(skin, true), w => Tank(w, "hero" + (skin + 1), HueOf(skin), TrimEnemy, skin));
        }
    }

    /// <summary>The template to show for a hero: its own when the game has it, else its stand-in (null when none is registered).</summary>
    public static Template? TemplateOf(World world, int skin, bool enemy)
    {
        if (skin >= 0 && GameRes.GetTemplate(TemplatePath(skin)) is { } own) return own;
        return world.Templates.Find(StandIn(skin, enemy));
    }

    /// <summary>
    /// A tank: tracks either side, a hull in the hero's hue with a trim strip in the side's colour, a turret and
    /// its barrels. Heroes differ a little in build (hull length, barrel count) so the line-up does not look cloned.
    /// </summary>
    public static GameObject Tank(World w, string name, Color hull, Color trim, int variant = 0)
    {
        var root = w.CreateObject(name);
        var v = ((variant % 4) + 4) % 4;
        float len = 1.7f + 0.12f * (variant % 3), wide = 1.3f + 0.08f * (variant % 2);
        var body = w.CreateObject("Base", root.transform);
        var hullGo = w.CreateObject("Hull", body.transform);
        hullGo.transform.localPosition = new Vector3(0, 0.55f, 0);
        Renderer(hullGo, Primitives.Box(new Vector3(wide, 0.55f, len)), hull);
        var trimGo = w.CreateObject("Trim", hullGo.transform);
        trimGo.transform.localPosition = new Vector3(0, 0.3f, len * 0.3f);
        Renderer(trimGo, Primitives.Box(new Vector3(wide * 0.85f, 0.08f, 0.5f)), trim);
        foreach (float side in new[] { -1f, 1f })
        {
            var t = w.CreateObject("Track", body.transform);
            t.transform.localPosition = new Vector3(side * (wide * 0.5f + 0.13f), 0.3f, 0);
            Renderer(t, Primitives.Box(new Vector3(0.28f, 0.6f, len + 0.2f)), Color.FromBytes(60, 62, 70));
        }
        var turret = w.CreateObject("Turret", root.transform);
        turret.transform.localPosition = new Vector3(0, 1.0f, -0.1f);
        Renderer(turret, Primitives.Cylinder(0.5f, 0.38f, 10), Color.Lerp(hull, Color.white, 0.2f));
        int barrels = v == 3 ? 3 : v == 1 ? 2 : 1;
        for (int b = 0; b < barrels; b++)
        {
            var barrel = w.CreateObject("Barrel", turret.transform);
            float x = barrels == 1 ? 0 : (b - (barrels - 1) * 0.5f) * 0.24f;
            barrel.transform.localPosition = new Vector3(x, 0.02f, 0.75f);
            Renderer(barrel, Primitives.Box(new Vector3(0.16f, 0.16f, 1.0f)), Color.FromBytes(80, 84, 96));
        }
        var mark = w.CreateObject("Mark", turret.transform);
        mark.transform.localPosition = new Vector3(0, 0.2f, -0.1f);
        Renderer(mark, Primitives.Cylinder(0.18f, 0.06f, 8), trim);
        return root;
    }

    static void Renderer(GameObject go, Mesh mesh, Color c)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(go.name, c);
    }
}
