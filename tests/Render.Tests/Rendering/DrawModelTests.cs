/*
 * Checks the geometry and data rules behind drawing without opening a window: camera projection
 * and picking, the choice of main camera, mesh winding, material copies and blob shadows. Scene
 * supplies a world with one untagged camera to the camera tests, while the others build their own
 * objects or take a mesh from Primitives. The mesh tests share one rule: for a triangle a, b, c
 * the cross product of b - a and c - a points out of its front.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Render.Tests.Rendering;

public class DrawModelTests
{
    static (World w, Camera cam) Scene(Vector3 camPos, Vector3 lookAt)
    {
        var w = new World(contentRoot: null);
        // Fixes the screen centre at 640, 360, which the projection test expects.
        w.Input.screenSize = new Vector2(1280, 720);
        var go = w.CreateObject("cam");
        // The position comes before LookAt, which turns the camera from where it stands.
        go.transform.position = camPos;
        go.transform.LookAt(lookAt);
        return (w, go.AddComponent<Camera>());
    }

    [Fact]
    public void Looking_along_z_plus_x_is_on_the_right_and_plus_y_at_the_top()
    {
        var (_, cam) = Scene(Vector3.Zero, Vector3.UnitZ);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        // Z is the depth in front of the camera, here the full ten units, not a normalised value.
        Assert.Equal(640, centre.X, 2); Assert.Equal(360, centre.Y, 2); Assert.Equal(10, centre.Z, 3);
        Assert.True(right.X > centre.X);
        // Screen Y grows downwards, so the higher point has the smaller Y.
        Assert.True(up.Y < centre.Y);
        // A point behind the camera gets a negative Z, the sign that tells it from a visible one.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Theory]
    [InlineData(100, 80)]
    [InlineData(640, 360)]
    [InlineData(1200, 700)]
    public void A_screen_ray_passes_back_through_the_pixel_it_came_from(float x, float y)
    {
        var (_, cam) = Scene(new Vector3(0, 15, -10), new Vector3(0, 0, 1));
        // Meets the pixel's ray with the ground at height 0; projecting that point again must give
        // the same pixel to one decimal.
        Assert.True(cam.ScreenPointToGround(new Vector2(x, y), 0, out var ground));
        Assert.Equal(0, ground.Y, 3);
        var back = cam.WorldToScreenPoint(ground);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        var (o, d) = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1, d.Length(), 4);
        // The ray starts on the near plane, not at the camera. Measuring along forward gives the
        // same distance for each pixel, while the straight distance grows towards the corners.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(o - cam.transform.position, cam.transform.forward), 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_goes_when_disabled()
    {
        var (w, first) = Scene(Vector3.Zero, Vector3.UnitZ);
        var tagged = w.CreateObject("main");
        tagged.tag = "MainCamera";
        var main = tagged.AddComponent<Camera>();
        // The tag wins although the untagged camera was created first.
        Assert.Same(main, w.Rendering.mainCamera);
        main.enabled = false;
        // With the tagged camera disabled, the untagged one takes over.
        Assert.Same(first, w.Rendering.mainCamera);
        // Deactivating the object rules its camera out just as disabling the component does.
        first.gameObject.SetActive(false);
        Assert.Null(w.Rendering.mainCamera);
    }

    /// <summary>
    /// These shapes are closed and convex, which the test below relies on: in a hollowed shape a
    /// correct face could point towards the centre.
    /// </summary>
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3)) },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, 7) },
        { "cone", Primitives.Cone(1f, 2f, 9) },
        { "sphere", Primitives.Sphere(1f, 10, 6) },
    };

    // A face wound the wrong way is culled on screen: every front must face away from the centre.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_wind_every_face_outwards(string name, Mesh m)
    {
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        Assert.True(t.Length > 0, name);
        var centre = m.boundsCenter;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The length of this product is twice the triangle's area, so a triangle collapsed to
            // a line gives zero and fails the checks too.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(f, mid - centre) > 0, $"{name}: triangle {i / 3} faces inwards");
            // Only the sign is compared, so smoothed normals pass as long as they lean to the same
            // side as the face.
            Assert.True(Vector3.Dot(n[t[i]], f) > 0, $"{name}: normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void A_plane_faces_up()
    {
        var m = Primitives.Plane(4, 2, 2, 1);
        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
        // A plane of 4 by 2 is centred on the origin, so its lowest corner is at -4/2 and -2/2.
        Assert.Equal(new Vector3(-2, 0, -1), m.boundsMin);
    }

    [Fact]
    public void Triangles_outside_the_vertices_are_refused()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ } };
        // Three vertices allow indices 0 to 2, so 3 is one past the end.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
        // The edges from vertex 0 are Z and then X, and Z cross X is +Y, so the flat normal points
        // up.
        m.triangles = new[] { 0, 2, 1 };
        m.MakeFlat();
        Assert.Equal(Vector3.UnitY, m.normals[0]);
    }

    [Fact]
    public void Reading_material_gives_a_private_copy_once_and_leaves_the_shared_one_alone()
    {
        var w = new World(contentRoot: null);
        var shared = new Material("track", Color.white);
        var a = w.CreateObject("a").AddComponent<MeshRenderer>();
        var b = w.CreateObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterials = new[] { new Material("frame"), shared };
        b.sharedMaterials = new[] { new Material("frame"), shared };
        // The first read gives this renderer its own copies; the edit on the next line must not
        // reach b.
        var mats = a.materials;
        mats[1]!.mainTextureOffset = new Vector2(0, 0.5f);
        // A second read returns the same copy, so earlier edits are kept.
        Assert.Same(mats[1], a.materials[1]);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.Same(shared, b.GetSharedMaterial(1));
        Assert.Equal(0.5f, a.GetSharedMaterial(1)!.mainTextureOffset.Y);
        Assert.Same(b.GetSharedMaterial(1), b.GetSharedMaterial(5)); // extra sub-meshes reuse the last material
    }

    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(3f, 0.3f)]
    [InlineData(6f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_blob_shadow_fades_as_its_object_rises(float height, float alpha)
    {
        var w = new World(contentRoot: null);
        var g = w.CreateObject("b");
        g.transform.position = new Vector3(2, height, 3);
        var s = g.AddComponent<BlobShadow>();
        var (c, a) = s.Footprint();
        // The footprint keeps the object's X and Z but stays at height 0.
        Assert.Equal(new Vector3(2, 0, 3), c);
        Assert.Equal(alpha, a, 3);
    }
}
