namespace Teskal.Engine;

/// <summary>Builds a fresh object tree for a template. Components added inside are woken after it returns.</summary>
public delegate GameObject TemplateBuilder(World world);

/// <summary>An object template found by path; instantiating runs its builder.</summary>
public sealed class Template : EngineObject
{
    public string path { get; }
    internal readonly TemplateBuilder Builder;
    internal Template(string path, TemplateBuilder builder) { this.path = path; name = path; Builder = builder; }
}

/// <summary>Object templates registered by path ("bullets/bullet3").</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);
    readonly List<string> _order = new();

    public void Register(string path, TemplateBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!_byPath.ContainsKey(path)) _order.Add(path);
        _byPath[path] = new Template(path, builder);
    }

    /// <summary>The template at that path, or null when none is registered.</summary>
    public Template? Find(string? path) => path != null && _byPath.TryGetValue(path, out var t) ? t : null;

    public bool Contains(string path) => _byPath.ContainsKey(path);
    public IReadOnlyList<string> Paths => _order;
}

/// <summary>Text resources: files under the content folder, found by path without extension.</summary>
public sealed class ContentStore
{
    static readonly string[] Extensions = { "", ".txt", ".json", ".bytes" };

    public string? Root { get; }

    public ContentStore(string? root) => Root = root;

    /// <summary>The content folder: $TESKAL_CONTENT, a "content" folder beside the program, or the nearest
    /// one above the working folder (running from the source tree).</summary>
    public static string? Locate()
    {
        var env = Environment.GetEnvironmentVariable("TESKAL_CONTENT");
        var cwd = Directory.GetCurrentDirectory();
        // Every world asks (tests make hundreds): walk the folders once per setting.
        var cached = _located;
        if (cached is { } c0 && c0.env == env && c0.cwd == cwd) return c0.root;
        var root = Search(env);
        _located = (env, cwd, root);
        return root;
    }

    static (string? env, string cwd, string? root)? _located;

    static string? Search(string? env)
    {
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "Datas")) || File.Exists(Path.Combine(c, ".content-root"))) return c;
            }
        }
        return null;
    }

    /// <summary>The full file path for a resource path, or null when it does not exist or leaves the content folder.</summary>
    public string? Resolve(string path)
    {
        if (Root == null || string.IsNullOrWhiteSpace(path)) return null;
        if (Path.IsPathRooted(path) || path.Contains("..")) return null;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + ext));
            if (!full.StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The text of a resource, or null when it is missing or unreadable.</summary>
    public string? LoadText(string path)
    {
        var f = Resolve(path);
        if (f == null) return null;
        try { return File.ReadAllText(f); } catch (IOException) { return null; } catch (UnauthorizedAccessException) { return null; }
    }

    public byte[]? LoadBytes(string path)
    {
        var f = Resolve(path);
        if (f == null) return null;
        try { return File.ReadAllBytes(f); } catch (IOException) { return null; } catch (UnauthorizedAccessException) { return null; }
    }
}
