/*
 * Checks what belongs to one World when several exist: the current world, main camera, text
 * measurer, engine systems and clock. World.Current is set while a world steps, builds,
 * instantiates, activates a scene or is held by an Enter scope, and the earlier value returns
 * afterwards. The system tests use Phases to log where each phase falls around Update and
 * LateUpdate. The time tests compare real time with capped game time over the same frames.
 */
using System.Collections;
using Teskal.Engine.UI;
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Core;

public class CurrentWorldTests
{
    /// <summary>
    /// Turns a world into a short label, so that expected lists can tell the two worlds and "none"
    /// apart.
    /// </summary>
    static string Name(World? w, World a, World b) => w == null ? "none" : w == a ? "a" : w == b ? "b" : "other";

    [Fact]
    public void Current_is_the_world_that_steps_and_the_one_before_comes_back_after()
    {
        var a = Harness.NewWorld();
        var b = Harness.NewWorld();
        var log = new EventRecorder();
        Assert.Null(World.Current); // creating a world does not make it current
        var inB = new GameObject(b, "inB").AddComponent<Recorder>();
        inB.onUpdate = _ => log.Add("b.update", Name(World.Current, a, b));
        var inA = new GameObject(a, "inA").AddComponent<Recorder>();
        inA.onUpdate = _ =>
        {
            log.Add("a.update", Name(World.Current, a, b));
            // Runs a full frame of b inside a's Update. The entry after it shows that a is current
            // again, not null.
            b.Step(1 / 60f); // a world stepped from inside another's frame
            log.Add("a.after-b", Name(World.Current, a, b));
        };
        a.Step(1 / 60f);
        log.Add("outside", Name(World.Current, a, b));
        Assert.Equal(new[] { "a.update.a", "b.update.b", "a.after-b.a", "outside.none" }, log);
    }

    [Fact]
    public void Builds_instantiations_scene_activations_and_enter_scopes_make_their_world_current()
    {
        var w = Harness.NewWorld();
        var other = Harness.NewWorld();
        var seen = new List<string>();
        void Note(string what) => seen.Add($"{what}:{Name(World.Current, w, other)}");
        // The object is created without naming a world, so it must land in the current one;
        // made.world confirms this below.
        w.Templates.Register("t", world => { Note("template"); return new GameObject("made-by-current"); });
        w.Scenes.Register("Scenes/A", (_, _) => { Note("scene"); new GameObject("scene-root"); });

        w.Build(() => Note("build"));
        var made = w.Instantiate("t")!;
        w.Scenes.LoadScene("Scenes/A");
        using (other.Enter())
        {
            Note("enter");
            // Enters a second world inside the first scope. Disposing it gives back the outer
            // world, as "back:b" shows, and not none.
            using (w.Enter()) Note("nested");
            Note("back");
        }
        Note("outside");

        Assert.Equal(new[] { "build:a", "template:a", "scene:a", "enter:b", "nested:a", "back:b", "outside:none" }, seen);
        Assert.Same(w, made.world);
        Assert.NotNull(w.Find("scene-root"));
        // With no world current, the constructor that takes only a name has nowhere to put the
        // object and throws.
        Assert.Throws<InvalidOperationException>(() => new GameObject("nowhere"));
    }

    [Fact]
    public void Callbacks_run_by_set_up_code_outside_a_frame_see_their_world()
    {
        var w = Harness.NewWorld();
        var seen = new List<bool>();
        var r = new GameObject(w, "r").AddComponent<Recorder>();
        r.onDisable = _ => seen.Add(World.Current == w);
        r.onEnable = _ => seen.Add(World.Current == w);
        r.onDestroy = _ => seen.Add(World.Current == w);
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        w.Destroy(r.gameObject);
        // Four entries: one OnDisable and one OnEnable from SetActive, then OnDisable and
        // OnDestroy from Destroy.
        Assert.Equal(new[] { true, true, true, true }, seen);
        Assert.Null(World.Current);
    }

