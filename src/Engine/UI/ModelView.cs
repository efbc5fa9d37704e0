using System.Numerics;
using System.Runtime.CompilerServices;

namespace Teskal.Engine.UI;

/// <summary>
/// A 3D model shown inside a widget's rectangle (the line-up, the roster, the results), seen through the
/// view's own camera and lit like the arena. The model lives on an inactive stage under this widget: none of
/// its components run, its colliders and renderers stay out of the world, and the main camera never draws it;
/// only this view draws it, into its rectangle. The model turns about its up axis by <see cref="yaw"/>,
/// advanced by <see cref="spinSpeed"/> on unscaled time (screens run while the game is paused); a caller
/// that lets the player drag it sets <see cref="yaw"/> itself.
/// </summary>
public sealed class ModelView : Graphic
{
    static readonly ConditionalWeakTable<World, List<ModelView>> Registry = new();
    static int _next;

    GameObject? _stage, _model;

    /// <summary>The texture the host draws this view into, as widget meshes name textures.</summary>
    public int textureId { get; } = UITextures.Id("modelview:" + Interlocked.Increment(ref _next));

    /// <summary>Degrees the model is turned about its up axis; 0 shows its front (+z) to the camera.</summary>
    public float yaw { get; set; }
    /// <summary>Degrees a second the model turns by itself; 0 holds it still.</summary>
    public float spinSpeed { get; set; }
    /// <summary>The camera: vertical field of view, distance from <see cref="lookAt"/>, degrees above the horizon.</summary>
    public float fieldOfView { get; set; } = 30f;
    public float distance { get; set; } = 6f;
    public float pitch { get; set; } = 20f;
    /// <summary>The point of the model (in its own space) the camera looks at.</summary>
    public Vector3 lookAt { get; set; } = new(0, 0.6f, 0);
    /// <summary>Filled behind the model; clear lets the widgets behind show through.</summary>
    public Color background { get; set; } = Color.clear;

    /// <summary>The model shown, or null. Setting one moves it onto this view's stage (and out of play).</summary>
    public GameObject? model
    {
        get => _model && _model!.transform.parent == Stage().transform ? _model : null;
        set
        {
            if (_model && _model != value && _model!.transform.parent == _stage?.transform) world.Destroy(_model);
            _model = value;
            if (value) value!.transform.SetParent(Stage().transform, false);
        }
    }

    /// <summary>Builds a template straight onto the stage, so its components never wake; returns the model.</summary>
    public GameObject? Show(Template? template)
    {
        var m = world.Instantiate(template, Stage().transform);
        model = m;
        return m;
    }

    /// <summary>The inactive holder of the model; its transform is the model's turntable.</summary>
    public GameObject Stage()
    {
        if (_stage) return _stage!;
        _stage = new GameObject(world, "ModelView stage", transform);
        _stage.SetActive(false);
        return _stage;
    }

    /// <summary>Where the camera stands and where it looks, in the model's space.</summary>
    public (Vector3 position, Quaternion rotation) CameraPose()
    {
        float p = pitch * MathX.Deg2Rad;
        var pos = lookAt + new Vector3(0, MathF.Sin(p), MathF.Cos(p)) * distance;
        return (pos, MathX.LookRotation(lookAt - pos));
    }

    /// <summary>Aims the camera at the model's bounds so it fills the view with <paramref name="margin"/> to spare.</summary>
    public void Frame(float margin = 1.15f)
    {
        if (model is not { } m) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toStage = Matrix4x4.Invert(Stage().transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var list = new List<MeshRenderer>();
        m.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list)
        {
            if (r.mesh is not { vertexCount: > 0 } mesh) continue;
            var k = r.transform.localToWorldMatrix * toStage;
            foreach (var v in mesh.vertices) { var q = Vector3.Transform(v, k); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        }
        if (min.X > max.X) return;
        // A sphere round the bounds fits whichever way the model turns.
        float radius = MathF.Max(0.01f, (max - min).Length() * 0.5f);
        var size = rectTransform.rect.size;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float halfV = fieldOfView * 0.5f * MathX.Deg2Rad;
        float half = MathF.Min(halfV, MathF.Atan(MathF.Tan(halfV) * aspect));
        lookAt = (min + max) * 0.5f;
        distance = radius * margin / MathF.Sin(half);
    }

    /// <summary>The live views of a world, in the order they were enabled (the host draws them before the widgets).</summary>
    public static void GetViews(World world, List<ModelView> into)
    {
        into.Clear();
        if (Registry.TryGetValue(world, out var list)) into.AddRange(list);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        var list = Registry.GetValue(world, static _ => new List<ModelView>());
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (Registry.TryGetValue(world, out var list)) list.Remove(this);
    }

    protected internal override void OnDestroy() => OnDisable();

    protected internal override void Update()
    {
        if (spinSpeed != 0) yaw = (yaw + spinSpeed * Time.unscaledDeltaTime) % 360f;
    }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        vh.SetTexture(textureId);
        AddRectQuad(vh, r, (Color32)color, new Rect(0, 0, 1, 1));
    }
}
