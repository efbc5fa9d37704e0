/*
 * Turns the arena, obstacle and decoration records of a level into scene objects. A floor name
 * goes through ToneOf to a set of colours; Arena and Atmosphere look it up themselves, while Wall
 * and Deco are handed the tone, so the caller should pass the one of the same floor. Arena's sides
 * and the obstacles start in Solid, which makes the object with its collider, and the visible
 * parts are then hung under it as children through CombatLook. Set dressing and the exit pad get
 * no collider here. ExitPad also hands its ring, beacon and chevron to an LvExitPad component,
 * which moves them each frame.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// How the level pieces look: flat-shaded low-poly floors, walls, rocks and set dressing in the arena's
/// tone, and the exit pad. Meshes and materials are shared (one per size and colour).
/// </summary>
public static class LevelLook
{
    /// <summary>The colours of one kind of floor: two tile tones, the stone of walls, the sky and fog, the foliage.</summary>
    public readonly record struct Tone(Color tileA, Color tileB, Color stone, Color sky, Color leaf, Color wood);

    /// <summary>
    /// The match is exact and case-sensitive. "grass" has no arm of its own: it takes the last one,
    /// as does a null or misspelt name, so a bad floor shows as grass and raises no error.
    /// </summary>
    public static Tone ToneOf(string floor) => floor switch
    {
        "sand" => new(Rgb(196, 170, 118), Rgb(184, 158, 108), Rgb(170, 140, 104), Rgb(58, 48, 40), Rgb(120, 142, 70), Rgb(150, 104, 62)),
        "snow" => new(Rgb(214, 224, 234), Rgb(200, 212, 226), Rgb(130, 144, 164), Rgb(44, 54, 72), Rgb(62, 110, 96), Rgb(120, 92, 70)),
        "stone" => new(Rgb(128, 130, 138), Rgb(116, 118, 128), Rgb(150, 150, 160), Rgb(32, 36, 46), Rgb(86, 124, 80), Rgb(132, 96, 66)),
        "night" => new(Rgb(64, 76, 96), Rgb(56, 68, 88), Rgb(92, 102, 130), Rgb(14, 18, 30), Rgb(50, 96, 90), Rgb(96, 74, 60)),
        _ => new(Rgb(118, 150, 96), Rgb(106, 138, 88), Rgb(132, 136, 150), Rgb(30, 38, 50), Rgb(70, 132, 64), Rgb(150, 104, 62)),
    };

    static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>
    /// These three stay the same on each kind of floor, which is why they sit outside Tone.
    /// </summary>
    static readonly Color Sandbag = Color.FromBytes(176, 156, 110);
    static readonly Color Iron = Color.FromBytes(84, 88, 98);
    static readonly Color Exit = Color.FromBytes(90, 255, 140);

    // ---- the arena ----

    /// <summary>A tiled floor of the arena's size and, round it, walls that stop everything.</summary>
    public static GameObject Arena(World w, Transform parent, ArenaDef a)
    {
        var tone = ToneOf(a.floor);
        var root = new GameObject(w, "Arena", parent);
        var floor = new GameObject(w, "Floor", root.transform);
        var r = floor.AddComponent<MeshRenderer>();
        // The key has to name everything FloorMesh depends on: both sizes, and the floor because
        // its tile colours are baked into the mesh. Sizes are written to two decimals, so 32 and
        // 32.004 give the same key.
        r.mesh = CombatLook.Mesh($"floor {a.width:0.##} {a.depth:0.##} {a.floor}", () => FloorMesh(a.width, a.depth, tone));
        // White, because the tile colours already come from the mesh itself.
        r.sharedMaterial = CombatLook.Lit(Color.white);

        // Half extents, then the thickness and visible height of the outer walls. The height is
        // for the eye only: Solid makes the collider taller.
        float hw = a.width * 0.5f, hd = a.depth * 0.5f, t = 1f, h = 1.6f;
        var stone = CombatLook.Lit(tone.stone);
        var cap = CombatLook.Lit(CombatLook.Lighter(tone.stone, 0.15f));
        void Side(string name, Vector3 at, Vector3 size)
        {
            // The object stands on the ground, so the block is raised by half its height to rest
            // on the floor. The cap is 0.12 thick and centred 0.06 above the block, so it lies on
            // top and juts out 0.05 on each side.
            var g = Solid(w, name, root.transform, at, 0, size, Layers.Building);
            CombatLook.Part(w, "block", g.transform, CombatLook.Box(size), stone, new Vector3(0, size.Y * 0.5f, 0));
            CombatLook.Part(w, "cap", g.transform, CombatLook.Box(new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f)), cap, new Vector3(0, size.Y + 0.06f, 0));
        }
        // Each wall is pushed out by half its thickness, so its inner face lies exactly on the
        // arena's edge. The north and south walls are longer by two thicknesses to close the
        // corners: a width of 32 gives walls 34 long, centred at z = ±(half depth + 0.5).
        Side("WallN", new Vector3(0, 0, hd + t * 0.5f), new Vector3(a.width + 2 * t, h, t));
        Side("WallS", new Vector3(0, 0, -hd - t * 0.5f), new Vector3(a.width + 2 * t, h, t));
        Side("WallW", new Vector3(-hw - t * 0.5f, 0, 0), new Vector3(t, h, a.depth));
        Side("WallE", new Vector3(hw + t * 0.5f, 0, 0), new Vector3(t, h, a.depth));
        return root;
    }

    static Mesh FloorMesh(float width, float depth, Tone tone)
    {
        // Tiles are about 2 units wide, but their count is whole and at least one, and the size is
        // then stretched to fill the floor with no cut tile at the edge. A width of 33 gives 16.5,
        // which rounds to the even 16, so each tile is 2.0625 wide.
        int cx = Math.Max(1, (int)MathF.Round(width / 2f)), cz = Math.Max(1, (int)MathF.Round(depth / 2f));
        float sx = width / cx, sz = depth / cz;
        var b = new MeshBuilder();
        for (int i = 0; i < cx; i++)
            for (int j = 0; j < cz; j++)
            {
                float x0 = -width * 0.5f + i * sx, z0 = -depth * 0.5f + j * sz;
                // A faint darkening toward the edge frames the fight.
                float edge = MathF.Max(MathF.Abs(x0 + sx * 0.5f) / (width * 0.5f), MathF.Abs(z0 + sz * 0.5f) / (depth * 0.5f));
                // Neighbours differ by one in i + j, so the two tones alternate like a
                // chequerboard.
                var c = ((i + j) & 1) == 0 ? tone.tileA : tone.tileB;
                // The larger of the two axis distances makes the dark border follow the rectangle.
                // Tiles whose centre is within 70% of the way out keep their full colour; on a
                // 32-wide floor the outermost centre is at 15/16, giving (0.9375 - 0.7) * 0.35,
                // about 8% toward black.
                b.WithColor(Color.Lerp(c, Color.black, MathF.Max(0, edge - 0.7f) * 0.35f));
                b.Quad(new(x0, 0, z0), new(x0 + sx, 0, z0), new(x0 + sx, 0, z0 + sz), new(x0, 0, z0 + sz), Vector3.UnitY);
            }
        return b.Build("Floor");
    }

    /// <summary>The sky, fog and light of the arena's tone on the scene's camera and sun.</summary>
    public static void Atmosphere(World w, Camera? cam, ArenaDef a)
    {
        var tone = ToneOf(a.floor);
        // Background and fog share one colour, so distant pieces fade into the sky without a
        // visible edge. A missing camera skips only this line, while a missing light ends the
        // method.
        if (cam != null) cam.backgroundColor = tone.sky;
        var sun = w.FindObjectOfType<Light>();
        if (sun == null) return;
        sun.fog = true;
        sun.fogColor = tone.sky;
        // Scales with the longer side so that a large arena is not fogged where a small one is
        // clear: 32 by 32 starts at 22.4.
        sun.fogStart = MathF.Max(a.width, a.depth) * 0.7f;
        // Only "night" recolours the light; the other floors leave its colour and ambient as they
        // find them.
        if (a.floor == "night")
        {
            sun.color = Color.FromBytes(170, 186, 230);
            sun.ambientColor = Color.FromBytes(70, 80, 110);
        }
    }

    // ---- obstacles ----

    /// <summary>An obstacle: its collider on "Building" (wood on "Wooden") and its look.</summary>
    public static GameObject Wall(World w, Transform parent, WallDef d, Tone tone)
    {
        // The fence alone goes on the wooden layer. A pillar gets the round collider and each
        // other look a box of w by d, so the collider follows the numbers in the level and not the
        // drawn shape.
        int layer = d.look == "fence" ? Layers.Wooden : Layers.Building;
        var size = new Vector3(d.w, d.h, d.d);
        var g = Solid(w, d.look, parent, new Vector3(d.x, 0, d.z), d.yaw, size, layer, round: d.look == "pillar");
        var t = g.transform;
        switch (d.look)
        {
            case "pillar":
            {
                // The same radius Solid gives the capsule, so the shaft matches what stops a hull.
                // The base and top are a little wider and are only seen.
                float rad = MathF.Max(d.w, d.d) * 0.5f;
                CombatLook.Part(w, "shaft", t, CombatLook.Cylinder(rad, d.h, 8), CombatLook.Lit(tone.stone), new Vector3(0, d.h * 0.5f, 0));
                CombatLook.Part(w, "base", t, CombatLook.Cylinder(rad * 1.18f, 0.25f, 8), CombatLook.Lit(CombatLook.Darker(tone.stone, 0.15f)), new Vector3(0, 0.125f, 0));
                CombatLook.Part(w, "top", t, CombatLook.Cylinder(rad * 1.12f, 0.2f, 8), CombatLook.Lit(CombatLook.Lighter(tone.stone, 0.15f)), new Vector3(0, d.h - 0.1f, 0));
                g.AddComponent<BlobShadow>().radius = rad * 1.4f;
                break;
            }
            case "rock":
            {
                var rock = CombatLook.Lit(CombatLook.Darker(tone.stone, 0.12f));
                // The sphere has a diameter of 1, so scaling it by w, h and d gives the rock its
                // size, and rocks of different sizes can use one mesh. Its centre sits at 0.45 of
                // the height, below the middle, which sinks the underside a little into the floor.
                CombatLook.Part(w, "rock", t, CombatLook.Sphere(0.5f, 6), rock, new Vector3(0, d.h * 0.45f, 0), MathX.Euler(8, 23, 4)).transform.localScale = new Vector3(d.w, d.h, d.d) * 1.08f;
                CombatLook.Part(w, "chip", t, CombatLook.Sphere(0.5f, 5), CombatLook.Lit(CombatLook.Lighter(tone.stone, 0.08f)), new Vector3(d.w * 0.2f, d.h * 0.7f, -d.d * 0.15f), MathX.Euler(-12, 61, 9)).transform.localScale = new Vector3(d.w, d.h, d.d) * 0.55f;
                break;
            }
            case "sandbags":
            {
                var bag = CombatLook.Lit(Sandbag);
                var dark = CombatLook.Lit(CombatLook.Darker(Sandbag, 0.15f));
                // Bags are about 0.9 wide, at least one, and stretched to fill w. The upper row
                // has one bag fewer and is shifted by half a step to lie over the joints: w = 2.7
                // gives bags at -0.9, 0 and 0.9, then at -0.45 and 0.45. With a single bag below
                // there is no upper row.
                int n = Math.Max(1, (int)MathF.Round(d.w / 0.9f));
                float step = d.w / n;
                for (int row = 0; row < 2; row++)
                    for (int i = 0; i < n - row; i++)
                    {
                        float x = -d.w * 0.5f + step * (i + 0.5f + row * 0.5f);
                        CombatLook.Part(w, "bag", t, CombatLook.Box(new Vector3(step * 0.94f, d.h * 0.5f, d.d * (row == 0 ? 1f : 0.8f))), (i + row) % 2 == 0 ? bag : dark,
                            new Vector3(x, d.h * (0.25f + 0.5f * row), 0));
                    }
                break;
            }
            case "fence":
            {
                var wood = CombatLook.Lit(tone.wood);
                var dark = CombatLook.Lit(CombatLook.Darker(tone.wood, 0.25f));
                // The rails have 0.6 of the planks' depth, so they stay inside the planks and show
                // only through the gaps.
                CombatLook.Part(w, "rail", t, CombatLook.Box(new Vector3(d.w, d.h * 0.18f, d.d * 0.6f)), dark, new Vector3(0, d.h * 0.7f, 0));
                CombatLook.Part(w, "rail", t, CombatLook.Box(new Vector3(d.w, d.h * 0.18f, d.d * 0.6f)), dark, new Vector3(0, d.h * 0.3f, 0));
                // At least two planks, each filling 80% of its slot so that gaps remain. For w = 1
                // the count is 2, with planks 0.4 wide at x = -0.25 and 0.25.
                int n = Math.Max(2, (int)MathF.Round(d.w / 0.45f));
                for (int i = 0; i < n; i++)
                    CombatLook.Part(w, "plank", t, CombatLook.Box(new Vector3(d.w / n * 0.8f, d.h, d.d)), wood, new Vector3(-d.w * 0.5f + d.w / n * (i + 0.5f), d.h * 0.5f, 0));
                break;
            }
            case "tank_trap":
            {
                var iron = CombatLook.Lit(Iron);
                // Beam length and thickness come from the footprint alone. The height only moves
                // the point where the three beams cross, so a larger h lifts the trap without
                // stretching it.
                float len = MathF.Max(d.w, d.d) * 1.15f, beam = MathF.Min(d.w, d.d) * 0.22f;
                CombatLook.Part(w, "beam", t, CombatLook.Box(new Vector3(beam, beam, len)), iron, new Vector3(0, d.h * 0.45f, 0), MathX.Euler(35, 45, 0));
                CombatLook.Part(w, "beam", t, CombatLook.Box(new Vector3(beam, beam, len)), iron, new Vector3(0, d.h * 0.45f, 0), MathX.Euler(35, -45, 0));
                CombatLook.Part(w, "beam", t, CombatLook.Box(new Vector3(beam, len * 0.9f, beam)), iron, new Vector3(0, d.h * 0.45f, 0), MathX.Euler(0, 0, 12));
                break;
            }
            // Takes "wall" and also a look that has no case above, so an unknown name still gives
            // a solid block.
            default:
            {
                CombatLook.Part(w, "block", t, CombatLook.Box(size), CombatLook.Lit(tone.stone), new Vector3(0, d.h * 0.5f, 0));
                CombatLook.Part(w, "cap", t, CombatLook.Box(new Vector3(d.w + 0.08f, 0.1f, d.d + 0.08f)), CombatLook.Lit(CombatLook.Lighter(tone.stone, 0.18f)), new Vector3(0, d.h + 0.05f, 0));
                break;
            }
        }
        return g;
    }

    /// <summary>Colliders reach from below the floor to above every hull, whatever the obstacle's look: a hull
    /// meets only their sides, so no contact ever lifts it onto a wall or pushes it under the floor.</summary>
    public const float SolidBottom = -1f, SolidTop = 3.5f;

    static GameObject Solid(World w, string name, Transform parent, Vector3 at, float yaw, Vector3 size, int layer, bool round = false)
    {
        var g = new GameObject(w, name, parent) { layer = layer };
        g.transform.localPosition = at;
        g.transform.localRotation = MathX.Euler(0, yaw, 0);
        // Only a height above SolidTop changes the collider. With h = 1.4 the top stays 3.5, so it
        // is 4.5 tall around y = 1.25; with h = 5 it is 6 tall around y = 2 and still starts at
        // -1.
        float top = MathF.Max(size.Y, SolidTop), tall = top - SolidBottom, mid = (top + SolidBottom) * 0.5f;
        if (round)
        {
            var c = g.AddComponent<CapsuleCollider>();
            c.radius = MathF.Max(size.X, size.Z) * 0.5f;
            // The rounded ends stay out of reach too.
            c.height = tall + 2 * c.radius;
            // With a radius of 0.5 and the usual top the capsule runs from -1.5 to 4, which leaves
            // its straight part exactly from -1 to 3.5, the same span as a box.
            c.center = new Vector3(0, mid, 0);
        }
        else
        {
            var c = g.AddComponent<BoxCollider>();
            c.size = new Vector3(size.X, tall, size.Z);
            c.center = new Vector3(0, mid, 0);
        }
        return g;
    }

    // ---- set dressing ----

    public static GameObject Deco(World w, Transform parent, DecoDef d, Tone tone)
    {
        var g = new GameObject(w, d.look, parent);
        g.transform.localPosition = new Vector3(d.x, 0, d.z);
        g.transform.localRotation = MathX.Euler(0, d.yaw, 0);
        // The parts below are built at fixed sizes with offsets from the ground point, so this one
        // scale resizes the whole piece and keeps it standing on the floor.
        g.transform.localScale = new Vector3(d.scale);
        var t = g.transform;
        var leaf = CombatLook.Lit(tone.leaf);
        var leafDark = CombatLook.Lit(CombatLook.Darker(tone.leaf, 0.2f));
        var bark = CombatLook.Lit(CombatLook.Darker(tone.wood, 0.2f));
        switch (d.look)
        {
            case "tree":
                CombatLook.Part(w, "trunk", t, CombatLook.Cylinder(0.18f, 1.2f, 6), bark, new Vector3(0, 0.6f, 0));
                CombatLook.Part(w, "crown", t, CombatLook.Sphere(0.9f, 7), leaf, new Vector3(0, 1.75f, 0));
                CombatLook.Part(w, "crown", t, CombatLook.Sphere(0.6f, 6), leafDark, new Vector3(0.45f, 1.35f, 0.2f));
                g.AddComponent<BlobShadow>().radius = 1.1f;
                break;
            case "pine":
                CombatLook.Part(w, "trunk", t, CombatLook.Cylinder(0.15f, 0.8f, 6), bark, new Vector3(0, 0.4f, 0));
                CombatLook.Part(w, "low", t, CombatLook.Cone(0.95f, 1.4f, 7), leafDark, new Vector3(0, 1.2f, 0));
                CombatLook.Part(w, "high", t, CombatLook.Cone(0.7f, 1.2f, 7), leaf, new Vector3(0, 2.0f, 0));
                g.AddComponent<BlobShadow>().radius = 1f;
                break;
            case "bush":
                CombatLook.Part(w, "bush", t, CombatLook.Sphere(0.6f, 6), leaf, new Vector3(0, 0.35f, 0)).transform.localScale = new Vector3(1.3f, 0.8f, 1.1f);
                CombatLook.Part(w, "bush", t, CombatLook.Sphere(0.45f, 6), leafDark, new Vector3(0.5f, 0.3f, 0.15f));
                break;
            case "stone":
                // Flattened to about 0.24 up and down from its centre at 0.15, so the lower part
                // lies under the floor and the stone looks bedded in.
                CombatLook.Part(w, "stone", t, CombatLook.Sphere(0.4f, 5), CombatLook.Lit(CombatLook.Darker(tone.stone, 0.1f)), new Vector3(0, 0.15f, 0), MathX.Euler(10, 30, 0)).transform.localScale = new Vector3(1.2f, 0.6f, 1f);
                break;
            case "lamp":
                CombatLook.Part(w, "pole", t, CombatLook.Cylinder(0.07f, 2.4f, 6), CombatLook.Lit(Iron), new Vector3(0, 1.2f, 0));
                // The lamp only looks lit: bulb and halo are materials. A real Light here could be
                // the one Atmosphere picks up as the sun.
                CombatLook.Part(w, "bulb", t, CombatLook.Sphere(0.2f, 6), CombatLook.Bright(Color.FromBytes(255, 226, 150)), new Vector3(0, 2.45f, 0));
                CombatLook.Part(w, "glow", t, CombatLook.Sphere(0.55f, 8), CombatLook.Glow(Color.FromBytes(110, 90, 40)), new Vector3(0, 2.45f, 0));
                break;
            case "flag":
                CombatLook.Part(w, "pole", t, CombatLook.Cylinder(0.05f, 2.6f, 6), CombatLook.Lit(Iron), new Vector3(0, 1.3f, 0));
                // The cloth runs from z = 0.02 to 0.92, so it begins inside the pole and streams
                // to local +z; the decoration's yaw turns it.
                CombatLook.Part(w, "cloth", t, CombatLook.Box(new Vector3(0.04f, 0.55f, 0.9f)), CombatLook.Lit(Color.FromBytes(220, 70, 50)), new Vector3(0, 2.25f, 0.47f));
                break;
            case "tuft":
                for (int i = 0; i < 3; i++)
                    CombatLook.Part(w, "blade", t, CombatLook.Cone(0.12f, 0.5f, 4), i == 1 ? leafDark : leaf, new Vector3((i - 1) * 0.16f, 0.25f, (i % 2) * 0.1f), MathX.Euler((i - 1) * 14, 0, (1 - i) * 12));
                break;
            case "barrels":
                var red = CombatLook.Lit(Color.FromBytes(170, 64, 48));
                var rim = CombatLook.Lit(Iron);
                for (int i = 0; i < 3; i++)
                {
                    // Two barrels stand side by side at x = -0.375 and 0.375, and the third at
                    // (0.25, 0.65) in the gap behind. With a radius of 0.32 none of them overlap.
                    var at = new Vector3(i == 2 ? 0.25f : (i - 0.5f) * 0.75f, 0.45f, i == 2 ? 0.65f : 0);
                    CombatLook.Part(w, "barrel", t, CombatLook.Cylinder(0.32f, 0.9f, 8), red, at);
                    CombatLook.Part(w, "rim", t, CombatLook.Cylinder(0.34f, 0.08f, 8), rim, at + new Vector3(0, 0.3f, 0));
                }
                g.AddComponent<BlobShadow>().radius = 1f;
                break;
            // A look with no case above also ends here and is drawn as a wreck.
            default: // wreck
                CombatLook.Part(w, "hull", t, CombatLook.Box(new Vector3(1.3f, 0.45f, 1.8f)), CombatLook.Lit(Color.FromBytes(52, 50, 54)), new Vector3(0, 0.22f, 0), MathX.Euler(0, 0, 6));
                CombatLook.Part(w, "turret", t, CombatLook.Cylinder(0.45f, 0.3f, 7), CombatLook.Lit(Color.FromBytes(64, 60, 62)), new Vector3(0.6f, 0.15f, -1.1f), MathX.Euler(70, 20, 0));
                break;
        }
        return g;
    }

    // ---- start and exit ----

    /// <summary>The exit: a glowing pad and a beacon of light, hidden until the round is cleared.</summary>
    public static GameObject ExitPad(World w, Transform parent, Vector3 at)
    {
        // Nothing in this method hides the pad, so showing and hiding it is up to the caller.
        var g = new GameObject(w, "Exit", parent);
        g.transform.localPosition = at;
        // The pad's top is at 0.055 and the ring lies at 0.07; these small steps above the floor
        // keep the flat faces from flickering through one another.
        CombatLook.Part(w, "pad", g.transform, CombatLook.Cylinder(1.2f, 0.05f, 20), CombatLook.Bright(CombatLook.Darker(Exit, 0.35f)), new Vector3(0, 0.03f, 0));
        var ring = CombatLook.Part(w, "ring", g.transform, CombatLook.Ring(1.05f, 1.35f), CombatLook.Glow(Exit), new Vector3(0, 0.07f, 0));
        var beam = CombatLook.Part(w, "beacon", g.transform, CombatLook.Cylinder(0.5f, 4f, 12), CombatLook.Glow(CombatLook.Dim(Exit, 0.35f)), new Vector3(0, 2f, 0));
        // Turned over by 180 degrees to point down at the pad. LvExitPad writes this position and
        // rotation anew each frame, so the 2.2 and the 180 must be changed there as well.
        var arrow = CombatLook.Part(w, "chevron", g.transform, CombatLook.Cone(0.35f, 0.5f, 4), CombatLook.Bright(Exit), new Vector3(0, 2.2f, 0), MathX.Euler(180, 0, 0));
        var p = g.AddComponent<LvExitPad>();
        p.ring = ring.transform;
        p.beacon = beam.transform;
        p.chevron = arrow.transform;
        return g;
    }
}

/// <summary>The open exit breathes and its chevron bobs, so it is seen across the arena.</summary>
public sealed class LvExitPad : Component
{
    public Transform? ring, beacon, chevron;
    /// <summary>
    /// Seconds since the component was enabled. OnEnable sets it back, so the motion starts from
    /// its rest pose each time the pad is shown.
    /// </summary>
    float _t;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        _t += Time.deltaTime;
        // Swings between 0.92 and 1.08 about every 1.6 seconds. The beacon uses 2 - k, so it
        // narrows while the ring widens; y stays 1 to keep the heights.
        float k = 1f + 0.08f * MathF.Sin(_t * 4f);
        if (ring != null) ring.localScale = new Vector3(k, 1, k);
        if (beacon != null) beacon.localScale = new Vector3(2f - k, 1, 2f - k);
        if (chevron != null)
        {
            // Bobs between 1.95 and 2.45 and turns once in four seconds. Both are worked out from
            // _t and not added up, so the pose cannot drift.
            chevron.localPosition = new Vector3(0, 2.2f + 0.25f * MathF.Sin(_t * 3f), 0);
            chevron.localRotation = MathX.Euler(180, _t * 90f, 0);
        }
    }
}
