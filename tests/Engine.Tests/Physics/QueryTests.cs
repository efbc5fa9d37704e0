/*
 * Checks the world's spatial queries: rays, sphere casts and sphere overlaps, with their layer
 * masks, trigger options, result order and caller-supplied buffers. Lane lays four colliders on
 * different layers along the x axis, so a mask or a distance limit picks out a known subset; tests
 * about shapes, starting points and movement build smaller worlds. Most queries run without a step
 * before them, so they must read the colliders as they stand at the time of the call.
 */
using System.Numerics;
using static Teskal.Engine.Tests.Physics.Kit;

namespace Teskal.Engine.Tests.Physics;

public class QueryTests
{
    // Along +x from the origin: a trigger shield at 2, an enemy at 4, a wall at 6, a hero at 8.
    static World Lane()
    {
        // Seen from the origin the near surfaces lie at x = 1.5, 3.5, 5.5 and 7.5; seen from the
        // far end they lie at 8.5, 6.5, 4.5 and 2.5. The expected distances below come from these
        // numbers.
        var w = NewWorld();
        Sphere(Obj(w, "shield", new Vector3(2, 0, 0), Layers.ShieldEnemy), 0.5f, trigger: true);
        Sphere(Obj(w, "enemy", new Vector3(4, 0, 0), Layers.Enemy), 0.5f);
        Box(Obj(w, "wall", new Vector3(6, 0, 0), Layers.Building), new Vector3(1, 2, 2));
        var cap = Obj(w, "hero", new Vector3(8, 0, 0), Layers.Hero).AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        return w;
    }

