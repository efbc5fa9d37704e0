using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Teskal;

/// <summary>What a palette entry puts down.</summary>
public enum EEditKind { Wall, Breakable, Deco, Enemy, Start, Exit }

/// <summary>One entry of the editor's palette: its kind and the look or template it places.</summary>
public sealed record PaletteItem(string id, EEditKind kind, string what, string group)
{
    /// <summary>The palette in its groups: walls, obstacles, crates, grass, decorations, enemies, the start and the exit.</summary>
    public static readonly PaletteItem[] All = Build();

    static PaletteItem[] Build()
    {
        var list = new List<PaletteItem> { new("wall", EEditKind.Wall, WallDef.LookWall, "walls") };
        foreach (var look in WallDef.Looks.Where(l => l != WallDef.LookWall)) list.Add(new(look, EEditKind.Wall, look, "obstacles"));
        foreach (var t in new[] { "crate", "crate_gold", "crate_med", "barrier", "block" }) list.Add(new(t, EEditKind.Breakable, "breaks/" + t, "crates"));
        list.Add(new("tuft", EEditKind.Deco, "tuft", "grass"));
        foreach (var look in DecoDef.Looks.Where(l => l != "tuft")) list.Add(new(look, EEditKind.Deco, look, "decos"));
        foreach (var t in LevelEdit.EnemyTemplates) list.Add(new(t[(t.IndexOf('/') + 1)..], EEditKind.Enemy, t, "enemies"));
        list.Add(new("start", EEditKind.Start, "", "points"));
        list.Add(new("exit", EEditKind.Exit, "", "points"));
        return list.ToArray();
    }

    public static PaletteItem? Find(string id) => All.FirstOrDefault(p => p.id == id);
}

/// <summary>
/// Something in the layout being edited: an obstacle of the layout (<see cref="group"/> null) or of a map piece
/// (the piece's name), a breakable, an enemy, a decoration of a group, or the start or exit point.
/// </summary>
public readonly record struct EditPick(EEditKind kind, string? group, int index);

/// <summary>
/// A level being edited: the document, the round and layout on show, the selection, and the steps to undo and
/// redo (each a copy of the document as it was, so any change, however made, goes back exactly). Positions
/// snap to <see cref="Snap"/> and stay inside the arena. No window: the editor screen and the tests drive it alike.
/// </summary>
public sealed class LevelEdit
{
    public const float Snap = 0.5f;
    public const int UndoDepth = 200;
    public static readonly string[] EnemyTemplates = { "enemies/shooter", "enemies/heavy", "enemies/kamikaze", "enemies/splitter", "enemies/burster" };

    /// <summary>Loot an enemy or breakable may carry, as the editor's list offers it: the template's own, none, or a preset table.</summary>
    public static readonly (string key, List<LootDef>? rows)[] LootChoices =
    {
        ("editor_loot_template", null),
        ("editor_loot_none", new List<LootDef>()),
        ("editor_loot_gold", new List<LootDef> { new() { obj = "loots/gold", rate = 1f, cnt_min = 2, cnt_max = 4, val_min = 3, val_max = 8 } }),
        ("editor_loot_blood", new List<LootDef> { new() { obj = "loots/bloodBox", rate = 1f, cnt_min = 1, cnt_max = 1, val_min = 0, val_max = 0 } }),
        ("editor_loot_both", new List<LootDef>
        {
            new() { obj = "loots/gold", rate = 0.7f, cnt_min = 2, cnt_max = 5, val_min = 3, val_max = 8 },
            new() { obj = "loots/bloodBox", rate = 0.3f, cnt_min = 1, cnt_max = 1, val_min = 0, val_max = 0 },
        }),
    };

    public LevelDoc doc { get; private set; }
    public int round { get; private set; }
    public int layout { get; private set; }
    public EditPick? selected { get; set; }
    /// <summary>Changed since it was opened or last saved.</summary>
    public bool dirty { get; private set; }

    readonly List<Snapshot> _undo = new();
    readonly List<Snapshot> _redo = new();

    readonly record struct Snapshot(string json, int round, int layout, EditPick? selected);

    public LevelEdit(LevelDoc doc)
    {
        this.doc = doc;
        Normalize();
    }

    /// <summary>A new level: one round with one layout, its start at the near edge and its exit at the far one.</summary>
    public static LevelEdit New(string name = "")
    {
        var d = new LevelDoc { name = name, arena = new ArenaDef { width = 28, depth = 28, floor = ArenaDef.FloorGrass } };
        d.rounds.Add(NewRound(d.arena));
        return new LevelEdit(d);
    }

