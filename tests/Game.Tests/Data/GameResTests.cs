/*
 * Checks how GameRes finds templates in a TemplateRegistry and remembers the answers. A test
 * registers a builder, hands the registry to GameRes.Init and asks by path; hits and misses are
 * both kept until the next Init. That cache is static, so it is reset before and after each test.
 */
using Teskal.Engine;

namespace Teskal.Tests.Data;

[Collection("GameState")]
public class GameResTests : IDisposable
{
    public GameResTests() => GameRes.Reset();
    public void Dispose() => GameRes.Reset();

    static GameObject Build(World w) => new GameObject(w, "b");

    [Fact]
    public void Repeated_requests_for_a_path_get_the_same_template()
    {
        var reg = new TemplateRegistry();
        reg.Register("bullets/bullet3", Build);
        GameRes.Init(reg);

        // The path is put together at run time, so it is a different string object from the
        // literal below, and the match must go by content.
        var first = GameRes.GetTemplate("bullets/bullet" + 3);
        Assert.NotNull(first);
        Assert.Same(first, GameRes.GetTemplate("bullets/bullet3"));
    }

    [Fact]
    public void A_missing_template_is_looked_up_once_and_answers_null()
    {
        var reg = new TemplateRegistry();
        GameRes.Init(reg);
        using var log = new LogCapture();

        Assert.Null(GameRes.GetTemplate("bullets/bullet9"));
        reg.Register("bullets/bullet9", Build); // registered too late: the miss is kept
        Assert.Null(GameRes.GetTemplate("bullets/bullet9"));
        // One message for two requests: the second is answered from the remembered miss.
        Assert.Single(log.Lines, l => l.Contains("bullets/bullet9"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_path_gives_null(string? path) => Assert.Null(GameRes.GetTemplate(path!));

    [Fact]
    public void Without_a_registry_nothing_throws_and_nothing_is_cached()
    {
        // Asked before any Init, this miss must not be remembered, or the lookup after Init would
        // return null too.
        Assert.Null(GameRes.GetTemplate("uis/tips"));
        var reg = new TemplateRegistry();
        reg.Register("uis/tips", Build);
        GameRes.Init(reg);
        Assert.NotNull(GameRes.GetTemplate("uis/tips"));
    }

    [Fact]
    public void A_new_registry_starts_a_fresh_cache()
    {
        var a = new TemplateRegistry();
        a.Register("uis/task", Build);
        GameRes.Init(a);
        var fromA = GameRes.GetTemplate("uis/task");

        var b = new TemplateRegistry();
        b.Register("uis/task", Build);
        GameRes.Init(b);
        var fromB = GameRes.GetTemplate("uis/task");

        Assert.NotNull(fromB);
        // Both registries use the same path and builder, so a template surviving from the first
        // would show up as the same object.
        Assert.NotSame(fromA, fromB);
    }

    [Fact]
    public void The_template_instantiates_through_the_world()
    {
        var world = new World(new ManualClock());
        world.Templates.Register("floats/float_hurt", w => new GameObject(w, "float"));
        GameRes.Init(world.Templates);
        var go = world.Instantiate(GameRes.GetTemplate("floats/float_hurt"));
        Assert.Equal("float", go?.name);
    }
}