    [Fact]
    public void Each_world_has_its_own_main_camera_and_text_measurer()
    {
        var a = Harness.NewWorld();
        var b = Harness.NewWorld();
        var camA = new GameObject(a, "camA").AddComponent<Camera>();
        var camB = new GameObject(b, "camB").AddComponent<Camera>();
        var seen = new List<Camera?>();
        // Each probe reads Camera.main during its own world's frame, so stepping a and then b must
        // yield camA and then camB.
        foreach (var w in new[] { a, b })
            new GameObject(w, "probe").AddComponent<Recorder>().onUpdate = _ => seen.Add(Camera.main);
        a.Step(0.01f);
        b.Step(0.01f);
        Assert.Equal(new Camera?[] { camA, camB }, seen);
        Assert.Null(Camera.main); // outside a frame: ask the world
        Assert.Same(camA, a.Rendering.mainCamera);

        a.TextMeasurer = new WideMeasurer();
        var ta = Label(a);
        var tb = Label(b);
        // Four characters at size 10: the wide measurer advances 10 for each, giving 40. The fixed
        // one gives 20 in b, or 5 a character.
        Assert.Equal(40f, ta.preferredWidth);
        Assert.Equal(20f, tb.preferredWidth); // b keeps the fixed measurer
        // Setting null brings back the shared fixed measurer instead of leaving the world without
        // one.
        a.TextMeasurer = null!;
        Assert.Same(FixedTextMeasurer.Instance, a.TextMeasurer);
    }

    static Text Label(World w)
    {
        var t = RectTransform.Create(w, "label").gameObject.AddComponent<Text>();
        t.fontSize = 10;
        t.text = "abcd";
        return t;
    }

    /// <summary>
    /// Advances by the full font size for each character, so its widths are easy to tell from the
    /// fixed measurer's. Glyph returns false with an empty quad, as only widths matter here.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public int version => 0;
        public float LineHeight(float fontSize, bool bold) => fontSize;
        public float Advance(int codepoint, float fontSize, bool bold) => fontSize;
        public bool Glyph(int codepoint, float fontSize, bool bold, out GlyphQuad quad) { quad = default; return false; }
    }
}

public class SystemTests
{
    sealed class Phases : IEngineSystem
    {
        public string name = "";
        public EventRecorder log = null!;
        public Action? onBeforeUpdate;
        /// <summary>
        /// Logs before the callback runs, so a system that removes itself there still has this
        /// phase in the log.
        /// </summary>
        public void BeforeUpdate() { log.Add(name, "BeforeUpdate"); onBeforeUpdate?.Invoke(); }
        public void AfterUpdate() => log.Add(name, "AfterUpdate");
        public void AfterLateUpdate() => log.Add(name, "AfterLateUpdate");
        public void EndOfFrame() => log.Add(name, "EndOfFrame");
    }

    /// <summary>
    /// Adds nothing to IEngineSystem; it exists so that a system can be looked up by an interface
    /// instead of its class.
    /// </summary>
    interface IService : IEngineSystem { }
    sealed class Service : IService { }

    [Fact]
    public void A_system_removed_mid_frame_gets_no_more_phases_and_its_neighbours_keep_theirs()
    {
        var w = Harness.NewWorld();
        var log = new EventRecorder();
        var s1 = new Phases { name = "s1", log = log };
        var s2 = new Phases { name = "s2", log = log };
        var s3 = new Phases { name = "s3", log = log };
        foreach (var s in new[] { s1, s2, s3 }) w.AddSystem(s);
        w.AddSystem(s2); // twice is once
        // Removes an earlier system and the running one while BeforeUpdate is going through the
        // list. s3 must not be skipped as the list shrinks, and s1 and s2 get nothing from
        // AfterUpdate on.
        s2.onBeforeUpdate = () => { Assert.True(w.RemoveSystem(s1)); Assert.True(w.RemoveSystem(s2)); };
        w.Step(0.01f);
        Assert.Equal(new[]
        {
            "s1.BeforeUpdate", "s2.BeforeUpdate", "s3.BeforeUpdate",
            "s3.AfterUpdate", "s3.AfterLateUpdate", "s3.EndOfFrame",
        }, log);
        // s2 was added twice but one removal was enough, so a further one finds nothing.
        Assert.False(w.RemoveSystem(s2));
        Assert.Same(s3, w.GetSystem<Phases>());
    }

