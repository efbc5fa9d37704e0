namespace Teskal.Engine;

/// <summary>Base of the components the renderer draws in the 3D pass. A disabled renderer draws nothing.</summary>
public abstract class Renderer : Component
{
    /// <summary>Later values draw later among transparent things at the same distance.</summary>
    public int sortingOrder { get; set; }
    public bool isVisible => enabled && gameObject.activeInHierarchy;

    protected internal override void OnEnable() => world.Rendering.Add(this);
    protected internal override void OnDisable() => world.Rendering.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws a mesh; its own <see cref="mesh"/> wins over a <see cref="MeshFilter"/> on the object.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? _mesh;
    MeshFilter? _filter;

    public Mesh? mesh
    {
        get
        {
            if (_mesh != null) return _mesh;
            if (_filter is null || _filter._destroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
        set => _mesh = value;
    }
}
