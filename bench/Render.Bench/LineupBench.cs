/*
 * Times a hidden desktop host drawing six panels, with a turning model in each or with the panels
 * left empty. Run calls Once three times for each variant, and each call makes a new world and
 * host, lets the host run to its time limit and returns the frame times after the warm-up. Build
 * is the scene's builder and lays out the panels. Run then compares the medians of the pooled
 * times, so the difference stands for the model views.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.UI;
using Color = Teskal.Engine.Color;
using Image = Teskal.Engine.UI.Image;
using Material = Teskal.Engine.Material;
using Mesh = Teskal.Engine.Mesh;

namespace Teskal.Render.Bench;

/// <summary>
/// What a line-up of six turning 3D models costs on a screen: the same six panels drawn with a model view
/// in each, and without. Rounds alternate the two; frame = world step + model views + draw.
/// </summary>
static class LineupBench
{
    const int Frames = 600, Warmup = 60;

    public static int Run()
    {
        var with = new List<double>();
        var without = new List<double>();
        // Summed over all six runs, with models and without, so the printed total is not the
        // views' share alone.
        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            with.AddRange(Once(true, ref bytes));
            without.AddRange(Once(false, ref bytes));
        }
        double a = Median(with), b = Median(without);
        Console.WriteLine($"six model views  median {a:0.00} ms  p99 {P99(with):0.00} ms");
        Console.WriteLine($"six empty panels median {b:0.00} ms  p99 {P99(without):0.00} ms");
        // The divisor 6 has to match the number of slots that Build lays out.
        Console.WriteLine($"the six views cost {a - b:0.00} ms a frame ({(a - b) / 6:0.000} ms each); {bytes} bytes allocated in the measured frames");
        return 0;
    }

    /// <summary>
    /// With an even count this takes the upper of the two middle values: index 900 of 1800. An
    /// empty list would throw.
    /// </summary>
    static double Median(List<double> t) { var s = t.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    /// <summary>
    /// For 1800 samples the index is 1782, which leaves 17 slower frames above it.
    /// </summary>
    static double P99(List<double> t) { var s = t.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.99)]; }

    static List<double> Once(bool models, ref long bytes)
    {
        var world = new World(new ManualClock(1f / 60f));
        world.Scenes.Register("Lineup", (w, _) => Build(w, models));
        // The time limit is (600 + 60) / 60 = 11 seconds, or 660 steps of the world's 1/60 s
        // clock.
        var o = new HostOptions { hidden = true, fixedStep = true, unpaced = true, quitAfter = (Frames + Warmup) / 60f };
        var host = new DesktopHost(o, world, null, Path.GetTempPath(), TextWriter.Null, Console.Error) { recordFrameTimes = true };
        // Room for the whole run with 16 entries to spare, so that the lists don't grow, and
        // allocate, during the measured frames.
        host.frameTimes.Capacity = host.frameBytes.Capacity = Frames + Warmup + 16;
        // Handlers are attached before Run, which comes back only after the host has quit; the
        // scene is loaded from here, once the renderer has its screen drawing set.
        host.started += h =>
        {
            h.renderer.drawScreen = w => Teskal.Engine.Raylib.UI.UiRenderer.DrawScreen(w, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            world.Scenes.LoadScene("Lineup");
        };
        host.closing += _ => Teskal.Engine.Raylib.UI.UiRenderer.UnloadSprites();
        host.Run();
        bytes += host.frameBytes.Skip(Warmup).Sum();
        return host.frameTimes.Skip(Warmup).ToList();
    }

    static void Build(World w, bool models)
    {
        var canvas = new GameObject(w, "Canvas").AddComponent<Canvas>();
        // The six tanks share these three meshes, while each gets a material of its own.
        Mesh hull = Primitives.Box(new Vector3(1.3f, 0.55f, 1.8f)), turret = Primitives.Cylinder(0.5f, 0.4f, 10), barrel = Primitives.Box(new Vector3(0.18f, 0.18f, 1));
        for (int i = 0; i < 6; i++)
        {
            // Centres run from -525 to 525 in steps of 210, symmetric about the middle; a width of
            // 190 leaves gaps of 20.
            var panel = RectTransform.Create(w, "Slot", canvas.transform).Set(new(0.5f), new(0.5f), new(0.5f), new(-525 + i * 210, 0), new(190, 300))
                .gameObject.AddComponent<Image>();
            panel.color = Color.FromBytes(24, 30, 40, 235);
            panel.cornerRadius = 12;
            // The panel is made in both variants and only the view is left out, which keeps the
            // comparison to the view's cost.
            if (!models) continue;
            var view = RectTransform.Create(w, "View", panel.transform).Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(180, 280))
                .gameObject.AddComponent<ModelView>();
            var tank = new GameObject(w, "tank");
            // For i = 5 the channels are 215 and 100, inside a byte; from i = 7 the first would be
            // 285 and wrap in the cast.
            var mat = new Material("hue", Color.FromBytes((byte)(40 + i * 35), (byte)(200 - i * 20), 235));
            foreach (var (m, y, z) in new[] { (hull, 0.3f, 0f), (turret, 0.75f, 0f), (barrel, 0.8f, 0.7f) })
            {
                var g = new GameObject(w, "part", tank.transform);
                g.transform.localPosition = new Vector3(0, y, z);
                var r = g.AddComponent<MeshRenderer>();
                r.mesh = m; r.sharedMaterial = mat;
            }
            view.model = tank;
            view.yaw = i * 30;
            view.spinSpeed = 45;
            // Called last, when the tank's parts are in place and the view has its model and yaw.
            view.Frame();
        }
    }
}
