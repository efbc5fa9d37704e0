/*
 * Drives an Animator through a real World, frame by frame, and checks states, fades, events,
 * layers and the values that curves write. Most tests call Make for a small object tree and a
 * controller, start a state with Play or a cross fade, then step the world. Results are read back
 * from the state info, the transforms and the EventLog on the same object. Play and fades change
 * the reported state at once, while poses and events need a step. Each test has its own world, so
 * no state is shared between them.
 */
using System.Numerics;

namespace Teskal.Engine.Tests.Animation;

/// <summary>Records animation events as "name:arg".</summary>
public sealed class EventLog : Component
{
    public readonly List<string> calls = new();
    public Action<string, int>? onEvent;
    /// <summary>
    /// Reached by name from a clip event: AddEvent(0.5f, "Hit", 1) ends up here as "Hit:1". The
    /// call is logged before onEvent runs, so the entry is there even when the callback switches
    /// the animator to another state.
    /// </summary>
    void Hit(int i) { calls.Add($"Hit:{i}"); onEvent?.Invoke("Hit", i); }
    void End(int i) { calls.Add($"End:{i}"); onEvent?.Invoke("End", i); }
}

/// <summary>
/// Plain target for colour and alpha curves. It starts at white and 1, so the half-way values
/// expected later can only come from a curve.
/// </summary>
public sealed class Tint : Component, IColorTarget, IAlphaTarget
{
    public Color color { get; set; } = Color.white;
    public float alpha { get; set; } = 1f;
}

public class AnimatorTests
{
    sealed class Rig
    {
        public World w = null!;
        public GameObject go = null!;
        public Animator anim = null!;
        public EventLog log = null!;
        public Transform turret = null!;
        public List<string> warnings = new();
        /// <summary>
        /// Advances the whole world n times by dt seconds, so the animated time is n * dt while the
        /// animator runs at normal speed and time scale.
        /// </summary>
        public void Frames(int n, float dt) { for (int i = 0; i < n; i++) w.Step(dt); }
    }

