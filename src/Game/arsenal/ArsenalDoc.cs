using System.Text.Json;

namespace Teskal;

// The document content/templates/arsenal.json: how each skill, shell, bomb and sky strike looks and behaves.
// Fields are named as the document's keys; a missing key keeps the default below.

public sealed class ArsenalDoc
{
    public List<SkillDef> skills = new();
    public List<ShellDef> shells = new();
    public List<BombDef> bombs = new();
    public List<StrikeDef> coverMes = new();

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static ArsenalDoc? Parse(string text, out string reason)
    {
        reason = "";
        try
        {
            var doc = JsonSerializer.Deserialize<ArsenalDoc>(text, Options);
            if (doc == null) { reason = "empty document"; return null; }
            doc.skills ??= new();
            doc.shells ??= new();
            doc.bombs ??= new();
            doc.coverMes ??= new();
            return doc;
        }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } l ? $"line {l + 1}, position {e.BytePositionInLine + 1}: {e.Message}" : e.Message;
            return null;
        }
    }
}

public sealed class SkillDef
{
    public int index;
    /// <summary>"fire" (a jet of particles), "laser" (a beam of lines) or "light" (chain lightning).</summary>
    public string kind = "fire";
    public int[] color = { 255, 140, 40 };
    /// <summary>The hot inner colour (fire core, beam core, bolt core).</summary>
    public int[] core = { 255, 240, 200 };
    public float att_space = 0.5f;
    public float maxLength = 10f;
    /// <summary>Fire: spread of the jet in degrees; laser: normal width of the beam.</summary>
    public float spread = 12f;
    public float width = 0.3f;
    /// <summary>Fire: size of the flames; lava and mist fall or drift.</summary>
    public float size = 0.6f;
    public float gravity;
    public float rate = 90f;
    /// <summary>Fire: flames stop at what the ray stops at.</summary>
    public bool collide = true;
    /// <summary>Fire and laser: a one-shot use ends by itself after this many seconds (0: only its attacker ends it).</summary>
    public float life;
    // Laser
    public float growWidth = 0.2f, growSpeed = 0.06f, shrinkSpeed = 0.05f, disableDelay = 0.3f, trailInterval = 0.15f;
    public bool trail = true;
    // Lightning
    public float lifeTime = 1f;
    public int lines = 2;
    public float detail = 1f, displacement = 3f;
}

public sealed class ShellDef
{
    public int index;
    public int[] color = { 255, 190, 90 };
    public float size = 0.22f;
    /// <summary>Radius of the blast volume.</summary>
    public float radius = 1.6f;
    public float lifeTime_boom = 1.5f, lifeTime_boomAtt = 0.5f;
    public int[] smoke = { 90, 92, 100 };
}

public sealed class BombDef
{
    public int index;
    public int[] color = { 255, 80, 40 };
    public float size = 0.35f;
    public float radius = 2.2f;
    public float boomDelay = 3f, lifeTime_boom = 1.5f, lifeTime_boomAtt = 0.5f;
}

public sealed class StrikeDef
{
    public int index;
    public int[] color = { 255, 170, 60 };
    public float size = 0.35f;
    public float radius = 2f;
    public float startHeight = 10f, fallTime = 2f, boomAttTime = 0.5f, boomLifeTime = 2f;
    public int attBase = 300;
    public float attRate;
}