    static RoundDef NewRound(ArenaDef a) => new() { layouts = { NewLayout(a) } };

    static LayoutDef NewLayout(ArenaDef a) => new()
    {
        start = new PointDef { x = 0, z = -a.depth * 0.5f + 3 },
        exit = new PointDef { x = 0, z = a.depth * 0.5f - 3 },
    };

    // An edited document always has a round with a layout to show.
    void Normalize()
    {
        if (doc.rounds.Count == 0) doc.rounds.Add(NewRound(doc.arena));
        for (int r = 0; r < doc.rounds.Count; r++)
        {
            doc.rounds[r] ??= NewRound(doc.arena);
            if (doc.rounds[r].layouts.Count == 0) doc.rounds[r].layouts.Add(NewLayout(doc.arena));
        }
        round = Math.Clamp(round, 0, doc.rounds.Count - 1);
        layout = Math.Clamp(layout, 0, doc.rounds[round].layouts.Count - 1);
    }

    public LayoutDef Layout => doc.rounds[round].layouts[layout];

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    // ---- undo and redo ----

    /// <summary>Keeps the document as it is now as the step to undo to; a change follows. Drags call it once at their start.</summary>
    public void Record()
    {
        _undo.Add(Take());
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        dirty = true;
    }

    Snapshot Take() => new(ToJson(doc), round, layout, selected);

