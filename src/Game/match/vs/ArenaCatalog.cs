/*
 * Reads the team-versus arena files from the content folder, checks each one and keeps those
 * without errors for the match to pick from. Ensure is the usual way in: it runs Load when the
 * content root or the template registry has changed since the last run. Load parses each file,
 * hands the document to ArenaCheck.Check, which appends its findings to the entry's error list,
 * and keeps the document only if that list stays empty. Of then serves the kept documents by mode.
 * The catalogue is static state shared by every caller, so a new Load or a Reset replaces it for
 * all of them.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Checks an arena document before it is offered: a team-versus mode, an arena of sensible size, six spawn points
/// three on each side (the player's on "Hero") inside the arena and clear of its cover, grass and towers inside,
/// towers with a burst interval above 0 (and at least one in a resource arena), every template known. Each finding
/// names the entry as a path into the document ("spawns[2].layer").
/// </summary>
public static class ArenaCheck
{
    public const int SpawnCount = 6, PerSide = 3;
    public const string SideHero = "Hero", SideEnemy = "Enemy";

    /// <summary>
    /// Appends to the list and goes on after a finding, so a designer sees the faults of a file in
    /// one run. The document's lists must not be null, which ArenaDoc.Parse sees to; null entries
    /// inside them are reported here.
    /// </summary>
    public static void Check(ArenaDoc doc, Func<string, bool> hasTemplate, List<string> errors)
    {
        var a = doc.arena;
        if (doc.Mode == null) errors.Add($"mode: '{doc.mode}' is not a team-versus mode (Vs_Kill, Vs_Badge, Vs_Resource)");
        // Written as a negated range so that a NaN, for which each comparison is false, is
        // reported too. The other negated tests below work the same way.
        if (!(a.width >= LevelCheck.ArenaMin && a.width <= LevelCheck.ArenaMax) || !(a.depth >= LevelCheck.ArenaMin && a.depth <= LevelCheck.ArenaMax))
            errors.Add($"arena: width and depth must be between {LevelCheck.ArenaMin} and {LevelCheck.ArenaMax} (they are {a.width} and {a.depth})");
        if (Array.IndexOf(ArenaDef.Floors, a.floor) < 0)
            errors.Add($"arena.floor: unknown floor '{a.floor}' (floors: {string.Join(", ", ArenaDef.Floors)})");

        for (int i = 0; i < doc.walls.Count; i++) CheckWall(doc.walls[i], $"walls[{i}]", a, errors);

        if (doc.spawns.Count != SpawnCount)
            errors.Add($"spawns: there must be {SpawnCount} spawn points (there are {doc.spawns.Count})");
        // Only entries with a known side are counted. With six points of which one says "hero",
        // the match being case-sensitive, the result is a layer error and a side-count error of 2
        // and 3.
        int heroes = 0, enemies = 0;
        for (int i = 0; i < doc.spawns.Count; i++)
        {
            var s = doc.spawns[i];
            string p = $"spawns[{i}]";
            if (s == null) { errors.Add(p + ": the entry is empty (null)"); continue; }
            if (s.layer == SideHero) heroes++;
            else if (s.layer == SideEnemy) enemies++;
            else errors.Add($"{p}.layer: '{s.layer}' is not a side (\"{SideHero}\" or \"{SideEnemy}\")");
            // The side is counted before this point, so a spawn outside the arena still counts for
            // its side; only the obstacle test is skipped for it.
            if (!LevelCheck.Inside(a, s.x, s.z, LevelCheck.Clearance)) { errors.Add($"{p}: ({s.x}, {s.z}) is outside the arena"); continue; }
            for (int k = 0; k < doc.walls.Count; k++)
                if (doc.walls[k] != null && LevelCheck.Blocks(doc.walls[k], new Vector2(s.x, s.z)))
                    errors.Add($"{p}: ({s.x}, {s.z}) is inside obstacle walls[{k}]");
        }
        if (heroes != PerSide || enemies != PerSide)
            errors.Add($"spawns: the sides must be three and three (\"{SideHero}\" {heroes}, \"{SideEnemy}\" {enemies})");
        // A null first entry passes here because the loop above has already reported it.
        if (doc.spawns.Count > 0 && doc.spawns[0] is { } first && first.layer != SideHero)
            errors.Add($"spawns[0].layer: the player's spawn point must be on \"{SideHero}\" (it is '{first.layer}')");

        for (int i = 0; i < doc.grass.Count; i++)
        {
            var g = doc.grass[i];
            string p = $"grass[{i}]";
            if (g == null) { errors.Add(p + ": the entry is empty (null)"); continue; }
            if (!(g.w > 0 && g.d > 0)) errors.Add($"{p}: w and d must be above 0 (they are {g.w}, {g.d})");
            if (!LevelCheck.Inside(a, g.x, g.z, 0f)) errors.Add($"{p}: ({g.x}, {g.z}) is outside the arena");
        }
        for (int i = 0; i < doc.decos.Count; i++)
        {
            var d = doc.decos[i];
            string p = $"decos[{i}]";
            if (d == null) { errors.Add(p + ": the decoration is empty (null)"); continue; }
            if (Array.IndexOf(DecoDef.Looks, d.look) < 0) errors.Add($"{p}.look: unknown look '{d.look}' (looks: {string.Join(", ", DecoDef.Looks)})");
            if (!(d.scale > 0)) errors.Add($"{p}.scale: must be above 0 (it is {d.scale})");
        }
        for (int i = 0; i < doc.breakables.Count; i++)
        {
            var b = doc.breakables[i];
            string p = $"breakables[{i}]";
            if (b == null) { errors.Add(p + ": the entry is empty (null)"); continue; }
            if (string.IsNullOrWhiteSpace(b.template)) errors.Add($"{p}.template: the breakable names no template");
            else if (!hasTemplate(b.template)) errors.Add($"{p}.template: unknown template '{b.template}'");
            if (!LevelCheck.Inside(a, b.x, b.z, 0f)) errors.Add($"{p}: ({b.x}, {b.z}) is outside the arena");
            if (b.hp < 0) errors.Add($"{p}.hp: must be 0 (the template's) or more (it is {b.hp})");
        }

        if (doc.Mode == EGameMode.Vs_Resource && doc.towers.Count == 0) errors.Add("towers: a resource arena needs at least one crystal tower");
        // An unknown mode is null and matches neither tower rule, so a misspelt mode gives its own
        // error without a misleading one about towers.
        if (doc.Mode is { } m && m != EGameMode.Vs_Resource && doc.towers.Count > 0) errors.Add($"towers: only resource arenas have crystal towers (this one is {m})");
        for (int i = 0; i < doc.towers.Count; i++)
        {
            var t = doc.towers[i];
            string p = $"towers[{i}]";
            if (t == null) { errors.Add(p + ": the entry is empty (null)"); continue; }
            // A tower with no interval would burst every frame and flood the field.
            if (!(t.interval > 0)) errors.Add($"{p}.interval: must be above 0 seconds (it is {t.interval})");
            if (!(t.first >= 0)) errors.Add($"{p}.first: must be 0 seconds or more (it is {t.first})");
            if (t.first_cnt < 1) errors.Add($"{p}.first_cnt: must be 1 or more (it is {t.first_cnt})");
            if (t.cnt < 1) errors.Add($"{p}.cnt: must be 1 or more (it is {t.cnt})");
            // Towers are tested with a margin of 2, where grass and breakables use 0.
            if (!LevelCheck.Inside(a, t.x, t.z, 2f)) errors.Add($"{p}: ({t.x}, {t.z}) is outside the arena or against its wall");
        }
    }

    static void CheckWall(WallDef? wd, string p, ArenaDef a, List<string> errors)
    {
        if (wd == null) { errors.Add(p + ": the obstacle is empty (null)"); return; }
        if (!(wd.w > 0 && wd.d > 0 && wd.h > 0)) errors.Add($"{p}: w, d and h must be above 0 (they are {wd.w}, {wd.d}, {wd.h})");
        if (Array.IndexOf(WallDef.Looks, wd.look) < 0) errors.Add($"{p}.look: unknown look '{wd.look}' (looks: {string.Join(", ", WallDef.Looks)})");
        if (!LevelCheck.Inside(a, wd.x, wd.z, 0f)) errors.Add($"{p}: ({wd.x}, {wd.z}) is outside the arena");
    }
}

/// <summary>
/// Every team-versus arena under content/arenas, read and checked once after the templates are registered. A file
/// that does not read or check is logged with its file and entry, kept in <see cref="problems"/>, and not offered.
/// Adding an arena is adding a file.
/// </summary>
public static partial class ArenaCatalog
{
    public const string Dir = "arenas";

    public sealed class Entry
    {
        public string file = "";
        public ArenaDoc? doc;
        public readonly List<string> errors = new();
        /// <summary>
        /// True only after a clean check, since Load sets the document on an entry without errors
        /// and leaves it null otherwise.
        /// </summary>
        public bool Offered => doc != null;
    }

    static readonly List<Entry> _entries = new();
    /// <summary>
    /// Null until something has been loaded; an empty string records a load made without a content
    /// folder.
    /// </summary>
    static string? _loadedFrom;
    static TemplateRegistry? _checkedWith;

    /// <summary>Every error found, "file: entry: what", in the order the files were read.</summary>
    public static readonly List<string> problems = new();

    /// <summary>
    /// Holds the rejected files as well, each with its errors. It is the live list, emptied and
    /// refilled by the next Load.
    /// </summary>
    public static IReadOnlyList<Entry> Entries => _entries;

    public static void Ensure(World world)
    {
        var root = world.Content.Root ?? "";
        // The registry is compared by reference because the template checks hold only for the
        // registry they were made with. Templates added later to the same registry do not cause a
        // new check.
        if (_loadedFrom == root && ReferenceEquals(_checkedWith, world.Templates)) return;
        Load(world.Content, world.Templates.Contains);
        // Must follow Load, which clears this field. A direct call to Load therefore leaves it
        // null, and the next Ensure loads again.
        _checkedWith = world.Templates;
    }

    public static void Load(ContentStore content, Func<string, bool> hasTemplate)
    {
        _entries.Clear();
        problems.Clear();
        _checkedWith = null;
        _loadedFrom = content.Root ?? "";
        if (content.Root == null) { Problem("content: no content folder, so no arena is offered"); return; }
        var full = Path.Combine(content.Root, Dir);
        string[] files;
        // A missing folder counts as an empty one and goes on to the per-mode messages at the end,
        // while a folder that cannot be listed stops the load.
        try { files = Directory.Exists(full) ? Directory.GetFiles(full, "*.json") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem($"{Dir}: cannot list the folder ({e.Message})");
            return;
        }
        // The file system promises no order, so sorting by ordinal keeps the arenas and the
        // problems in the same order on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var e = new Entry { file = Dir + "/" + Path.GetFileName(f) };
            var text = content.LoadText(e.file);
            if (text == null) e.errors.Add("cannot be read");
            else if (ArenaDoc.Parse(text, out var reason) is not { } doc) e.errors.Add("not valid arena data: " + reason);
            else
            {
                ArenaCheck.Check(doc, hasTemplate, e.errors);
                doc.file = e.file;
                if (e.errors.Count == 0) e.doc = doc;
            }
            foreach (var err in e.errors) Problem($"{e.file}: {err}");
            // Adds a closing line to the file's own errors: a file with two errors puts three
            // lines into the problems.
            if (e.errors.Count > 0) Problem($"{e.file}: not offered ({e.errors.Count} error{(e.errors.Count == 1 ? "" : "s")})");
            _entries.Add(e);
        }
        // Counts offered arenas, so a mode whose files were all rejected is reported like a mode
        // without files.
        foreach (var m in new[] { EGameMode.Vs_Kill, EGameMode.Vs_Badge, EGameMode.Vs_Resource })
            if (Of(m).Count == 0) Problem($"{Dir}: no arena is offered for {m}");
    }

    /// <summary>The offered arenas of a mode, in file order.</summary>
    public static List<ArenaDoc> Of(EGameMode mode)
    {
        var list = new List<ArenaDoc>();
        // A rejected entry has no document, so its mode is null and equals no requested mode.
        foreach (var e in _entries) if (e.doc?.Mode == mode) list.Add(e.doc);
        return list;
    }

    static void Problem(string message)
    {
        problems.Add(message);
        Log.Error("[Arenas] " + message);
    }

    /// <summary>
    /// The null root can never equal the one Ensure compares, which turns a missing root into an
    /// empty string, so the next Ensure is certain to read the files again.
    /// </summary>
    public static void Reset()
    {
        _entries.Clear();
        problems.Clear();
        _loadedFrom = null;
        _checkedWith = null;
    }
}
