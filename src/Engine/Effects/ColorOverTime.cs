namespace Teskal.Engine;

/// <summary>
/// Drives the colour of a line strip's own material (or of any colour target) along a gradient over time: a beam
/// that shimmers while it lasts, a marker that pulses. Scaled time, so it stands still while a match is paused.
/// </summary>
public sealed class ColorOverTime : Component
{
    public Gradient gradient { get; set; } = new();
    /// <summary>Seconds for one pass along the gradient.</summary>
    public float period { get; set; } = 1f;
    /// <summary>Starts again at the gradient's beginning after each pass; otherwise holds its end.</summary>
    public bool loop { get; set; } = true;
    /// <summary>Back and forth along the gradient instead of jumping from its end to its start.</summary>
    public bool pingPong { get; set; }
    /// <summary>Set to colour something other than the lines on this object.</summary>
    public IColorTarget? target { get; set; }

    float _t;
    LineStripRenderer? _line;

    public float time => _t;

    protected internal override void OnEnable()
    {
        _t = 0;
        if (target == null) _line = GetComponent<LineStripRenderer>();
        Apply();
    }

    protected internal override void Update()
    {
        _t += Time.deltaTime;
        Apply();
    }

    /// <summary>Where along the gradient the colour is now (0 to 1).</summary>
    public float Phase()
    {
        if (!(period > 0)) return 1f;
        float k = _t / period;
        if (!loop) return Math.Clamp(k, 0f, 1f);
        if (pingPong)
        {
            float m = k % 2f;
            return m <= 1f ? m : 2f - m;
        }
        return k % 1f;
    }

    void Apply()
    {
        var c = gradient.Evaluate(Phase());
        if (target != null) target.color = c;
        else if (_line != null) _line.material.color = c;
    }
}
