/*
 * Feeds recordings to Launcher.Run. Bad files must be refused with one error line before a replays
 * folder is made. For a good one, a scripted match is recorded, the recording is played in a
 * second run, and the text that Frame makes of the world at exit must be the same for both. A
 * recording is plain text: a version line, option lines, script lines, and an end line with the
 * number of frames.
 */
using System.Text;
using Teskal.App;
using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

/// <summary>Recordings on the command line: made by --record, played by --script and --replay, refused when they do not fit.</summary>
[Collection("Raylib window")]
public class RecordingLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test case, so each has its own folder, which Dispose
    /// deletes. An IOException there is swallowed and does not fail the test.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("teskal-rec-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string Write(string name, string text)
    {
        var p = Path.Combine(_dir, name);
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// Each row holds the option, the file's text and a part of the message. "frames 10" with "end
    /// 12" does not add up, so the file counts as changed; with no end line it counts as cut short.
    /// Without the fixed-step option a recording needs the length of its frames.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "--replay", "recording 9\nframes 1\nend 1\n", "newer version" },
        { "--replay", "recording 1\noption fixed-step\nframes 10\n", "cut short" },
        { "--replay", "recording 1\noption fixed-step\nframes 10\nend 12\n", "cut or changed" },
        { "--replay", "recording 1\noption start Lv:999\noption fixed-step\nframes 1\nend 1\n", "unknown level '999'" },
        { "--replay", "recording 1\noption data-dir /etc\noption fixed-step\nframes 1\nend 1\n", "unknown option 'data-dir'" },
        { "--replay", "recording 1\nframes 1\nend 1\n", "lacks its frame times" },
        { "--replay", "recording 1\noption fixed-step\nshot /tmp/x.png\nend 1\n", "do not belong" },
        { "--replay", "frames 1\n", "not a recording" },
        { "--script", "recording 1\noption start Boss:77\noption fixed-step\nframes 1\nend 1\n", "unknown level '77'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_recording_that_does_not_fit_is_refused_in_one_line_with_exit_code_2(string option, string text, string why)
    {
        var file = Write("r.txt", text);
        var err = new StringWriter();
        int code = Launcher.Run(new[] { option, file, "--data-dir", Path.Combine(_dir, "data"), "--hidden" }, TextWriter.Null, err);
        Assert.Equal(ExitCodes.BadInput, code);
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(why, lines[0]);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data", "replays")));
    }

    [Fact]
    public void Replay_and_record_together_are_refused()
    {
        var err = new StringWriter();
        // Neither file exists, so the clash of options must be reported before a file is looked
        // for.
        Assert.Equal(ExitCodes.BadInput, Launcher.Run(new[] { "--replay", "a.txt", "--record", "b.txt" }, TextWriter.Null, err));
        Assert.Contains("cannot be used together", err.ToString());
    }

    /// <summary>
    /// Writes one line per object, parents before children: name, active flag, x and z. The "R"
    /// format keeps enough digits to tell any two floats apart, so even a tiny drift shows. The
    /// order of objects counts too, but height is not compared.
    /// </summary>
    static string Frame(World w)
    {
        var sb = new StringBuilder();
        void Walk(Transform t)
        {
            var p = t.position;
            sb.Append(t.gameObject.name).Append(t.gameObject.activeInHierarchy).Append(p.X.ToString("R")).Append(',').Append(p.Z.ToString("R")).Append('\n');
            foreach (var c in t.children) Walk(c);
        }
        foreach (var g in w.Roots) Walk(g.transform);
        return sb.ToString();
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_recorded_in_the_window_plays_again_to_the_same_frame_and_leaves_the_players_saves_alone(bool fixedStep)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        GameData.Reset(); GameSave.Reset();
        var data = Path.Combine(_dir, "data");
        var rec = Path.Combine(_dir, "run.txt");
        // D is held for a while and rdown and rup follow later, so the end positions depend on
        // when the input arrives, which the recording has to keep.
        var keys = Write("keys.txt", "await scene Scenes/Game_lv1 30\nwait 1\nkeydown D\nwait 0.5\nkeyup D\nrdown 900 200\nwait 0.3\nrup\nwait 1\n");
        var args = new List<string> { "--hidden", "--unpaced", "--data-dir", data, "--seed", "5", "--lang", "en", "--start", "Lv", "--script", keys, "--record", rec };
        if (fixedStep) args.Add("--fixed-step");
        string? made = null, played = null;
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(args.ToArray(), output, TextWriter.Null, atExit: w => made = Frame(w)));
        Assert.Contains("recording saved: " + rec, output.ToString());
        var text = File.ReadAllText(rec);
        // Frames of varying length are stored as dt lines. With a fixed step the option line says
        // enough, and there must be none.
        Assert.Equal(!fixedStep, text.Contains("\ndt "));
        Assert.Contains("keydown D", text);
        Assert.Contains("rdown 900 200", text);

        // Keeps the files of the first run, because the replay gets the same data folder and must
        // not change, add or remove any. GetFiles does not look into subfolders, so those are not
        // compared.
        var saves = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);
        GameData.Reset(); GameSave.Reset();
        // Seed, language and start are not given here: they must come from the option lines in the
        // recording.
        Assert.Equal(0, Launcher.Run(new[] { "--hidden", "--unpaced", "--data-dir", data, "--script", rec }, TextWriter.Null, TextWriter.Null,
            atExit: w => played = Frame(w)));
        Assert.Equal(made, played);
        Assert.Equal(saves.Keys.Order(), Directory.GetFiles(data).Order());
        foreach (var (f, bytes) in saves) Assert.Equal(bytes, File.ReadAllBytes(f));
    }
}
