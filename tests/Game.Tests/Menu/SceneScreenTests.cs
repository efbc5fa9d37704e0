using Teskal.Tests.Flow;

namespace Teskal.Tests.Menu;

/// <summary>Every scene of the game registers every screen a path through it can open, so no path opens a screen that is not there.</summary>
[Collection("GameState")]
public class SceneScreenTests
{
    public static IEnumerable<object[]> Scenes => SceneRegistry.All.Select(s => new object[] { s.path });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_registers_every_screen_its_paths_reach(string path)
    {
        using var f = new FlowRun(firstScene: path);
        f.h.Frames(2);
        var mgr = f.world.FindObjectOfType<UIMgr>();
        Assert.NotNull(mgr);
        Assert.True(mgr!.inited);
        var first = UIMgr.GetFirstUI(mgr.scene);
        Assert.NotNull(first);
        var missing = MenuScenes.Reachable(first!.Value).Where(ui => !UIMgr.uis.ContainsKey(ui)).ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain(f.log, l => l.Contains("not registered"));
    }
}
