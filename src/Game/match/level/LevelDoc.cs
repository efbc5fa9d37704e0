using System.Text.Json;
using System.Text.Json.Serialization;

namespace Teskal;

// One level, buff stage or the teaching match as a designer writes it: content/levels/level_NN.json,
// content/levels/teach.json, content/buffs/stage_N.json. Keys are the field names below; a key the reader does
// not know is an error (a typo must not silently drop a round's enemies). Positions are on the ground plane,
// x to the right and z away from the camera, in world units, with the arena's centre at the origin.

public sealed class LevelDoc
{
    /// <summary>A label for logs and tools; the level select shows numbers.</summary>
    public string name = "";
    public ArenaDef arena = new();
    /// <summary>Level of every placed enemy that does not give its own (its properties grow with it).</summary>
    public int enemy_lv = 1;
    /// <summary>Map pieces by name: obstacles a layout switches on with its "maps".</summary>
    public Dictionary<string, List<WallDef>> maps = new(StringComparer.Ordinal);
    /// <summary>Decoration groups by name: set dressing a layout switches on with its "decos".</summary>
    public Dictionary<string, List<DecoDef>> decos = new(StringComparer.Ordinal);
    /// <summary>The rounds (buff floors) in order.</summary>
    public List<RoundDef> rounds = new();

    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The document, or null with the reason (where in the text, and what is wrong there).</summary>
    public static LevelDoc? Parse(string text, out string reason)
    {
        reason = "";
        try
        {
            var doc = JsonSerializer.Deserialize<LevelDoc>(text, Options);
            if (doc == null) { reason = "the document is empty (null)"; return null; }
            doc.Normalize();
            return doc;
        }
        catch (JsonException e)
        {
            reason = Explain(e);
            return null;
        }
    }

    /// <summary>Where in the text the reader stopped, and what the designer wrote wrong there.</summary>
    internal static string Explain(JsonException e)
    {
        var where = e.LineNumber is { } l ? $"line {l + 1}, position {e.BytePositionInLine + 1}" : "";
        var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : " at " + e.Path;
        return (where.Length > 0 ? where + path + ": " : path.TrimStart() + (path.Length > 0 ? ": " : "")) + FirstSentence(e.Message);
    }

    // The reader's message names its own types; say what the designer wrote wrong instead.
    static string FirstSentence(string m)
    {
        int cut = m.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        m = m.Trim();
        var unknown = System.Text.RegularExpressions.Regex.Match(m, @"property '([^']*)' could not be mapped to any \.NET member contained in type '([^']*)'");
        if (unknown.Success)
        {
            var type = typeof(LevelDoc).Assembly.GetType(unknown.Groups[2].Value);
            var keys = type == null ? "" : " (keys here: " + string.Join(", ", type.GetFields().Where(f => !f.IsStatic && !f.IsLiteral).Select(f => f.Name)) + ")";
            return $"unknown key '{unknown.Groups[1].Value}'{keys}";
        }
        var convert = System.Text.RegularExpressions.Regex.Match(m, @"could not be converted to ([^.\s]+(?:\.[^.\s]+)*)");
        if (convert.Success)
        {
            var t = convert.Groups[1].Value;
            string want = t switch
            {
                "System.Single" => "a number",
                "System.Int32" => "a whole number",
                "System.String" => "text in quotes",
                _ when t.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list [ ... ]",
                _ when t.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal) => "an object of named entries { ... }",
                _ => "an object { ... }",
            };
            return "expected " + want + " here";
        }
        return m;
    }

    // A key written as null reads as null: treat it as left out.
    void Normalize()
    {
        name ??= "";
        arena ??= new ArenaDef();
        arena.floor ??= ArenaDef.FloorGrass;
        maps ??= new(StringComparer.Ordinal);
        decos ??= new(StringComparer.Ordinal);
        rounds ??= new();
        foreach (var kv in maps) if (kv.Value == null) maps[kv.Key] = new();
        foreach (var kv in decos) if (kv.Value == null) decos[kv.Key] = new();
        foreach (var r in rounds)
        {
            if (r == null) continue;
            r.layouts ??= new();
            foreach (var l in r.layouts)
            {
                if (l == null) continue;
                l.maps ??= new();
                l.decos ??= new();
                l.enemies ??= new();
                l.breakables ??= new();
                l.walls ??= new();
            }
        }
    }
}

