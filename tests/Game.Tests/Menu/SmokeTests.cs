/*
 * Builds the default menu scene and requires a log with nothing but Info lines.
 */
namespace Teskal.Tests.Menu;

[Collection("GameState")]
public class SmokeTests
{
    [Fact]
    public void Menu_scene_opens()
    {
        using var m = new MenuWorld();
        Assert.Contains(EUI.Menu, m.Open());
        Assert.Contains(EUI.Sign, m.Open());
        Assert.Empty(m.warnings);
    }
}
