/*
 * Tests the recording of input and its replay. The round trip captures frames from a live input
 * state, writes them as script text, parses that text and plays it into a new world, then compares
 * what the two inputs showed frame by frame. The refusal tests feed the parser damaged or
 * misplaced lines and check the line and reason it reports. The last class drives the replay
 * control, which turns speed, pause and single steps into a number of recorded frames to run.
 */
using System.Numerics;
using Teskal.TestKit;

namespace Teskal.Engine.Tests.Scripting;

/// <summary>Input recorded frame by frame, written as a script, and played back into the same input.</summary>
public class RecordingRoundTripTests
{
    /// <summary>What a frame's input looks like to the game: everything a recording must give back.</summary>
    static string Seen(InputState i)
    {
        // Keys and buttons are read as held, so a change must land in the same frame on both sides
        // for the texts to match. The R format writes floats so that they read back exactly, which
        // lets even a tiny rounding error show.
        var keys = string.Join(",", Enum.GetValues<Key>().Where(k => k != Key.None && i.GetKey(k)));
        var pad = string.Join(",", Enum.GetValues<GamepadButton>().Where(i.GetPadButton));
        var axes = string.Join(",", Enum.GetValues<GamepadAxis>().Select(a => i.GetPadAxis(a).ToString("R")));
        var t = i.touchCount > 0 ? $"{i.GetTouch(0).phase}@{i.GetTouch(0).position.X:R},{i.GetTouch(0).position.Y:R}" : "-";
        return $"m={i.mousePosition.X:R},{i.mousePosition.Y:R} t={t} r={i.GetMouseButton(MouseButtons.Right)} k={keys} p={pad} a={axes}";
    }

    // Frames of input as a player makes them, several changes in one frame and idle stretches among them.
    static readonly Action<InputState>[] Frames =
    {
        i => i.SetMousePosition(new(100.5f, 200)),
        i => { },
        i => { i.SetKey(Key.W, true); i.SetKey(Key.D, true); i.SetMousePosition(new(333, 123.25f)); },
        i => { },
        i => { },
        i => i.SetPointer(0, new(401, 302), true),
        i => i.SetPointer(0, new(420.75f, 310), true),
        i => { i.SetPointer(0, new(430, 311), false); i.SetKey(Key.W, false); },
        i => { i.SetMouseButton(MouseButtons.Right, true); i.SetPadAxis(GamepadAxis.LeftX, -0.6180339f); i.SetPadButton(GamepadButton.South, true); },
        i => { i.SetKey(Key.F12, true); },
        i => { i.SetMouseButton(MouseButtons.Right, false); i.SetPadButton(GamepadButton.South, false); i.SetPadAxis(GamepadAxis.RightTrigger, 0.5f); i.SetKey(Key.F12, false); },
        i => { },
        i => i.SetKey(Key.D, false),
    };

    /// <summary>
    /// Positions go from window pixels to 1280x720 canvas units and back. At 1000x777 the scale is
    /// 1000/1280 = 0.78125, and the pixel position must still come back exactly.
    /// </summary>
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1280, 720, false },
        { 1920, 1080, true },
        { 1000, 777, false },   // letterboxed: canvas units are not whole pixels
        { 333, 1500, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_recording_plays_back_the_same_input_frame_for_frame(int width, int height, bool timed)
    {
        var size = new Vector2(width, height);
        var live = new InputState { screenSize = size };
        var rec = new RunRecording(timed);
        var seen = new List<string>();
        for (int f = 0; f < Frames.Length; f++)
        {
            live.BeginFrame();
            Frames[f](live);
            // The step grows from 0.01 to 0.022 over the 13 frames, so a lost or swapped one shows
            // in a timed run. Capture comes before F12 is cleared below, so it meets the key held
            // down and has to leave it out.
            rec.Capture(live, size, 0.01f + f * 0.001f);
            // F12 is the host's screenshot key: it plays no part and is not kept.
            if (live.GetKey(Key.F12)) live.SetKey(Key.F12, false);
            seen.Add(Seen(live));
        }
        var text = new StringWriter();
        rec.Write(text);
        var script = Script.Parse(text.ToString(), "rec.txt");
        Assert.NotNull(script.recording);
        Assert.Equal(Frames.Length, script.recording!.frames);
        Assert.Equal(timed, script.recording.timed);

        var w = Harness.NewWorld();
        var player = new ScriptPlayer(script);
        var played = new List<string>();
        var dts = new List<float>();
        while (!player.finished)
        {
            w.Input.BeginFrame();
            // Asked for before the frame's commands run; a timed recording answers with its own
            // value instead of the sixtieth passed in.
            float dt = player.FrameDelta(1f / 60f);
            dts.Add(dt);
            player.BeginFrame(w, size, dt);
            played.Add(Seen(w.Input));
        }
        Assert.Equal(seen, played);
        if (timed) Assert.Equal(Enumerable.Range(0, Frames.Length).Select(f => 0.01f + f * 0.001f), dts);
        // A line starting with & shares the frame of the line before it. The third frame changes
        // two keys and the mouse, so the text must hold such lines.
        Assert.Contains("& ", text.ToString());
    }

    [Fact]
    public void Idle_stretches_are_one_line_and_a_full_recorder_keeps_whole_frames()
    {
        // The four idle frames use up no changes, so the fifth still has a frame free and is
        // turned away for its changes alone.
        var rec = new InputRecorder(frames: 5, changes: 3);
        var i = new InputState();
        for (int f = 0; f < 4; f++) { i.BeginFrame(); rec.Capture(i, new(1280, 720), 1f / 60f); }
        i.BeginFrame();
        i.SetKey(Key.A, true); i.SetKey(Key.B, true); i.SetKey(Key.C, true); i.SetKey(Key.D, true);
        rec.Capture(i, new(1280, 720), 1f / 60f);   // four changes do not fit in three: the frame is not kept
        Assert.True(rec.full);
        Assert.Equal(4, rec.frames);
        var w = new StringWriter();
        rec.Write(w, timed: false);
        Assert.Equal("frames 4\n", w.ToString());
    }
}

