namespace Teskal.Engine;

/// <summary>What a world has to draw: cameras, lights, renderers and blob shadows, in the order they came alive.</summary>
public sealed class RenderScene
{
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<Renderer> _renderers = new();
    readonly List<BlobShadow> _shadows = new();

    readonly Dictionary<string, GeneratedTexture> _generated = new(StringComparer.Ordinal);

    internal RenderScene() { }

    /// <summary>Registers pixels under a texture path; materials naming that path draw them.</summary>
    public void RegisterTexture(string path, GeneratedTexture texture) => _generated[path] = texture;
    public GeneratedTexture? FindGeneratedTexture(string path) => _generated.TryGetValue(path, out var t) ? t : null;

    public IReadOnlyList<Camera> cameras => _cameras;
    /// <summary>The enabled renderers, in the order they came alive.</summary>
    public IReadOnlyList<Renderer> renderers { get { if (_gone > 0) Compact(); return _renderers; } }
    public IReadOnlyList<BlobShadow> shadows => _shadows;

    /// <summary>The sun: the first enabled light, or null (the renderer then uses a default one).</summary>
    public Light? sun => _lights.Count > 0 ? _lights[0] : null;

    public Camera? mainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.gameObject.tag == "MainCamera") return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    /// <summary>Grows whenever a renderer starts or stops drawing, so caches of renderers know to look again.</summary>
    public int renderersVersion { get; private set; }

    // Renderers switch on and off many times a second (pooled shots): no search of the list either way. One switched
    // off stays listed until the list is read or holes pile up; switched on again meanwhile, it keeps its place.
    int _gone;

    internal void Add(Renderer r)
    {
        if (r._inScene) return;
        r._inScene = true;
        if (r._sceneListed) _gone--;
        else { r._sceneListed = true; _renderers.Add(r); }
        renderersVersion++;
    }

    internal void Remove(Renderer r)
    {
        if (!r._inScene) return;
        r._inScene = false;
        _gone++;
        renderersVersion++;
        if (_gone > 64 && _gone * 2 > _renderers.Count) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r._inScene) _renderers[w++] = r;
            else r._sceneListed = false;
        }
        _renderers.RemoveRange(w, _renderers.Count - w);
        _gone = 0;
    }
    internal void Add(BlobShadow s) { if (!_shadows.Contains(s)) _shadows.Add(s); }
    internal void Remove(BlobShadow s) => _shadows.Remove(s);
}

public sealed partial class World
{
    RenderScene? _rendering;
    /// <summary>Everything the renderer draws in this world.</summary>
    public RenderScene Rendering => _rendering ??= new RenderScene();
}

/// <summary>Pixels made in code and drawn as a texture under a path, in place of a file under content/.</summary>
public sealed class GeneratedTexture
{
    public int width { get; }
    public int height { get; }
    /// <summary>Rows from the top, left to right.</summary>
    public Color[] pixels { get; }
    /// <summary>Nearest-pixel sampling keeps hard stripes hard (tracks).</summary>
    public bool point { get; set; }
    public GeneratedTexture(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixels must be width x height");
        this.width = width; this.height = height; this.pixels = pixels;
    }
}
