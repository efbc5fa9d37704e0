using Teskal.Engine;

namespace Teskal;

/// <summary>
/// An object's outline highlight: constant, or flashing between two colours at a frequency.
/// While <see cref="IsOn"/>, every renderer of the object and its children is outlined in
/// <see cref="CurrentColor"/>; switched off or disabled, the outlines go.
/// </summary>
public class HighlightableObject : Component
{
    // Kept between frames: looked up again only when renderers come or go, or one left the hierarchy.
    readonly List<Renderer> _renderers = new();
    int _seenRenderers = -1;
    bool _shown;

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

    /// <summary>Looks for the object's renderers again (after moving an active child with renderers under it).</summary>
    public void RefreshRenderers() => _seenRenderers = -1;

    protected override void OnEnable() => _seenRenderers = -1;

    protected override void OnDisable() => ClearOutlines();

    protected override void LateUpdate()
    {
        if (!IsOn)
        {
            if (_shown) ClearOutlines();
            return;
        }
        if (RenderersChanged())
        {
            ClearOutlines();
            gameObject.GetComponentsInChildren(_renderers);
            _seenRenderers = world.Rendering.renderersVersion;
        }
        var c = CurrentColor;
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i] is { } r && r) r.outlineColor = c;
        _shown = true;
    }

    bool RenderersChanged()
    {
        if (_seenRenderers != world.Rendering.renderersVersion) return true;
        for (int i = 0; i < _renderers.Count; i++)
            if (!_renderers[i] || !_renderers[i].transform.IsChildOf(transform)) return true;
        return false;
    }

    void ClearOutlines()
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i] is { } r && r) r.outlineColor = Color.clear;
        _shown = false;
    }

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