    void Restore(Snapshot s)
    {
        doc = LevelDoc.Parse(s.json, out _) ?? doc;
        round = s.round;
        layout = s.layout;
        Normalize();
        selected = s.selected is { } p && Exists(p) ? p : null;
        dirty = true;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    // Back to the last state of one list, keeping the present in the other.
    bool Step(List<Snapshot> from, List<Snapshot> to)
    {
        if (from.Count == 0) return false;
        to.Add(Take());
        var s = from[^1];
        from.RemoveAt(from.Count - 1);
        Restore(s);
        return true;
    }

    /// <summary>The document was written: it is no longer changed (the steps stay).</summary>
    public void MarkSaved() => dirty = false;

    // ---- tabs: rounds and their layouts ----

    public void Show(int r, int l)
    {
        round = Math.Clamp(r, 0, doc.rounds.Count - 1);
        layout = Math.Clamp(l, 0, doc.rounds[round].layouts.Count - 1);
        selected = null;
    }

    public void AddRound()
    {
        Record();
        doc.rounds.Add(NewRound(doc.arena));
        Show(doc.rounds.Count - 1, 0);
    }

    /// <summary>A new layout of the round on show: a copy of the one on show, to vary.</summary>
    public void AddLayout()
    {
        Record();
        var copy = LevelDoc.Parse(ToJson(doc), out _)!.rounds[round].layouts[layout];
        copy.name = "";
        doc.rounds[round].layouts.Add(copy);
        Show(round, doc.rounds[round].layouts.Count - 1);
    }

    /// <summary>Deletes the layout on show, or its round when it is the round's last; the level keeps at least one round.</summary>
    public bool DeleteLayout()
    {
        var layouts = doc.rounds[round].layouts;
        if (layouts.Count > 1)
        {
            Record();
            layouts.RemoveAt(layout);
            Show(round, Math.Min(layout, layouts.Count - 1));
            return true;
        }
        if (doc.rounds.Count > 1)
        {
            Record();
            doc.rounds.RemoveAt(round);
            Show(Math.Min(round, doc.rounds.Count - 1), 0);
            return true;
        }
        return false;
    }

    // ---- placing and changing ----

    public static float SnapTo(float v) => MathF.Round(v / Snap) * Snap;

    Vector2 Clamp(float x, float z, float margin)
    {
        float hx = doc.arena.width * 0.5f - margin, hz = doc.arena.depth * 0.5f - margin;
        return new(Math.Clamp(SnapTo(x), -hx, hx), Math.Clamp(SnapTo(z), -hz, hz));
    }

    /// <summary>Puts a palette entry down at a point (the start and exit move there) and selects it.</summary>
    public EditPick Place(PaletteItem item, float x, float z)
    {
        Record();
        var lay = Layout;
        var margin = item.kind is EEditKind.Start or EEditKind.Exit ? LevelCheck.Clearance : 0f;
        var at = Clamp(x, z, margin);
        EditPick pick;
        switch (item.kind)
        {
            case EEditKind.Wall:
                var wd = item.what == WallDef.LookWall ? new WallDef { w = 4, d = 1, h = 1.4f } : DefaultObstacle(item.what);
                wd.x = at.X; wd.z = at.Y;
                lay.walls.Add(wd);
                pick = new(EEditKind.Wall, null, lay.walls.Count - 1);
                break;
            case EEditKind.Breakable:
                lay.breakables.Add(new BreakableDef { template = item.what, x = at.X, z = at.Y });
                pick = new(EEditKind.Breakable, null, lay.breakables.Count - 1);
                break;
            case EEditKind.Enemy:
                lay.enemies.Add(new EnemyDef { template = item.what, x = at.X, z = at.Y, yaw = 180 });
                pick = new(EEditKind.Enemy, null, lay.enemies.Count - 1);
                break;
            case EEditKind.Deco:
                var g = DecoGroup();
                doc.decos[g].Add(new DecoDef { look = item.what, x = at.X, z = at.Y });
                pick = new(EEditKind.Deco, g, doc.decos[g].Count - 1);
                break;
            case EEditKind.Start:
                lay.start ??= new PointDef();
                (lay.start.x, lay.start.z) = (at.X, at.Y);
                pick = new(EEditKind.Start, null, 0);
                break;
            default:
                lay.exit ??= new PointDef();
                (lay.exit.x, lay.exit.z) = (at.X, at.Y);
                pick = new(EEditKind.Exit, null, 0);
                break;
        }
        selected = pick;
        return pick;
    }

    static WallDef DefaultObstacle(string look) => look switch
    {
        "pillar" => new WallDef { w = 1.2f, d = 1.2f, h = 2f, look = look },
        "rock" => new WallDef { w = 2f, d = 1.6f, h = 1.2f, look = look },
        "sandbags" => new WallDef { w = 3f, d = 0.9f, h = 1.1f, look = look },
        "fence" => new WallDef { w = 4f, d = 0.4f, h = 1.2f, look = look },
        _ => new WallDef { w = 1.4f, d = 1.4f, h = 1.2f, look = look },
    };

    // The layout's own decoration group, made on first use and switched on for the layout.
    string DecoGroup()
    {
        var lay = Layout;
        var name = lay.decos.FirstOrDefault(n => n.StartsWith("own_", StringComparison.Ordinal) && doc.decos.ContainsKey(n));
        if (name != null) return name;
        int n = 1;
        while (doc.decos.ContainsKey("own_" + n)) n++;
        name = "own_" + n;
        doc.decos[name] = new List<DecoDef>();
        lay.decos.Add(name);
        return name;
    }

    /// <summary>Moves the pick to a point; <paramref name="record"/> false when a drag recorded its start already.</summary>
    public void Move(EditPick p, float x, float z, bool record = true)
    {
        if (!Exists(p)) return;
        if (record) Record();
        var margin = p.kind is EEditKind.Start or EEditKind.Exit ? LevelCheck.Clearance : 0f;
        var at = Clamp(x, z, margin);
        switch (p.kind)
        {
            case EEditKind.Wall: var w = WallOf(p); w.x = at.X; w.z = at.Y; break;
            case EEditKind.Breakable: var b = Layout.breakables[p.index]; b.x = at.X; b.z = at.Y; break;
            case EEditKind.Enemy: var e = Layout.enemies[p.index]; e.x = at.X; e.z = at.Y; break;
            case EEditKind.Deco: var d = doc.decos[p.group!][p.index]; d.x = at.X; d.z = at.Y; break;
            case EEditKind.Start: Layout.start!.x = at.X; Layout.start.z = at.Y; break;
            case EEditKind.Exit: Layout.exit!.x = at.X; Layout.exit.z = at.Y; break;
        }
        dirty = true;
    }

    /// <summary>Turns the pick by <paramref name="degrees"/> (kept within 0 to 360).</summary>
    public void Turn(EditPick p, float degrees)
    {
        if (!Exists(p) || p.kind == EEditKind.Exit) return;
        Record();
        static float T(float y, float d) { var v = (y + d) % 360f; return v < 0 ? v + 360f : v; }
        switch (p.kind)
        {
            case EEditKind.Wall: WallOf(p).yaw = T(WallOf(p).yaw, degrees); break;
            case EEditKind.Breakable: Layout.breakables[p.index].yaw = T(Layout.breakables[p.index].yaw, degrees); break;
            case EEditKind.Enemy: Layout.enemies[p.index].yaw = T(Layout.enemies[p.index].yaw, degrees); break;
            case EEditKind.Deco: doc.decos[p.group!][p.index].yaw = T(doc.decos[p.group!][p.index].yaw, degrees); break;
            case EEditKind.Start: Layout.start!.yaw = T(Layout.start.yaw, degrees); break;
        }
    }

    /// <summary>Removes the pick (the start and exit cannot go: every layout needs them).</summary>
    public bool Delete(EditPick p)
    {
        if (!Exists(p) || p.kind is EEditKind.Start or EEditKind.Exit) return false;
        Record();
        switch (p.kind)
        {
            case EEditKind.Wall: (p.group == null ? Layout.walls : doc.maps[p.group]).RemoveAt(p.index); break;
            case EEditKind.Breakable: Layout.breakables.RemoveAt(p.index); break;
            case EEditKind.Enemy: Layout.enemies.RemoveAt(p.index); break;
            case EEditKind.Deco: doc.decos[p.group!].RemoveAt(p.index); break;
        }
        if (selected == p) selected = null;
        return true;
    }

    /// <summary>A copy of the pick a step aside, selected; null for the start and exit.</summary>
    public EditPick? Copy(EditPick p)
    {
        if (!Exists(p) || p.kind is EEditKind.Start or EEditKind.Exit) return null;
        Record();
        const float step = 1.5f;
        EditPick copy;
        switch (p.kind)
        {
            case EEditKind.Wall:
                var list = p.group == null ? Layout.walls : doc.maps[p.group];
                var w = Clone(list[p.index]);
                list.Add(w);
                copy = p with { index = list.Count - 1 };
                break;
            case EEditKind.Breakable:
                Layout.breakables.Add(Clone(Layout.breakables[p.index]));
                copy = p with { index = Layout.breakables.Count - 1 };
                break;
            case EEditKind.Enemy:
                Layout.enemies.Add(Clone(Layout.enemies[p.index]));
                copy = p with { index = Layout.enemies.Count - 1 };
                break;
            default:
                var decos = doc.decos[p.group!];
                decos.Add(Clone(decos[p.index]));
                copy = p with { index = decos.Count - 1 };
                break;
        }
        var at = PositionOf(copy);
        Move(copy, at.X + step, at.Y - step, record: false);
        selected = copy;
        return copy;
    }

    static T Clone<T>(T value) => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(value, WriteOptions), WriteOptions)!;

