namespace Teskal.Engine.UI;

/// <summary>One glyph's quad relative to the pen at the top of its line (x right, y down), with its atlas part.</summary>
public struct GlyphQuad
{
    public float x, y, width, height;
    /// <summary>Texture coordinates, v up (as all widget meshes use).</summary>
    public Rect uv;
    public int texture;
}

/// <summary>
/// Glyph metrics for laying text out. The renderer supplies the real one (fonts and atlases);
/// headless code and tests use <see cref="FixedTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float LineHeight(float fontSize, bool bold);
    float Advance(int codepoint, float fontSize, bool bold);
    /// <summary>False for glyphs with nothing to draw (spaces, or a character no font has).</summary>
    bool Glyph(int codepoint, float fontSize, bool bold, out GlyphQuad quad);
    /// <summary>Grows when glyph atlases were rebuilt, so laid-out text is rebuilt too.</summary>
    int version { get; }
}

/// <summary>Predictable metrics: Latin glyphs half the font size wide, wide (CJK) glyphs the full size.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public int version => 0;
    public float LineHeight(float fontSize, bool bold) => fontSize;
    public float Advance(int cp, float fontSize, bool bold) => IsWide(cp) ? fontSize : fontSize * 0.5f;

    public bool Glyph(int cp, float fontSize, bool bold, out GlyphQuad q)
    {
        q = new GlyphQuad { x = 0, y = 0, width = Advance(cp, fontSize, bold), height = fontSize, uv = new Rect(0, 0, 1, 1), texture = 0 };
        return cp > ' ';
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: the characters a line may break after.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
