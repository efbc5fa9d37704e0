/*
 * Checks how coroutines advance with the frames of a World, and how scaled time, real time and
 * fixed steps relate to the length passed to Step. Host supplies routines that write their
 * progress into its own log, and FixedCounter reports each FixedUpdate. Time moves only when a
 * test calls Step, so frame counts and durations are exact.
 */
using System.Collections;

namespace Teskal.Engine.Tests.Core;

public class RoutineAndTimeTests
{
    sealed class Host : Component
    {
        public readonly List<string> log = new();
        public IEnumerator Waits(object wait, string label) { log.Add("start"); yield return wait; log.Add(label); }
        public IEnumerator Frames(int n) { for (int i = 0; i < n; i++) { log.Add($"f{i}"); yield return null; } }
    }

    static (World, Host) Make()
    {
        var w = new World();
        var h = new GameObject(w, "h").AddComponent<Host>();
        return (w, h);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_a_frame()
    {
        var (w, h) = Make();
        h.StartCoroutine(h.Frames(3));
        // "f0" is logged by StartCoroutine itself, before any Step.
        Assert.Equal(new[] { "f0" }, h.log);
        w.Step(0.01f);
        w.Step(0.01f);
        Assert.Equal(new[] { "f0", "f1", "f2" }, h.log);
    }

    public static IEnumerable<object[]> Owners => new[] { new object[] { "destroy" }, new object[] { "deactivate" }, new object[] { "stop-all" } };

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_routine_stops_with_its_owner(string how)
    {
        var (w, h) = Make();
        h.StartCoroutine(h.Frames(100));
        w.Step(0.01f);
        switch (how)
        {
            case "destroy": w.Destroy(h.gameObject); break;
            case "deactivate": h.gameObject.SetActive(false); break;
            // Stands for "stop-all", the one remaining value in Owners.
            default: h.StopAllCoroutines(); break;
        }
        w.Step(0.01f);
        int seen = h.log.Count;
        // Switches the owner back on to show that a stopped routine does not resume with it; for
        // "deactivate" this is the step that could bring it back.
        h.gameObject.SetActive(true);
        for (int i = 0; i < 5; i++) w.Step(0.01f);
        Assert.Equal(seen, h.log.Count);
        Assert.Equal(0, w.RoutineCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_while_unscaled_ones_run()
    {
        var (w, h) = Make();
        h.StartCoroutine(h.Waits(new WaitForSeconds(0.5f), "scaled"));
        h.StartCoroutine(h.Waits(new WaitForSecondsRealtime(0.5f), "real"));
        w.Time.timeScale = 0f;
        float before = w.Time.time;
        // Sixty frames of 1/60 make about one second of real time, well past the 0.5 wait, while
        // scaled time stands still.
        for (int i = 0; i < 60; i++) w.Step(1 / 60f);
        Assert.Contains("real", h.log);
        Assert.DoesNotContain("scaled", h.log);
        Assert.Equal(before, w.Time.time);
        Assert.Equal(0f, w.Time.deltaTime);
        Assert.True(w.Time.unscaledTime > 0.9f);
        w.Time.timeScale = 1f;
        // 31 frames make about 0.517 scaled seconds, just over the 0.5 that the paused wait still
        // had in full.
        for (int i = 0; i < 31; i++) w.Step(1 / 60f);
        Assert.Contains("scaled", h.log);
    }

    [Fact]
    public void Wait_until_and_nested_routines_resume_in_order()
    {
        var (w, h) = Make();
        bool flag = false;
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            h.log.Add("flag");
            yield return h.Frames(2);
            h.log.Add("after-nested");
        }
        h.StartCoroutine(Outer());
        w.Step(0.01f);
        Assert.Empty(h.log);
        // The next step logs "flag" and starts the nested routine, which logs "f0" at once. The
        // second logs "f1", and the third ends the nested routine and resumes the outer one.
        flag = true;
        w.Step(0.01f);
        w.Step(0.01f);
        w.Step(0.01f);
        Assert.Equal(new[] { "flag", "f0", "f1", "after-nested" }, h.log);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_a_long_frame_is_capped()
    {
        var w = new World();
        int steps = 0;
        var c = new GameObject(w, "f").AddComponent<FixedCounter>();
        c.onFixed = () => steps++;
        w.Step(0.0f); // Start
        w.Step(0.1f);
        // Five fixed steps in 0.1 seconds means one for each 0.02.
        Assert.Equal(5, steps);
        w.Time.timeScale = 0f;
        w.Step(0.1f);
        Assert.Equal(5, steps);
        w.Time.timeScale = 1f;
        w.Step(30f); // a stall counts as maximumDeltaTime
        // The 30 second frame adds only five steps, as many as a frame of 0.1 would.
        Assert.Equal(10, steps);
    }

    sealed class FixedCounter : Component
    {
        public Action? onFixed;
        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }
}
