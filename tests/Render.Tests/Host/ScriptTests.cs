/*
 * Checks how HostOptions.Parse reads the window, scene and script options. A good line gives an
 * object and no error; a bad one gives null and a message that starts with the reason. Nothing is
 * launched, so no display is needed.
 */
using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(new[] { "--size", "1920x1080", "--fullscreen", "--scene", "Showcase", "--script", "s.txt", "--fixed-step", "--quit-after", "2.5", "--data-dir=/tmp/d", "--hidden", "--unpaced" }, out var err)!;
        Assert.Null(err);
        Assert.Equal((1920, 1080), (o.width, o.height));
        Assert.True(o.fullscreen && o.fixedStep && o.hidden && o.unpaced);
        Assert.Equal(("Showcase", "s.txt", "/tmp/d"), (o.scene, o.scriptFile, o.dataDir));
        Assert.Equal(2.5f, o.quitAfter);
    }

    /// <summary>
    /// 10x10 has the right form, so the size has a lower limit too. A following word that starts
    /// with -- is not taken as a value: "--scene --fixed-step" counts as a scene without a name.
    /// </summary>
    [Theory]
    [InlineData("--size", "1920", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size", "10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size", "-5x600", "--size needs WIDTHxHEIGHT")]
    [InlineData("--quit-after", "soon", "--quit-after needs a number")]
    [InlineData("--quit-after", "-1", "--quit-after needs a number")]
    [InlineData("--scene", "--fixed-step", "--scene needs a scene name")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    public void Bad_options_are_refused_with_a_reason(string opt, string value, string reason)
    {
        var args = value == "" ? new[] { opt } : new[] { opt, value };
        Assert.Null(HostOptions.Parse(args, out var err));
        Assert.StartsWith(reason, err);
    }
}
