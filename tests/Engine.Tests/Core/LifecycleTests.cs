/*
 * Checks the order in which a World calls the lifecycle hooks of its components, and what
 * activation, disabling, destruction and exceptions do to that order. A test gets a new world and
 * log from Make, puts recording components in with Add, moves time on with Step, and compares the
 * log with an exact list of "name.Hook" entries. Many tests run one warm-up step and then clear
 * the log, so that Awake, OnEnable and Start are out of the way before the behaviour under test
 * begins. Since hooks write into one log in call order, the order in which objects are added
 * matters to the expected lists.
 */
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Core;

public class LifecycleTests
{
    static (World w, EventRecorder log) Make() => (new World(contentRoot: null), new EventRecorder());

    /// <summary>
    /// Creates the object inside Build, so its component wakes only when the callback is over; by
    /// then log is set and the Awake entry is not lost. The result is assigned in the callback and
    /// returned straight after, which relies on Build running it before it returns.
    /// </summary>
    static Recorder Add(World w, EventRecorder log, string name, Transform? parent = null, bool active = true)
    {
        Recorder r = null!;
        w.Build(() =>
        {
            var g = new GameObject(w, name, parent);
            // Switched off before the component is added, so nothing wakes at the end of the
            // build; Awake then waits for the first activation.
            if (!active) g.SetActive(false);
            r = g.AddComponent<Recorder>();
            r.log = log;
        });
        return r;
    }

