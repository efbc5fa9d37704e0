using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

public class ScriptTests
{
    [Theory]
    [InlineData("wait 0.5", ScriptOp.Wait)]
    [InlineData("frames 3", ScriptOp.Frames)]
    [InlineData("down 10 20", ScriptOp.Down)]
    [InlineData("MOVE 10.5 20", ScriptOp.Move)]
    [InlineData("up", ScriptOp.Up)]
    [InlineData("tap 640 360  # the middle", ScriptOp.Tap)]
    [InlineData("key esc", ScriptOp.Key)]
    [InlineData("keydown W", ScriptOp.KeyDown)]
    [InlineData("keyup 7", ScriptOp.KeyUp)]
    [InlineData("shot out/a.PNG", ScriptOp.Shot)]
    [InlineData("quit", ScriptOp.Quit)]
    public void Each_command_parses(string line, ScriptOp op)
    {
        var s = Script.Parse("# header\n\n" + line + "\n", "demo.txt");
        var c = Assert.Single(s.commands);
        Assert.Equal(op, c.op);
        Assert.Equal(3, c.line);
    }

    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("wait", "'wait' takes one number of seconds")]
    [InlineData("wait -1", "wait needs zero or more seconds")]
    [InlineData("wait soon", "'soon' is not a number (seconds)")]
    [InlineData("wait NaN", "'NaN' is not a number (seconds)")]
    [InlineData("frames 1.5", "'1.5' is not a whole number of frames")]
    [InlineData("tap 10", "'tap' takes two numbers: X Y in 1280x720 canvas units")]
    [InlineData("down 1,5 2", "'1,5' is not a number (X)")]
    [InlineData("up now", "'up' takes nothing")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key 42", "unknown key '42'")]
    [InlineData("shot a.jpg", "'a.jpg' must end in .png")]
    public void A_bad_line_names_file_line_and_reason(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse("wait 1\n# ok\n" + line, "run.txt"));
        Assert.Equal($"run.txt:3: {reason}", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_script_error_not_a_crash()
    {
        var path = Path.Combine(Path.GetTempPath(), "teskal-no-such-script-" + Guid.NewGuid() + ".txt");
        var e = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.StartsWith(path + ":0: cannot read the script", e.Message);
    }

    sealed class Run
    {
        public readonly InputState input = new();
        public readonly ScriptPlayer player;
        public readonly List<string> log = new();
        public Run(string text) => player = new ScriptPlayer(Script.Parse(text));
        static Vector2 Identity(Vector2 v) => v;

        /// <summary>Plays frames of 1/60 s and writes down what the game would see in each.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                input.BeginFrame();
                player.BeginFrame(input, Identity, 1f / 60f);
                var parts = new List<string>();
                if (input.GetMouseButtonDown(0)) parts.Add($"down {input.mousePosition.X},{input.mousePosition.Y}");
                if (input.GetMouseButtonUp(0)) parts.Add("up");
                if (input.GetKeyDown(Key.Escape)) parts.Add("esc down");
                if (input.GetKeyUp(Key.Escape)) parts.Add("esc up");
                foreach (var s in player.pendingShots) parts.Add("shot " + s);
                player.pendingShots.Clear();
                if (player.quitRequested) parts.Add("quit");
                log.Add(string.Join(" ", parts));
            }
        }
    }

    [Fact]
    public void A_tap_presses_in_one_frame_and_lifts_in_the_next()
    {
        var r = new Run("tap 100 200\nkey esc\nshot a.png\nquit");
        r.Frames(5);
        // Every input takes a frame of its own, the release included; the shot and quit come after.
        Assert.Equal(new[] { "down 100,200", "up", "esc down", "esc up", "shot a.png quit" }, r.log);
        Assert.True(r.player.quitRequested);
    }

    [Fact]
    public void Waits_and_frame_counts_hold_the_script_for_exactly_that_long()
    {
        // One second at 60 frames a second is 60 frames; then 3 more frames; the shot lands in the frame after.
        var r = new Run("wait 1\nframes 3\nshot x.png");
        r.Frames(65);
        int shotAt = r.log.FindIndex(l => l.Contains("shot"));
        Assert.Equal(63, shotAt);
        Assert.True(r.player.finished);
    }

    [Fact]
    public void A_held_finger_drags_and_lifts_where_it_last_was()
    {
        var r = new Run("down 10 10\nmove 30 10\nmove 50 10\nup");
        r.Frames(2);
        Assert.Equal(TouchPhase.Moved, r.input.GetTouch(0).phase);
        r.Frames(2);
        Assert.Equal("up", r.log[3]);
        Assert.Equal(new Vector2(50, 10), r.input.mousePosition);
    }

    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 100, 100, 150, 150)]
    [InlineData(1920, 720, 0, 0, 320, 0)]      // wider: the 1280x720 area sits in the middle
    [InlineData(1280, 1024, 1280, 720, 1280, 872)]
    public void Canvas_units_map_to_window_pixels_keeping_the_aspect(float ww, float wh, float cx, float cy, float px, float py)
    {
        var p = ScriptPlayer.CanvasToWindow(new Vector2(cx, cy), new Vector2(ww, wh));
        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
    }
}

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(new[] { "--size", "1920x1080", "--fullscreen", "--scene", "Showcase", "--script", "s.txt", "--fixed-step", "--quit-after", "2.5", "--data-dir=/tmp/d", "--hidden", "--unpaced" }, out var err)!;
        Assert.Null(err);
        Assert.Equal((1920, 1080), (o.width, o.height));
        Assert.True(o.fullscreen && o.fixedStep && o.hidden && o.unpaced);
        Assert.Equal(("Showcase", "s.txt", "/tmp/d"), (o.scene, o.scriptFile, o.dataDir));
        Assert.Equal(2.5f, o.quitAfter);
    }

    [Theory]
    [InlineData("--size", "1920", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size", "10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size", "-5x600", "--size needs WIDTHxHEIGHT")]
    [InlineData("--quit-after", "soon", "--quit-after needs a number")]
    [InlineData("--quit-after", "-1", "--quit-after needs a number")]
    [InlineData("--scene", "--fixed-step", "--scene needs a scene name")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    public void Bad_options_are_refused_with_a_reason(string opt, string value, string reason)
    {
        var args = value == "" ? new[] { opt } : new[] { opt, value };
        Assert.Null(HostOptions.Parse(args, out var err));
        Assert.StartsWith(reason, err);
    }
}
