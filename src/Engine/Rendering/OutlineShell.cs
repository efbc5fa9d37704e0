using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Where the vertices of a mesh move to make its outline hull: every corner goes out along the mean of the
/// normals of all the faces meeting there, far enough that each of those faces stands out by the width.
/// Flat-shaded meshes split their corners, so vertices are grouped by position first; otherwise the hull
/// would crack open along every edge.
/// </summary>
public sealed class OutlineShell
{
    // A spike at a sharp tip would stab out of the picture: cap how far a corner may go past the width.
    const float MinSpread = 0.4f;

    int[] _group = Array.Empty<int>();
    Vector3[] _worldNormal = Array.Empty<Vector3>();
    Vector3[] _dir = Array.Empty<Vector3>();
    float[] _minDot = Array.Empty<float>();
    Vector3[] _offset = Array.Empty<Vector3>();
    readonly Dictionary<Vector3, int> _byPosition = new();
    int _groups;

    public Mesh? mesh { get; private set; }
    public int version { get; private set; } = -1;

    /// <summary>Groups the vertices of <paramref name="m"/> by position, unless it is the mesh and version already seen.</summary>
    public void Prepare(Mesh m)
    {
        if (ReferenceEquals(mesh, m) && version == m.version) return;
        mesh = m; version = m.version;
        var v = m.vertices;
        if (_group.Length != v.Length) { _group = new int[v.Length]; _worldNormal = new Vector3[v.Length]; }
        _byPosition.Clear();
        for (int i = 0; i < v.Length; i++)
        {
            if (!_byPosition.TryGetValue(v[i], out int g)) { g = _byPosition.Count; _byPosition.Add(v[i], g); }
            _group[i] = g;
        }
        _groups = _byPosition.Count;
        if (_dir.Length < _groups) { _dir = new Vector3[_groups]; _minDot = new float[_groups]; _offset = new Vector3[_groups]; }
    }

    /// <summary>Works out each corner's world-space offset for a hull <paramref name="width"/> units out, under <paramref name="model"/>.</summary>
    public void Inflate(in Matrix4x4 model, float width)
    {
        var m = mesh ?? throw new InvalidOperationException("Prepare the shell with a mesh first.");
        var v = m.vertices; var n = m.normals;
        Matrix4x4.Invert(model, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var centre = Vector3.Transform(m.boundsCenter, model);
        Array.Clear(_dir, 0, _groups);
        bool hasN = n.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 wn = hasN ? Vector3.TransformNormal(n[i], nm) : Vector3.Transform(v[i], model) - centre;
            float len = wn.LengthSquared();
            wn = len > 1e-20f ? wn / MathF.Sqrt(len) : Vector3.Zero;
            _worldNormal[i] = wn;
            _dir[_group[i]] += wn;
        }
        for (int g = 0; g < _groups; g++)
        {
            float len = _dir[g].LengthSquared();
            _dir[g] = len > 1e-12f ? _dir[g] / MathF.Sqrt(len) : Vector3.Zero;
            _minDot[g] = 1f;
        }
        for (int i = 0; i < v.Length; i++)
        {
            int g = _group[i];
            if (_worldNormal[i] == Vector3.Zero) continue;
            _minDot[g] = MathF.Min(_minDot[g], Vector3.Dot(_dir[g], _worldNormal[i]));
        }
        for (int g = 0; g < _groups; g++) _offset[g] = _dir[g] * (width / MathF.Max(_minDot[g], MinSpread));
        // Faces meeting back to back (a thin double-sided sheet) cancel out: push those corners away from the middle.
        for (int i = 0; i < v.Length; i++)
        {
            int g = _group[i];
            if (_dir[g] != Vector3.Zero) continue;
            var away = Vector3.Transform(v[i], model) - centre;
            float len = away.LengthSquared();
            _offset[g] = len > 1e-12f ? away / MathF.Sqrt(len) * width : Vector3.Zero;
        }
    }

    /// <summary>The world-space offset of vertex <paramref name="i"/> from the last <see cref="Inflate"/>.</summary>
    public Vector3 Offset(int i) => _offset[_group[i]];
}
