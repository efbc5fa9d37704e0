/*
 * Checks how a ColorOverTime component turns elapsed scaled time into a place on a gradient, and
 * that the colour reaches the object's LineRenderer material or an explicit target. Both tests
 * drive a World through a Harness with fixed frame lengths, then compare Phase() or its expected
 * value with the red channel, because on a black-to-white gradient the two are the same number.
 */
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Effects;

public class ColorOverTimeTests
{
    // A black-to-white gradient over 1 s, sampled after the given scaled seconds.
    [Theory]
    [InlineData(true, false, 0.25f, 0.25f)]
    [InlineData(true, false, 1.25f, 0.25f)]
    [InlineData(true, true, 1.25f, 0.75f)]   // back along the gradient
    [InlineData(false, false, 3f, 1f)]       // holds its end
    public void Phase_along_the_gradient(bool loop, bool pingPong, float seconds, float expected)
    {
        var w = new World(new ManualClock(0.05f), contentRoot: null);
        var h = new Harness(w, 0.05f);
        var go = w.CreateObject("beam");
        var line = go.AddComponent<LineRenderer>();
        var c = go.AddComponent<ColorOverTime>();
        c.gradient = Gradient.Between(Color.black, Color.white);
        c.period = 1f;
        c.loop = loop;
        c.pingPong = pingPong;
        h.Frames(1);
        // The frame just run may already have advanced the component, so only the remainder is
        // played to reach the given total.
        float t0 = c.time;
        h.Seconds(seconds - t0);
        Assert.Equal(expected, c.Phase(), 2);
        Assert.Equal(expected, line.material.color.r, 2);
    }

    [Fact]
    public void Stands_still_while_time_is_stopped_and_colours_a_target_when_given()
    {
        var w = new World(new ManualClock(0.1f), contentRoot: null);
        var h = new Harness(w, 0.1f);
        var mat = new Material("ring", Color.white);
        var c = w.CreateObject("ring").AddComponent<ColorOverTime>();
        c.target = mat;
        c.gradient = Gradient.Between(Color.black, Color.white);
        c.period = 2f;
        h.Frames(3);
        float t = c.time;
        w.Time.timeScale = 0;
        h.Frames(5);
        Assert.Equal(t, c.time);
        Assert.Equal(c.Phase(), mat.color.r, 2);
    }
}
