/*
 * Tests the script language from its text to a finished run. The parse tests check single lines,
 * error messages and the mapping from canvas to window. The later classes give a parsed script to
 * a headless host and step it frame by frame: ScriptRun logs the input from inside each frame and
 * can change the world at a chosen frame, while Play reads the input after each frame. Their logs,
 * frame counts, exit codes and error text are then compared with what the script should have
 * caused.
 */
using System.Numerics;
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Scripting;

public class ScriptParseTests
{
    /// <summary>
    /// Command words and left or right ignore case, and text after # is dropped. Two spellings can
    /// give one op, as rdown and down with right do. For a trigger the last word decides: "pad rt
    /// 1" sets an axis, "pad rt down" presses a button.
    /// </summary>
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
    [InlineData("expect screen Total", ScriptOp.ExpectScreen)]
    [InlineData("Expect Scene Scenes/Menu", ScriptOp.ExpectScene)]
    [InlineData("await screen Menu 5", ScriptOp.AwaitScreen)]
    [InlineData("await scene Scenes/Level 0", ScriptOp.AwaitScene)]
    [InlineData("rdown 600 300", ScriptOp.RightDown)]
    [InlineData("down 600 300 right", ScriptOp.RightDown)]
    [InlineData("down 600 300 Left", ScriptOp.Down)]
    [InlineData("rup", ScriptOp.RightUp)]
    [InlineData("up right", ScriptOp.RightUp)]
    [InlineData("pad a down", ScriptOp.PadDown)]
    [InlineData("pad X up", ScriptOp.PadUp)]
    [InlineData("pad start", ScriptOp.PadTap)]
    [InlineData("pad lx -0.8", ScriptOp.PadAxis)]
    [InlineData("pad rt 1", ScriptOp.PadAxis)]
    [InlineData("pad rt down", ScriptOp.PadDown)]
    public void Each_command_parses(string line, ScriptOp op)
    {
        var s = Script.Parse("# header\n\n" + line + "\n", "demo.txt");
        var c = Assert.Single(s.commands);
        Assert.Equal(op, c.op);
        Assert.Equal(3, c.line);
    }

    /// <summary>
    /// Short names and the enum's own names both work. The trigger is a button here because up
    /// follows it; with a number the same word is an axis.
    /// </summary>
    [Theory]
    [InlineData("pad a", GamepadButton.South)]
    [InlineData("pad y down", GamepadButton.North)]
    [InlineData("pad lb", GamepadButton.LeftShoulder)]
    [InlineData("pad dleft down", GamepadButton.DpadLeft)]
    [InlineData("pad DpadRight", GamepadButton.DpadRight)]
    [InlineData("pad lt up", GamepadButton.LeftTrigger)]
    public void Pad_buttons_go_by_short_names_and_by_their_own(string line, GamepadButton b)
        => Assert.Equal(b, Assert.Single(Script.Parse(line).commands).button);

    [Theory]
    [InlineData("pad lx 0.8", GamepadAxis.LeftX, 0.8f)]
    [InlineData("pad ry -1", GamepadAxis.RightY, -1f)]
    [InlineData("pad lt 0.25", GamepadAxis.LeftTrigger, 0.25f)]
    public void Pad_axes_keep_their_value(string line, GamepadAxis axis, float v)
    {
        var c = Assert.Single(Script.Parse(line).commands);
        Assert.Equal((axis, v), (c.axis, c.value));
    }

    [Fact]
    public void Expect_and_await_keep_the_name_as_written_and_the_seconds()
    {
        // The seconds are the last word and the name stands before them, with its case and
        // underscores kept.
        var s = Script.Parse("await scene Scenes/Loading_game 2.5\nexpect screen UI_Total");
        Assert.Equal(("Scenes/Loading_game", 2.5f), (s.commands[0].name, s.commands[0].seconds));
        Assert.Equal("UI_Total", s.commands[1].name);
    }