    /// <summary>An object with a child "Body/Turret" and an animator with "wait" (looping), "attack" (0.5 s, events) and "slide" (x 0 to 10 over 1 s).</summary>
    static Rig Make(Action<AnimatorController>? extra = null)
    {
        var r = new Rig { w = new World() };
        r.w.Log.Echo = false;
        r.w.Log.Logged += (lvl, m) => { if (lvl == LogLevel.Warning) r.warnings.Add(m); };
        // Leaves room for very long single frames, such as the 3 s one in FrameSizes, which must
        // reach the animator uncut for the event counts to hold.
        r.w.Time.maximumDeltaTime = 10f;
        r.go = new GameObject(r.w, "tank");
        var body = new GameObject(r.w, "Body", r.go.transform);
        r.turret = new GameObject(r.w, "Turret", body.transform).transform;
        r.log = r.go.AddComponent<EventLog>();
        var c = new AnimatorController();
        // Being added first makes this the default state, which tests rely on when they expect
        // "wait" without a Play. Its flat curve pins the turret's y to 0, and the rebind test uses
        // that to see the pose being overwritten.
        c.AddState("wait", new AnimationClip("wait", 1f, loop: true).SetKeys("Body/Turret", AnimProperty.PositionY, (0, 0), (1, 0)));
        // Key times are in seconds but the event time is a fraction of the clip: 0.5 of a 0.5 s
        // clip fires after 0.25 s, when z is at -1. At its end the state moves on to "wait" by
        // itself.
        c.AddState("attack", new AnimationClip("attack", 0.5f)
            .SetKeys("Body/Turret", AnimProperty.PositionZ, (0, 0), (0.25f, -1), (0.5f, 0))
            .AddEvent(0.5f, "Hit", 1)).ExitTo("wait", 0.1f);
        // No length is given, so it follows from the last key at 1 s. The empty path addresses the
        // animator's own object, which makes x equal to ten times the normalized time.
        c.AddState("slide", new AnimationClip("slide").SetKeys("", AnimProperty.PositionX, (0, 0), (1, 10)));
        // Runs after the built-in states, so "wait" stays the default, and before the controller
        // is assigned, so the animator gets the added states and layers from the start.
        extra?.Invoke(c);
        r.anim = r.go.AddComponent<Animator>();
        r.anim.controller = c;
        return r;
    }

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 2.5f)]
    public void Normalized_time_keeps_growing_past_one(bool loop, float expected)
    {
        // Ten frames of 0.1 s make 1 s, and 1 / 0.4 = 2.5 passes. The value is the same with and
        // without looping: the time of a finished clip is not clamped at 1, only its pose is held.
        var r = Make(c => c.AddState("once", new AnimationClip("once", 0.4f, loop)));
        r.anim.Play("once");
        r.Frames(10, 0.1f);
        var info = r.anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("once"));
        Assert.True(info.IsName("Base Layer.once"));
        Assert.False(info.IsName("wait"));
        Assert.Equal(expected, info.normalizedTime, 3);
        Assert.Equal(0.4f, info.length, 5);
        Assert.Equal(Animator.StringToHash("once"), info.shortNameHash);
    }

    [Fact]
    public void Starts_in_the_default_state_and_play_switches_at_once()
    {
        var r = Make();
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("wait"));
        r.anim.Play("slide", 0, 0.5f);
        var info = r.anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("slide"));
        Assert.Equal(0.5f, info.normalizedTime);
        // The pose of the start point shows in the same frame, even when the frame has no time (paused).
        r.w.Time.timeScale = 0;
        r.w.Step(0.1f);
        Assert.Equal(5f, r.go.transform.localPosition.X, 4);
        r.w.Time.timeScale = 1;
        // The clip is 1 s long, so 0.25 s moves the normalized time from 0.5 to 0.75 and x from 5
        // to 7.5. The paused frame before it added nothing.
        r.w.Step(0.25f);
        Assert.Equal(7.5f, r.go.transform.localPosition.X, 4);
        Assert.Equal(0.75f, r.anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        r.w.Step(1f);
        Assert.Equal(10f, r.go.transform.localPosition.X, 4); // a clip that does not loop holds its end
    }

    /// <summary>
    /// Frame sizes vary while the expected count depends only on the passes covered. With a looping
    /// 0.2 s clip, 2 frames of 0.7 s and 28 frames of 0.05 s both cover 1.4 s, or 7 passes, so both
    /// must give 7 events. Without looping the count stays 1 however long the time runs on.
    /// </summary>
    public static IEnumerable<object[]> FrameSizes => new[]
    {
        // clip length, loop, frame seconds, frames, expected event count (event at normalized 0.5)
        new object[] { 1f, false, 1f / 60f, 150, 1 },
        new object[] { 1f, false, 0.5f, 5, 1 },   // lands exactly on the event
        new object[] { 1f, false, 3f, 2, 1 },     // one frame jumps past it
        new object[] { 1f, true, 1f / 60f, 144, 2 },  // 2.4 passes: crossings at 0.5 and 1.5
        new object[] { 1f, true, 0.25f, 9, 2 },
        new object[] { 1f, true, 0.25f, 10, 3 },   // lands exactly on the third
        new object[] { 0.2f, true, 0.7f, 2, 7 },   // 7 passes in 1.4 s, several in one frame
        new object[] { 0.2f, true, 0.05f, 28, 7 },
    };

    [Theory]
    [MemberData(nameof(FrameSizes))]
    public void An_event_fires_once_per_crossing(float length, bool loop, float frame, int frames, int expected)
    {
        // The argument 7 only marks the event, so the check on every entry also shows that name
        // and argument arrive unchanged.
        var r = Make(c => c.AddState("beat", new AnimationClip("beat", length, loop).AddEvent(0.5f, "Hit", 7)));
        r.anim.Play("beat");
        r.Frames(frames, frame);
        Assert.Equal(expected, r.log.calls.Count);
        Assert.All(r.log.calls, c => Assert.Equal("Hit:7", c));
    }

    [Fact]
    public void Events_at_the_start_fire_when_played_from_zero_but_not_from_later_points()
    {
        var r = Make(c => c.AddState("shot", new AnimationClip("shot", 1f)
            .AddEvent(0f, "Hit", 0).AddEvent(0.3f, "Hit", 3).AddEvent(0.6f, "Hit", 6)));
        r.anim.Play("shot");
        r.w.Step(0.1f);
        Assert.Equal(new[] { "Hit:0" }, r.log.calls);

        // The log keeps growing across plays, so it is emptied to see the second run alone.
        r.log.calls.Clear();
        // Starts exactly on the 0.3 event, which must not fire: a later start point counts as
        // already passed, while a start at zero includes its event. The ten frames then run past
        // the end and meet only 0.6.
        r.anim.Play("shot", 0, 0.3f);
        r.Frames(10, 0.1f);
        Assert.Equal(new[] { "Hit:6" }, r.log.calls);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 2f, 2)]
    public void While_paused_only_unscaled_animators_run(AnimatorUpdateMode mode, float expectedTime, int expectedEvents)
    {
        // Twenty frames of 0.1 s are 2 s of unscaled time: two passes, with the event crossed at
        // 0.5 and 1.5. In normal mode a time scale of 0 leaves both time and event count at zero.
        var r = Make(c => c.AddState("beat", new AnimationClip("beat", 1f, loop: true).AddEvent(0.5f, "Hit", 1)));
        r.anim.updateMode = mode;
        r.anim.Play("beat");
        r.w.Time.timeScale = 0;
        r.Frames(20, 0.1f);
        Assert.Equal(expectedTime, r.anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(expectedEvents, r.log.calls.Count);
    }

    [Fact]
    public void Cross_fade_blends_poses_and_the_new_state_is_current_at_once()
    {
        // Both keys hold x at 10, so the blend result does not depend on how far this state has
        // played.
        var r = Make(c => c.AddState("right", new AnimationClip("right", 1f, true).SetKeys("", AnimProperty.PositionX, (0, 10), (1, 10))));
        r.anim.Play("slide", 0, 0f);
        r.anim.speed = 0; // hold slide at x = 0
        r.w.Step(0.1f);
        r.anim.speed = 1;
        r.anim.CrossFadeInFixedTime("right", 0.4f);
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("right"));
        Assert.True(r.anim.IsInTransition(0));
        // Half of the 0.4 s fade has passed, so both states weigh 0.5. The outgoing state keeps
        // playing during the fade, which gives 0.5 * 2 + 0.5 * 10 = 6 rather than 5.
        r.w.Step(0.2f);
        // Half way through the fade; slide has moved on to x = 2 meanwhile.
        Assert.Equal(0.5f * 2f + 0.5f * 10f, r.go.transform.localPosition.X, 3);
        r.w.Step(0.2f);
        Assert.False(r.anim.IsInTransition(0));
        Assert.Equal(10f, r.go.transform.localPosition.X, 3);
    }

    [Fact]
    public void Cross_fade_by_normalized_duration_uses_the_playing_states_length()
    {
        var r = Make();
        r.anim.Play("attack");             // 0.5 s long
        // The duration is a fraction of the state being left: 0.5 * 0.5 s = 0.25 s, still fading
        // at 0.2 s and done at 0.3 s. Measured by the 1 s length of "slide" it would last 0.5 s
        // and fail the last check.
        r.anim.CrossFade("slide", 0.5f);   // a quarter second
        r.w.Step(0.2f);
        Assert.True(r.anim.IsInTransition(0));
        r.w.Step(0.1f);
        Assert.False(r.anim.IsInTransition(0));
    }

    [Fact]
    public void An_action_fires_its_event_then_hands_over_to_wait_at_its_end()
    {
        var r = Make();
        r.anim.CrossFadeInFixedTime("attack", 0.1f);
        Assert.False(r.anim.GetCurrentAnimatorStateInfo(0).IsName("wait"));
        // Steps of 0.125 s add up without rounding error, so the second lands exactly on the event
        // at 0.25 s and the fourth exactly on the end at 0.5 s.
        r.w.Step(0.125f);
        Assert.Empty(r.log.calls);
        r.w.Step(0.125f); // half way: the event
        Assert.Equal(new[] { "Hit:1" }, r.log.calls);
        r.w.Step(0.125f);
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("attack"));
        r.w.Step(0.125f);
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("wait"));
        // Two more seconds pass in "wait" to show that the finished action neither repeats nor
        // fires its event again.
        r.Frames(20, 0.1f);
        Assert.Single(r.log.calls);
    }

    [Fact]
    public void Rebind_restores_the_bound_pose_and_the_default_state()
    {
        var r = Make();
        // Must be set before the first step, because binding records the pose that Rebind later
        // restores. That is why y comes back as 2, though "wait" has been writing 0.
        r.turret.localPosition = new Vector3(1, 2, 3);
        r.w.Step(0.01f); // binds and plays wait, which pins y to 0
        Assert.Equal(new Vector3(1, 0, 3), r.turret.localPosition);
        r.anim.Play("slide");
        r.w.Step(0.5f);
        Assert.Equal(5f, r.go.transform.localPosition.X, 3);

        // No step follows, so the pose, the state and its time must all be reset within the call
        // itself.
        r.anim.Rebind();
        Assert.Equal(0f, r.go.transform.localPosition.X);
        Assert.Equal(new Vector3(1, 2, 3), r.turret.localPosition);
        var info = r.anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("wait"));
        Assert.Equal(0f, info.normalizedTime);
    }

    [Fact]
    public void Unknown_states_are_ignored_with_one_warning()
    {
        var r = Make();
        r.anim.Play("slide");
        r.anim.Play("fly");
        r.anim.CrossFadeInFixedTime("fly", 0.1f);
        // The state name is valid here but layer 3 does not exist, so the request is dropped and
        // gets its own warning. The two "fly" requests share one, although they come through
        // different methods.
        r.anim.Play("slide", 3);
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("slide"));
        Assert.False(r.anim.HasState(0, "fly"));
        Assert.True(r.anim.HasState(0, "attack"));
        Assert.Equal(2, r.warnings.Count); // "fly" once, layer 3 once
    }

    [Fact]
    public void An_event_that_plays_another_state_stops_the_old_ones_events()
    {
        var r = Make(c => c.AddState("combo", new AnimationClip("combo", 1f)
            .AddEvent(0.2f, "Hit", 1).AddEvent(0.4f, "Hit", 2)));
        // Calls Play from inside event delivery, while the animator is still working through the
        // frame that crossed the event.
        r.log.onEvent = (n, i) => { if (i == 1) r.anim.Play("slide"); };
        r.anim.Play("combo");
        // This one frame spans the events at 0.2 and 0.4. The switch made by the first drops the
        // second, and "slide" stays at time 0 because the rest of the frame is not carried over to
        // it.
        r.w.Step(1f);
        Assert.Equal(new[] { "Hit:1" }, r.log.calls);
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("slide"));
        Assert.Equal(0f, r.anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Curves_drive_position_rotation_scale_colour_alpha_and_the_active_flag()
    {
        var w = new World();
        var go = new GameObject(w, "panel");
        var icon = new GameObject(w, "Icon", go.transform);
        var tint = icon.AddComponent<Tint>();
        var fader = go.AddComponent<Tint>();
        // At 0.5 s each linear curve is half way: x 2, y rotation 45, scale 2 on all three axes
        // from a single curve, grey 0.5. The step curve for the active flag holds 0 until its key
        // at 0.5, so the icon is off after the first frame and on after the second. Alpha has the
        // empty path and goes to the panel's own Tint, not the icon's.
        var clip = new AnimationClip("appear", 1f)
            .SetKeys("Icon", AnimProperty.PositionX, (0, 0), (1, 4))
            .SetKeys("Icon", AnimProperty.RotationY, (0, 0), (1, 90))
            .SetKeys("Icon", AnimProperty.Scale, (0, 1), (1, 3))
            .SetColorKeys("Icon", KeyInterpolation.Linear, (0, Color.black), (1, Color.white))
            .SetKeys("", AnimProperty.Alpha, (0, 0), (1, 1))
            .SetKeys("Icon", AnimProperty.Active, KeyInterpolation.Step, (0, 0), (0.5f, 1));
        var c = new AnimatorController();
        c.AddState("appear", clip);
        var a = go.AddComponent<Animator>();
        a.controller = c;

        w.Time.maximumDeltaTime = 1f;
        w.Step(0.25f);
        Assert.False(icon.activeSelf);
        w.Step(0.25f);
        Assert.True(icon.activeSelf);
        Assert.Equal(2f, icon.transform.localPosition.X, 4);
        Assert.Equal(45f, icon.transform.localEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), icon.transform.localScale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), tint.color);
        Assert.Equal(0.5f, fader.alpha, 4);
    }

    [Fact]
    public void A_higher_layer_overrides_by_its_weight()
    {
        // The new layer is given no Play call; its only state runs as that layer's default. With
        // the base held at x = 5 by speed 0 and the layer at 20 with weight 0.5, the result is 2.5
        // + 10 = 12.5.
        var r = Make(c => c.AddLayer("recoil", 0.5f).AddState("kick", new AnimationClip("kick", 1f, true).SetKeys("", AnimProperty.PositionX, (0, 20), (1, 20))));
        r.anim.Play("slide", 0, 0.5f);
        r.anim.speed = 0;
        r.w.Step(0.1f);
        Assert.Equal(0.5f * 5f + 0.5f * 20f, r.go.transform.localPosition.X, 3);
    }

    [Fact]
    public void Coming_back_after_deactivation_starts_over_in_the_default_state()
    {
        var r = Make();
        r.anim.Play("slide");
        r.w.Step(0.1f);
        r.go.SetActive(false);
        r.w.Step(0.1f);
        r.go.SetActive(true);
        // Read without a step in between, so the return to the default state must already have
        // happened when the object is active again.
        Assert.True(r.anim.GetCurrentAnimatorStateInfo(0).IsName("wait"));

        // With this set the state and its time outlive deactivation: 0.2 is still 0.2 after an
        // inactive 0.5 s frame, where a running clip would have reached 0.7.
        r.anim.keepAnimatorStateOnDisable = true;
        r.anim.Play("slide", 0, 0.2f);
        r.go.SetActive(false);
        r.w.Step(0.5f); // an inactive animator does not advance
        r.go.SetActive(true);
        Assert.Equal(0.2f, r.anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Destroyed_animators_leave_the_system()
    {
        var r = Make();
        r.w.Step(0.1f);
        Assert.Equal(1, r.w.Animation.Count);
        r.w.Destroy(r.go);
        // The count is checked only after a further frame, so removal need not be visible straight
        // after Destroy.
        r.w.Step(0.1f);
        Assert.Equal(0, r.w.Animation.Count);
    }
}
