/*
 * Records a headless run of the level through Record, plays the recording text back through Replay
 * in a separate folder, and compares what both runs end with. End gathers that outcome from the
 * run's static results, its save files and its object tree, so it must be called before the
 * FlowRun is disposed. Same then compares the two outcomes part by part. The tests vary the step
 * (fixed or timed) and the starting saves, and one checks that bad recording headers are refused.
 */
using System.Text;
using System.Text.Json;
using Teskal.Engine;
using Teskal.Tests.Flow;

namespace Teskal.Tests.Replay;

/// <summary>
/// Whole runs of the game recorded and played back from their recording on the headless host: the same results,
/// the same saves, the same last frame.
/// </summary>
[Collection("GameState")]
public class ReplayRunTests
{
    // The level the hero AI plays, with a pause and a walk by hand in it so the recording has keys to give back.
    const string Played = """
        await scene Scenes/Game_lv1 30
        await screen Game 5
        wait 2
        key Escape
        await screen Pause 2
        wait 0.5
        key Escape
        wait 0.5
        keydown W
        & keydown D
        wait 0.4
        keyup W
        & keyup D
        await screen Total 400
        wait 1.5
        """;

    /// <summary>What a run ends with: the results, the saves as written, and a picture of every object of the last frame.</summary>
    sealed record Ending(string over, Dictionary<string, string> saves, string lastFrame, int frames);

    static Ending End(FlowRun r, string dataDir)
    {
        // The serializer skips public fields by default; without IncludeFields, differing results
        // held in fields would compare as equal.
        string over = JsonSerializer.Serialize(GameRun.overInfo, new JsonSerializerOptions { IncludeFields = true });
        var saves = new Dictionary<string, string>();
        foreach (var f in Recordings.DataFiles)
        {
            var p = Path.Combine(dataDir, f);
            // A file that is absent gets no key, so a save written by only one of the two runs
            // makes the dictionaries differ.
            if (File.Exists(p)) saves[f] = Convert.ToBase64String(File.ReadAllBytes(p));
        }
        return new Ending(over, saves, Frame(r.world), r.h.host.frames);
    }

