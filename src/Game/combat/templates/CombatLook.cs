/*
 * Turns colour values and part sizes into the materials, meshes and track texture that combat
 * models are put together from. Material requests go through Get and mesh requests through Mesh;
 * each looks in a static cache under a lock and builds only when its key is new. Equal requests
 * therefore receive the same instance, and a change made to one shows wherever it is used. Nothing
 * here removes cache entries. Part then hangs a mesh and a material on a new child object.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>Colours, materials and meshes shared by the combat templates (flat-shaded, bright, readable).</summary>
public static class CombatLook
{
    public const string TrackTexture = "textures/combat_track";

    public static readonly Color SideHero = Color.FromBytes(30, 255, 255);
    public static readonly Color SideHeroTrim = Color.FromBytes(100, 255, 100);
    public static readonly Color SideOther = Color.FromBytes(255, 30, 30);
    public static readonly Color Steel = Color.FromBytes(118, 122, 136);
    public static readonly Color TrackFrame = Color.FromBytes(60, 62, 70);
    public static readonly Color TrackBelt = Color.FromBytes(70, 72, 80);

    /// <summary>
    /// The kind, mode and lit flag are in the key beside the colour, so a glow and a lit body of
    /// equal colour stay separate materials.
    /// </summary>
    static readonly Dictionary<(string, uint, MaterialRenderMode, bool), Material> Mats = new();
    static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// Needs at least three entries, otherwise the fallback is returned; further entries are
    /// ignored. Clamping comes before the byte cast, which would wrap: {300, -5, 90} gives 255, 0,
    /// 90, where a bare cast would turn 300 into 44.
    /// </summary>
    public static Color Rgb(int[]? c, Color fallback) =>
        c is { Length: >= 3 } ? Color.FromBytes((byte)Math.Clamp(c[0], 0, 255), (byte)Math.Clamp(c[1], 0, 255), (byte)Math.Clamp(c[2], 0, 255)) : fallback;

    /// <summary>
    /// Moves each colour channel the fraction t of its way to white: 0.5 becomes 0.59 with the
    /// default.
    /// </summary>
    public static Color Lighter(Color c, float t = 0.18f) => Color.Lerp(c, Color.white, t);
    public static Color Darker(Color c, float t = 0.35f) => Color.Lerp(c, Color.black, t);
    /// <summary>Less light from a glow, its opacity kept.</summary>
    public static Color Dim(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Packs the channels into one number, red in the top byte and alpha in the lowest. Channels
    /// must lie in 0 to 1, as a larger one spills into its neighbour's bits. Fractions are cut off,
    /// so 0.5 becomes 127, and colours closer than one step can share a key and get the material
    /// made first.
    /// </summary>
    static uint Key(Color c) => (uint)(c.r * 255) << 24 | (uint)(c.g * 255) << 16 | (uint)(c.b * 255) << 8 | (uint)(c.a * 255);

    /// <summary>A lit, opaque material, one per colour: bodies share them (tracks copy their own).</summary>
    public static Material Lit(Color c) => Get("lit", c, MaterialRenderMode.Opaque, true);

    /// <summary>An unlit glow added onto what is behind it (shots, blasts).</summary>
    public static Material Glow(Color c) => Get("glow", c, MaterialRenderMode.Additive, false);

    /// <summary>An unlit solid colour: the core of a shot keeps its hue over a bright floor.</summary>
    public static Material Bright(Color c) => Get("bright", c, MaterialRenderMode.Opaque, false);

    /// <summary>An unlit see-through colour (shield bubbles, rings, aiming lines).</summary>
    public static Material Clear(Color c) => Get("clear", c, MaterialRenderMode.Transparent, false);

    static Material Get(string kind, Color c, MaterialRenderMode mode, bool lit)
    {
        lock (Mats)
        {
            var k = (kind, Key(c), mode, lit);
            if (!Mats.TryGetValue(k, out var m))
            {
                m = new Material(kind, c, mode) { lit = lit };
                Mats[k] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// The key must spell out the shape and every input that build uses, or a caller gets a mesh of
    /// other dimensions. The build runs inside the lock, so a key is built once even when two
    /// threads ask together; if it throws, nothing is stored and the next call tries again.
    /// </summary>
    public static Mesh Mesh(string key, Func<Mesh> build)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = build();
            return m;
        }
    }

    /// <summary>
    /// Sizes enter the key rounded to three decimals: 0.1231 and 0.1234 both read 0.123 and share
    /// whichever mesh was built first.
    /// </summary>
    public static Mesh Box(Vector3 size) => Mesh($"box {size.X:0.###} {size.Y:0.###} {size.Z:0.###}", () => Primitives.Box(size));
    public static Mesh Cylinder(float r, float h, int seg = 10) => Mesh($"cyl {r:0.###} {h:0.###} {seg}", () => Primitives.Cylinder(r, h, seg));
    /// <summary>
    /// The third argument follows seg at two thirds in whole numbers, but not below 4: 10 gives 6,
    /// and 5 gives 4 instead of 3.
    /// </summary>
    public static Mesh Sphere(float r, int seg = 10) => Mesh($"sph {r:0.###} {seg}", () => Primitives.Sphere(r, seg, Math.Max(4, seg * 2 / 3)));
    public static Mesh Cone(float r, float h, int seg = 10) => Mesh($"cone {r:0.###} {h:0.###} {seg}", () => Primitives.Cone(r, h, seg));

    /// <summary>A hull narrowing toward its front (+z): a raider's wedge.</summary>
    public static Mesh Wedge(Vector3 size) => Mesh($"wedge {size.X:0.###} {size.Y:0.###} {size.Z:0.###}", () =>
    {
        var h = size * 0.5f;
        // The front is 45% as wide as the back: a width of 1.3 narrows to 0.585.
        float nose = h.X * 0.45f;
        var b = new MeshBuilder();
        Vector3 bl = new(-h.X, -h.Y, -h.Z), br = new(h.X, -h.Y, -h.Z), fl = new(-nose, -h.Y, h.Z), fr = new(nose, -h.Y, h.Z);
        // The top also drops toward the front, to 0.6 of the half height.
        Vector3 tbl = new(-h.X, h.Y, -h.Z), tbr = new(h.X, h.Y, -h.Z), tfl = new(-nose, h.Y * 0.6f, h.Z), tfr = new(nose, h.Y * 0.6f, h.Z);
        b.Quad(tbl, tbr, tfr, tfl, Vector3.UnitY);
        b.Quad(bl, fl, fr, br, -Vector3.UnitY);
        b.Quad(fl, tfl, tfr, fr, Vector3.UnitZ);
        b.Quad(bl, br, tbr, tbl, -Vector3.UnitZ);
        // The sides slant inward, so their normals lean forward by the narrowing over the length;
        // size.Z must not be zero.
        b.Quad(br, fr, tfr, tbr, new Vector3(1, 0, (h.X - nose) / size.Z));
        b.Quad(bl, tbl, tfl, fl, new Vector3(-1, 0, (h.X - nose) / size.Z));
        return b.Build("Wedge");
    });

    /// <summary>A flat ring lying on the ground (the player's marker).</summary>
    public static Mesh Ring(float inner, float outer) => Mesh($"ring {inner:0.###} {outer:0.###}", () =>
    {
        var b = new MeshBuilder();
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            // Angles start at +z and turn toward +x. The last step ends on a full turn, which
            // closes the ring.
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            Vector3 P(float r, float a) => new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            b.Quad(P(inner, a0), P(outer, a0), P(outer, a1), P(inner, a1), Vector3.UnitY);
        }
        return b.Build("Ring");
    });

    /// <summary>A flat arrow pointing along +z (the guide to the nearest opponent).</summary>
    public static Mesh Arrow() => Mesh("arrow", () =>
    {
        var b = new MeshBuilder();
        b.Triangle(new(0, 0, 0.45f), new(-0.32f, 0, -0.05f), new(0.32f, 0, -0.05f), default, default, default, Vector3.UnitY);
        // The shaft starts at z -0.05, where the head's base lies, so the two meet without a gap.
        b.Quad(new(-0.12f, 0, -0.05f), new(0.12f, 0, -0.05f), new(0.12f, 0, -0.4f), new(-0.12f, 0, -0.4f), Vector3.UnitY);
        return b.Build("Arrow");
    });

    /// <summary>A track: a frame (sub-mesh 0) and the belt whose texture scrolls (sub-mesh 1).</summary>
    public static Mesh Track(float length, float height) => Mesh($"track {length:0.###} {height:0.###}", () =>
    {
        var b = new MeshBuilder();
        Vector3 h = new(0.14f, height * 0.5f, length * 0.5f);
        b.InSubMesh(0);
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), -Vector3.UnitX);
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitX);
        b.InSubMesh(1);
        // Grows with the track's length, 1.8 giving 4.5, so the tread pattern keeps its scale on
        // longer tracks.
        var len = new Vector2(1, 2 * h.Z * 2.5f);
        b.Quad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY, len);
        b.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitY, len);
        b.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitZ, new Vector2(1, 1.5f));
        b.Quad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), -Vector3.UnitZ, new Vector2(1, 1.5f));
        return b.Build("Track");
    });

    public static GeneratedTexture TrackPixels()
    {
        const int s = 16;
        var px = new Color[s * s];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Treads fill rows 0 to 2 and 8 to 10. The period of 8 divides the 16 rows, so the
                // pattern continues evenly when repeated.
                bool tread = (y % 8) < 3;
                bool edge = x == 0 || x == s - 1;
                // Tread is tested first, so the darker edge columns show only between treads.
                px[y * s + x] = tread ? Color.FromBytes(210, 214, 222) : edge ? Color.FromBytes(120, 124, 132) : Color.FromBytes(160, 164, 172);
            }
        return new GeneratedTexture(s, s, px) { point = true };
    }

    /// <summary>A renderer child showing a mesh in a material.</summary>
    public static MeshRenderer Part(World w, string name, Transform parent, Mesh mesh, Material mat, Vector3 pos, Quaternion? rot = null)
    {
        var g = new GameObject(w, name, parent);
        g.transform.localPosition = pos;
        // Without a rotation the child keeps the one it was created with.
        if (rot is { } q) g.transform.localRotation = q;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return r;
    }
}
