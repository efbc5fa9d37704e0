using Teskal.Engine.UI;

namespace Teskal.Engine;

public sealed partial class World
{
    ITextMeasurer _textMeasurer = FixedTextMeasurer.Instance;

    /// <summary>
    /// Glyph metrics for this world's labels: the fixed measurer until the host installs real fonts.
    /// Setting null puts the fixed one back. Labels lay out again when it changes.
    /// </summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set => _textMeasurer = value ?? FixedTextMeasurer.Instance;
    }
}
