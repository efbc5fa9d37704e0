using System.Numerics;

namespace Teskal.Engine.UI;

/// <summary>An axis-aligned rectangle, y up (canvas and rect-local space).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"Rect({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})";
}

/// <summary>A colour of four bytes, as vertex colours are stored.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color32(Color c) { var (r, g, b, a) = c.ToBytes(); return new(r, g, b, a); }
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}

/// <summary>One vertex of a widget's mesh: position in the widget's rect space, colour, texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;
}

/// <summary>A run of triangles that share one texture (see <see cref="UITextures"/>).</summary>
public struct UIMeshBatch
{
    public int texture;
    public int firstIndex;
    public int indexCount;
}

/// <summary>
/// The vertex list a widget builds and mesh effects rewrite. Triangles are indices into the list;
/// each run of triangles names its texture.
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> _verts = new();
    readonly List<int> _indices = new();
    readonly List<UIMeshBatch> _batches = new();
    int _texture;

    public int currentVertCount => _verts.Count;
    public int currentIndexCount => _indices.Count;
    public IReadOnlyList<UIVertex> vertices => _verts;
    public IReadOnlyList<int> indices => _indices;
    public IReadOnlyList<UIMeshBatch> batches => _batches;

    public void Clear() { _verts.Clear(); _indices.Clear(); _batches.Clear(); _texture = 0; }

    /// <summary>Triangles added from now on use this texture id (0 = plain white).</summary>
    public void SetTexture(int texture) => _texture = texture;

    public void PopulateUIVertex(ref UIVertex v, int i) => v = _verts[i];
    public void SetUIVertex(UIVertex v, int i) => _verts[i] = v;

    public void AddVert(UIVertex v) => _verts.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _verts.Add(new UIVertex { position = position, color = color, uv0 = uv });

    public void AddTriangle(int a, int b, int c)
    {
        int n = _batches.Count;
        if (n == 0 || _batches[n - 1].texture != _texture)
            _batches.Add(new UIMeshBatch { texture = _texture, firstIndex = _indices.Count, indexCount = 0 });
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
        var last = _batches[^1];
        last.indexCount += 3;
        _batches[^1] = last;
    }

    /// <summary>Adds a quad of four vertices (bottom-left, top-left, top-right, bottom-right order is not required, only a loop).</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int s = _verts.Count;
        _verts.Add(v0); _verts.Add(v1); _verts.Add(v2); _verts.Add(v3);
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }
}

/// <summary>
/// Texture ids for widget meshes. Paths of images and names of font atlases get small integers the
/// renderer maps to its own textures; 0 is plain white.
/// </summary>
public static class UITextures
{
    static readonly object Gate = new();
    static readonly Dictionary<string, int> Ids = new() { [""] = 0 };
    static readonly List<string> Names = new() { "" };

    public static int Id(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string Name(int id) { lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : ""; }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
