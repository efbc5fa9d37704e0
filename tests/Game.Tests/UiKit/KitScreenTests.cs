/*
 * Checks the screens that KitScreen.Build makes: their appear and disappear motions, stacking, dim
 * and touch blocker. The motion tests set the time scale to 0 and step frames of 1/60 s by hand,
 * so a state can advance only on unscaled time. Some play the animator directly and read scale,
 * position and alpha; others go through Driver, which opens, watches and hides a screen and logs
 * each state with its frame number.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.UiKit;

public class KitScreenTests
{
    /// <summary>Drives a screen's animator the way the screen framework does: rebind, play, watch layer 0 reach 1, hide when closed.</summary>
    sealed class Driver : Component
    {
        public Animator anim = null!;
        public readonly List<string> log = new();
        public string state = "Closed";

        /// <summary>
        /// The object is activated first because a close leaves it inactive. A direct open plays
        /// the same state from normalized time 1, its end, so it needs no waiting and counts as
        /// Opened at once.
        /// </summary>
        public void Open(bool ani)
        {
            if (!gameObject.activeSelf) gameObject.SetActive(true);
            anim.Rebind();
            if (ani) { anim.Play(KitScreen.Appear, 0, 0f); state = "Opening"; }
            else { anim.Play(KitScreen.Appear, 0, 1f); state = "Opened"; }
            log.Add($"{state}@{world.Time.frameCount}");
        }

        public void Close()
        {
            anim.Rebind();
            anim.Play(KitScreen.Disappear, 0, 0f);
            state = "Closing";
            log.Add($"{state}@{world.Time.frameCount}");
        }

        /// <summary>
        /// Polls the animator while a motion is running. Hiding the object after Closed also stops
        /// these updates until Open activates it again.
        /// </summary>
        protected override void Update()
        {
            if (state is not ("Opening" or "Closing")) return;
            // Normalized time counts in lengths of the state, so 1 is the end whatever the clip's
            // duration.
            if (anim.GetCurrentAnimatorStateInfo(0).normalizedTime < 1) return;
            state = state == "Opening" ? "Opened" : "Closed";
            log.Add($"{state}@{world.Time.frameCount}");
            if (state == "Closed") gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Not for ScreenMotion.None, which has no animator for the Driver to use.
    /// </summary>
    static (KitFixture f, KitScreen s, Driver d) Screen(ScreenMotion motion)
    {
        var f = new KitFixture();
        var s = KitScreen.Build(f.world, "UI_Test", sortingOrder: 5, motion: motion);
        var d = s.root.AddComponent<Driver>();
        d.anim = s.animator!;
        f.world.Time.timeScale = 0;
        return (f, s, d);
    }

    /// <summary>
    /// Scale and position are read from the content object, while alpha is read from the screen's
    /// canvas group.
    /// </summary>
    static float Scale(KitScreen s) => s.content.transform.localScale.X;
    static float X(KitScreen s) => s.content.transform.localPosition.X;

    // Frames of 1/60 s a state takes to reach normalized time 1 on unscaled time (with the float sum's last bit either way).
    [Theory]
    [InlineData(ScreenMotion.Pop, "appear", 15, 1f, 1f, 0f)]
    [InlineData(ScreenMotion.Pop, "disappear", 12, 0.85f, 0f, 0f)]
    [InlineData(ScreenMotion.Banner, "appear", 18, 1f, 1f, 0f)]
    [InlineData(ScreenMotion.Banner, "disappear", 15, 1f, 0f, KitStyle.BannerTravel)]
    public void A_state_runs_its_length_in_real_time_while_paused_and_ends_on_its_pose(ScreenMotion motion, string state, int frames, float scale, float alpha, float x)
    {
        var (f, s, _) = Screen(motion);
        s.animator!.Rebind();
        s.animator.Play(state, 0, 0f);
        // If the state never ends this gives -1, which lies outside the range below, so a stalled
        // animation fails the test.
        int took = f.FramesUntil(() => s.animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1);
        // 15 frames of 1/60 s are 0.25 s, 12 are 0.2 s and 18 are 0.3 s.
        Assert.InRange(took, frames, frames + 1);
        Assert.Equal(scale, Scale(s), 3);
        Assert.Equal(alpha, s.group.alpha, 3);
        Assert.Equal(x, X(s), 1);
        // Game time has not moved, so the motion cannot have used it.
        Assert.Equal(0f, f.world.Time.time);
        // A state that does not loop holds its end pose.
        f.Frames(10);
        Assert.Equal(alpha, s.group.alpha, 3);
    }

    [Fact]
    public void Appear_passes_through_its_middle_growing_and_fading_in()
    {
        var (f, s, _) = Screen(ScreenMotion.Pop);
        s.animator!.Play(KitScreen.Appear, 0, 0f);
        f.Frames(1);
        // One frame into a state of 15; the second sample is taken at frame 7, just before its
        // middle.
        float a1 = s.group.alpha, s1 = Scale(s);
        f.Frames(6);
        float a2 = s.group.alpha, s2 = Scale(s);
        // The two ranges together demand 0.85 <= s1 <= s2 <= 1, so the scale may grow but must not
        // overshoot.
        Assert.InRange(s1, 0.85f, s2);
        Assert.InRange(s2, s1, 1f);
        Assert.True(a1 > 0 && a1 < a2 && a2 < 1, $"alpha {a1} then {a2}");
    }

    [Fact]
    public void Banner_slides_in_from_the_left_past_the_centre_only_at_its_end()
    {
        var (f, s, _) = Screen(ScreenMotion.Banner);
        s.animator!.Play(KitScreen.Appear, 0, 0f);
        f.Frames(1);
        float early = X(s);
        f.Frames(8);
        float later = X(s);
        Assert.True(early < later && later < 0, $"x {early} then {later}");
        // After one frame of 18 the banner must still have more than 80% of its travel ahead.
        // After nine it is nearer but still left of the centre, and its scale stays 1 throughout.
        Assert.True(early < -KitStyle.BannerTravel * 0.8f);
        Assert.Equal(1f, Scale(s));
    }

    [Theory]
    [InlineData(ScreenMotion.Pop)]
    [InlineData(ScreenMotion.Banner)]
    public void Appear_played_at_its_end_shows_the_end_pose_at_once_even_after_a_close(ScreenMotion motion)
    {
        // Goes through a full open and close first, so the direct open starts from the closed pose
        // with alpha 0, where a pose that was not applied would be seen.
        var (f, s, d) = Screen(motion);
        d.Open(ani: true);
        f.FramesUntil(() => d.state == "Opened");
        d.Close();
        f.FramesUntil(() => d.state == "Closed");
        Assert.False(s.root.activeSelf);
        Assert.Equal(0f, s.group.alpha, 3);

        d.Open(ani: false);
        Assert.True(s.animator!.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1);
        // An update of zero seconds writes the pose to the objects without moving time on, so the
        // end pose is checked before any frame has run.
        s.animator.Update(0);
        Assert.Equal(1f, s.group.alpha, 3);
        Assert.Equal(1f, Scale(s), 3);
        Assert.Equal(0f, X(s), 1);
        f.Frames(1);
        Assert.Equal(1f, s.group.alpha, 3);
    }

    [Fact]
    public void A_whole_open_and_close_runs_while_the_game_is_paused_and_reopens_from_the_start()
    {
        var (f, s, d) = Screen(ScreenMotion.Pop);
        // Starts hidden, as a registered screen would, and two frames pass first, hence the 2 in
        // "Opening@2".
        s.root.SetActive(false);
        f.Frames(2);
        d.Open(ani: true);
        f.Frames(1);
        Assert.True(Scale(s) < 0.9f && s.group.alpha < 0.2f, $"alpha {s.group.alpha}");
        f.FramesUntil(() => d.state == "Opened");
        d.Close();
        f.FramesUntil(() => d.state == "Closed");
        // The expected gaps are 16 and 13 frames, one more than the 15 and 12 that the states
        // themselves take.
        Assert.Equal(new[] { "Opening@2", "Opened@18", "Closing@18", "Closed@31" }, d.log.ToArray(), new FrameTolerance());

        // Open again after being hidden: from the start of "appear", not from the closed pose.
        d.Open(ani: true);
        // One frame into "appear" the alpha is small but above 0; had the animator carried on from
        // its last end, it would be 0 or 1.
        f.Frames(1);
        Assert.True(s.group.alpha > 0 && s.group.alpha < 0.2f, $"alpha {s.group.alpha}");
        Assert.True(s.root.activeSelf);
        Assert.Equal(0f, f.world.Time.time);
    }

    // Frame numbers may differ by one (the float sum of 1/60 steps lands either side of the clip's end).
    sealed class FrameTolerance : IEqualityComparer<string>
    {
        public bool Equals(string? a, string? b)
        {
            var (na, fa) = Split(a!); var (nb, fb) = Split(b!);
            // Only the frame may differ, and by one at most: "Opened@18" equals "Opened@19", but
            // not "Closed@18" or "Opened@20".
            return na == nb && Math.Abs(fa - fb) <= 1;
        }
        /// <summary>
        /// Hashes the name alone, because strings that count as equal must have equal hashes and
        /// their frames may differ.
        /// </summary>
        public int GetHashCode(string s) => Split(s).name.GetHashCode();
        /// <summary>
        /// Turns "Opened@18" into the name "Opened" and the frame 18.
        /// </summary>
        static (string name, int frame) Split(string s) { var p = s.Split('@'); return (p[0], int.Parse(p[1])); }
    }

    [Fact]
    public void Screens_stack_by_sorting_order_and_the_dim_covers_a_wide_window()
    {
        var f = new KitFixture(1920, 720);
        var low = KitScreen.Build(f.world, "UI_Low", sortingOrder: 1, motion: ScreenMotion.None);
        var lowButton = Kit.Button(low.content.transform, Place.Center(new(300, 64)), text: "Low");
        var high = KitScreen.Build(f.world, "UI_High", sortingOrder: 2, motion: ScreenMotion.None, dim: true);
        f.Frames(1);

        // The dim stretches over the whole 1920-wide canvas, to its very edge.
        Assert.Equal(high.dim!.gameObject, f.HitAt(new Vector2(960, 360)));
        Assert.Equal(high.dim.gameObject, f.HitAt(new Vector2(2, 2)));

        // Order, not creation, decides: lift the low screen above and its button takes the tap.
        low.canvas.sortingOrder = 3;
        // The hit may be a part inside the button, such as its text, so the test asks for a
        // descendant instead of the button object itself.
        Assert.True(f.HitAt(new Vector2(960, 360))!.transform.IsChildOf(lowButton.transform));
    }

    [Fact]
    public void The_touch_blocker_starts_hidden_on_top_of_the_content_and_stops_taps_when_shown()
    {
        var f = new KitFixture();
        var s = KitScreen.Build(f.world, "UI_Dialog", sortingOrder: 1, motion: ScreenMotion.Pop);
        int clicks = 0;
        Kit.Button(s.content.transform, Place.Center(new(300, 64)), text: "OK", onClick: () => clicks++);
        Assert.False(s.stopTouch!.activeSelf);
        f.Frames(20);
        // The centre of the 1280x720 window, where the button lies.
        f.Tap(640, 360);
        Assert.Equal(1, clicks);

        s.stopTouch.SetActive(true);
        // The button is still there and active below the blocker, so an unchanged count means that
        // the blocker took the tap.
        f.Tap(640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(s.stopTouch, f.HitAt(new Vector2(640, 360)));
    }

    [Fact]
    public void A_screen_without_motion_has_no_animator_and_one_under_a_canvas_is_reported()
    {
        var f = new KitFixture();
        var s = KitScreen.Build(f.world, "UI_Plain", sortingOrder: 0, motion: ScreenMotion.None, stopTouch: false);
        Assert.Null(s.animator);
        Assert.Null(s.stopTouch);
        Assert.Null(s.root.GetComponent<Animator>());

        var messages = new List<string>();
        f.world.Log.Echo = false;
        // Subscribed before the call to Build, since the message is logged while the screen is
        // being built.
        f.world.Log.Logged += (_, m) => messages.Add(m);
        // The parent is the fixture's canvas. Nesting is reported in the log and does not throw.
        KitScreen.Build(f.world, "UI_Nested", sortingOrder: 0, parent: f.root);
        Assert.Contains(messages, m => m.Contains("UI_Nested"));
    }
}
