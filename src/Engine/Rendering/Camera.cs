using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// A perspective camera. Screen points are window pixels with the origin at the top left, as in
/// <see cref="InputState"/>; the screen size is the world's <c>Input.screenSize</c>, which the host keeps current.
/// The world is left-handed: looking along +z, +x is on the right of the picture.
/// </summary>
public sealed class Camera : Component
{
    float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get => _fov; set => _fov = Math.Clamp(value, 1f, 179f); }
    public float nearClipPlane { get => _near; set => _near = MathF.Max(1e-4f, value); }
    public float farClipPlane { get => _far; set => _far = MathF.Max(_near + 1e-3f, value); }
    public Color backgroundColor { get; set; } = Color.FromBytes(36, 44, 58);
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask { get; set; } = Layers.AllMask;
    /// <summary>Cameras draw in rising depth order; the main one is found by tag first.</summary>
    public float depth { get; set; }

    public Vector2 screenSize
    {
        get
        {
            var s = world.Input.screenSize;
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }
    public int pixelWidth => (int)screenSize.X;
    public int pixelHeight => (int)screenSize.Y;
    public float aspect => screenSize.X / screenSize.Y;

    /// <summary>
    /// The main camera of the world that is stepping (see <see cref="World.Current"/>): the first enabled one tagged
    /// "MainCamera", else the first enabled one. Null outside a frame: there, ask <c>world.Rendering.mainCamera</c>.
    /// </summary>
    public static Camera? main => World.Current?.Rendering.mainCamera;

    protected internal override void OnEnable() => world.Rendering.Add(this);
    protected internal override void OnDisable() => world.Rendering.Remove(this);

    /// <summary>World to view space (left-handed: +x right, +y up, +z ahead of the camera).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(m, out var v);
            return v;
        }
    }

    /// <summary>View to clip space, OpenGL depth range (-w..w), no mirroring needed for a left-handed view.</summary>
    public Matrix4x4 projectionMatrix => Perspective(_fov, aspect, _near, _far);

    public static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Window pixels (top-left origin) and, in z, the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var v = Vector3.Transform(p, worldToCameraMatrix);
        var c = Vector4.Transform(new Vector4(v, 1), projectionMatrix);
        float w = MathF.Abs(c.W) < 1e-6f ? 1e-6f : c.W;
        var s = screenSize;
        return new Vector3((c.X / w * 0.5f + 0.5f) * s.X, (0.5f - c.Y / w * 0.5f) * s.Y, v.Z);
    }

    /// <summary>World point at <paramref name="screen"/>.z in front of the camera under a window pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        // Depth is measured from the camera itself, along its forward axis.
        var (_, d) = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(d, transform.forward);
        return transform.position + d * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>The ray from the near plane through a window pixel; direction has length 1.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var s = screenSize;
        float nx = screen.X / s.X * 2f - 1f, ny = 1f - screen.Y / s.Y * 2f;
        float t = MathF.Tan(_fov * MathX.Deg2Rad / 2f);
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        var dir = Vector3.Transform(local, transform.rotation);
        var origin = transform.position + dir * (_near / local.Z);
        return (origin, dir);
    }

    /// <summary>Where a screen ray meets the horizontal plane y = <paramref name="height"/>; false when it runs parallel or away.</summary>
    public bool ScreenPointToGround(Vector2 screen, float height, out Vector3 point)
    {
        var (o, d) = ScreenPointToRay(screen);
        point = default;
        if (MathF.Abs(d.Y) < 1e-6f) return false;
        float k = (height - o.Y) / d.Y;
        if (k < 0) return false;
        point = o + d * k;
        return true;
    }
}
