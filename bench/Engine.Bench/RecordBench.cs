using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddRecord(List<Scenario> list)
    {
        list.Add(new Scenario("match/recorded", new[] { 300 }, RecordedMatchFrame, WarmupFrames: 600, Frames: 3000,
            Measuring: () => LastMatch?.StartCounting(), Figures: () => LastMatch?.Figures(), CountAllocatingFrames: true));
        list.Add(new Scenario("record/hour", new[] { 1 }, RecordedHour, WarmupFrames: 0, Frames: 1, Figures: () => _hourFigures));
    }

    static string? _hourFigures;

    // What a player's hand does to the input: the mouse never still, a key pressed and let go twice a second.
    static void Hand(InputState i, int f)
    {
        i.BeginFrame();
        i.SetMousePosition(new(640 + MathF.Round(300 * MathF.Sin(f * 0.05f)), 360 + MathF.Round(200 * MathF.Cos(f * 0.031f))));
        i.SetKey(Key.W, f / 15 % 2 == 0);
    }

    /// <summary>The match frame with the run being recorded, as every desktop run is: the player's input kept each frame.</summary>
    static Action RecordedMatchFrame(int bullets)
    {
        var tick = MatchFrame(bullets);
        var rec = new RunRecording(timed: true);
        var input = new InputState();
        int f = 0;
        return () =>
        {
            Hand(input, ++f);
            rec.Capture(input, new Vector2(1280, 720), RunRecording.Quantize(0.0166f + f % 7 * 0.0001f));
            tick();
        };
    }

    /// <summary>An hour of play at 60 frames a second on a real clock, the mouse moving every frame: the recording's size.</summary>
    static Action RecordedHour(int _)
    {
        var rec = new RunRecording(timed: true);
        var input = new InputState();
        const int frames = 60 * 60 * 60;
        for (int f = 0; f < frames; f++)
        {
            Hand(input, f);
            rec.Capture(input, new Vector2(1280, 720), RunRecording.Quantize(0.0166f + f % 7 * 0.0001f));
        }
        var count = new CountingWriter();
        rec.Write(count);
        _hourFigures = $"an hour ({rec.recorder.frames} frames kept, all: {rec.keepingAll}) writes {count.chars / 1e6:0.00} MB";
        return () => { };
    }

    sealed class CountingWriter : TextWriter
    {
        public long chars;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => chars++;
        public override void Write(ReadOnlySpan<char> buffer) => chars += buffer.Length;
        public override void Write(string? value) => chars += value?.Length ?? 0;
    }
}
