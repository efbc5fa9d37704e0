using System.Text.Json;

namespace Teskal;

// The document content/templates/field.json: the breakable props, how each looks, how much it takes and
// what it drops. Fields are named as the document's keys; a missing key keeps the default below.

public sealed class FieldDoc
{
    public List<BreakDef?> breakables = new();

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The document, or null with the reason (a line and position when the JSON itself is broken).</summary>
    public static FieldDoc? Parse(string text, out string reason)
    {
        reason = "";
        try
        {
            var doc = JsonSerializer.Deserialize<FieldDoc>(text, Options);
            if (doc == null) { reason = "empty document"; return null; }
            doc.breakables ??= new();
            return doc;
        }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } l ? $"line {l + 1}, position {e.BytePositionInLine + 1}: {e.Message}" : e.Message;
            return null;
        }
    }
}

public sealed class BreakDef
{
    /// <summary>The template is "breaks/{name}".</summary>
    public string name = "";
    /// <summary>"Wooden" (crates) or "Building" (hard blocks).</summary>
    public string layer = "Wooden";
    /// <summary>"crate", "crate_gold", "crate_med" or "stone".</summary>
    public string look = "crate";
    /// <summary>Width, height and depth in world units.</summary>
    public float[] size = { 1.2f, 1.2f, 1.2f };
    public int hp = 100;
    public float destroyAfterBreak = 5f;
    public List<LootDef?> loots = new();

    public static readonly string[] Looks = { "crate", "crate_gold", "crate_med", "stone" };
}
