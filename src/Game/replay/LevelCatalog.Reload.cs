namespace Teskal;

public static partial class LevelCatalog
{
    /// <summary>The catalogue as it stands, to put back when a reload finds a broken file.</summary>
    public sealed class Snapshot
    {
        internal Entry?[] levels = Array.Empty<Entry?>(), stages = Array.Empty<Entry?>();
        internal Entry? teach;
        internal string? loadedFrom;
        internal Engine.TemplateRegistry? checkedWith;
        internal string[] problems = Array.Empty<string>();
    }

    public static Snapshot Capture() => new()
    {
        levels = _levels, stages = _stages, teach = _teach, loadedFrom = _loadedFrom, checkedWith = _checkedWith, problems = problems.ToArray(),
    };

    public static void Restore(Snapshot s)
    {
        _levels = s.levels;
        _stages = s.stages;
        _teach = s.teach;
        _loadedFrom = s.loadedFrom;
        _checkedWith = s.checkedWith;
        problems.Clear();
        problems.AddRange(s.problems);
    }

    /// <summary>Reads every file again for the world's content and templates.</summary>
    public static void Reload(Engine.World world)
    {
        Load(world.Content, world.Templates.Contains);
        _checkedWith = world.Templates;
    }
}
