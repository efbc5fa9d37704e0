namespace Teskal.Engine;

/// <summary>
/// Base of the components the renderer draws in the 3D pass. A disabled renderer draws nothing.
/// Materials are shared until <see cref="material"/> or <see cref="materials"/> is read, which gives this
/// renderer private copies (so changing one never changes the others that used the same material).
/// </summary>
public abstract class Renderer : Component
{
    Material?[] _materials = { null };
    bool[] _owned = { false };
    // Drawn by its world (enabled), and still in the world's list (taken out lazily, in order).
    internal bool _inScene, _sceneListed;

    /// <summary>Later values draw later among transparent things at the same distance.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Colour of the outline drawn around the opaque parts of this renderer; alpha 0 draws none.</summary>
    public Color outlineColor { get; set; } = Color.clear;
    /// <summary>How far the outline stands out of the surface, in world units.</summary>
    public float outlineWidth { get; set; } = DefaultOutlineWidth;
    public const float DefaultOutlineWidth = 0.07f;
    public bool hasOutline => outlineColor.a > 0 && outlineWidth > 0;
    public bool isVisible => enabled && gameObject.activeInHierarchy;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _owned = new bool[1]; }
            _materials[0] = value; _owned[0] = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0 || _materials[0] is null) return null;
            if (!_owned[0]) { _materials[0] = _materials[0]!.Clone(); _owned[0] = true; }
            return _materials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>One material per sub-mesh; a copy of the list (write it back to change it).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone(); _owned = new bool[_materials.Length]; }
    }

    /// <summary>Private copies of every material, made on first use; a copy of the list.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
                if (_materials[i] is { } m && !_owned[i]) { _materials[i] = m.Clone(); _owned[i] = true; }
            return (Material?[])_materials.Clone();
        }
        set
        {
            // Written back by game code that read the copies: keep what it hands over as its own.
            sharedMaterials = value;
            for (int i = 0; i < _owned.Length; i++) _owned[i] = true;
        }
    }

    public int materialCount => _materials.Length;
    /// <summary>The material drawn for a sub-mesh without copying; the last one serves extra sub-meshes.</summary>
    public Material? GetSharedMaterial(int index) =>
        _materials.Length == 0 ? null : _materials[Math.Min(index, _materials.Length - 1)];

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
