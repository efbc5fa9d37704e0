using System.Text.Json;
using System.Text.Json.Serialization;

namespace Teskal;

// One team-versus arena as a designer writes it: content/arenas/NAME.json. The same conventions as the level
// files (LevelDoc): keys are the field names below, an unknown key is an error, positions on the ground plane
// with the arena's centre at the origin, x to the right and z away from the camera.

public sealed class ArenaDoc
{
    /// <summary>A label for logs and tools.</summary>
    public string name = "";
    /// <summary>The team-versus mode the arena is played in: "Vs_Kill", "Vs_Badge" or "Vs_Resource".</summary>
    public string mode = "";
    public ArenaDef arena = new();
    /// <summary>
    /// Six spawn points: entry 0 is the player's, 1 to 5 the computer heroes' in order. A point's layer ("Hero" or
    /// "Enemy") is its side; three on each side, the player's on "Hero".
    /// </summary>
    public List<SpawnDef> spawns = new();
    /// <summary>Obstacles: cover that stops combatants and shots (the level files' obstacles).</summary>
    public List<WallDef> walls = new();
    /// <summary>Patches of grass, see-through while anyone hides inside.</summary>
    public List<GrassDef> grass = new();
    public List<DecoDef> decos = new();
    public List<BreakableDef> breakables = new();
    /// <summary>Crystal towers (resource arenas only, at least one there).</summary>
    public List<TowerDef> towers = new();

    /// <summary>The file it was read from ("arenas/kill_yard.json"); not a key of the document.</summary>
    [JsonIgnore] public string file = "";

    /// <summary>The document, or null with the reason (where in the text, and what is wrong there).</summary>
    public static ArenaDoc? Parse(string text, out string reason)
    {
        reason = "";
        try
        {
            var doc = JsonSerializer.Deserialize<ArenaDoc>(text, LevelDoc.Options);
            if (doc == null) { reason = "the document is empty (null)"; return null; }
            doc.name ??= "";
            doc.mode ??= "";
            doc.arena ??= new ArenaDef();
            doc.arena.floor ??= ArenaDef.FloorGrass;
            doc.spawns ??= new();
            doc.walls ??= new();
            doc.grass ??= new();
            doc.decos ??= new();
            doc.breakables ??= new();
            doc.towers ??= new();
            return doc;
        }
        catch (JsonException e)
        {
            reason = LevelDoc.Explain(e);
            return null;
        }
    }

    /// <summary>The mode named by <see cref="mode"/>, or null when it is not a team-versus mode.</summary>
    public EGameMode? Mode => mode switch
    {
        nameof(EGameMode.Vs_Kill) => EGameMode.Vs_Kill,
        nameof(EGameMode.Vs_Badge) => EGameMode.Vs_Badge,
        nameof(EGameMode.Vs_Resource) => EGameMode.Vs_Resource,
        _ => null,
    };
}

public sealed class SpawnDef
{
    public float x, z;
    /// <summary>Heading in degrees: 0 faces +z, 90 faces +x.</summary>
    public float yaw;
    /// <summary>"Hero" (the player's side) or "Enemy".</summary>
    public string layer = "";
}

/// <summary>A patch of grass: a box of ground a combatant can hide in.</summary>
public sealed class GrassDef
{
    public float x, z;
    public float w = 3f, d = 3f;
    public float yaw;
}

/// <summary>A crystal tower: its first burst after <see cref="first"/> seconds, then one every <see cref="interval"/>.</summary>
public sealed class TowerDef
{
    public float x, z;
    public float first = 3f;
    public int first_cnt = 5;
    public float interval = 5f;
    public int cnt = 2;
}
