using Teskal.Engine;

namespace Teskal;

/// <summary>
/// An object's outline highlight: constant, or flashing between two colours at a frequency.
/// The renderer draws the outline in <see cref="CurrentColor"/> while <see cref="IsOn"/>.
/// </summary>
public class HighlightableObject : Component
{
    public bool flashing { get; private set; }
    public bool constant { get; private set; }
    public Color flashColorA { get; private set; }
    public Color flashColorB { get; private set; }
    /// <summary>Flashes a second.</summary>
    public float flashFrequency { get; private set; } = 2f;
    public Color constantColor { get; private set; } = Color.yellow;

    public bool IsOn => flashing || constant;

    public void FlashingOn(Color a, Color b, float frequency)
    {
        flashColorA = a; flashColorB = b; flashFrequency = frequency; flashing = true;
    }

    public void FlashingOn(Color a, Color b) => FlashingOn(a, b, flashFrequency);
    public void FlashingOff() => flashing = false;
    public void SetFlashingFrequency(float f) => flashFrequency = f;
    public void ConstantOn(Color c) { constantColor = c; constant = true; }
    public void ConstantOff() => constant = false;

    /// <summary>The outline colour at the world's unscaled time (flashing goes A, B, A... smoothly).</summary>
    public Color CurrentColor
    {
        get
        {
            if (flashing)
            {
                float t = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * flashFrequency * Time.unscaledTime);
                return Color.Lerp(flashColorA, flashColorB, t);
            }
            return constantColor;
        }
    }
}

/// <summary>Makes the outline highlight of its object flash green and grey once a second.</summary>
public class HighLightControl : Component
{
    public HighlightableObject? m_ho;

    protected override void Start()
    {
        m_ho = GetComponent<HighlightableObject>();
        if (m_ho == null) return;
        m_ho.SetFlashingFrequency(1f);
        m_ho.FlashingOn(new Color(0, 1, 0, 1), new Color(0.5f, 0.5f, 0.5f, 1));
    }
}