    [Fact]
    public void Services_are_found_by_their_interface_and_removed_outside_a_frame_at_once()
    {
        var w = Harness.NewWorld();
        var s = new Service();
        w.AddSystem(s);
        Assert.Same(s, w.GetSystem<IService>());
        Assert.True(w.RemoveSystem(s));
        Assert.Null(w.GetSystem<IService>());
        // A removed system can be added again and is found as before.
        w.AddSystem(s);
        Assert.Same(s, w.GetSystem<IService>());
    }

    [Fact]
    public void What_runs_after_late_update_sees_every_move_of_the_frame()
    {
        var w = Harness.NewWorld();
        var log = new EventRecorder();
        w.AddSystem(new Phases { name = "follow", log = log });
        // The follower comes alive first but asks to run after everything else.
        var follower = Make(w, log, "camera", late: 100);
        Make(w, log, "hero");
        Make(w, log, "enemy");
        w.Step(0.01f);
        log.Clear();
        w.Step(0.01f);
        // Update keeps the order in which the objects came alive, so camera is first; its late
        // order of 100 moves only its LateUpdate to the end, still ahead of AfterLateUpdate.
        Assert.Equal(new[]
        {
            "follow.BeforeUpdate", "camera.Update", "hero.Update", "enemy.Update", "follow.AfterUpdate",
            "hero.LateUpdate", "enemy.LateUpdate", "camera.LateUpdate", "follow.AfterLateUpdate", "follow.EndOfFrame",
        }, log);

        // A change of order counts from the next frame; equal orders keep the order they came alive in.
        follower.lateOrder = 0;
        Make(w, log, "late-comer", late: 0);
        // Gives the new order a frame to take effect and uses up the newcomer's Start before the
        // log is cleared.
        w.Step(0.01f);
        log.Clear();
        w.Step(0.01f);
        Assert.Equal(new[] { "camera.LateUpdate", "hero.LateUpdate", "enemy.LateUpdate", "late-comer.LateUpdate" },
            log.Where(l => l.EndsWith(".LateUpdate")));
    }

    static Recorder Make(World w, EventRecorder log, string name, int late = 0)
    {
        var r = new GameObject(w, name).AddComponent<Recorder>();
        r.log = log;
        r.lateOrder = late;
        // Empties the shared log, so entries made before a call to this method are lost; call it
        // before the frames to be checked.
        log.Clear();
        return r;
    }
}

public class RealTimeTests
{
    sealed class Waiter : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Notes the unscaled time at which the wait ended, so the log shows the real moment for
        /// both kinds of wait.
        /// </summary>
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); log.Add($"real {Time.unscaledTime:0.##}"); }
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); log.Add($"scaled {Time.unscaledTime:0.##}"); }
    }

    [Fact]
    public void A_slow_frame_counts_at_its_length_in_real_time_and_at_the_cap_in_game_time()
    {
        var w = Harness.NewWorld();
        var c = new GameObject(w, "w").AddComponent<Waiter>();
        c.StartCoroutine(c.Real(1f));
        c.StartCoroutine(c.Scaled(0.25f));
        w.Step(0.5f);
        // A frame of 0.5 counts in full in real time but as 0.1 in game time.
        Assert.Equal((0.5f, 0.5f, 0.1f, 0.1f), (w.Time.unscaledDeltaTime, w.Time.unscaledTime, w.Time.deltaTime, w.Time.time));
        w.Step(0.5f);
        Assert.Equal(new[] { "real 1" }, c.log);
        // After three frames real time is 1.5 and game time 0.3, the first value past 0.25; after
        // two it was only 0.2.
        w.Step(0.5f);
        Assert.Equal(new[] { "real 1", "scaled 1.5" }, c.log);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_length_that_is_not_a_time_counts_as_nothing(float dt)
    {
        var w = Harness.NewWorld();
        w.Step(dt);
        Assert.Equal((0f, 0f, 0f), (w.Time.unscaledDeltaTime, w.Time.unscaledTime, w.Time.time));
        // The frame itself still counts, although no time passes in it.
        Assert.Equal(1, w.Time.frameCount);
    }
}
