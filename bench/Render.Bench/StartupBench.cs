using System.Diagnostics;
using Raylib_cs;
using Teskal.App;
using Teskal.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Teskal.Render.Bench;

/// <summary>
/// Time from starting a process to its first frame on the screen: a bare Raylib window against the game.
/// Each run is a fresh process (rounds alternate the two, so a drift in the machine's speed lands on both);
/// the parent's clock runs from just before the process starts until the child says its frame was presented.
/// The game's runs also report when the first frame of its scene came (fonts, tables and saves loaded).
/// </summary>
static class StartupBench
{
    const string Marker = "presented ";

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 9;
        var self = typeof(StartupBench).Assembly.Location;
        var bare = new List<double>();
        var oursFirst = new List<double>();
        var oursScene = new List<double>();
        var data = Directory.CreateTempSubdirectory("teskal-startup-bench-").FullName;
        try
        {
        // One untimed pair first: the files come into the disk cache, and the game's first start writes
        // its saves, so the timed ones are second starts, as most starts are.
        Child(self, "bare", data); Child(self, "ours", data);
        for (int i = 0; i < runs; i++)
        {
            var b = Child(self, "bare", data);
            var o = Child(self, "ours", data);
            if (b.Count < 1 || o.Count < 1) { Console.Error.WriteLine("a start-up run did not report its frames"); return 1; }
            bare.Add(b[0]); oursFirst.Add(o[0]); oursScene.Add(o[^1]);
            Console.WriteLine($"run {i + 1}: bare {b[0]:0} ms, ours first frame {o[0]:0} ms, first scene frame {o[^1]:0} ms");
        }
        double mb = Median(bare), mf = Median(oursFirst), ms = Median(oursScene);
        Console.WriteLine($"bare Raylib, first frame:     median {mb:0} ms  (min {bare.Min():0}, max {bare.Max():0}, {runs} runs)");
        Console.WriteLine($"ours, first frame:            median {mf:0} ms  (min {oursFirst.Min():0}, max {oursFirst.Max():0})");
        Console.WriteLine($"ours, first frame of a scene: median {ms:0} ms  (min {oursScene.Min():0}, max {oursScene.Max():0})");
        Console.WriteLine($"ratio of medians, first frame: {mf / mb:0.00}x; first scene frame: {ms / mb:0.00}x");
        return 0;
        }
        finally { Directory.Delete(data, true); }
    }

    static double Median(List<double> t) { var s = t.OrderBy(x => x).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }

    /// <summary>Starts one child and returns the milliseconds at which it reported each presented frame.</summary>
    static List<double> Child(string self, string mode, string data)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("startup-child");
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(data);
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (line.StartsWith(Marker, StringComparison.Ordinal)) times.Add(sw.Elapsed.TotalMilliseconds);
        if (!p.WaitForExit(60_000)) p.Kill(true);
        return times;
    }

    /// <summary>The child side: open, present, say so.</summary>
    public static int ChildMain(string mode, string dataDir)
    {
        if (mode == "bare")
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.InitWindow(1280, 720, "bare");
            RL.BeginDrawing();
            RL.ClearBackground(new Color(24, 30, 40, 255));
            RL.DrawText("Teskal Arena", 500, 340, 40, Color.White);
            RL.EndDrawing();
            Report(1);
            RL.CloseWindow();
            return 0;
        }
        return Launcher.Run(new[] { "--data-dir", dataDir, "--quit-after", "0", "--lang", "en" }, TextWriter.Null, Console.Error,
            withHost: h => h.framePresented += host => Report(host.frames));
    }

    static void Report(int frame) { Console.Out.WriteLine(Marker + frame); Console.Out.Flush(); }
}