/// <summary>The floor and the outer walls every round of the level plays in.</summary>
public sealed class ArenaDef
{
    public const string FloorGrass = "grass";
    public static readonly string[] Floors = { FloorGrass, "sand", "snow", "stone", "night" };

    public float width = 32f;
    public float depth = 32f;
    /// <summary>One of <see cref="Floors"/>: the floor's tiles, the outer wall's stone and the fog.</summary>
    public string floor = FloorGrass;
}

public sealed class RoundDef
{
    /// <summary>Alternative layouts of the round: one is drawn at random each time the round is played.</summary>
    public List<LayoutDef> layouts = new();
}

public sealed class LayoutDef
{
    /// <summary>A label for messages; the layout's position in the round otherwise.</summary>
    public string name = "";
    /// <summary>Names of the level's map pieces this layout needs.</summary>
    public List<string> maps = new();
    /// <summary>Names of the level's decoration groups this layout shows.</summary>
    public List<string> decos = new();
    /// <summary>Where the hero starts (and comes back after a revival), facing <see cref="PointDef.yaw"/>.</summary>
    public PointDef? start;
    /// <summary>The exit, shown once the round is cleared.</summary>
    public PointDef? exit;
    public List<EnemyDef> enemies = new();
    public List<BreakableDef> breakables = new();
    /// <summary>Obstacles of this layout alone.</summary>
    public List<WallDef> walls = new();
}

public sealed class PointDef
{
    public float x, z;
    /// <summary>Heading in degrees: 0 faces +z (away from the camera), 90 faces +x.</summary>
    public float yaw;
}

public sealed class EnemyDef
{
    /// <summary>An enemy template ("enemies/shooter").</summary>
    public string template = "";
    public float x, z, yaw;
    /// <summary>The enemy's level; 0 takes the level's <see cref="LevelDoc.enemy_lv"/>.</summary>
    public int lv;
    /// <summary>0 is in the arena from the start; wave n+1 rolls in once every enemy of the waves before it is down.</summary>
    public int wave;
    /// <summary>Replaces the template's loot table when given (an empty list drops nothing); rows as in the combat templates.</summary>
    public List<LootDef>? loots;
}

public sealed class BreakableDef
{
    /// <summary>A breakable prop's template ("props/crate").</summary>
    public string template = "";
    public float x, z, yaw;
    /// <summary>Hit points; 0 keeps the template's.</summary>
    public int hp;
    /// <summary>Replaces the template's loot table when given.</summary>
    public List<LootDef>? loots;
}

/// <summary>A solid obstacle: it stops combatants and bullets.</summary>
public sealed class WallDef
{
    public const string LookWall = "wall";
    /// <summary>wall (a block), pillar (round), rock (a boulder), sandbags (a low bank), fence (wooden planks), tank_trap.</summary>
    public static readonly string[] Looks = { LookWall, "pillar", "rock", "sandbags", "fence", "tank_trap" };

    public float x, z;
    /// <summary>Size across (x before turning), along (z before turning) and up.</summary>
    public float w = 1f, d = 1f, h = 1.4f;
    public float yaw;
    public string look = LookWall;
}

/// <summary>Set dressing: seen, never in the way.</summary>
public sealed class DecoDef
{
    public static readonly string[] Looks = { "tree", "pine", "bush", "stone", "lamp", "flag", "tuft", "barrels", "wreck" };

    public string look = "tree";
    public float x, z;
    public float yaw;
    public float scale = 1f;
}