    public void SetEnemyTemplate(EditPick p, string template)
    {
        if (p.kind != EEditKind.Enemy || !Exists(p) || Layout.enemies[p.index].template == template) return;
        Record();
        Layout.enemies[p.index].template = template;
    }

    /// <summary>One of <see cref="LootChoices"/> for an enemy or breakable.</summary>
    public void SetLoot(EditPick p, int choice)
    {
        if (p.kind is not (EEditKind.Enemy or EEditKind.Breakable) || !Exists(p) || choice < 0 || choice >= LootChoices.Length) return;
        Record();
        var rows = LootChoices[choice].rows is { } r ? Clone(r) : null;
        if (p.kind == EEditKind.Enemy) Layout.enemies[p.index].loots = rows;
        else Layout.breakables[p.index].loots = rows;
    }

    /// <summary>Which of <see cref="LootChoices"/> the pick's loot is; -1 for a table of its own (read from a file).</summary>
    public int LootChoiceOf(EditPick p)
    {
        if (!Exists(p)) return -1;
        var rows = p.kind switch { EEditKind.Enemy => Layout.enemies[p.index].loots, EEditKind.Breakable => Layout.breakables[p.index].loots, _ => null };
        var text = rows == null ? null : JsonSerializer.Serialize(rows, WriteOptions);
        for (int i = 0; i < LootChoices.Length; i++)
        {
            var c = LootChoices[i].rows;
            if ((c == null && text == null) || (c != null && text != null && JsonSerializer.Serialize(c, WriteOptions) == text)) return i;
        }
        return -1;
    }

    /// <summary>The wave an enemy comes in (0 from the start).</summary>
    public void SetWave(EditPick p, int wave)
    {
        if (p.kind != EEditKind.Enemy || !Exists(p) || wave < 0 || Layout.enemies[p.index].wave == wave) return;
        Record();
        Layout.enemies[p.index].wave = wave;
    }

    public void SetFloor(string floor)
    {
        if (Array.IndexOf(ArenaDef.Floors, floor) < 0 || doc.arena.floor == floor) return;
        Record();
        doc.arena.floor = floor;
    }

    public void SetName(string name)
    {
        if (doc.name == name) return;
        Record();
        doc.name = name;
    }

    // ---- finding ----

