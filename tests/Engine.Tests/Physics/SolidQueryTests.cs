using System.Numerics;
using static Teskal.Engine.Tests.Physics.Kit;

namespace Teskal.Engine.Tests.Physics;

// Rays for solid things: a trigger volume counts only when its layer is among the trigger layers asked for.
public class SolidQueryTests
{
    // Along +x: an enemy's pick-up reach (a trigger on its own layer) at 1, a shield bubble at 3, the enemy at 5, a wall at 7.
    static World Lane()
    {
        var w = NewWorld();
        Sphere(Obj(w, "reach", new Vector3(1, 0, 0), Layers.Enemy), 0.6f, trigger: true);
        Sphere(Obj(w, "shield", new Vector3(3, 0, 0), Layers.ShieldEnemy), 0.5f, trigger: true);
        Sphere(Obj(w, "enemy", new Vector3(5, 0, 0), Layers.Enemy), 0.5f);
        Box(Obj(w, "wall", new Vector3(7, 0, 0), Layers.Building), new Vector3(1, 2, 2));
        return w;
    }

    static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }

    [Theory]
    [InlineData(0, "enemy", new[] { "enemy", "wall" })]
    [InlineData(1 << Layers.ShieldEnemy, "shield", new[] { "shield", "enemy", "wall" })]
    [InlineData(1 << Layers.Enemy, "reach", new[] { "reach", "enemy", "wall" })]
    public void Triggers_count_only_on_the_layers_asked_for(int triggerLayers, string nearest, string[] all)
    {
        var w = Lane();
        int mask = Mask(Layers.Enemy, Layers.ShieldEnemy, Layers.Building);
        Assert.True(w.Physics.RaycastSolid(Vector3.Zero, Vector3.UnitX, out var h, 20, mask, triggerLayers));
        Assert.Equal(nearest, h.collider.gameObject.name);
        var hits = new List<RaycastHit>();
        w.Physics.RaycastAllSolid(Vector3.Zero, Vector3.UnitX, hits, 20, mask, triggerLayers);
        Assert.Equal(all, hits.Select(x => x.collider.gameObject.name));
    }

    [Fact]
    public void Bad_rays_find_nothing()
    {
        var w = Lane();
        Assert.False(w.Physics.RaycastSolid(Vector3.Zero, Vector3.Zero, out _, 20, ~0));
        Assert.False(w.Physics.RaycastSolid(Vector3.Zero, Vector3.UnitX, out _, float.NaN, ~0));
        Assert.Equal(0, w.Physics.RaycastAllSolid(Vector3.Zero, new Vector3(float.NaN, 0, 0), new List<RaycastHit>(), 20, ~0));
    }
}
