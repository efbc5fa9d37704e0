/*
 * Checks a curve's value between, at and outside its keys in linear, step and smooth mode, and how
 * keys added late or at a taken time are handled, with each test building its own curve.
 */
namespace Teskal.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Step, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Step, 1f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Smooth, -1f, 0f)] // before the first key
    [InlineData(KeyInterpolation.Smooth, 3f, 10f)] // after the last key
    public void Two_keys_by_interpolation(KeyInterpolation mode, float t, float expected)
    {
        var c = new AnimationCurve();
        c.AddKey(1f, 10f, mode);
        c.AddKey(0f, 0f, mode); // added out of order on purpose
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Smooth_eases_at_flat_ends_and_does_not_overshoot_a_peak()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.True(ease.Evaluate(0.9f) > 0.9f);

        var peak = new AnimationCurve(new Keyframe(0, 0, KeyInterpolation.Smooth), new Keyframe(1, 1, KeyInterpolation.Smooth), new Keyframe(2, 0, KeyInterpolation.Smooth));
        // The keys rise to 1 and fall back to 0, so a smooth tangent with any slope at the middle
        // key would push values near it above 1.
        for (float t = 0; t <= 2f; t += 0.05f) Assert.InRange(peak.Evaluate(t), 0f, 1f);
        Assert.Equal(1f, peak.Evaluate(1f), 5);
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it()
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // Time 1 is taken, so the value 1 gives way to 4 and the count stays 2; half way the line
        // then reads 2 instead of 0.5.
        c.AddKey(1, 4);
        Assert.Equal(2, c.length);
        Assert.Equal(2f, c.Evaluate(0.5f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