    /// <summary>
    /// Sets one bit per layer, so repeats do no harm and no arguments give 0. A layer must lie in
    /// 0..31, because C# takes the shift count modulo 32 and 32 would set bit 0.
    /// </summary>
    static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }

    /// <summary>
    /// Only UseGlobal consults the world default; Ignore and Collide override it, which is why
    /// their rows pair them with the opposite default. A null name stands for an expected miss.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, string?, float> NearestCases => new()
    {
        // mask, trigger option, world default for triggers, expected name, expected distance
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, true, "shield", 1.5f },
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, false, "enemy", 3.5f },
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, true, "enemy", 3.5f },
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, false, "shield", 1.5f },
        { Mask(Layers.Building, Layers.Hero), QueryTriggerInteraction.Collide, true, "wall", 5.5f },
        { Mask(Layers.Hero), QueryTriggerInteraction.Collide, true, "hero", 7.5f },
        { Mask(Layers.Wooden), QueryTriggerInteraction.Collide, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Raycast_finds_the_nearest_collider_on_the_mask_with_the_trigger_option(int mask, QueryTriggerInteraction q, bool worldDefault, string? name, float dist)
    {
        var w = Lane();
        w.Physics.queriesHitTriggers = worldDefault;
        // The direction has length 3, yet distances are expected in world units: the shield must
        // be reported at 1.5, not at 0.5 multiples of the vector.
        bool hit = w.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var h, 100f, mask, q);
        Assert.Equal(name != null, hit);
        if (name == null) return;
        Assert.Equal(name, h.collider.gameObject.name);
        Assert.Equal(name, h.transform.gameObject.name);
        Assert.Equal(dist, h.distance, 4);
        Assert.Equal(new Vector3(dist, 0, 0), h.point);
        Assert.Equal(-Vector3.UnitX, h.normal);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_within_the_distance()
    {
        var w = Lane();
        // The list starts with a leftover entry; the three-name comparison below passes only if
        // the call clears it first.
        var list = new List<RaycastHit> { default };
        int n = w.Physics.RaycastAll(new Vector3(10, 0, 0), -Vector3.UnitX, list, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "hero", "wall", "enemy" }, list.Select(h => h.collider.gameObject.name));
        // From x = 10 looking back: 10 - 8.5 = 1.5 for the hero, 10 - 6.5 = 3.5 for the wall, 10 -
        // 4.5 = 5.5 for the enemy.
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, list.Select(h => MathF.Round(h.distance, 4)));

        // The wall is in the mask, but its face at 5.5 lies beyond the limit of 5. The shield
        // counts because no trigger option is passed and the world default lets triggers in.
        var arr = w.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 5f, Mask(Layers.ShieldEnemy, Layers.Enemy, Layers.Building));
        Assert.Equal(new[] { "shield", "enemy" }, arr.Select(h => h.collider.gameObject.name));

        // With room for one hit, the return value is the number stored, not the number found, and
        // the hit kept is the nearest.
        var few = new RaycastHit[1];
        Assert.Equal(1, w.Physics.RaycastNonAlloc(new Ray(new Vector3(10, 0, 0), -Vector3.UnitX), few));
        Assert.Equal("hero", few[0].collider.gameObject.name);
    }

    /// <summary>
    /// For box45 the cross-section is the diamond |x| + |z| = √2, so at z = 0.5 the ray enters at x
    /// = -(√2 - 0.5), about -0.914, after some 4.086 units. The capsule's height of 3 includes its
    /// caps: the top is at y = 1.5, and the straight side spans y -1..1, so a ray at 0.7 meets a
    /// flat-on normal.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape kind, ray origin, direction, expected distance, expected normal
        { "sphere", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "box", new Vector3(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "box45", new Vector3(-5, 0, 0.5f), Vector3.UnitX, 5f - MathF.Sqrt(2f) + 0.5f, Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "capsule", new Vector3(-5, 0.7f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },   // side
        { "capsule", new Vector3(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },        // cap, height 3
        { "scaled", new Vector3(0, 0, -5), Vector3.UnitZ, 3f, -Vector3.UnitZ },          // radius 0.5 scaled 4
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Rays_hit_each_shape_at_its_surface(string kind, Vector3 origin, Vector3 dir, float dist, Vector3 normal)
    {
        var w = NewWorld();
        var g = Obj(w, kind, Vector3.Zero);
        switch (kind)
        {
            case "sphere": Sphere(g, 1f); break;
            case "box": Box(g, new Vector3(2, 2, 2)); break;
            case "box45": Box(g, new Vector3(2, 2, 2)); g.transform.rotation = MathX.Euler(0, 45, 0); break;
            case "capsule":
                var c = g.AddComponent<CapsuleCollider>();
                c.radius = 0.5f; c.height = 3f;
                break;
            // The ray runs along z, where the scale is 1, yet the expected radius is 0.5 * 4 = 2:
            // the largest axis scales the whole sphere, which stays round.
            case "scaled": Sphere(g, 0.5f); g.transform.localScale = new Vector3(4, 1, 1); break;
        }
        Assert.True(w.Physics.Raycast(origin, dir, out var h));
        Assert.Equal(dist, h.distance, 3);
        // Normals from rotated shapes carry rounding error, so they are compared by distance, not
        // for equality.
        Assert.True(Vector3.Distance(normal, h.normal) < 1e-3f, $"normal {h.normal}");
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_report_it()
    {
        var w = NewWorld();
        Sphere(Obj(w, "around", Vector3.Zero), 2f);
        Sphere(Obj(w, "ahead", new Vector3(5, 0, 0)), 0.5f);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("ahead", h.collider.gameObject.name);
    }

    [Fact]
    public void Queries_see_objects_where_they_were_moved_this_frame_and_skip_inactive_ones()
    {
        var w = NewWorld();
        var e = Sphere(Obj(w, "e", new Vector3(50, 0, 0)));
        // This step lets the world see the sphere at x = 50 first, so the later query fails if it
        // relies on positions from the last step.
        w.Step(Dt);
        e.transform.position = new Vector3(3, 0, 0); // moved in Update, no physics step since
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 10f));
        Assert.Equal(2.5f, h.distance, 4);
        Assert.Single(w.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f));
        // Deactivation has to reach the queries at once, since no step runs before the next two
        // checks.
        e.gameObject.SetActive(false);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        Assert.Empty(w.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f));
    }

    [Fact]
    public void OverlapSphere_honours_mask_and_triggers_and_fills_callers_buffers()
    {
        var w = Lane();
        var all = w.Physics.OverlapSphere(new Vector3(5, 0, 0), 3f);
        // The order is the one in which Lane creates the objects, not nearness to the centre,
        // where enemy and wall would come first.
        Assert.Equal(new[] { "shield", "enemy", "wall", "hero" }, all.Select(c => c.gameObject.name)); // 3.0 reaches the shield's edge
        var solid = w.Physics.OverlapSphere(new Vector3(5, 0, 0), 3f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "enemy", "wall", "hero" }, solid.Select(c => c.gameObject.name));

        var list = new List<Collider>();
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(5, 0, 0), 3f, list, Mask(Layers.Hero)));
        Assert.Equal("hero", list[0].gameObject.name);

        // Four colliders overlap but only two slots exist, so the first two in that same order are
        // kept and 2 is returned.
        var two = new Collider[2];
        Assert.Equal(2, w.Physics.OverlapSphereNonAlloc(new Vector3(5, 0, 0), 3f, two));
        Assert.Equal(new[] { "shield", "enemy" }, two.Select(c => c.gameObject.name));
        Assert.False(w.Physics.CheckSphere(new Vector3(5, 5, 0), 1f));
    }

    [Fact]
    public void SphereCast_stops_a_radius_short_of_the_first_surface_and_skips_what_it_starts_in()
    {
        var w = NewWorld();
        Box(Obj(w, "wall", new Vector3(5, 0, 0), Layers.Building), new Vector3(1, 4, 4));
        Sphere(Obj(w, "start", Vector3.Zero), 0.5f);
        Assert.True(w.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitX, out var h, 20f));
        Assert.Equal("wall", h.collider.gameObject.name);
        // The wall's face is at 4.5 and the cast radius is 1, so the centre travels 3.5; the hit
        // point lies on the face itself. The sphere named start overlaps the cast from the
        // beginning and is left out.
        Assert.Equal(3.5f, h.distance, 3);
        Assert.Equal(-Vector3.UnitX, h.normal);
        Assert.Equal(4.5f, h.point.X, 3);
        // At y = 3 with radius 0.5 the sphere's underside is at 2.5, above the wall's top at 2.
        Assert.False(w.Physics.SphereCast(new Vector3(0, 3, 0), 0.5f, Vector3.UnitX, out _, 20f)); // passes over it
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Degenerate_rays_hit_nothing(float x, float y, float z)
    {
        var w = Lane();
        // Neither vector can be normalised to a usable direction; the result must be a plain miss,
        // and for RaycastAll an empty array, not null or an exception.
        Assert.False(w.Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
        Assert.Empty(w.Physics.RaycastAll(Vector3.Zero, new Vector3(x, y, z)));
    }
}