/// <summary>Recordings that do not fit are refused whole, with the line that says why.</summary>
public class RecordingRefusalTests
{
    /// <summary>
    /// The count in the end line adds up as one frame for keydown and the move that shares it,
    /// three for the frames line and one for dt.
    /// </summary>
    const string Good = "recording 1\noption seed 3\nfile base.sav AAEC\nkeydown W\n& move 10 20\nframes 3\ndt 0.02\nend 5\n";

    [Fact]
    public void A_good_recording_reads_its_header()
    {
        var s = Script.Parse(Good, "r.txt");
        var r = s.recording!;
        Assert.Equal(1, r.format);
        Assert.Equal("3", r.Option("seed"));
        Assert.Equal(new byte[] { 0, 1, 2 }, Assert.Single(r.files).bytes);
        Assert.Equal(5, r.frames);
        Assert.True(r.timed);
    }

    /// <summary>
    /// Each row is the text, the line to be named (counted from 1) and a fragment of the reason. A
    /// missing end is reported on the last line read. The last five rows have no recording line:
    /// the rules for &amp; and dt hold in plain scripts too. A tap cannot share a frame because its
    /// press and release take two.
    /// </summary>
    public static TheoryData<string, int, string> Bad => new()
    {
        { "recording 2\nframes 1\nend 1\n", 1, "newer version" },
        { "recording 1\nframes 3\n", 2, "cut short" },
        { "recording 1\nframes 3\nend 4\n", 3, "holds 3" },
        { "recording 1\nkeydown W\n& keyup", 3, "one key name" },              // the last line cut in the middle
        { "recording 1\nframes 1\nend 1\nframes 1\n", 4, "nothing may follow" },
        { "recording 1\nframes 1\noption seed 1\nend 2\n", 3, "top of the recording" },
        { "recording 1\nwait 1\nend 60\n", 2, "do not belong" },
        { "recording 1\nfile base.sav !!!\nend 0\n", 2, "not base 64" },
        { "recording 1\nfile ../base.sav AA==\nend 0\n", 2, "plain file name" },
        { "frames 1\nrecording 1\nend 1\n", 2, "first line" },
        { "option seed 1\nframes 1\n", 1, "belongs to a recording" },
        { "& keydown W\n", 1, "none" },
        { "keydown W\n& tap 1 2\n", 2, "cannot share a frame" },
        { "dt 0\n", 1, "more than 0" },
        { "dt 2\n", 1, "at most 1" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_recording_that_does_not_fit_is_refused_with_its_line(string text, int line, string why)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text, "r.txt"));
        Assert.Equal(line, e.line);
        Assert.Contains(why, e.reason);
        Assert.DoesNotContain('\n', e.Message);
    }
}

/// <summary>The replay's bar: how many recorded frames each shown frame runs.</summary>
public class ReplayControlTests
{
    /// <summary>
    /// Asking for the steps moves the control on, as half speed and single steps show, so ToArray
    /// makes the calls here, once and in order.
    /// </summary>
    static int[] Run(ReplayControl c, int shown) => Enumerable.Range(0, shown).Select(_ => c.StepsThisFrame()).ToArray();

    [Fact]
    public void Speeds_pause_and_steps_set_the_frames_run()
    {
        var c = new ReplayControl(100);
        Assert.Equal(new[] { 1, 1, 1 }, Run(c, 3));
        c.Faster();
        Assert.Equal(new[] { 2, 2 }, Run(c, 2));
        // Two halvings take 2 down to 0.5, which is run as one whole frame in every second shown
        // frame.
        c.Slower(); c.Slower();
        Assert.Equal(new[] { 0, 1, 0, 1 }, Run(c, 4));
        c.TogglePause();
        Assert.Equal(new[] { 0, 0 }, Run(c, 2));
        c.Step();
        Assert.Equal(new[] { 1, 0 }, Run(c, 2));
        // Speed can change while paused: 0.5 doubles to 8 in four calls, and the other five leave
        // it at that limit.
        for (int i = 0; i < 9; i++) c.Faster();
        Assert.Equal(8f, c.speed);
        c.TogglePause();
        Assert.Equal(new[] { 8 }, Run(c, 1));
        c.Finish();
        Assert.Equal(new[] { 0 }, Run(c, 1));
    }

    [Fact]
    public void The_player_works_the_bar_with_keys_and_clicks()
    {
        var c = new ReplayControl(10);
        var i = new InputState();
        var size = new Vector2(1920, 1080);
        void Frame(Action<InputState> a) { i.BeginFrame(); a(i); c.Read(i, size); }
        Frame(x => x.SetKey(Key.Right, true));
        Frame(x => x.SetKey(Key.Right, false));
        Assert.Equal(2f, c.speed);
        // The boxes are in canvas units, so the click, 5 units inside the corner, is scaled by 1.5
        // for this 1920x1080 window before it is set as a pointer position.
        var faster = ReplayControl.Buttons.First(b => b.what == ReplayControl.Button.Faster).box;
        Frame(x => x.SetPointer(0, ScriptPlayer.CanvasToWindow(new(faster.x + 5, faster.y + 5), size), true));
        Frame(x => x.SetPointer(0, Vector2.Zero, false));
        Assert.Equal(4f, c.speed);
        Frame(x => x.SetKey(Key.Space, true));
        Assert.True(c.paused);
        Frame(x => x.SetKey(Key.Escape, true));
        Assert.True(c.ended);
    }
}
