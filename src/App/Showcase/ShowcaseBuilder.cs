/*
 * Registers the showcase and kit sample scenes, and builds the showcase's objects when the engine
 * calls Build for that scene. Build stores the track pixels under TrackTexture first, because the
 * track material made in Tank refers to them by that name. Camera, sun, arena and grass follow,
 * then four tanks, whose roots are passed on to the effects and panels, so those steps must come
 * after the tanks. Movement comes from components such as ShowcaseDrive and ShowcaseTurretSweep,
 * which Build sets up and then leaves to run.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.App;

/// <summary>
/// A small arena that shows what the renderer and the widgets draw: tank bodies of both sides, floor,
/// walls, crates, grass that turns see-through, effects, name panels and a screen of widgets.
/// It stays as a visual test of the whole drawing path.
/// </summary>
public static partial class ShowcaseBuilder
{
    /// <summary>
    /// The link between Build, which registers pixels under this name, and Tank, which gives it to
    /// the track material as its texture path.
    /// </summary>
    public const string TrackTexture = "textures/showcase_track";

    // Colours of the look: player side cyan/green, the others warm.
    public static readonly Color HeroHull = Color.FromBytes(40, 200, 235);
    public static readonly Color HeroTrim = Color.FromBytes(100, 255, 100);
    public static readonly Color EnemyRed = Color.FromBytes(230, 55, 45);
    public static readonly Color EnemyOrange = Color.FromBytes(245, 140, 35);
    public static readonly Color EnemyPurple = Color.FromBytes(150, 70, 210);

    /// <summary>Where the parked hero and the parked red enemy stand (render tests look for them).</summary>
    public static readonly Vector3 HeroSpot = new(-3.5f, 0, -1f);
    public static readonly Vector3 EnemySpot = new(3.5f, 0, 2.5f);
    /// <summary>
    /// Also the base of Orange's circle in Build, so moving the patch moves that tank's route with
    /// it.
    /// </summary>
    public static readonly Vector3 GrassSpot = new(-1.2f, 0, 5.2f);

    public static void Register(World world) { world.Scenes.Register(Launcher.ShowcaseScene, Build); KitSample.Register(world); }

    static void Build(World w, Scene scene)
    {
        w.Rendering.RegisterTexture(TrackTexture, CombatLook.TrackPixels());

        var camGo = w.CreateObject("Main Camera");
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.backgroundColor = Color.FromBytes(30, 38, 50);
        camGo.transform.position = new Vector3(0, 15.5f, -10.5f);
        // From the camera this point lies 15.5 down and 11.7 forward, so the view tilts about 53
        // degrees below the horizontal.
        camGo.transform.LookAt(new Vector3(0, 0, 1.2f));

        var sunGo = w.CreateObject("Sun");
        // Warm light from the upper left of the picture.
        sunGo.transform.rotation = MathX.LookRotation(new Vector3(0.6f, -1.0f, 0.35f));
        var sun = sunGo.AddComponent<Light>();
        sun.color = Color.FromBytes(255, 238, 210);
        sun.intensity = 1.0f;
        sun.ambientColor = Color.FromBytes(96, 108, 132);
        sun.fog = true;
        // Matching the background lets distant geometry fade into it without a visible edge. It is
        // read from the camera, so backgroundColor has to be set before this.
        sun.fogColor = cam.backgroundColor;
        sun.fogStart = 20f;
        sun.fogDensity = 0.06f;

        BuildArena(w);
        BuildGrass(w, GrassSpot);

        var hero = Tank(w, "Hero", HeroHull, HeroTrim, HeroSpot, 20f);
        hero.AddComponent<ShowcaseTurretSweep>().speed = 35f;
        var red = Tank(w, "Enemy Red", EnemyRed, Color.FromBytes(255, 120, 90), EnemySpot, 200f);
        red.AddComponent<ShowcaseTurretSweep>().speed = -25f;

        // Orange's loop runs through the grass for half of each lap, so the patch is seen turning see-through.
        var orange = Tank(w, "Enemy Orange", EnemyOrange, Color.FromBytes(255, 200, 90), new Vector3(0, 0, 6), 0);
        var drive = orange.AddComponent<ShowcaseDrive>();
        // The circle's centre is 1 unit beside the patch's, so with radius 2.2 the tank passes
        // between 1.2 and 3.2 units from the middle of the grass. The patch's own radius of 2.4
        // falls between the two; changing any of these numbers changes how long the tank is
        // inside.
        drive.centre = GrassSpot + new Vector3(1f, 0, 0); drive.radius = 2.2f; drive.speed = 0.55f;
        // Purple circles the free right of the view, clear of the skill button and the buttons below it.
        var purple = Tank(w, "Enemy Purple", EnemyPurple, Color.FromBytes(210, 150, 255), new Vector3(8, 0, 4.8f), 0);
        var drive2 = purple.AddComponent<ShowcaseDrive>();
        // The circle covers x 6.7 to 9.3 and z 2.2 to 4.8. With half a hull length (0.9) added it
        // reaches z 5.7, short of the crate standing at z 7.
        drive2.centre = new Vector3(8f, 0, 3.5f); drive2.radius = 1.3f; drive2.speed = -0.8f; drive2.phase = 2f;

        BuildEffects(w, hero, red);
        BuildPanels(w, new[] { (hero, "Hero", true, 1f), (red, "Red Raider", false, 0.62f), (orange, "Blaze", false, 0.35f), (purple, "Violet", false, 0.85f) });
        BuildScreen(w);
    }

    static Material Lit(string name, Color c) => new(name, c);

    static void BuildArena(World w)
    {
        const int n = 16; const float cell = 2f;
        var b = new MeshBuilder();
        var a = Color.FromBytes(118, 132, 112); var d = Color.FromBytes(104, 118, 100);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // Centres the floor on the origin: with n = 16 the first cell starts at -16 and
                // the last ends at 16. Keep n even, since n / 2 is an integer division: 15 would
                // give a floor from -14 to 16, while the walls, placed by a float half, would
                // stand at 15.
                float x0 = (i - n / 2) * cell, z0 = (j - n / 2) * cell;
                // Neighbouring cells differ by one in i + j, so the parity alternates the two
                // colours like a chessboard.
                b.WithColor(((i + j) & 1) == 0 ? a : d);
                b.Quad(new(x0, 0, z0), new(x0 + cell, 0, z0), new(x0 + cell, 0, z0 + cell), new(x0, 0, z0 + cell), Vector3.UnitY);
            }
        var floor = w.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>().mesh = b.Build("Floor");
        // White, because the checker colours are already in the mesh and should show untinted.
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = Lit("floor", Color.white);

        var wallMat = Lit("wall", Color.FromBytes(128, 134, 150));
        var capMat = Lit("wall cap", Color.FromBytes(168, 174, 188));
        float half = n * cell / 2;
        void Wall(Vector3 pos, Vector3 size)
        {
            var g = w.CreateObject("Wall");
            g.transform.position = pos;
            g.AddComponent<MeshRenderer>().mesh = Primitives.Box(size);
            g.GetComponent<MeshRenderer>()!.sharedMaterial = wallMat;
            var cap = w.CreateObject("Cap", g.transform);
            // Half the wall's height plus half the cap's 0.2 puts the cap's underside on the
            // wall's top. For a 1.2 high wall centred at 0.6, the cap runs from 1.2 to 1.4.
            cap.transform.localPosition = new Vector3(0, size.Y / 2 + 0.1f, 0);
            cap.AddComponent<MeshRenderer>().mesh = Primitives.Box(new Vector3(size.X + 0.2f, 0.2f, size.Z + 0.2f));
            cap.GetComponent<MeshRenderer>()!.sharedMaterial = capMat;
        }
        // The centre height is half the wall's, so it stands on the floor. Three sides are walled;
        // the side at negative z, where the camera looks in from, stays open.
        Wall(new(0, 0.6f, half), new(n * cell, 1.2f, 1f));
        Wall(new(-half, 0.6f, 0), new(1f, 1.2f, n * cell));
        Wall(new(half, 0.6f, 0), new(1f, 1.2f, n * cell));

        var crateMat = Lit("crate", Color.FromBytes(186, 128, 70));
        var bandMat = Lit("crate band", Color.FromBytes(120, 80, 46));
        var crateMesh = Primitives.Box(1.1f);
        // Slightly wider than the 1.1 crate, so the band stands out 0.03 on each side instead of
        // sharing a surface with it and flickering.
        var bandMesh = Primitives.Box(new Vector3(1.16f, 0.18f, 1.16f));
        foreach (var (p, yaw) in new[] { (new Vector3(-7, 0.55f, 8), 15f), (new Vector3(-5.8f, 0.55f, 8.6f), 40f), (new Vector3(8.5f, 0.55f, 7), 0f), (new Vector3(-8.5f, 0.55f, -4f), 25f) })
        {
            var c = w.CreateObject("Crate");
            c.transform.position = p;
            c.transform.rotation = MathX.Euler(0, yaw, 0);
            var r = c.AddComponent<MeshRenderer>(); r.mesh = crateMesh; r.sharedMaterial = crateMat;
            // As a child without an offset, the band takes the crate's position and yaw and sits
            // around its middle.
            var band = w.CreateObject("Band", c.transform);
            var br = band.AddComponent<MeshRenderer>(); br.mesh = bandMesh; br.sharedMaterial = bandMat;
            c.AddComponent<BlobShadow>().radius = 1.0f;
            // The game marks a crate to break this way: the right one flashes green and grey.
            if (p.X > 8f) { c.AddComponent<HighlightableObject>(); c.AddComponent<HighLightControl>(); }
        }

        var pillarMat = Lit("pillar", Color.FromBytes(150, 156, 172));
        foreach (var p in new[] { new Vector3(9, 0, 10), new Vector3(-10, 0, 11) })
        {
            var g = w.CreateObject("Pillar");
            // Raised by half its height of 3, so the base rests on the floor.
            g.transform.position = p + new Vector3(0, 1.5f, 0);
            var r = g.AddComponent<MeshRenderer>(); r.mesh = Primitives.Cylinder(0.7f, 3f, 8); r.sharedMaterial = pillarMat;
        }
    }

    static void BuildGrass(World w, Vector3 centre)
    {
        var normal = new Material("grass", Color.FromBytes(70, 170, 70));
        var trans = new Material("grass see-through", Color.FromBytes(90, 200, 90, 110), MaterialRenderMode.Transparent);
        var b = new MeshBuilder();
        // A fixed seed gives the same patch on each run, which keeps screenshots comparable.
        // Adding or reordering draws in the loop changes the blades that follow.
        var rng = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            // The square root spreads the blades evenly over the disc; a plain draw would crowd
            // them at the centre. A draw of 0.25 gives radius 1.15, half of 2.3, and a quarter of
            // the draws fall inside that quarter of the area.
            float ang = (float)rng.NextDouble() * MathF.Tau, rad = MathF.Sqrt((float)rng.NextDouble()) * 2.3f;
            var p = new Vector3(MathF.Sin(ang) * rad, 0, MathF.Cos(ang) * rad);
            float h = 0.7f + (float)rng.NextDouble() * 0.6f, wdt = 0.22f;
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            var side = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw)) * wdt;
            // The tip leans 0.15 at right angles to the blade's width. At yaw 0 the base runs 0.22
            // either way along x and the tip leans towards positive z.
            var tip = p + new Vector3(0, h, 0) + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 0.15f;
            var facing = Vector3.Cross(side, tip - p);
            // Both faces, so a blade reads from any side.
            b.Triangle(p - side, p + side, tip, new(0, 0), new(1, 0), new(0.5f, 1), facing);
            b.Triangle(p - side, p + side, tip, new(0, 0), new(1, 0), new(0.5f, 1), -facing);
        }
        var go = w.CreateObject("Grass");
        go.transform.position = centre;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = b.Build("Grass");
        mr.sharedMaterial = normal;
        var g = go.AddComponent<ShowcaseGrass>();
        // A little more than the 2.3 within which the blades are rooted; change the two together.
        g.normal = normal; g.seeThrough = trans; g.radius = 2.4f;
    }

    /// <summary>A tank body: tracks either side, a hull, a turret with a barrel; returns its root.</summary>
    public static GameObject Tank(World w, string name, Color hull, Color trim, Vector3 pos, float yaw)
    {
        var root = w.CreateObject(name);
        root.transform.position = pos;
        root.transform.rotation = MathX.Euler(0, yaw, 0);
        var body = w.CreateObject("Base", root.transform);
        var hullGo = w.CreateObject("Hull", body.transform);
        hullGo.transform.localPosition = new Vector3(0, 0.55f, 0);
        var hr = hullGo.AddComponent<MeshRenderer>(); hr.mesh = Primitives.Box(new Vector3(1.3f, 0.55f, 1.8f)); hr.sharedMaterial = Lit(name + " hull", hull);
        var trimGo = w.CreateObject("Trim", hullGo.transform);
        // The strip's centre is 0.3 above the hull's, whose top is at 0.275. At 0.08 thick it
        // sinks 0.015 into the hull and shows 0.065 above it.
        trimGo.transform.localPosition = new Vector3(0, 0.3f, 0.55f);
        var tr = trimGo.AddComponent<MeshRenderer>(); tr.mesh = Primitives.Box(new Vector3(1.1f, 0.08f, 0.5f)); tr.sharedMaterial = Lit(name + " trim", trim);

        // Made anew on each call, so the two tracks of one tank share this material but different
        // tanks do not.
        var trackMat = new Material("track", Color.FromBytes(70, 72, 80), texturePath: TrackTexture) { mainTextureScale = new Vector2(1, 1) };
        var trackMesh = CombatLook.Track(2.0f, 0.6f); // the combat tanks' own track
        foreach (float side in new[] { -0.78f, 0.78f })
        {
            var t = w.CreateObject("Track", body.transform);
            t.transform.localPosition = new Vector3(side, 0.3f, 0);
            var r = t.AddComponent<MeshRenderer>();
            r.mesh = trackMesh;
            // The order matters: frame first, then the textured track, matching the parts of the
            // track mesh.
            r.sharedMaterials = new[] { Lit("track frame", Color.FromBytes(60, 62, 70)), trackMat };
        }
        // Hangs from the root and not from Base, so it can turn without the hull and tracks, yet
        // still travels with the tank.
        var turret = w.CreateObject("Turret", root.transform);
        turret.transform.localPosition = new Vector3(0, 1.0f, -0.1f);
        var tur = turret.AddComponent<MeshRenderer>(); tur.mesh = Primitives.Cylinder(0.5f, 0.38f, 10); tur.sharedMaterial = Lit(name + " turret", Lighter(hull));
        var barrel = w.CreateObject("Barrel", turret.transform);
        // The barrel is 1.0 long, so it runs from 0.25 to 1.25 ahead of the turret's centre. Its
        // rear end lies inside the turret's 0.5 radius, which leaves no gap between them.
        barrel.transform.localPosition = new Vector3(0, 0.02f, 0.75f);
        var bar = barrel.AddComponent<MeshRenderer>(); bar.mesh = Primitives.Box(new Vector3(0.18f, 0.18f, 1.0f)); bar.sharedMaterial = Lit(name + " barrel", Color.FromBytes(80, 84, 96));
        var muzzle = w.CreateObject("FirePoint", barrel.transform);
        // The barrel ends 0.5 from its own centre, so this point sits 0.05 in front of the
        // opening. As a child of the barrel it follows the turret's aim.
        muzzle.transform.localPosition = new Vector3(0, 0, 0.55f);
        root.AddComponent<BlobShadow>().radius = 1.6f;
        root.AddComponent<ShowcaseTracks>();
        return root;
    }

    /// <summary>
    /// Moves each channel 18 % of the way to white, so the turret stands out from the hull:
    /// HeroHull's red of 40 becomes about 79, its blue of 235 about 239.
    /// </summary>
    static Color Lighter(Color c) => Color.Lerp(c, Color.white, 0.18f);
}
