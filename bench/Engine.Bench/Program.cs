using System.Diagnostics;

namespace Teskal.Bench;

/// <summary>
/// A small benchmark command: each scenario sets up a world of a given size, warms up, then
/// measures mean time per frame and bytes allocated per frame on this thread.
/// Usage: dotnet run -c Release --project bench/Engine.Bench [-- scenario-name ...]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = Scenarios.All();
        // Probes only run when named: they trace a cause, they are not figures.
        var chosen = args.Length == 0 ? all.Where(s => !s.Name.StartsWith("probe/", StringComparison.Ordinal)).ToList() : all.Where(s => args.Any(a => s.Name.Contains(a, StringComparison.OrdinalIgnoreCase))).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No scenario matches. Known: " + string.Join(", ", all.Select(s => s.Name)));
            return 2;
        }
        Console.WriteLine($"{"scenario",-40} {"size",7} {"ms/frame",10} {"bytes/frame",12}");
        foreach (var s in chosen)
            foreach (int n in s.Sizes)
            {
                var r = Measure(s, n);
                Console.WriteLine($"{s.Name,-40} {n,7} {r.msPerFrame,10:0.0000} {r.bytesPerFrame,12:0.0}");
                if (s.Figures?.Invoke() is { } more) Console.WriteLine("    " + more);
            }
        return 0;
    }

    public static (double msPerFrame, double bytesPerFrame) Measure(Scenario s, int n)
    {
        var frame = s.Setup(n);
        // Warm up long enough for the JIT to reach its optimised tier.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < s.WarmupFrames || warm.ElapsedMilliseconds < 1500; i++) frame();
        s.Measuring?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < s.Frames; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (s.CountAllocatingFrames)
        {
            // Which frames allocate at all: growth now and then, or every frame.
            int allocating = 0;
            long worst = 0;
            for (int i = 0; i < s.Frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                frame();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b > 0) { allocating++; worst = Math.Max(worst, b); }
            }
            Console.WriteLine($"    frames that allocated: {allocating} of {s.Frames} (the most: {worst} bytes)");
        }
        return (sw.Elapsed.TotalMilliseconds / s.Frames, (double)bytes / s.Frames);
    }
}

/// <summary>
/// A measured situation: <see cref="Setup"/> builds it for a size and returns one frame's work. <see cref="Measuring"/>
/// is told when the measured frames begin, and <see cref="Figures"/> adds a line of the scenario's own figures after them;
/// <see cref="CountAllocatingFrames"/> runs as many frames again, each measured alone, and tells how many allocated.
/// </summary>
public sealed record Scenario(string Name, int[] Sizes, Func<int, Action> Setup, int WarmupFrames = 120, int Frames = 600,
    Action? Measuring = null, Func<string?>? Figures = null, bool CountAllocatingFrames = false);

public static partial class Scenarios
{
    // Each benchmark file adds its scenarios through a partial method of its own.
    public static List<Scenario> All()
    {
        var list = new List<Scenario>();
        AddField(list);
        AddCore(list);
        AddPhysics(list);
        AddSaves(list);
        AddAnimation(list);
        AddUiKit(list);
        AddSpawn(list);
        AddMatch(list);
        AddMatchProbe(list);
        AddBossProbe(list);
        AddBoss(list);
        AddRecord(list);
        AddLevel(list);
        AddVs(list);
        return list;
    }

    static partial void AddField(List<Scenario> list);
    static partial void AddCore(List<Scenario> list);
    static partial void AddPhysics(List<Scenario> list);
    static partial void AddSaves(List<Scenario> list);
    static partial void AddAnimation(List<Scenario> list);
    static partial void AddUiKit(List<Scenario> list);
    static partial void AddSpawn(List<Scenario> list);
    static partial void AddMatch(List<Scenario> list);
    static partial void AddBoss(List<Scenario> list);
    static partial void AddLevel(List<Scenario> list);
    static partial void AddRecord(List<Scenario> list);
    static partial void AddVs(List<Scenario> list);
}
