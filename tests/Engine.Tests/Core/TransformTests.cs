/*
 * Checks the pose arithmetic and parent links of Transform: yaw direction, reparenting, movement
 * carried to children and the ban on cycles. Positions are compared through Near, which allows for
 * float rounding, and World.Roots shows whether an object has a parent.
 */
using System.Numerics;

namespace Teskal.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes if the points are less than 0.0001 apart.
    /// </summary>
    static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void A_positive_yaw_turns_forward_towards_plus_x()
    {
        var w = new World();
        var g = new GameObject(w, "g");
        g.transform.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, g.transform.forward);
        Assert.Equal(90f, g.transform.eulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_or_the_local_pose(bool keepWorld)
    {
        var w = new World();
        var parent = new GameObject(w, "p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject(w, "c");
        // Set while the child has no parent, so its local and world positions are the same before
        // SetParent.
        child.transform.position = new Vector3(1, 2, 3);

        child.transform.SetParent(parent.transform, keepWorld);
        if (keepWorld) Near(new Vector3(1, 2, 3), child.transform.position);
        else
        {
            Near(new Vector3(1, 2, 3), child.transform.localPosition);
            // local (1,2,3) scaled by 2, turned 90 degrees (+z -> +x, +x -> -z), moved by (10,0,0)
            Near(new Vector3(10 + 6, 4, -2), child.transform.position);
        }
        Assert.DoesNotContain(child, w.Roots);
        // Passing null detaches the child and makes it a root again.
        child.transform.SetParent(null, true);
        Assert.Contains(child, w.Roots);
    }

    [Fact]
    public void Moving_a_parent_moves_the_children_it_carries()
    {
        var w = new World();
        var p = new GameObject(w, "p");
        var c = new GameObject(w, "c", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // Reads the position before the parent moves, so that a value remembered from this read
        // would show up as a wrong result below.
        _ = c.transform.position;
        p.transform.position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 1), c.transform.position);
        Assert.Same(c.transform, p.transform.Find("c"));
        Assert.Null(p.transform.Find("missing"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var w = new World();
        var a = new GameObject(w, "a");
        var b = new GameObject(w, "b", a.transform);
        // b is already a child of a, so this link would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