    /// <summary>
    /// The messages are matched whole, so a change of wording in the parser must be made here too.
    /// Numbers use a point whatever the machine's culture, hence "1,5" fails. NaN is refused
    /// although float parsing can accept it, and "key 42" although enum parsing takes numbers.
    /// Sticks range from -1 to 1, triggers from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("wait", "'wait' takes one number of seconds")]
    [InlineData("wait -1", "wait needs zero or more seconds")]
    [InlineData("wait soon", "'soon' is not a number (seconds)")]
    [InlineData("wait NaN", "'NaN' is not a number (seconds)")]
    [InlineData("frames 1.5", "'1.5' is not a whole number of frames")]
    [InlineData("tap 10", "'tap' takes two numbers: X Y in 1280x720 canvas units")]
    [InlineData("down 1,5 2", "'1,5' is not a number (X)")]
    [InlineData("up now", "'up' takes nothing, or left or right (got 'now')")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key 42", "unknown key '42'")]
    [InlineData("shot a.jpg", "'a.jpg' must end in .png")]
    [InlineData("expect screen", "'expect' takes screen NAME or scene PATH")]
    [InlineData("expect window Menu", "'expect' takes screen NAME or scene PATH (got 'window')")]
    [InlineData("await screen Menu", "'await' takes screen NAME SECONDS or scene PATH SECONDS")]
    [InlineData("await scene Scenes/Menu -2", "await needs zero or more seconds")]
    [InlineData("await screen Menu soon", "'soon' is not a number (seconds)")]
    [InlineData("down 1 2 middle", "'down' takes two numbers: X Y in 1280x720 canvas units, then optionally left or right (got 'middle')")]
    [InlineData("down 1 2 right 4", "'down' takes two numbers: X Y in 1280x720 canvas units, then optionally left or right")]
    [InlineData("up right now", "'up' takes nothing, or left or right")]
    [InlineData("rdown 5", "'rdown' takes two numbers: X Y in 1280x720 canvas units")]
    [InlineData("rup 1", "'rup' takes nothing")]
    [InlineData("pad", "'pad' takes a button and down or up (pad a down), a button alone for a press and release (pad a), or a stick or trigger and a number (pad lx 0.8)")]
    [InlineData("pad z down", "unknown pad button or axis 'z'")]
    [InlineData("pad a sideways", "'pad a' takes down or up (got 'sideways')")]
    [InlineData("pad lx", "lx takes a number")]
    [InlineData("pad lx down", "lx takes a number (got 'down')")]
    [InlineData("pad lx far", "'far' is not a number (axis value)")]
    [InlineData("pad ly 1.5", "ly takes a number from -1 to 1 (got '1.5')")]
    [InlineData("pad rt -0.5", "rt takes a number from 0 to 1 (got '-0.5')")]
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

    /// <summary>
    /// The scale is the smaller of width/1280 and height/720, and the space left over is split
    /// evenly. For 1280x1024 the scale is 1 and (1024 - 720) / 2 = 152 lies above the canvas, so y
    /// 720 lands on 872.
    /// </summary>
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

/// <summary>Screens a test opens and closes by hand, seen through the probe the game would register.</summary>
sealed class FakeProbe : IScriptProbe
{
    /// <summary>
    /// Two separate lists, because a name missing from known is a mistake in the script and stops
    /// it before the first frame, while a known screen that is not open fails its check when the
    /// line is reached.
    /// </summary>
    public readonly List<string> known = new() { "Menu", "Game", "Pause", "Total" };
    public readonly List<string> open = new();
    public bool IsKnownScreen(string name) => known.Contains(name);
    public bool IsScreenOpen(string name) => open.Contains(name);
    public IReadOnlyList<string> OpenScreens() => open;
}

/// <summary>A script on the headless host, with a log of what the game sees in each frame.</summary>
sealed class ScriptRun
{
    public readonly World world = Harness.NewWorld();
    public readonly FakeProbe probe = new();
    public readonly HeadlessHost host;
    public readonly List<string> log = new();
    public readonly StringWriter err = new();
    /// <summary>Things to do before frame N (0 is the first) is stepped.</summary>
    public readonly Dictionary<int, Action> at = new();

    public ScriptRun(string text, bool withProbe = true)
    {
        if (withProbe) world.AddSystem(probe);
        // The scenes build nothing; registering them is enough to make their paths known to the
        // script's checks. Menu is loaded before the host exists, so it is active from the first
        // frame.
        foreach (var p in new[] { "Scenes/Menu", "Scenes/Level" }) world.Scenes.Register(p, (_, _) => { });
        world.Scenes.LoadScene("Scenes/Menu");
        host = new HeadlessHost(world, Script.Parse(text, "s.txt"), stdout: TextWriter.Null, stderr: err);
        // The shot is added to the newest log line, so Record must already have logged this frame
        // when the event fires. Trim removes the leading space when the frame had no input.
        host.shot += f => log[^1] = (log[^1] + " shot " + f).Trim();
    }

    /// <summary>
    /// Stops early once the host has no more to run. It can be called again to carry on from the
    /// same frame, so a test can look at the world halfway through a script.
    /// </summary>
    public ScriptRun Frames(int n)
    {
        for (int i = 0; i < n; i++)
            if (!host.RunFrame(Record)) break;
        return this;
    }

    /// <summary>Plays to the end (ten seconds at most); the exit code.</summary>
    public int Run()
    {
        for (int i = 0; i < 600 && host.RunFrame(Record); i++) { }
        return host.exitCode;
    }

    void Record(InputState input)
    {
        // host.frames counts the frames already completed, so it is 0 during the first. The script
        // has read its lines for this frame by now, so what the action changes is seen by its
        // checks in the next one.
        if (at.TryGetValue(host.frames, out var a)) a();
        var parts = new List<string>();
        if (input.GetMouseButtonDown(0)) parts.Add($"down {input.mousePosition.X},{input.mousePosition.Y}");
        if (input.GetMouseButtonUp(0)) parts.Add("up");
        if (input.GetKeyDown(Key.Escape)) parts.Add("esc down");
        if (input.GetKeyUp(Key.Escape)) parts.Add("esc up");
        if (host.script!.quitRequested) parts.Add("quit");
        log.Add(string.Join(" ", parts));
    }

    public string error => err.ToString().Trim();
}

public class ScriptPlaybackTests
{
    [Fact]
    public void Every_input_and_every_shot_take_a_frame_of_their_own()
    {
        // A tap and a key take two frames, a shot and quit one: 2 + 2 + 1 + 2 + 1 = 8 entries,
        // fewer than the ten frames asked for because quit ends the run.
        var r = new ScriptRun("tap 100 200\nkey esc\nshot a.png\nkey esc\nquit").Frames(10);
        // The picture is taken in a frame with no new input: it shows what the lines before it did.
        Assert.Equal(new[] { "down 100,200", "up", "esc down", "esc up", "shot a.png", "esc down", "esc up", "quit" }, r.log);
        Assert.True(r.host.ended);
        Assert.True(r.world.QuitRequested);
    }

    [Fact]
    public void Waits_and_frame_counts_hold_the_script_for_exactly_that_long()
    {
        // One second at 60 frames a second is 60 frames; then 3 more frames; the shot lands in the frame after.
        var r = new ScriptRun("wait 1\nframes 3\nshot x.png").Frames(70);
        Assert.Equal(63, r.log.FindIndex(l => l.Contains("shot")));
        Assert.Equal(64, r.host.frames);
        Assert.True(r.host.script!.finished);
        Assert.True(r.host.ended); // a finished script ends the run
    }

    [Fact]
    public void A_held_finger_drags_and_lifts_where_it_last_was()
    {
        // Two frames stop the run in the middle of the drag, while the touch can still be read as
        // moving. The next two play the second move and the release, which names no position and
        // so keeps 50,10.
        var r = new ScriptRun("down 10 10\nmove 30 10\nmove 50 10\nup\nwait 1").Frames(2);
        Assert.Equal(TouchPhase.Moved, r.world.Input.GetTouch(0).phase);
        r.Frames(2);
        Assert.Equal("up", r.log[3]);
        Assert.Equal(new Vector2(50, 10), r.world.Input.mousePosition);
    }
}

public class ScriptDeviceTests
{
    // What the game sees of the mouse's right button and the pad, frame by frame.
    static List<string> Play(string text, int frames)
    {
        var world = Harness.NewWorld();
        var host = new HeadlessHost(world, Script.Parse(text, "s.txt"), stdout: TextWriter.Null, stderr: TextWriter.Null);
        var log = new List<string>();
        // The input is read after RunFrame returns, when it still holds that frame's presses and
        // releases. The call that returns false adds no entry, so a log can be shorter than the
        // frames asked for.
        for (int i = 0; i < frames && host.RunFrame(); i++)
        {
            var input = world.Input;
            var parts = new List<string>();
            if (input.GetMouseButtonDown(MouseButtons.Right)) parts.Add("rdown");
            else if (input.GetMouseButton(MouseButtons.Right)) parts.Add("rheld");
            if (input.GetMouseButtonUp(MouseButtons.Right)) parts.Add("rup");
            if (input.GetMouseButton(MouseButtons.Right) || input.GetMouseButtonUp(MouseButtons.Right))
                parts.Add($"at {input.mousePosition.X},{input.mousePosition.Y}");
            if (input.GetMouseButton(0)) parts.Add("finger");
            if (input.GetPadButtonDown(GamepadButton.South)) parts.Add("a down");
            else if (input.GetPadButton(GamepadButton.South)) parts.Add("a held");
            if (input.GetPadButtonUp(GamepadButton.South)) parts.Add("a up");
            if (input.GetPadAxis(GamepadAxis.LeftX) != 0) parts.Add($"lx {input.GetPadAxis(GamepadAxis.LeftX)}");
            if (input.gamepadConnected) parts.Add("pad");
            log.Add(string.Join(" ", parts));
        }
        return log;
    }

    [Fact]
    public void The_right_button_presses_where_its_line_says_and_follows_the_mouse_until_it_is_let_go()
    {
        var log = Play("rdown 100 200\nmove 300 200\nup right\nframes 1", 5);
        // Right presses are no finger: the widgets never see them.
        Assert.Equal(new[] { "rdown at 100,200", "rheld at 300,200", "rup at 300,200", "" }, log);
    }

    [Fact]
    public void Both_spellings_of_the_right_button_play_the_same()
        => Assert.Equal(Play("rdown 10 20\nrup", 3), Play("down 10 20 right\nup right", 3));

    [Fact]
    public void Pad_buttons_and_axes_hold_what_their_last_line_set_and_a_bare_button_is_a_press_and_a_release()
    {
        // The lines take 1 + 1 + 2 + 1 + 2 + 1 = 8 frames. The axis keeps 0.8 until the last line
        // sets it to 0; the pad still counts as connected then, so that entry reads just "pad".
        var log = Play("pad lx 0.8\npad a down\nframes 2\npad a up\npad a\npad lx 0", 8);
        Assert.Equal(new[]
        {
            "lx 0.8 pad", "a down lx 0.8 pad", "a held lx 0.8 pad", "a held lx 0.8 pad", "a up lx 0.8 pad",
            "a down lx 0.8 pad", "a up lx 0.8 pad", "pad",
        }, log);
    }
}

public class ScriptCheckTests
{
    /// <summary>
    /// A failed check gives code 3, a script that cannot start gives 2. The frames are those
    /// completed before the run ended: an await of 0.25 seconds at 60 frames a second gives up
    /// after 15, and an expect on the first line fails at 0.
    /// </summary>
    public static TheoryData<string, int, int, string> Checks => new()
    {
        // script, frames it ran, exit code, what standard error says
        { "expect screen Menu\nexpect scene Scenes/Menu\nframes 2", 2, 0, "" },
        { "frames 2\nexpect screen Total", 2, 3, "s.txt:2: expected screen Total, open: Menu, Pause" },
        { "expect scene Scenes/Level", 0, 3, "s.txt:1: expected scene Scenes/Level, active: Scenes/Menu" },
        // Total opens before frame 30: the await is over and the next line looks at once.
        { "await screen Total 1\nexpect screen Total\nframes 1", 31, 0, "" },
        { "await screen Total 0.25", 15, 3, "s.txt:1: expected screen Total, open: Menu, Pause" },
        { "await scene Scenes/Level 0", 0, 3, "s.txt:1: expected scene Scenes/Level, active: Scenes/Menu" },
        // Names that cannot work stop the run before its first frame, as a bad line does.
        { "frames 5\nexpect screen Totl", 0, 2, "s.txt:2: unknown screen 'Totl'" },
        { "await scene Scenes/Nowhere 3", 0, 2, "s.txt:1: unknown scene 'Scenes/Nowhere'" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Expect_and_await_lines_end_a_run_that_does_not_show_what_they_name(string script, int frames, int code, string error)
    {
        var r = new ScriptRun(script);
        r.probe.open.AddRange(new[] { "Menu", "Pause" });
        // Key 29 is the 30th frame, whose look at the screens is already over when Total opens.
        // The await is met at the start of the 31st, expect passes at once, and "frames 1" uses up
        // that same frame, which gives the 31 in the table.
        r.at[29] = () => r.probe.open.Add("Total");
        int exit = r.Run();
        Assert.Equal((frames, code, error), (r.host.frames, exit, r.error));
    }

    [Fact]
    public void A_scene_await_counts_real_time_while_the_game_is_paused()
    {
        var r = new ScriptRun("await scene Scenes/Level 0.5");
        // Game time stands still at scale 0, so an await that counted it would not run out. The 30
        // frames below are 0.5 seconds at 60 frames a second.
        r.world.Time.timeScale = 0;
        Assert.Equal(ExitCodes.CheckFailed, r.Run());
        Assert.Equal(30, r.host.frames);
    }

    [Fact]
    public void An_await_is_met_by_a_scene_load_that_activates_within_its_time()
    {
        var r = new ScriptRun("await scene Scenes/Level 1\nexpect scene Scenes/Level");
        // The load begins in the 11th of the 60 frames allowed. The await looks at the active
        // scene, so asking for the load does not meet it; the expect line then confirms the scene
        // is active.
        r.at[10] = () => r.world.Scenes.LoadSceneAsync("Scenes/Level");
        Assert.Equal(ExitCodes.Ok, r.Run());
        Assert.Equal("", r.error);
    }

    [Fact]
    public void Screen_lines_without_a_probe_fail_with_a_reason()
    {
        // With no probe the line ends the run as a failed check, not with the code an unknown
        // screen name gets.
        var r = new ScriptRun("frames 1\nexpect screen Menu", withProbe: false);
        Assert.Equal(ExitCodes.CheckFailed, r.Run());
        Assert.Equal("s.txt:2: no screens to look at: the game registered no script probe", r.error);
    }

    [Fact]
    public void No_screens_open_reads_none()
    {
        // Total is a known name, so this is a failed check, and the empty list is written as a
        // word.
        var r = new ScriptRun("expect screen Total");
        r.Run();
        Assert.Equal("s.txt:1: expected screen Total, open: none", r.error);
    }
}
