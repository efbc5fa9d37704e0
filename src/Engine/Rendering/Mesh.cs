using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, uvs and colours. Triangles wind clockwise seen from
/// their front (the front normal is cross(b - a, c - a)), as in the engine the game was designed for.
/// Several index lists (sub-meshes) let one mesh carry several materials.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public string name { get; set; } = "Mesh";
    /// <summary>Grows on every change, so a renderer knows when to upload again.</summary>
    public int version { get; private set; }
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Touch(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Touch(); } }
    /// <summary>Vertex colours; empty means white.</summary>
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Touch(); } }

    /// <summary>All triangles of every sub-mesh; setting it leaves one sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            var all = new List<int>();
            foreach (var s in _subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set { _subMeshes.Clear(); _subMeshes.Add(Checked(value)); Touch(); }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) value = 1;
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Touch();
        }
    }

    public int vertexCount => _vertices.Length;

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] tris, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = Checked(tris);
        Touch();
    }

    // A bad index would read past the vertex buffer on the GPU side.
    int[] Checked(int[]? tris)
    {
        tris ??= Array.Empty<int>();
        if (tris.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.");
        foreach (var i in tris)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.");
        return tris;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>(); _colors = Array.Empty<Color>();
        _subMeshes.Clear(); _subMeshes.Add(Array.Empty<int>());
        RecalculateBounds(); Touch();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' front normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Touch();
    }

    /// <summary>Gives every triangle its own vertices and face normal: the flat-shaded low-poly look.</summary>
    public void MakeFlat()
    {
        int total = 0;
        foreach (var s in _subMeshes) total += s.Length;
        var v = new Vector3[total]; var nn = new Vector3[total];
        var uv = _uv.Length == _vertices.Length ? new Vector2[total] : Array.Empty<Vector2>();
        var col = _colors.Length == _vertices.Length ? new Color[total] : Array.Empty<Color>();
        var newSubs = new List<int[]>();
        int k = 0;
        foreach (var tris in _subMeshes)
        {
            var nt = new int[tris.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var f = Vector3.Cross(_vertices[tris[i + 1]] - _vertices[tris[i]], _vertices[tris[i + 2]] - _vertices[tris[i]]);
                f = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
                for (int j = 0; j < 3; j++)
                {
                    int src = tris[i + j];
                    v[k] = _vertices[src]; nn[k] = f;
                    if (uv.Length > 0) uv[k] = _uv[src];
                    if (col.Length > 0) col[k] = _colors[src];
                    nt[i + j] = k++;
                }
            }
            newSubs.Add(nt);
        }
        _vertices = v; _normals = nn; _uv = uv; _colors = col;
        _subMeshes.Clear(); _subMeshes.AddRange(newSubs);
        RecalculateBounds(); Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var p in _vertices) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        boundsMin = lo; boundsMax = hi;
    }

    void Touch() => version++;
}
