using System.Numerics;
using Teskal.Engine;

namespace Teskal.Engine.Tests.Rendering;

/// <summary>The outline hull of a flat-shaded box: closed at every edge, each face exactly the width out.</summary>
public class OutlineShellTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.One, Vector3.Zero, Vector3.Zero },
        { new Vector3(2f, 0.5f, 1f), new Vector3(10, 35, -20), new Vector3(3, 1, -2) }, // stretched, turned, moved
        { new Vector3(-1f, 1f, 1f), new Vector3(0, 90, 0), Vector3.Zero },              // mirrored
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_face_of_a_box_stands_out_by_the_width_and_split_corners_move_together(Vector3 scale, Vector3 euler, Vector3 pos)
    {
        const float width = 0.1f;
        var mesh = Primitives.Box(1f);
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(pos);
        var shell = new OutlineShell();
        shell.Prepare(mesh);
        shell.Inflate(model, width);

        Matrix4x4.Invert(model, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var centre = Vector3.Transform(mesh.boundsCenter, model);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], nm));
            var world = Vector3.Transform(v[i], model);
            Assert.True(Vector3.Dot(n, world - centre) > 0, "normals must point out of the box");
            // The face through this corner moves out by the width, no more, no less.
            Assert.Equal(width, Vector3.Dot(shell.Offset(i), n), 4);
            for (int j = 0; j < i; j++)
                if (v[j] == v[i]) Assert.True(Vector3.Distance(shell.Offset(i), shell.Offset(j)) < 1e-5f, "the hull cracks open along an edge");
        }
    }

    [Fact]
    public void A_sharp_tip_is_held_to_a_few_widths_and_a_changed_mesh_is_grouped_again()
    {
        // A thin spike: an upper and a lower face meeting at a very narrow angle at the tip (vertices 0 and 3).
        var mesh = new Mesh
        {
            vertices = new[] { Vector3.Zero, new Vector3(10, 0.2f, 0), new Vector3(10, 0.2f, 0.1f), Vector3.Zero, new Vector3(10, -0.2f, 0.1f), new Vector3(10, -0.2f, 0) },
            normals = new[] { Vector3.Normalize(new Vector3(-0.02f, 1, 0)), Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(-0.02f, -1, 0)), -Vector3.UnitY, -Vector3.UnitY },
            triangles = new[] { 0, 1, 2, 3, 4, 5 },
        };
        var shell = new OutlineShell();
        shell.Prepare(mesh);
        shell.Inflate(Matrix4x4.Identity, 0.1f);
        Assert.True(shell.Offset(0).Length() <= 0.1f / 0.4f + 1e-4f, $"the tip moved {shell.Offset(0).Length()}");

        // Rebuilt in place: the first two corners now share a position, so they must move together.
        mesh.vertices = new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitZ };
        mesh.normals = new[] { Vector3.UnitY, Vector3.UnitX, Vector3.UnitY };
        mesh.triangles = new[] { 0, 1, 2 };
        shell.Prepare(mesh);
        shell.Inflate(Matrix4x4.Identity, 0.1f);
        Assert.Equal(shell.Offset(0), shell.Offset(1));
    }
}
