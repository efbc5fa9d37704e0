/*
 * Turns the JSON text of the boss match into lists of arenas and set-ups that can be built by
 * index. Parse reads it, then cleans what it got: null lists become empty, null entries and points
 * with fewer than two numbers go. Invalid text, or no arena or no set-up left, gives null and a
 * reason, while lesser defects are only reported and the load goes on. Positions stay plain number
 * arrays of x, z and an optional yaw, which Pos and Yaw decode.
 */
using System.Numerics;
using System.Text.Json;
using Teskal.Engine;

namespace Teskal;

// The document content/bosses/bosses.json: the boss arenas and the boss set-ups, as a designer writes them.

public sealed class BossDoc
{
    public List<BossArenaDef> arenas = new();
    public List<BossSetupDef> setups = new();

    public const string Path = "bosses/bosses";
    /// <summary>The heroes of a boss match: the player's and five computer heroes.</summary>
    public const int Heroes = 6;

    /// <summary>
    /// The definitions are public fields, which the serializer ignores unless IncludeFields is set;
    /// without it both lists would stay empty and Parse would answer "no arena".
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The document, or null with the reason; entries that cannot serve are named in <paramref name="problems"/>.</summary>
    public static BossDoc? Parse(string text, out string reason, List<string>? problems = null)
    {
        reason = "";
        BossDoc? doc;
        try { doc = JsonSerializer.Deserialize<BossDoc>(text, Options); }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } l ? $"line {l + 1}, position {e.BytePositionInLine + 1}: {e.Message}" : e.Message;
            return null;
        }
        // The JSON literal null parses without an exception and lands here.
        if (doc == null) { reason = "empty document"; return null; }
        doc.arenas ??= new();
        doc.setups ??= new();
        doc.arenas.RemoveAll(a => a == null);
        doc.setups.RemoveAll(s => s == null);
        for (int i = 0; i < doc.arenas.Count; i++)
        {
            var a = doc.arenas[i];
            a.heroPoints ??= new();
            // Runs before the counts below, so they cover usable points only: [3] goes, [3, 5]
            // stays.
            a.heroPoints.RemoveAll(p => p is not { Length: >= 2 });
            if (a.heroPoints.Count < Heroes) problems?.Add($"arena {i} ({a.name}) has {a.heroPoints.Count} hero points of {Heroes}; the others stand beside the first");
            if (a.heroPoints.Count == 0) problems?.Add($"arena {i} ({a.name}) has no hero point; the heroes stand at its south end");
        }
        for (int i = 0; i < doc.setups.Count; i++)
        {
            var s = doc.setups[i];
            // The set-up is kept, so the indexes of the later ones do not shift.
            if (s.boss == null || string.IsNullOrWhiteSpace(s.boss.template)) problems?.Add($"set-up {i} has no boss");
            if (s.waypoints != null) s.waypoints.RemoveAll(p => p is not { Length: >= 2 });
        }
        if (doc.arenas.Count == 0) { reason = "no arena"; return null; }
        if (doc.setups.Count == 0) { reason = "no boss set-up"; return null; }
        return doc;
    }

    /// <summary>
    /// The second number is z, not y: [4, -7] gives (4, 0, -7).
    /// </summary>
    public static Vector3 Pos(float[]? p) => p is { Length: >= 2 } ? new Vector3(p[0], 0, p[1]) : Vector3.Zero;
    public static float Yaw(float[]? p) => p is { Length: >= 3 } ? p[2] : 0f;
}

public sealed class BossArenaDef
{
    public string name = "";
    public List<float[]> pillars = new();
    public List<BossWallDef> walls = new();
    public List<BossPropDef> crates = new();
    public List<float[]> heroPoints = new();
    public float[]? bossPoint;
}

public sealed class BossWallDef
{
    public float[] at = { 0, 0 };
    /// <summary>Width along x and depth along z.</summary>
    public float[] size = { 3, 0.9f };
    public float height = 1.2f;
}

public sealed class BossPropDef
{
    public string kind = "breaks/crate";
    public float[] at = { 0, 0 };
}

public sealed class BossSetupDef
{
    public BossRoleDef? boss;
    public List<BossRoleDef> minions = new();
    public List<float[]>? waypoints;
}

public sealed class BossRoleDef
{
    public string template = "";
    /// <summary>
    /// An array in the document replaces this one whole, so [2, 5] has yaw 0, not 180.
    /// </summary>
    public float[] at = { 0, 0, 180 };
}
