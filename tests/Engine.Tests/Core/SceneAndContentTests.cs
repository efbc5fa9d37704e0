/*
 * Checks scene loading through World.Scenes and text lookup through ContentStore. The scene tests
 * share MakeWithScenes, whose builders note each activated path and create a root object that can
 * be found by name. Loads started with LoadSceneAsync move on only as the test steps the world,
 * while LoadScene takes effect within the call.
 */
namespace Teskal.Engine.Tests.Core;

public class SceneAndContentTests
{
    /// <summary>
    /// The builders run at activation, not at registration, so built stays empty until a scene is
    /// really entered. "Scenes/Menu" yields an object named "Menu-root".
    /// </summary>
    static World MakeWithScenes(List<string> built)
    {
        var w = Teskal.TestKit.Harness.NewWorld();
        foreach (var path in new[] { "Scenes/Menu", "Scenes/Level" })
            w.Scenes.Register(path, (world, scene) => { built.Add(scene.path); new GameObject(world, scene.name + "-root"); });
        return w;
    }

    [Fact]
    public void Progress_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var built = new List<string>();
        var w = MakeWithScenes(built);
        w.Scenes.LoadFrames = 1; // ready at the end of its first frame: held from the call itself
        var op = w.Scenes.LoadSceneAsync("Scenes/Menu", allowActivation: false);
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Empty(built);
        // Permission alone does not finish the load; the step that follows runs the builder and
        // brings progress from 0.9 to 1.
        op.allowSceneActivation = true;
        w.Step(1 / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(new[] { "Scenes/Menu" }, built);
        Assert.Equal("Scenes/Menu", w.Scenes.activeScene!.path);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_change_and_the_rest_is_destroyed()
    {
        var built = new List<string>();
        var w = MakeWithScenes(built);
        w.Scenes.LoadScene("Scenes/Menu");
        var kept = new GameObject(w, "SdkCtrl");
        var keptChild = new GameObject(w, "child", kept.transform);
        // Only the parent is marked; the child survives the change through it.
        w.DontDestroyOnLoad(kept);
        var menuRoot = w.Find("Menu-root")!;
        Assert.NotNull(menuRoot);
        var op = w.Scenes.LoadSceneAsync("Scenes/Level");
        // The limit of ten frames turns a load that never ends into a failed assertion instead of
        // a hang.
        for (int i = 0; i < 10 && !op.isDone; i++) w.Step(1 / 60f);
        Assert.True(op.isDone);
        Assert.True(menuRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.NotNull(w.Find("Level-root"));
        Assert.Same(kept, w.Find("SdkCtrl"));
    }

    [Fact]
    public void An_unknown_scene_is_a_failed_load_the_caller_sees_and_changes_nothing()
    {
        var built = new List<string>();
        var w = MakeWithScenes(built);
        w.Scenes.LoadScene("Scenes/Menu");
        var errors = new List<string>();
        w.Log.Logged += (l, m) => errors.Add(m);
        var op = w.Scenes.LoadSceneAsync("Scenes/Nowhere");
        var seen = new List<string>();
        op.completed += o => seen.Add($"completed {o.failed} {o.error}");
        // A failed load is done as soon as the call returns, but the completed event waits for the
        // next step, which gives the caller time to subscribe.
        Assert.True(op.isDone && op.failed);
        Assert.Empty(seen); // not from inside the call: with the next scene step, as a real load
        w.Step(0.1f);
        Assert.Equal(new[] { "completed True Scene 'Scenes/Nowhere' is not registered." }, seen);
        // A handler added after completion runs during the subscription. The step after that calls
        // neither handler again, so the count stays at two.
        op.completed += o => seen.Add("late handler");
        Assert.Equal("late handler", seen[^1]);
        w.Step(0.1f);
        Assert.Equal(2, seen.Count);
        Assert.Single(errors);
        Assert.Contains("Scenes/Nowhere", errors[0]);
        Assert.Equal("Scenes/Menu", w.Scenes.activeScene!.path);
        Assert.NotNull(w.Find("Menu-root"));
        // The immediate form reports an unknown scene through its return value.
        Assert.False(w.Scenes.LoadScene("Scenes/Nowhere"));
    }

    [Theory]
    [InlineData("Datas/en/datas", true)]
    [InlineData("Datas/en/missing", false)]
    [InlineData("../outside", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Text_resources_are_found_by_path_inside_the_content_folder_only(string path, bool found)
    {
        var root = Directory.CreateTempSubdirectory("content").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Datas", "en"));
        File.WriteAllText(Path.Combine(root, "Datas", "en", "datas.json"), "{}");
        // Puts a real file next to the content folder, so the "../outside" row leads to a place
        // where something exists.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.txt"), "secret");
        var store = new ContentStore(root);
        // "Datas/en/datas" finds datas.json, so callers leave out the extension; anything not
        // found gives null, the empty path included.
        Assert.Equal(found, store.LoadText(path) != null);
    }
}