    public bool Exists(EditPick p) => p.kind switch
    {
        EEditKind.Wall => p.group == null ? p.index >= 0 && p.index < Layout.walls.Count
            : Layout.maps.Contains(p.group) && doc.maps.TryGetValue(p.group, out var m) && p.index >= 0 && p.index < m.Count,
        EEditKind.Breakable => p.index >= 0 && p.index < Layout.breakables.Count,
        EEditKind.Enemy => p.index >= 0 && p.index < Layout.enemies.Count,
        EEditKind.Deco => p.group != null && doc.decos.TryGetValue(p.group, out var d) && p.index >= 0 && p.index < d.Count,
        EEditKind.Start => Layout.start != null,
        EEditKind.Exit => Layout.exit != null,
        _ => false,
    };

    WallDef WallOf(EditPick p) => (p.group == null ? Layout.walls : doc.maps[p.group])[p.index];

    public Vector2 PositionOf(EditPick p) => p.kind switch
    {
        EEditKind.Wall => new(WallOf(p).x, WallOf(p).z),
        EEditKind.Breakable => new(Layout.breakables[p.index].x, Layout.breakables[p.index].z),
        EEditKind.Enemy => new(Layout.enemies[p.index].x, Layout.enemies[p.index].z),
        EEditKind.Deco => new(doc.decos[p.group!][p.index].x, doc.decos[p.group!][p.index].z),
        EEditKind.Start => new(Layout.start!.x, Layout.start.z),
        _ => new(Layout.exit!.x, Layout.exit.z),
    };

    /// <summary>Everything the layout on show holds, drawn in this order (the last on top, picked first).</summary>
    public IEnumerable<EditPick> Items()
    {
        var lay = Layout;
        foreach (var g in lay.decos)
            if (doc.decos.TryGetValue(g, out var ds)) for (int i = 0; i < ds.Count; i++) yield return new(EEditKind.Deco, g, i);
        foreach (var m in lay.maps)
            if (doc.maps.TryGetValue(m, out var ws)) for (int i = 0; i < ws.Count; i++) yield return new(EEditKind.Wall, m, i);
        for (int i = 0; i < lay.walls.Count; i++) yield return new(EEditKind.Wall, null, i);
        for (int i = 0; i < lay.breakables.Count; i++) yield return new(EEditKind.Breakable, null, i);
        for (int i = 0; i < lay.enemies.Count; i++) yield return new(EEditKind.Enemy, null, i);
        if (lay.exit != null) yield return new(EEditKind.Exit, null, 0);
        if (lay.start != null) yield return new(EEditKind.Start, null, 0);
    }

    /// <summary>The topmost thing at a ground point, or null.</summary>
    public EditPick? HitTest(float x, float z)
    {
        EditPick? hit = null;
        var at = new Vector2(x, z);
        foreach (var p in Items())
            if (Covers(p, at) && (p.kind != EEditKind.Deco || LevelCheck.Inside(doc.arena, PositionOf(p).X, PositionOf(p).Y, 0f))) hit = p;
        return hit;
    }

    bool Covers(EditPick p, Vector2 at)
    {
        if (p.kind == EEditKind.Wall)
        {
            var w = WallOf(p);
            float rad = w.yaw * (MathF.PI / 180f), c = MathF.Cos(rad), s = MathF.Sin(rad);
            float dx = at.X - w.x, dz = at.Y - w.z;
            float lx = dx * c - dz * s, lz = dx * s + dz * c;
            return MathF.Abs(lx) <= MathF.Max(w.w * 0.5f, 0.4f) && MathF.Abs(lz) <= MathF.Max(w.d * 0.5f, 0.4f);
        }
        float r = p.kind switch { EEditKind.Start or EEditKind.Exit => 1.2f, EEditKind.Deco => 0.6f, _ => 0.8f };
        return Vector2.DistanceSquared(PositionOf(p), at) <= r * r;
    }

    // ---- checking and writing ----

    internal static readonly JsonSerializerOptions WriteOptions = new(LevelDoc.Options)
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The document as a level file.</summary>
    public static string ToJson(LevelDoc d) => JsonSerializer.Serialize(d, WriteOptions);

    /// <summary>What the game's content reader would say: the errors that keep the level from being offered, and warnings.</summary>
    public (List<string> errors, List<string> warnings) Check(Func<string, bool> hasTemplate)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        // Exactly as the game reads the file: through its text, so a value that does not survive writing shows here.
        var back = LevelDoc.Parse(ToJson(doc), out var reason);
        if (back == null) errors.Add("not valid level data: " + reason);
        else LevelCheck.Check(back, hasTemplate, errors, warnings);
        return (errors, warnings);
    }
}
