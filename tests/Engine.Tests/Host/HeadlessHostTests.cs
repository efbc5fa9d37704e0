/*
 * Checks the headless run loop and the test harness that drives a host: when the start and closing
 * callbacks fire, what ends a run, and how many frames a span of time takes. Frames have a fixed
 * length, 1/60 s unless a step is given, so durations turn into exact frame counts such as 30 for
 * 0.5 s. A run can end through the game, a time limit or a finished script.
 */
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Host;

public class HeadlessHostTests
{
    /// <summary>
    /// Quits from inside a frame. The exit code is set before Quit so that the host has it when the
    /// run ends, and host must be assigned before frame atFrame comes round.
    /// </summary>
    sealed class Quitter : Component
    {
        public int atFrame = 3;
        public int code = 1;
        public HeadlessHost? host;
        protected internal override void Update()
        {
            if (Time.frameCount == atFrame) { host!.exitCode = code; world.Quit(); }
        }
    }

    [Fact]
    public void Start_up_runs_once_before_the_first_frame_with_its_world_current()
    {
        var w = Harness.NewWorld();
        var host = new HeadlessHost(w);
        var seen = new List<string>();
        host.started += h => seen.Add($"started current={World.Current == h.world} frames={h.frames}");
        host.closing += h => seen.Add($"closing frames={h.frames}");
        Assert.Null(World.Current);
        // Running frames starts the host if needed, so the explicit Start after it must have no
        // effect: the list holds a single started entry, logged at frame 0.
        host.RunFrames(2);
        host.Start();
        Assert.Equal(2, host.RunFrames(2));
        Assert.Equal(new[] { "started current=True frames=0" }, seen);
        // 0.5 s is 30 frames on top of the 4 already run, hence 34 at closing.
        Assert.Equal(0, host.Run(quitAfter: 0.5f));
        Assert.Equal(new[] { "started current=True frames=0", "closing frames=34" }, seen);
        Assert.False(host.RunFrame());
    }

    [Fact]
    public void The_game_quitting_ends_the_run_with_the_code_it_set()
    {
        var host = new HeadlessHost(Harness.NewWorld());
        host.started += h => h.world.CreateObject("q").AddComponent<Quitter>().host = host;
        Assert.Equal(1, host.Run());
        Assert.Equal(4, host.frames);
        Assert.True(host.ended);
    }

    [Fact]
    public void Frames_last_the_step_given_and_seconds_are_counted_in_real_time()
    {
        var host = new HeadlessHost(Harness.NewWorld(), step: 0.05f);
        Assert.Equal(20, host.RunSeconds(1f));
        // Stopping game time doesn't stretch the run: 0.5 s is still ten frames, and only
        // Time.time stays at 1 s.
        host.world.Time.timeScale = 0;
        Assert.Equal(10, host.RunSeconds(0.5f));
        Assert.Equal(1.5f, host.elapsed, 4);
        Assert.Equal(1.5f, host.world.Time.unscaledTime, 4);
        Assert.Equal(1.0f, host.world.Time.time, 4);
    }

    [Fact]
    public void Run_until_stops_when_the_condition_holds_or_at_its_limit()
    {
        var host = new HeadlessHost(Harness.NewWorld());
        Assert.True(host.RunUntil(() => host.world.Time.frameCount >= 12, 1f));
        Assert.Equal(12, host.frames);
        Assert.False(host.RunUntil(() => false, 0.5f));
        Assert.Equal(42, host.frames);
        // The condition is tested before a frame is run, so a limit of zero can still succeed and
        // the frame count stays at 42.
        Assert.True(host.RunUntil(() => true, 0f));
        Assert.Equal(42, host.frames);
    }

    [Fact]
    public void A_run_nothing_ends_is_stopped_at_its_limit_and_says_so()
    {
        var err = new StringWriter();
        var host = new HeadlessHost(Harness.NewWorld(), stderr: err);
        Assert.Equal(ExitCodes.CheckFailed, host.Run(limitSeconds: 1));
        Assert.Equal(60, host.frames);
        Assert.Contains("nothing ended it", err.ToString());
    }

    [Fact]
    public void Shots_are_reported_headless_and_written_nowhere()
    {
        var outw = new StringWriter();
        var host = new HeadlessHost(Harness.NewWorld(), Script.Parse("shot a.png\nshot b.png"), stdout: outw);
        var shots = new List<string>();
        host.RunFrame();
        // The script takes one shot per frame. With no handler the first is reported on stdout;
        // the second goes to the handler instead, so stdout keeps its single line.
        host.shot += shots.Add;
        host.RunFrame();
        Assert.Equal("screenshot not taken (no window): a.png", outw.ToString().Trim());
        Assert.Equal(new[] { "b.png" }, shots);
        Assert.True(host.ended);
    }
}

public class HarnessTests
{
    [Fact]
    public void A_condition_that_never_holds_fails_with_what_was_awaited()
    {
        var h = new Harness();
        var e = Assert.Throws<HarnessException>(() => h.Until(() => false, 0.5f, "the menu"));
        Assert.Equal("the menu did not hold within 0.5 s (frames 30, 0.5 s waited)", e.Message);
    }

    [Fact]
    public void Taps_and_keys_take_a_press_frame_and_a_release_frame_in_canvas_units()
    {
        var h = new Harness();
        h.host.windowSize = new System.Numerics.Vector2(1920, 1080);
        var seen = new List<string>();
        var probe = h.world.CreateObject("probe").AddComponent<InputProbe>();
        probe.seen = seen;
        // One entry per frame: idle, press, release, Escape down, Escape up. The point is scaled
        // by 1.5 from canvas to window, 640 to 960 and 360 to 540.
        h.Frames(1).Tap(640, 360).Key(Key.Escape);
        Assert.Equal(new[] { "", "down 960,540", "up", "esc", "" }, seen);
    }

    sealed class InputProbe : Component
    {
        public List<string> seen = null!;
        protected internal override void Update()
        {
            var i = world.Input;
            seen.Add(i.GetMouseButtonDown(0) ? $"down {i.mousePosition.X},{i.mousePosition.Y}"
                : i.GetMouseButtonUp(0) ? "up" : i.GetKeyDown(Key.Escape) ? "esc" : "");
        }
    }
}
