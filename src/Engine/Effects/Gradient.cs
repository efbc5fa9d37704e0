/*
 * Maps a position t to a colour by finding the two keys around it and blending or stepping between
 * them. Colour and alpha sit in separate key arrays with their own times, and Evaluate joins the
 * two results. SetKeys leaves both arrays sorted and non-empty, and the lookups depend on that
 * without checking.
 */
namespace Teskal.Engine;

public readonly record struct GradientColorKey(Color color, float time);
public readonly record struct GradientAlphaKey(float alpha, float time);

public enum GradientMode
{
    Blend,
    /// <summary>Each key's value holds until the next key.</summary>
    Fixed,
}

/// <summary>Colour along 0..1 from colour keys and separate alpha keys (lines, trails, particle lifetimes).</summary>
public sealed class Gradient
{
    GradientColorKey[] _colors = { new(Color.white, 0f), new(Color.white, 1f) };
    GradientAlphaKey[] _alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; }

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient Between(Color from, Color to) =>
        new(new[] { new GradientColorKey(from, 0), new GradientColorKey(to, 1) }, new[] { new GradientAlphaKey(from.a, 0), new GradientAlphaKey(to.a, 1) });

    /// <summary>
    /// The getter returns a copy, so edits to it count only once the array is assigned back.
    /// </summary>
    public GradientColorKey[] colorKeys { get => (GradientColorKey[])_colors.Clone(); set => SetKeys(value, _alphas); }
    public GradientAlphaKey[] alphaKeys { get => (GradientAlphaKey[])_alphas.Clone(); set => SetKeys(_colors, value); }

    /// <summary>Sets both key lists (sorted by time here; an empty list means white or opaque).</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        // OrderBy is stable, so keys with equal times keep their given order and make a hard step.
        _colors = colorKeys.Length == 0 ? new[] { new GradientColorKey(Color.white, 0) } : colorKeys.OrderBy(k => k.time).ToArray();
        _alphas = alphaKeys.Length == 0 ? new[] { new GradientAlphaKey(1, 0) } : alphaKeys.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float t)
    {
        // NaN fails the comparisons in the lookups and would otherwise reach the blend.
        if (float.IsNaN(t)) t = 0;
        var c = EvalColor(t);
        // Replaces the alpha that came with the colour key.
        c.a = EvalAlpha(t);
        return c;
    }

    Color EvalColor(float t)
    {
        var k = _colors;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            // Here t is past key i - 1 and not past key i: with keys at 0, 0.5 and 1, t = 0.3
            // takes the key at 0.5.
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            return span <= 0 ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    float EvalAlpha(float t)
    {
        var k = _alphas;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            // Alpha 0.2 at time 0.5 and 1 at time 1 give 0.2 + 0.8 * 0.25 / 0.5 = 0.6 for t =
            // 0.75.
            return span <= 0 ? k[i].alpha : k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * (t - k[i - 1].time) / span;
        }
        return k[^1].alpha;
    }
}
