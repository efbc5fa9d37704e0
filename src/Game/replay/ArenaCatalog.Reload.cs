namespace Teskal;

public static partial class ArenaCatalog
{
    /// <summary>The arenas as they stand, to put back when a reload finds a broken file.</summary>
    public sealed class Snapshot
    {
        internal Entry[] entries = Array.Empty<Entry>();
        internal string? loadedFrom;
        internal Engine.TemplateRegistry? checkedWith;
        internal string[] problems = Array.Empty<string>();
    }

    public static Snapshot Capture() => new()
    {
        entries = _entries.ToArray(), loadedFrom = _loadedFrom, checkedWith = _checkedWith, problems = problems.ToArray(),
    };

    public static void Restore(Snapshot s)
    {
        _entries.Clear();
        _entries.AddRange(s.entries);
        _loadedFrom = s.loadedFrom;
        _checkedWith = s.checkedWith;
        problems.Clear();
        problems.AddRange(s.problems);
    }

    /// <summary>Reads every arena file again for the world's content and templates.</summary>
    public static void Reload(Engine.World world)
    {
        Load(world.Content, world.Templates.Contains);
        _checkedWith = world.Templates;
    }
}
