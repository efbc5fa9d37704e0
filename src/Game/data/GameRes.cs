using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The one way the game fetches object templates by path ("bullets/bullet3"). Each path is looked up once
/// and kept, also when there is no template, so repeated creation never searches the registry again.
/// </summary>
public static class GameRes
{
    /// <summary>Templates are registered at the root of the engine's registry.</summary>
    public const string Templates_Path = "";

    public static readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);

    static TemplateRegistry? _registry;

    /// <summary>Points the registry facade at the engine's templates; a different registry starts a fresh cache.</summary>
    public static void Init(TemplateRegistry registry)
    {
        if (ReferenceEquals(_registry, registry)) return;
        _registry = registry;
        templates.Clear();
    }

    /// <summary>The template at a path, or null when there is none. Callers instantiate it themselves.</summary>
    public static Template? GetTemplate(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (templates.TryGetValue(name, out var cached)) return cached;
        if (_registry == null)
        {
            Log.Error("[GameRes] no template registry, cannot load: " + name);
            return null;
        }
        var t = _registry.Find(Templates_Path.Length == 0 ? name : Templates_Path + "/" + name);
        if (t == null) Log.Warning("[GameRes] template not found: " + name);
        templates[name] = t;
        return t;
    }

    public static void Reset()
    {
        _registry = null;
        templates.Clear();
    }
}
