using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Registers the combat templates of content/templates/combat.json: heroes ("players/playerN"), enemies
/// ("enemies/NAME"), bullets, booms, floating numbers and wrecks. A broken document or entry is logged and
/// left out; the rest still registers, and whoever asks for a missing one is told so by <see cref="GameRes"/>.
/// </summary>
public static class CombatTemplates
{
    public const string DocPath = "templates/combat";

    /// <summary>Paths registered from the last document, in order (tests, galleries).</summary>
    public static readonly List<string> Registered = new();

    /// <summary>Reads the document from the world's content folder and registers everything in it.</summary>
    public static bool Register(World world)
    {
        var text = world.Content.LoadText(DocPath);
        if (text == null)
        {
            Log.Error("combat templates not found: " + DocPath);
            return false;
        }
        var doc = CombatDoc.Parse(text, out var reason);
        if (doc == null)
        {
            Log.Error("combat templates unreadable -- " + DocPath + " -- " + reason);
            return false;
        }
        Register(world, doc);
        // Skills, shells, bombs and strikes the attacks name live in their own document beside this one.
        if (world.Content.LoadText(ArsenalTemplates.DocPath) != null) ArsenalTemplates.Register(world);
        return true;
    }

    public static void Register(World world, CombatDoc doc)
    {
        var reg = world.Templates;
        Registered.Clear();
        world.Rendering.RegisterTexture(CombatLook.TrackTexture, CombatLook.TrackPixels());
        PanelBuilder.RegisterFloats(reg);
        // Enemies' loot rows point at the coins and blood boxes; the crates come with them.
        FieldTemplates.Register(world);

        foreach (var b in doc.bullets)
        {
            if (b == null || b.index <= 0) { Skip("bullet", b?.index.ToString() ?? "?"); continue; }
            var def = b;
            Add(reg, "bullets/bullet" + b.index, w => ProjectileBuilder.Bullet(w, def));
        }
        foreach (var b in doc.booms)
        {
            if (b == null || b.index <= 0) { Skip("boom", b?.index.ToString() ?? "?"); continue; }
            var def = b;
            Add(reg, "booms/boom" + b.index, w => ProjectileBuilder.Boom(w, def));
        }

        // Enemies first: a splitter builds its parts with the part's own builder.
        var builders = new Dictionary<string, TankBuilder>(StringComparer.Ordinal);
        foreach (var e in doc.enemies.Where(e => e?.split == null)) AddEnemy(world, reg, e, builders);
        foreach (var e in doc.enemies.Where(e => e?.split != null)) AddEnemy(world, reg, e, builders);

        foreach (var h in doc.heroes)
        {
            if (h == null || h.skin <= 0) { Skip("hero", h?.name ?? "?"); continue; }
            h.kind = nameof(Role_Hero);
            var path = "players/player" + h.skin;
            var wreck = Wreck(reg, "fx/wreck_player" + h.skin, h);
            var tb = new TankBuilder(h, path, wreck, null);
            Add(reg, path, tb.Build);
        }
    }

    static void AddEnemy(World world, TemplateRegistry reg, TankDef? e, Dictionary<string, TankBuilder> builders)
    {
        if (e == null || string.IsNullOrWhiteSpace(e.name)) { Skip("enemy", "?"); return; }
        Func<World, GameObject>? part = null;
        if (e.split != null)
        {
            if (!builders.TryGetValue(e.split.part, out var pb))
            {
                // Without its part the splitter still plays, as an enemy that does not split.
                Log.Error("enemy split part unknown -- " + e.name + " -- " + e.split.part);
                e.split = null;
            }
            else part = pb.Build;
        }
        var path = "enemies/" + e.name;
        var wreck = Wreck(reg, "fx/wreck_" + e.name, e);
        var tb = new TankBuilder(e, path, wreck, part);
        builders[e.name] = tb;
        Add(reg, path, tb.Build);
    }

    static void Add(TemplateRegistry reg, string path, TemplateBuilder build)
    {
        reg.Register(path, build);
        Registered.Add(path);
    }

    static void Skip(string what, string id) => Log.Error("combat template entry skipped -- " + what + " -- " + id);

    /// <summary>The wreck left by a combatant: a charred hull, a blast that flashes white then fades, smoke.</summary>
    static Template Wreck(TemplateRegistry reg, string path, TankDef d)
    {
        float s = d.scale > 0 ? d.scale : 1f;
        var size = new Vector3(d.hull.width * s, d.hull.height * s * 0.8f, d.hull.length * s);
        reg.Register(path, w =>
        {
            var root = new GameObject(w, path);
            root.AddComponent<RoleDead>().lifeTime = 3f;
            CombatLook.Part(w, "hull", root.transform, CombatLook.Box(size), CombatLook.Lit(Color.FromBytes(46, 44, 48)), new Vector3(0, size.Y * 0.5f, 0),
                MathX.Euler(0, 8, 4));
            var blast = ProjectileBuilder.Boom(w, new BoomDef { index = 0, color = new[] { 255, 150, 50 }, count = 26, life = 0.55f, speed = 6f, size = 0.4f * s, flash = 2.6f * s },
                timed: false);
            blast.transform.SetParent(root.transform, false);
            blast.transform.localPosition = new Vector3(0, size.Y, 0);
            var smoke = new GameObject(w, "smoke", root.transform);
            smoke.transform.localPosition = new Vector3(0, size.Y, 0);
            smoke.transform.localRotation = MathX.Euler(-90, 0, 0);
            var ps = smoke.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.duration = 3f;
            ps.main.startLifetime = new MinMaxFloat(1.0f, 1.6f);
            ps.main.startSpeed = new MinMaxFloat(0.6f, 1.2f);
            ps.main.startSize = new MinMaxFloat(0.5f * s, 0.9f * s);
            ps.main.startColor = Color.FromBytes(60, 62, 70, 160);
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.main.maxParticles = 40;
            ps.emission.rateOverTime = 10f;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = 18;
            ps.shape.radius = 0.3f * s;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(
                new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(Color.white, 1) },
                new[] { new GradientAlphaKey(0.8f, 0), new GradientAlphaKey(0, 1) });
            ps.renderer.blendMode = ParticleBlendMode.Alpha;
            return root;
        });
        return reg.Find(path)!;
    }
}
