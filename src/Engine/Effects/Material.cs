using System.Numerics;

namespace Teskal.Engine;

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum MaterialRenderMode
{
    Opaque,
    /// <summary>Alpha-blended (see-through grass, fading screens).</summary>
    Transparent,
    /// <summary>Adds light (lasers, flames, sparks).</summary>
    Additive,
}

/// <summary>
/// Surface settings a renderer draws with. Renderers share a material unless one asks for its own
/// copy (<see cref="Clone"/>), so scrolling one tank's tracks never moves another's.
/// </summary>
public sealed class Material : IColorTarget
{
    public string name { get; set; }
    public Color color { get; set; } = Color.white;
    /// <summary>Texture under content/, or null for plain colour.</summary>
    public string? texturePath { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public MaterialRenderMode renderMode { get; set; }
    /// <summary>Lit by the scene's light; unlit materials show their colour as is.</summary>
    public bool lit { get; set; } = true;
    /// <summary>Light the surface gives off by itself; black is none.</summary>
    public Color emissionColor { get; set; } = Color.black;
    public bool emissionEnabled => emissionColor.r > 0 || emissionColor.g > 0 || emissionColor.b > 0;

    public Material(string name = "material") => this.name = name;

    public Material(string name, Color color, MaterialRenderMode renderMode = MaterialRenderMode.Opaque, string? texturePath = null)
    {
        this.name = name; this.color = color; this.renderMode = renderMode; this.texturePath = texturePath;
    }

    /// <summary>A private copy with the same settings (named like engines do, "name (Instance)").</summary>
    public Material Clone() => new(name.EndsWith(" (Instance)", StringComparison.Ordinal) ? name : name + " (Instance)")
    {
        color = color, texturePath = texturePath, mainTextureOffset = mainTextureOffset, mainTextureScale = mainTextureScale,
        renderMode = renderMode, lit = lit, emissionColor = emissionColor,
    };

    public override string ToString() => $"Material({name})";
}