    // Every object's name, active flag and world position, bit for bit.
    static string Frame(World w)
    {
        // Walks depth first, one line per object: an active root called Hero at (1, 0, 0) gives "0
        // Hero on 1065353216,0,0". Raw bits catch differences that rounded text would hide, and
        // the depth shows a changed parent.
        var sb = new StringBuilder();
        void Walk(Transform t, int depth)
        {
            var p = t.position;
            sb.Append(depth).Append(' ').Append(t.gameObject.name).Append(t.gameObject.activeInHierarchy ? " on " : " off ")
              .Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).Append('\n');
            foreach (var c in t.children) Walk(c, depth + 1);
        }
        foreach (var g in w.Roots) Walk(g.transform, 0);
        return sb.ToString();
    }

    static (Ending ending, string recording) Record(bool timed, Func<int, float>? frameTime, string? dataDir = null)
    {
        var o = new GameStartOptions { language = "en", seed = 1, autoplay = true, start = new MatchRequest(EGameMode.Lv, 0) };
        using var r = new FlowRun(o, script: Script.Parse(Played, "played.txt"), dataDir: dataDir);
        // The recording is attached before the first frame is run here, so it covers the run from
        // its start.
        r.h.host.recording = Recordings.Begin(timed, o, null, r.dataDir);
        // With no frameTime the harness runs the whole script. Otherwise each frame's time is set
        // just before that frame runs, until the host ends.
        if (frameTime == null) r.h.Run();
        else
            for (int f = 0; !r.h.host.ended; f++) { r.h.host.clock.SetNext(frameTime(f)); r.h.host.RunFrame(); }
        Assert.Equal(0, r.h.host.exitCode);
        Assert.True(GameRun.overFlag == EGameOverFlag.Succ, "the hero AI wins level 1");
        var text = new StringWriter();
        r.h.host.recording.Write(text);
        return (End(r, r.dataDir), text.ToString());
    }

    static Ending Replay(string recording)
    {
        var script = Script.Parse(recording, "recorded.txt");
        Assert.True(Recordings.TryReadOptions(script.recording!, script.file, out var o, out var error), error);
        // The replay gets a folder prepared from the recording. End reads it, the run is disposed,
        // and only then does the finally block delete it.
        var dir = Recordings.PrepareFolder(script.recording!);
        try
        {
            using var r = new FlowRun(o.game, dataDir: dir, script: script);
            r.h.host.windowSize = new(o.width, o.height);
            Assert.Equal(0, r.h.Run());
            return End(r, dir);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Compares member by member because record equality would compare the saves dictionaries by
    /// reference. The frame count comes first, as the plainest sign that the runs drifted apart.
    /// </summary>
    static void Same(Ending made, Ending played)
    {
        Assert.Equal(made.frames, played.frames);
        Assert.Equal(made.over, played.over);
        Assert.Equal(made.saves, played.saves);
        Assert.Equal(made.lastFrame, played.lastFrame);
    }

    [Fact]
    public void A_recorded_autoplay_level_replays_to_the_same_results_saves_and_last_frame()
    {
        var (made, recording) = Record(timed: false, frameTime: null);
        Assert.Contains("option fixed-step", recording);
        // The leading newline limits the match to lines that begin with dt; a fixed-step recording
        // holds no frame times.
        Assert.DoesNotContain("\ndt ", recording);
        Assert.Contains("keydown Escape", recording);
        Same(made, Replay(recording));
    }

    [Fact]
    public void A_run_on_earlier_saves_carries_them_and_replays_on_them_not_on_the_players()
    {
        var dir = Directory.CreateTempSubdirectory("teskal-replay-test-").FullName;
        try
        {
            // This first run only fills the folder with saves; the second one starts on them and
            // is the one compared.
            Record(timed: false, frameTime: null, dataDir: dir);
            var (made, recording) = Record(timed: false, frameTime: null, dataDir: dir);
            var carried = Script.Parse(recording, "r.txt").recording!.files.Select(f => f.name).ToList();
            Assert.Contains("base.sav", carried);
            Assert.Contains("lv.sav", carried);
            // Taken after the recorded run and before the replay, so a replay that wrote into this
            // folder would show up as changed names or bytes.
            var before = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);
            Same(made, Replay(recording));
            Assert.Equal(before.Keys, Directory.GetFiles(dir));
            foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_recording_made_at_a_varying_frame_rate_replays_on_its_own_frame_times()
    {
        // From 25 to about 140 frames a second, with a stall now and then.
        static float Varying(int f) => f % 97 == 0 ? 0.2f : 0.007f + (f * 7919 % 33) * 0.001f;
        // Frame 1 lasts 0.007 + 32 * 0.001 = 0.039 s, frame 33 lasts 0.007 s, and frames 0, 97 and
        // 194 stall for 0.2 s.
        var (made, recording) = Record(timed: true, Varying);
        Assert.Contains("\ndt ", recording);
        Assert.DoesNotContain("fixed-step", recording);
        Same(made, Replay(recording));
    }

    [Fact]
    public void A_recording_of_an_unknown_level_or_option_is_refused_in_one_line()
    {
        foreach (var (header, why) in new[]
        {
            ("option start Lv:99", "unknown level '99'"),
            ("option start Nope", "unknown mode 'Nope'"),
            ("option colour blue", "unknown option 'colour'"),
            ("file secrets.txt AA==", "not a file the game keeps"),
        })
        {
            // The bad header is the second line of the text, which is why the error must start
            // with "r.txt:2: ". Parse accepts the text; the refusal comes from TryReadOptions.
            var s = Script.Parse($"recording 1\n{header}\noption fixed-step\nframes 2\nend 2\n", "r.txt");
            Assert.False(Recordings.TryReadOptions(s.recording!, s.file, out _, out var error));
            Assert.Contains(why, error);
            Assert.StartsWith("r.txt:2: ", error);
            Assert.DoesNotContain('\n', error);
        }
    }
}
