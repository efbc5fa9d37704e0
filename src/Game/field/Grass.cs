using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// A patch of grass: see-through while any combatant stands inside, opaque once it is empty. Only the look
/// changes; targeting and damage ignore the grass.
/// A combatant is found through the collision helper on its collider (<see cref="RoleEvt_Coll"/>), so one with
/// several body colliders counts once, and stays inside until the last of them has left. A combatant that dies
/// (its object deactivated) or goes away stops counting on the patch's next frame.
/// Order of its life: Start empties the patch; trigger enter and leave keep the occupants; each frame drops
/// those gone and sets the look.
/// </summary>
public sealed class Grass : Component
{
    public MeshRenderer? meshRenderer;
    public Material? mat_normal;
    public Material? mat_trans;
    public bool isTrans;
    public List<GameObject>? objs;

    // Colliders of each occupant inside the volume, parallel to objs.
    readonly List<int> _inside = new();

    /// <summary>Changed look: (patch, see-through). Tests and sounds listen here.</summary>
    public static event Action<Grass, bool>? Changed;

    protected override void Start()
    {
        isTrans = false;
        objs = new List<GameObject>();
        _inside.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = OccupantOf(other);
        if (go != null) AddObj(go);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = OccupantOf(other);
        if (go != null) DelObj(go);
    }

    /// <summary>The combatant's own object behind a collider, or null when the collider is no combatant's.</summary>
    static GameObject? OccupantOf(Collider? other)
    {
        if (other == null || other.IsDestroyed || !other.gameObject.activeInHierarchy) return null;
        var link = other.gameObject.GetComponent<RoleEvt_Coll>();
        Role? role = link != null && link.host ? link.host : other.gameObject.GetComponent<Role>();
        return role ? role!.gameObject : null;
    }

    /// <summary>One more collider of <paramref name="obj"/> inside; the combatant is listed once.</summary>
    public void AddObj(GameObject obj)
    {
        objs ??= new List<GameObject>();
        int i = objs.IndexOf(obj);
        if (i >= 0) { _inside[i]++; return; }
        objs.Add(obj);
        _inside.Add(1);
    }

    /// <summary>One collider of <paramref name="obj"/> left; the combatant is gone once none of its colliders is inside.</summary>
    public void DelObj(GameObject obj)
    {
        if (objs == null) return;
        int i = objs.IndexOf(obj);
        if (i < 0) return;
        if (--_inside[i] > 0) return;
        objs.RemoveAt(i);
        _inside.RemoveAt(i);
    }

    protected override void Update()
    {
        if (objs == null) return;
        for (int i = objs.Count - 1; i >= 0; i--)
        {
            var o = objs[i];
            if (o == null || o.IsDestroyed || !o.activeInHierarchy) { objs.RemoveAt(i); _inside.RemoveAt(i); }
        }
        if (objs.Count > 0 && !isTrans) SetTrans(true);
        else if (objs.Count == 0 && isTrans) SetTrans(false);
    }

    public void SetTrans(bool trans)
    {
        isTrans = trans;
        if (meshRenderer) meshRenderer!.sharedMaterial = trans ? mat_trans : mat_normal;
        Changed?.Invoke(this, trans);
    }

    public static readonly Color Leaf = Color.FromBytes(76, 150, 62);

    // Lit like the opaque look, but faint enough to see a hull through.
    static readonly Material TransMat = new("grass see-through", Color.FromBytes(255, 255, 255, 80), MaterialRenderMode.Transparent) { lit = true };

    /// <summary>
    /// A patch of <paramref name="w"/> by <paramref name="d"/> at <paramref name="at"/>: tufts of blades over a green
    /// mat, a trigger volume on the "Grass" layer (it meets combatants only), opaque and see-through looks.
    /// </summary>
    public static Grass Build(World w, Transform? parent, Vector3 at, float width, float depth, float yaw)
    {
        FieldPhysicsGrass.Ensure(w);
        var go = new GameObject(w, "Grass", parent) { layer = Layers.Grass };
        go.transform.localPosition = at;
        go.transform.localRotation = MathX.Euler(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width, 2.4f, depth);
        box.center = new Vector3(0, 1.2f, 0);
        var g = go.AddComponent<Grass>();
        var look = new GameObject(w, "blades", go.transform) { layer = Layers.Grass };
        var mr = look.AddComponent<MeshRenderer>();
        mr.mesh = CombatLook.Mesh($"grass {width:0.##} {depth:0.##}", () => Blades(width, depth));
        g.meshRenderer = mr;
        g.mat_normal = CombatLook.Lit(Color.white);
        // Faint enough to see a hull through, green enough to still read as grass.
        g.mat_trans = TransMat;
        mr.sharedMaterial = g.mat_normal;
        CombatLook.Part(w, "mat", go.transform, CombatLook.Box(new Vector3(width, 0.04f, depth)), CombatLook.Lit(CombatLook.Darker(Leaf, 0.25f)), new Vector3(0, 0.02f, 0));
        return g;
    }

    // Cones of blades on a grid, tall enough to hide a hull, in two greens; seeded by the size so a patch looks the same each run.
    static Mesh Blades(float width, float depth)
    {
        var b = new MeshBuilder();
        var rng = new Random((int)(width * 31 + depth * 17));
        int nx = Math.Max(2, (int)(width / 0.55f)), nz = Math.Max(2, (int)(depth / 0.55f));
        var dark = CombatLook.Darker(Leaf, 0.2f);
        var light = CombatLook.Lighter(Leaf, 0.12f);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x = -width * 0.5f + (i + 0.5f) * width / nx + (float)(rng.NextDouble() - 0.5) * 0.25f;
                float z = -depth * 0.5f + (j + 0.5f) * depth / nz + (float)(rng.NextDouble() - 0.5) * 0.25f;
                float h = 1.25f + (float)rng.NextDouble() * 0.5f, r = 0.32f;
                b.WithColor((i + j) % 3 == 0 ? light : (i + j) % 3 == 1 ? Leaf : dark);
                var top = new Vector3(x, h, z);
                for (int k = 0; k < 4; k++)
                {
                    float a0 = k * MathF.PI * 0.5f, a1 = a0 + MathF.PI * 0.5f;
                    var p0 = new Vector3(x + r * MathF.Cos(a0), 0, z + r * MathF.Sin(a0));
                    var p1 = new Vector3(x + r * MathF.Cos(a1), 0, z + r * MathF.Sin(a1));
                    var mid = (p0 + p1) * 0.5f;
                    b.Triangle(p0, top, p1, Vector2.Zero, Vector2.UnitY, Vector2.UnitX, new Vector3(mid.X - x, 0.3f, mid.Z - z));
                }
            }
        return b.Build("Grass");
    }
}

/// <summary>Grass volumes meet combatants only: not shots, walls, loot or each other.</summary>
public static class FieldPhysicsGrass
{
    public static void Ensure(World world)
    {
        var p = world.Physics;
        if (p.GetIgnoreLayerCollision(Layers.Grass, Layers.Grass)) return;
        for (int l = 0; l < Layers.Count; l++) p.IgnoreLayerCollision(Layers.Grass, l, l != Layers.Hero && l != Layers.Enemy);
    }
}
