/*
 * Checks how CharacterMover travels among box colliders: where Move leaves the object, whether it
 * returns true for a blocked move, and which normal it records. Arena builds the usual wall,
 * ground and hero, while the thin-wall and rotated-wall tests build their own world. No test here
 * steps the world, so Move has to find the colliders and shift the transform within the call
 * itself.
 */
using System.Numerics;
using static Teskal.Engine.Tests.Physics.Kit;

namespace Teskal.Engine.Tests.Physics;

public class MoverTests
{
    // A wall whose west face is at x = 2, spanning z -10..10; the mover (radius 0.5) starts at the origin.
    static (World w, CharacterMover m) Arena(int wallLayer = Layers.Building, bool wallTrigger = false)
    {
        var w = NewWorld();
        Box(Obj(w, "wall", new Vector3(2.5f, 1, 0), wallLayer), new Vector3(1, 2, 20), wallTrigger);
        // The ground's top is at y = 0, level with the mover, and Ground is in the mask, so
        // standing on it must not count as blocked.
        Box(Obj(w, "ground", new Vector3(0, -0.5f, 0), Layers.Ground), new Vector3(50, 1, 50));
        var hero = Obj(w, "hero", Vector3.Zero, Layers.Hero);
        Sphere(Obj(w, "body", new Vector3(0, 1, 0), Layers.Hero, hero.transform), 0.6f); // its own body collider
        var m = hero.AddComponent<CharacterMover>();
        // Hero is in the mask too, so free moves work only if Move passes over the body sphere on
        // the mover's own child.
        m.blockingMask = (1 << Layers.Building) | (1 << Layers.Wooden) | (1 << Layers.Ground) | (1 << Layers.Hero);
        return (w, m);
    }

    [Fact]
    public void Moving_freely_goes_the_whole_way_unblocked()
    {
        var (_, m) = Arena();
        Assert.False(m.Move(new Vector3(-3, 0, 1)));
        Assert.Equal(new Vector3(-3, 0, 1), m.transform.position);
    }

    [Fact]
    public void Moving_into_a_wall_stops_at_its_face()
    {
        var (_, m) = Arena();
        Assert.True(m.Move(new Vector3(3, 0, 0)));
        Assert.Equal(1.5f, m.transform.position.X, 2);
        Assert.Equal(-Vector3.UnitX, m.blockNormal);
        Assert.True(m.Move(new Vector3(1, 0, 0))); // pressing on stays put
        Assert.Equal(1.5f, m.transform.position.X, 2);
    }

    [Fact]
    public void Moving_at_an_angle_slides_along_the_wall()
    {
        var (_, m) = Arena();
        // Only the part of the move that goes into the wall is lost: x ends at 2 - 0.5 = 1.5,
        // while z keeps its full 3.
        Assert.True(m.Move(new Vector3(3, 0, 3)));
        Assert.Equal(1.5f, m.transform.position.X, 2);
        Assert.Equal(3f, m.transform.position.Z, 2);
        Assert.Equal(0f, m.transform.position.Y, 3);
    }

    [Fact]
    public void A_fast_move_does_not_pass_through_a_thin_wall()
    {
        var w = NewWorld();
        Box(Obj(w, "thin", new Vector3(5, 1, 0), Layers.Wooden), new Vector3(0.05f, 2, 20));
        // The mask is left at its default here, so the test also needs Wooden to be in that
        // default.
        var m = Obj(w, "hero", Vector3.Zero).AddComponent<CharacterMover>();
        Assert.True(m.Move(new Vector3(20, 0, 0)));
        // The near face is at 5 - 0.025 = 4.975, which less the radius 0.5 gives 4.475.
        Assert.InRange(m.transform.position.X, 4.4f, 4.5f);
    }

    [Theory]
    [InlineData(Layers.Building, true, "a trigger")]
    [InlineData(Layers.Grass, false, "a layer not in the mask")]
    public void Only_solid_colliders_on_the_mask_block(int layer, bool trigger, string why)
    {
        var (_, m) = Arena(layer, trigger);
        Assert.False(m.Move(new Vector3(4, 0, 0)), why);
        Assert.Equal(4f, m.transform.position.X, 3);
    }

    [Fact]
    public void A_rotated_wall_turns_the_move_along_its_face()
    {
        var w = NewWorld();
        var wall = Obj(w, "wall", new Vector3(3, 1, 0), Layers.Building);
        Box(wall, new Vector3(1, 2, 20));
        wall.transform.rotation = MathX.Euler(0, 45, 0);
        var m = Obj(w, "hero", Vector3.Zero).AddComponent<CharacterMover>();
        Assert.True(m.Move(new Vector3(5, 0, 0)));
        var p = m.transform.position;
        var n = Vector3.Normalize(new Vector3(-1, 0, 1)); // the face it meets
        Assert.Equal(1f, Vector3.Dot(p - new Vector3(3, 0, 0), n), 2); // half the wall plus the radius off its middle
        Assert.True(p.Z > 1f, $"slid along the face: {p}");
    }
}