    [Fact]
    public void Calls_come_in_engine_order_over_a_life()
    {
        var (w, log) = Make();
        var r = Add(w, log, "a");
        // Awake and OnEnable are there before any Step, while Start has to wait for the first
        // frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        r.gameObject.SetActive(false);
        // Outside a frame the destruction is carried out during the call, so OnDestroy is logged
        // without another Step. The object is already inactive, so there is no second OnDisable.
        w.Destroy(r.gameObject);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnDestroy",
        }, log);
    }

    [Fact]
    public void An_object_activated_late_starts_before_its_first_update()
    {
        var (w, log) = Make();
        var r = Add(w, log, "late", active: false);
        Assert.Empty(log);
        // Ten frames pass to show that an inactive object gets no hook, not even Awake.
        for (int i = 0; i < 10; i++) w.Step(1 / 60f);
        Assert.Empty(log);

        r.gameObject.SetActive(true);
        w.Step(1 / 60f);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, log);
    }

    [Fact]
    public void Activating_during_update_waits_for_start_in_the_next_frame()
    {
        var (w, log) = Make();
        var child = Add(w, log, "child", active: false);
        // Added after the child, and active, so it can switch the child on from within a running
        // frame.
        var trigger = Add(w, log, "trigger");
        w.Step(1 / 60f);
        log.Clear();
        // Checking activeSelf limits the activation to the first frame in which the callback runs.
        trigger.onUpdate = _ => { if (!child.gameObject.activeSelf) child.gameObject.SetActive(true); };
        w.Step(1 / 60f);
        // Enabled mid-frame: woken at once, but no Update before its Start.
        Assert.DoesNotContain("child.Update", log);
        Assert.Contains("child.OnEnable", log);
        log.Clear();
        w.Step(1 / 60f);
        // The first entry of the whole frame is the child's Start, ahead of trigger.Update:
        // pending Starts run before the Updates begin.
        Assert.Equal("child.Start", log[0]);
        Assert.Contains("child.Update", log);
    }

    // An object that lived, was switched off, and is switched on again mid-frame (a pool handing it out): as it
    // stands it updates at once if it comes later in the frame; started again, it and its children wait for Start.
    [Theory]
    [InlineData(false, new[] { "obj.OnEnable", "kid.OnEnable", "obj.Update", "kid.Update" }, new[] { "obj.Update", "kid.Update" })]
    [InlineData(true, new[] { "obj.OnEnable", "kid.OnEnable" }, new[] { "obj.Start", "kid.Start", "obj.Update", "kid.Update" })]
    public void An_object_started_again_goes_through_its_first_frame_as_a_new_one(bool startAgain, string[] thatFrame, string[] nextFrame)
    {
        var (w, log) = Make();
        // Added first so that it updates before obj and kid. When it switches obj on, their turn
        // in the same frame is still to come, which is what makes the two cases differ.
        var trigger = Add(w, log, "trigger");
        var obj = Add(w, log, "obj");
        Add(w, log, "kid", obj.transform);
        // Uses up the first Start of all three objects, so a Start seen later can only come from
        // StartAgain.
        w.Step(1 / 60f);
        obj.gameObject.SetActive(false);
        // Called while the object is inactive; the kid is covered through its parent, as the
        // expected "kid.Start" of the next frame shows.
        if (startAgain) obj.gameObject.StartAgain();
        log.Clear();
        trigger.onUpdate = _ => { if (!obj.gameObject.activeSelf) obj.gameObject.SetActive(true); };
        w.Step(1 / 60f);
        // Leaves out the trigger's entries and each LateUpdate, keeping OnEnable, Start and Update
        // of obj and kid. "obj.Update" passes the filter because it does not end in "LateUpdate".
        Assert.Equal(thatFrame, log.Where(e => !e.StartsWith("trigger") && !e.EndsWith("LateUpdate")));
        log.Clear();
        w.Step(1 / 60f);
        Assert.Equal(nextFrame, log.Where(e => !e.StartsWith("trigger") && !e.EndsWith("LateUpdate")));
    }

    [Fact]
    public void Destroy_inside_update_takes_effect_at_frame_end()
    {
        var (w, log) = Make();
        var victim = Add(w, log, "victim");
        var killer = Add(w, log, "killer");
        w.Step(1 / 60f);
        log.Clear();
        bool seenAliveAfterDestroy = false;
        // The killer updates after the victim, so the victim has already had its Update when it is
        // marked. The flag is taken right after the Destroy call, to show that the object is still
        // alive and active at that point.
        killer.onUpdate = k =>
        {
            w.Destroy(victim.gameObject);
            seenAliveAfterDestroy = !victim.gameObject.IsDestroyed && victim.gameObject.activeSelf;
        };
        w.Step(1 / 60f);
        Assert.True(seenAliveAfterDestroy);
        Assert.True(victim.gameObject.IsDestroyed);
        // The victim still gets its LateUpdate in the frame that destroys it; OnDisable and
        // OnDestroy follow only after the last LateUpdate.
        Assert.Equal(new[] { "victim.Update", "killer.Update", "victim.LateUpdate", "killer.LateUpdate", "victim.OnDisable", "victim.OnDestroy" }, log);
        Assert.DoesNotContain(victim.gameObject, w.Roots);
        Assert.True(victim == null); // a destroyed component compares equal to null
    }

    [Fact]
    public void Destroying_a_parent_reaches_every_child_once()
    {
        var (w, log) = Make();
        var p = Add(w, log, "p");
        var c = Add(w, log, "c", p.transform);
        w.Step(0.01f);
        log.Clear();
        w.Destroy(p.gameObject);
        // The child has already gone with its parent in the call above, so this is a second
        // request for the same object. The counts below must stay at one.
        w.Destroy(c.gameObject);
        w.Step(0.01f);
        Assert.Equal(1, log.Count(l => l == "c.OnDestroy"));
        Assert.Equal(1, log.Count(l => l == "p.OnDestroy"));
        Assert.True(c.gameObject.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_restores_them()
    {
        var (w, log) = Make();
        var p = Add(w, log, "p");
        var c = Add(w, log, "c", p.transform);
        var hidden = Add(w, log, "hidden", p.transform, active: false);
        w.Step(0.01f);
        log.Clear();
        p.gameObject.SetActive(false);
        // The parent is disabled before its child. The hidden object was never enabled, so it has
        // no OnDisable to report.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        Assert.False(c.gameObject.activeInHierarchy);
        // activeSelf is the object's own switch and is untouched by the parent; only
        // activeInHierarchy takes the parents into account. That difference lets reactivation
        // restore c and leave hidden off.
        Assert.True(c.gameObject.activeSelf);
        log.Clear();
        p.gameObject.SetActive(true);
        // Only OnEnable comes back: Awake and Start are not repeated for objects that have already
        // had them.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, log);
        Assert.False(hidden.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frames_only()
    {
        var (w, log) = Make();
        var r = Add(w, log, "a");
        w.Step(0.01f);
        log.Clear();
        r.enabled = false;
        w.Step(0.01f);
        r.enabled = true;
        w.Step(0.01f);
        // The frame run while disabled leaves no entry between OnDisable and OnEnable, and
        // enabling again brings Update back without a second Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var (w, _) = Make();
        var g = new GameObject(w, "bomb");
        // The delay runs on scaled time: 20 steps of 0.02 make 0.4, short of 0.5. The 100 steps at
        // time scale 0 add nothing, and 6 more steps bring the total to 0.52. Five would land
        // right on 0.5, where float rounding could decide the result.
        w.Destroy(g, 0.5f);
        for (int i = 0; i < 20; i++) w.Step(0.02f);
        Assert.False(g.IsDestroyed);
        w.Time.timeScale = 0f;
        for (int i = 0; i < 100; i++) w.Step(0.02f);
        Assert.False(g.IsDestroyed);
        w.Time.timeScale = 1f;
        for (int i = 0; i < 6; i++) w.Step(0.02f);
        Assert.True(g.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_others_still_run()
    {
        var (w, log) = Make();
        // Added before good, so its exception is thrown while good is still waiting for its Update
        // in the same frame.
        var bad = Add(w, log, "bad");
        var good = Add(w, log, "good");
        var errors = new List<string>();
        w.Log.Echo = false;
        // Collects errors only, so messages of other levels cannot upset the count of one below.
        w.Log.Logged += (lvl, m) => { if (lvl == LogLevel.Error) errors.Add(m); };
        w.Step(0.01f);
        log.Clear();
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        w.Step(0.01f);
        Assert.Contains("good.Update", log);
        // One throwing frame gives one error, and its text carries the exception's message.
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void Components_added_by_a_builder_wake_after_its_fields_are_set()
    {
        var (w, log) = Make();
        w.Templates.Register("units/probe", world =>
        {
            var g = new GameObject(world, "probe");
            var r = g.AddComponent<Recorder>();
            // Runs inside the builder: adding a component there must not wake it, or Awake would
            // run before log and who are set.
            Assert.Empty(log); // not woken yet
            r.log = log;        // set after AddComponent, as templates do
            // The object is called "probe" but the entries below begin with "built", so who takes
            // the place of the object's name.
            r.who = "built";
            return g;
        });
        var made = w.Instantiate("units/probe");
        Assert.NotNull(made);
        Assert.Equal(new[] { "built.Awake", "built.OnEnable" }, log);
        // An unregistered path gives null instead of an exception, and so does a null template.
        // The cast on the next line selects the overload that takes a Template.
        Assert.Null(w.Instantiate("units/none"));
        Assert.Null(w.Instantiate((Template?)null));
    }
}
