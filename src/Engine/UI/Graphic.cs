using System.Numerics;

namespace Teskal.Engine.UI;

/// <summary>Rewrites a widget's vertices after the widget built them (gradients, shadows).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>A component that rewrites the mesh of the graphic on its object each time it is rebuilt.</summary>
public abstract class BaseMeshEffect : Component, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>Live: enabled on an active object.</summary>
    public bool IsActive() => this && isActiveAndEnabled;

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => graphic?.SetVerticesDirty();

    /// <summary>Call after changing the effect's settings.</summary>
    public void Refresh() => graphic?.SetVerticesDirty();
}

/// <summary>Something drawn in a canvas: a colour, a mesh built on demand, and whether it takes touches.</summary>
public abstract class Graphic : Component, IColorTarget
{
    readonly VertexHelper _mesh = new();
    readonly List<IMeshModifier> _modifiers = new();
    bool _dirty = true;
    Rect _builtRect;
    Color _color = Color.white;

    /// <summary>The vertex colour. Changing it rebuilds the mesh (effects see the new colour).</summary>
    public Color color { get => _color; set { if (_color != value) { _color = value; SetVerticesDirty(); } } }

    /// <summary>Multiplies the colour when drawing (buttons grey out through it).</summary>
    public Color tintColor { get; set; } = Color.white;

    /// <summary>Drawn in greys (a disabled button), before the tint.</summary>
    public bool desaturate { get; set; }

    /// <summary>False lets touches pass through this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
    public Canvas? canvas => rectTransform.canvas;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetVerticesDirty();

    public void SetVerticesDirty() => _dirty = true;

    /// <summary>True when the mesh will be rebuilt at the next <see cref="GetMesh"/>.</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>The mesh in local rect space, rebuilt when something changed (then passed through the mesh effects).</summary>
    public VertexHelper GetMesh()
    {
        var r = rectTransform.rect;
        if (_dirty || r != _builtRect || NeedsRebuild())
        {
            _dirty = false;
            _builtRect = r;
            _mesh.Clear();
            OnPopulateMesh(_mesh, r);
            gameObject.GetComponents(_modifiers);
            foreach (var m in _modifiers)
                if (m is not Component c || c.isActiveAndEnabled) m.ModifyMesh(_mesh);
        }
        return _mesh;
    }

    protected abstract void OnPopulateMesh(VertexHelper vh, Rect r);

    /// <summary>Whether a point of local rect space hits this graphic.</summary>
    public virtual bool Raycast(Vector2 local) => rectTransform.rect.Contains(local);

    internal static void AddRectQuad(VertexHelper vh, Rect r, Color32 c, Rect uv)
    {
        vh.AddQuad(
            new UIVertex { position = new(r.xMin, r.yMin, 0), color = c, uv0 = new(uv.xMin, uv.yMin) },
            new UIVertex { position = new(r.xMin, r.yMax, 0), color = c, uv0 = new(uv.xMin, uv.yMax) },
            new UIVertex { position = new(r.xMax, r.yMax, 0), color = c, uv0 = new(uv.xMax, uv.yMax) },
            new UIVertex { position = new(r.xMax, r.yMin, 0), color = c, uv0 = new(uv.xMax, uv.yMin) });
    }
}
