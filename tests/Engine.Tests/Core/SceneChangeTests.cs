/*
 * Checks when a scene change takes effect if it is requested from Update, Awake or OnDestroy, and
 * that a kept object lives through it. The constructor registers scenes A, B and C, enters A, adds
 * the kept object and clears the log, so each test starts from a settled frame in A. Each scene
 * builds one recorder with its name in lower case, and tests alter it through setUp before the
 * scene is entered. A request made during a change is carried out after that change, not within
 * it.
 */
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Core;

/// <summary>Scene changes asked for from inside the callbacks of a scene, with an object kept across them.</summary>
public class SceneChangeTests
{
    readonly World w = Harness.NewWorld();
    readonly EventRecorder log = new();
    /// <summary>
    /// Looked up by scene name each time a scene is built, so an entry added after the constructor
    /// still applies to later loads.
    /// </summary>
    readonly Dictionary<string, Action<Recorder>> setUp = new();
    Recorder keeper = null!;

    public SceneChangeTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
            w.Scenes.Register("Scenes/" + name, (world, scene) =>
            {
                var r = new GameObject(world, name.ToLowerInvariant()).AddComponent<Recorder>();
                r.log = log;
                if (setUp.TryGetValue(name, out var s)) s(r);
            });
        w.Scenes.LoadScene("Scenes/A");
        keeper = new GameObject(w, "keeper").AddComponent<Recorder>();
        keeper.log = log;
        w.DontDestroyOnLoad(keeper.gameObject);
        // Uses up the Start of "a" and "keeper", which would otherwise appear in the expected
        // lists.
        w.Step(0.01f);
        log.Clear();
    }

    string Active => w.Scenes.activeScene!.path;

    [Fact]
    public void A_change_asked_in_Update_waits_for_the_end_of_that_frame()
    {
        var a = w.Find("a")!.GetComponent<Recorder>()!;
        bool aliveAfterAsking = false;
        // Checks from inside the callback that the old scene's object is still alive and active
        // just after the request.
        a.onUpdate = r => { w.Scenes.LoadScene("Scenes/B"); aliveAfterAsking = r && r.gameObject.activeInHierarchy; };
        w.Step(0.01f);
        Assert.True(aliveAfterAsking);
        Assert.Equal(new[]
        {
            "a.Update", "keeper.Update", "a.LateUpdate", "keeper.LateUpdate",
            "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable",
        }, log.Take());
        w.Step(0.01f);
        // B's object woke at the end of the previous frame, so its Start comes first here. The
        // keeper came alive earlier and therefore updates before b.
        Assert.Equal(new[] { "b.Start", "keeper.Update", "b.Update", "keeper.LateUpdate", "b.LateUpdate" }, log);
        Assert.Equal("Scenes/B", Active);
        Assert.True(keeper);
    }

    [Fact]
    public void A_change_asked_in_Awake_of_the_new_scene_follows_the_change_under_way()
    {
        // Asks for C while B is being built. B still finishes waking and gets its OnEnable before
        // it is torn down, and the whole chain ends within the LoadScene call below.
        setUp["B"] = r => r.onAwake = _ => w.Scenes.LoadScene("Scenes/C");
        w.Scenes.LoadScene("Scenes/B");
        Assert.Equal(new[]
        {
            "a.OnDisable", "a.OnDestroy",
            "b.Awake", "b.OnEnable", "b.OnDisable", "b.OnDestroy",
            "c.Awake", "c.OnEnable",
        }, log);
        Assert.Equal("Scenes/C", Active);
        Assert.True(keeper);
    }

    [Fact]
    public void A_change_asked_in_OnDestroy_of_the_old_scene_follows_the_change_under_way()
    {
        // The request comes while A is being taken down for B. B is entered in full and then left
        // for C, so neither request is dropped.
        w.Find("a")!.GetComponent<Recorder>()!.onDestroy = _ => w.Scenes.LoadScene("Scenes/C");
        var op = w.Scenes.LoadSceneAsync("Scenes/B");
        while (!op.isDone) w.Step(0.01f);
        Assert.Equal(new[]
        {
            "a.OnDisable", "a.OnDestroy",
            "b.Awake", "b.OnEnable", "b.OnDisable", "b.OnDestroy",
            "c.Awake", "c.OnEnable",
        }, log.Where(l => !l.EndsWith("Update")));
        Assert.Equal("Scenes/C", Active);
        Assert.True(keeper);
    }

    [Fact]
    public void A_kept_object_that_asks_for_a_change_in_its_Update_lives_on_in_the_new_scene()
    {
        // Without the check on the active scene the keeper would ask for B again in each later
        // frame, as it goes on updating there.
        keeper.onUpdate = _ => { if (Active == "Scenes/A") w.Scenes.LoadScene("Scenes/B"); };
        w.Step(0.01f);
        w.Step(0.01f);
        Assert.Equal("Scenes/B", Active);
        Assert.Contains("keeper.Update", log.Skip(log.ToList().IndexOf("b.OnEnable")));
    }

    [Fact]
    public void Time_scale_goes_back_to_one_when_a_scene_activates_and_the_new_scene_may_pause_again()
    {
        w.Time.timeScale = 0;
        w.Scenes.LoadScene("Scenes/B");
        // The reset must come before the new scene's Awake: a pause set there, as C does below,
        // has to last.
        Assert.Equal(1f, w.Time.timeScale);
        setUp["C"] = r => r.onAwake = _ => w.Time.timeScale = 0;
        w.Scenes.LoadScene("Scenes/C");
        Assert.Equal(0f, w.Time.timeScale);
    }

    [Fact]
    public void A_scene_that_keeps_asking_for_a_change_is_stopped_with_an_error()
    {
        var errors = new List<string>();
        w.Log.Logged += (_, m) => errors.Add(m);
        // B and C each ask for the other in Awake, an endless chain within one LoadScene call. It
        // has to end with a single error instead of running on.
        setUp["B"] = r => r.onAwake = _ => w.Scenes.LoadScene("Scenes/C");
        setUp["C"] = r => r.onAwake = _ => w.Scenes.LoadScene("Scenes/B");
        w.Scenes.LoadScene("Scenes/B");
        var e = Assert.Single(errors);
        Assert.StartsWith("Scene changes keep asking for more", e);
        w.Step(0.01f); // and nothing is left over for the next frame
        Assert.Single(errors);
        Assert.True(keeper);
    }
}
