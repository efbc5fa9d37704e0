/*
 * Times the engine's renderer against a hand-written Raylib loop with similar counts of meshes,
 * particles, lines and labels, unless the first argument picks another benchmark. RunOurs builds
 * the Build scene in a hidden host and RunBare draws its own version; each returns frame times in
 * milliseconds with the warm-up dropped. Three alternating rounds fill two lists, which are
 * compared by median. PassProbe, a component in the engine's scene, also copies the renderer's
 * pass times into the one PassLog that all rounds share. Change a count or position in Build and
 * RunBare together, or the ratio stops comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using Teskal.Engine.Raylib.UI;
using Teskal.Engine.UI;
using RL = Raylib_cs.Raylib;
using Color = Teskal.Engine.Color;
using Image = Teskal.Engine.UI.Image;
using Material = Teskal.Engine.Material;
using Mesh = Teskal.Engine.Mesh;

// Frame time of a busy arena through our renderer, against a bare Raylib loop drawing as much;
// "startup [RUNS]": time to the first frame on screen, bare Raylib against the game;
// "lineup": what six turning model views cost on a screen.
if (args.Length >= 3 && args[0] == "startup-child") return Teskal.Render.Bench.StartupBench.ChildMain(args[1], args[2]);
// The start-up child has already returned above, so this probe adds nothing to the time its parent
// measures. Everything below opens a window and depends on it.
if (DisplayProbe.Problem() is { } noDisplay) { Console.Error.WriteLine(noDisplay); return 2; }
if (args.Length >= 1 && args[0] == "startup") return Teskal.Render.Bench.StartupBench.Run(args);
if (args.Length >= 1 && args[0] == "lineup") return Teskal.Render.Bench.LineupBench.Run();
// Without its fonts the benchmark would draw labels in Raylib's built-in font and read about 10 % fast: refuse.
if (FontsMissing() is { } why)
{
    Console.Error.WriteLine($"the render benchmark needs the game's fonts: {why}. Run it from the repository: xvfb-run -a dotnet run -c Release --project bench/Render.Bench");
    return 2;
}
// Three rounds of 600 kept frames give the bare loop 1800 samples. Warmup has a twin in PassLog
// that must hold the same number.
const int Bodies = 50, Particles = 300, Lines = 30, Panels = 40, Widgets = 48, Frames = 600, Warmup = 60;

// One log serves all three rounds, so its means cover every round; RunOurs points it at each new
// renderer.
var passes = new PassLog();
// Alternate the two loops over three rounds: the software renderer's speed drifts with the machine's load,
// and a drift must not land on one side only.
var ours = new List<double>();
var bare = new List<double>();
for (int round = 0; round < 3; round++) { ours.AddRange(RunOurs(passes)); bare.AddRange(RunBare()); }
Report("engine renderer", ours);
Report("bare Raylib", bare);
passes.Report();
// Above 1 the engine is slower: medians of 6 ms and 4 ms print 1.50x.
Console.WriteLine($"ratio of medians: {Median(ours) / Median(bare):0.00}x");
return 0;

// Returns the reason the fonts cannot be used, or null when all three files exist under the
// content folder.
static string? FontsMissing()
{
    var root = ContentStore.Locate();
    if (root == null) return "no content folder was found from " + Directory.GetCurrentDirectory();
    var missing = new[] { UiFonts.LatinFile, UiFonts.BoldFile, UiFonts.CjkFile }
        .Select(f => Path.Combine(root, "fonts", f)).Where(p => !File.Exists(p)).ToList();
    return missing.Count == 0 ? null : "missing " + string.Join(", ", missing);
}

// For an even count this takes the upper of the two middle values: index 900 of 1800 sorted
// samples. An empty list throws.
static double Median(List<double> t) { var s = t.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
// With 1800 samples this reads index 1782 of the sorted list, leaving 17 slower frames above it.
static double P99(List<double> t) { var s = t.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.99)]; }
static void Report(string name, List<double> t) => Console.WriteLine($"{name,-16} median {Median(t):0.00} ms  p99 {P99(t):0.00} ms  ({t.Count} frames)");

// Runs one full round in a world and host of its own, so no scene state carries over from the
// round before.
static List<double> RunOurs(PassLog passes)
{
    var world = new World(new ManualClock(1f / 60f));
    world.Scenes.Register("Bench", (w, s) => Build(w));
    // (600 + 60) / 60 gives 11 seconds, which at a fixed step of 1/60 s is 660 frames.
    var o = new HostOptions { hidden = true, fixedStep = true, unpaced = true, quitAfter = (Frames + Warmup) / 60f };
    var host = new DesktopHost(o, world, null, Path.GetTempPath(), TextWriter.Null, Console.Error) { recordFrameTimes = true };
    // Room for every frame up front, so recording is not counted as the frames' allocation.
    host.frameTimes.Capacity = host.frameBytes.Capacity = Frames + Warmup + 16;
    // Shared by the two handlers below: started fills it and closing disposes it, so it is still
    // null if started never ran.
    UiFonts? fonts = null;
    host.started += h =>
    {
        // Only the variable's presence counts: BENCH_FINISH=0 switches this on as well.
        h.renderer.finishEachPass = Environment.GetEnvironmentVariable("BENCH_FINISH") != null;
        passes.renderer = h.renderer;
        // The string holds every character that Build's labels use: the word, the digits and the
        // three Chinese characters. Extend it when a label gains a new one.
        fonts = UiFonts.Load(world.Content.Root!, new[] { "Bench 0123456789/ 竞技场" });
        UiRenderer.Fonts = fonts;
        EventSystem.Attach(world);
        // Setting BENCH_NO_UI leaves both UI hooks unset, while RunBare still draws its labels, so
        // the printed ratio then no longer compares equal work.
        if (Environment.GetEnvironmentVariable("BENCH_NO_UI") == null) h.renderer.drawScreen = w => UiRenderer.DrawScreen(w, RL.GetRenderWidth(), RL.GetRenderHeight());
        // The game's own wiring: panels sorted far to near, drawn in one pass.
        if (Environment.GetEnvironmentVariable("BENCH_NO_UI") == null) h.renderer.drawWorldSpace = (w, cam) =>
            UiRenderer.DrawWorldPanels(w, cam.transform.position, h.renderer.lastViewProjection, RL.GetRenderWidth(), RL.GetRenderHeight());
        world.Scenes.LoadScene("Bench");
        world.CreateObject("pass log").AddComponent<PassProbe>().log = passes;
    };
    // The static reference is cleared before the fonts are disposed, so the UI renderer is not
    // left holding a dead object when the next round starts.
    host.closing += h => { UiRenderer.UnloadSprites(); UiRenderer.Fonts = null; fonts?.Dispose(); };
    host.Run();
    // Run has returned, so the lists are complete. The first 60 entries are dropped here and again
    // for the frame times below.
    var bytes = host.frameBytes.Skip(Warmup).ToList();
    Console.WriteLine($"engine renderer  allocated {bytes.Average():0.0} bytes a frame on average, {bytes.Count(b => b > 0)} of {bytes.Count} frames allocated at all");
    return host.frameTimes.Skip(Warmup).ToList();
}

static void Build(World w)
{
    var cam = w.CreateObject("cam"); cam.tag = "MainCamera";
    cam.AddComponent<Camera>().fieldOfView = 45;
    // The same eye point, target and 45 degree field of view as the camera in RunBare.
    cam.transform.position = new Vector3(0, 22, -16); cam.transform.LookAt(Vector3.Zero);
    var sun = w.CreateObject("sun"); sun.transform.rotation = MathX.LookRotation(new Vector3(0.6f, -1, 0.35f)); sun.AddComponent<Light>().fog = true;
    var floor = w.CreateObject("floor").AddComponent<MeshRenderer>(); floor.mesh = Primitives.Plane(40, 40); floor.sharedMaterial = new Material("floor", Color.FromBytes(110, 124, 104));
    // All 50 bodies share these three meshes and the three materials below, giving 150 parts to
    // draw besides the floor.
    Mesh hull = Primitives.Box(new Vector3(1.3f, 0.55f, 1.8f)), turret = Primitives.Cylinder(0.5f, 0.4f, 10), barrel = Primitives.Box(new Vector3(0.18f, 0.18f, 1));
    var mats = new[] { new Material("a", Color.FromBytes(40, 200, 235)), new Material("b", Color.FromBytes(230, 55, 45)), new Material("c", Color.FromBytes(245, 140, 35)) };
    for (int i = 0; i < Bodies; i++)
    {
        var root = w.CreateObject("body");
        // Ten columns and five rows, centred on the origin: body 0 stands at (-14.4, 0, -7.2) and
        // body 49 at (14.4, 0, 7.2). The row needs the integer division.
        root.transform.position = new Vector3((i % 10 - 4.5f) * 3.2f, 0, (i / 10 - 2f) * 3.6f);
        root.transform.rotation = MathX.Euler(0, i * 37, 0);
        foreach (var (m, y, z) in new[] { (hull, 0.5f, 0f), (turret, 0.95f, 0f), (barrel, 1f, 0.7f) })
        {
            var g = w.CreateObject("part", root.transform); g.transform.localPosition = new Vector3(0, y, z);
            var r = g.AddComponent<MeshRenderer>(); r.mesh = m; r.sharedMaterial = mats[i % 3];
        }
        root.AddComponent<BlobShadow>().radius = 1.5f;
        if (i < Panels)
        {
            // The panel is not a child of the body, so it can copy the camera's rotation without
            // inheriting the body's turn.
            var pg = w.CreateObject("panel"); var c = pg.AddComponent<Canvas>(); c.renderMode = CanvasRenderMode.WorldSpace;
            // At scale 0.015 the 200 by 30 text box measures 3 by 0.45 world units.
            pg.transform.position = root.transform.position + new Vector3(0, 2.2f, 0); pg.transform.localScale = new Vector3(0.015f);
            pg.transform.rotation = cam.transform.rotation;
            var t = RectTransform.Create(w, "t", pg.transform).Set(new(0.5f), new(0.5f), new(0.5f), new(0, 16), new(200, 30)).gameObject.AddComponent<Text>(); t.text = "Bench " + i; t.fontSize = 22;
            var bar = RectTransform.Create(w, "b", pg.transform).Set(new(0.5f), new(0.5f), new(0.5f), new(0, -8), new(150, 16)).gameObject.AddComponent<Image>();
            bar.color = Color.FromBytes(100, 255, 100); bar.type = ImageType.Filled; bar.fillAmount = 0.6f;
        }
    }
    for (int i = 0; i < 3; i++)
    {
        var ps = w.CreateObject("ps").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(i * 6 - 6, 1, 0);
        // A lifetime of 1000 seconds outlasts the run and the emission rate is zero, so the load
        // stays constant: one Emit fills each system to its cap of 100.
        ps.main.loop = true; ps.main.startLifetime = 1000f; ps.main.startSpeed = 0.2f; ps.main.startSize = 0.4f; ps.main.maxParticles = Particles / 3;
        ps.emission.rateOverTime = 0; ps.shape.shapeType = ParticleSystemShapeType.Sphere; ps.shape.radius = 4;
        ps.Emit(Particles / 3);
    }
    for (int i = 0; i < Lines; i++)
    {
        var lr = w.CreateObject("line").AddComponent<LineRenderer>();
        // Each line gets a material of its own, so 30 lines bring 30 materials.
        lr.sharedMaterial = new Material("laser", Color.white, MaterialRenderMode.Additive);
        lr.startWidth = 0.2f; lr.endWidth = 0.1f; lr.positionCount = 2;
        lr.SetPosition(0, new Vector3(i - 15, 1, -6)); lr.SetPosition(1, new Vector3(i - 14, 1, 6));
    }
    var canvas = w.CreateObject("hud").AddComponent<Canvas>();
    for (int i = 0; i < Widgets; i++)
    {
        // Eight columns and six rows from the top left corner, with y pointing up. Widget 47
        // starts at (1112, -600) and ends 1258 across and 704 down.
        var img = RectTransform.Create(w, "w", canvas.transform).Set(new(0, 1), new(0, 1), new(0, 1), new(20 + (i % 8) * 156, -20 - (i / 8) * 116), new(146, 104)).gameObject.AddComponent<Image>();
        img.color = Color.FromBytes(24, 30, 40, 200); img.cornerRadius = 12;
        var t = RectTransform.Create(w, "t", img.transform).Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(140, 40)).gameObject.AddComponent<Text>();
        t.text = "Bench " + i + " 竞技场"; t.fontSize = 18;
    }
}

// Opens and closes its own window on each call, since Raylib has a single global window and the
// next RunOurs needs it free.
static unsafe List<double> RunBare()
{
    if (!Window.OpenHidden(1280, 720, "bare")) throw new InvalidOperationException("the reference window did not open");
    var cam = new Camera3D(new Vector3(0, 22, -16), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
    var mesh = RL.GenMeshCube(1, 1, 1);
    var mat = RL.LoadMaterialDefault();
    var times = new List<double>();
    var sw = new Stopwatch();
    int labels = Panels + Widgets;
    for (int f = 0; f < Frames + Warmup; f++)
    {
        sw.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.DarkGray);
        RL.BeginMode3D(cam);
        // 50 bodies of three parts plus one for the floor make 151 meshes. The matrix is
        // transposed because System.Numerics keeps the translation in the last row and Raylib
        // expects it in the last column.
        for (int i = 0; i < Bodies * 3 + 1; i++)
            RL.DrawMesh(mesh, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 15) * 2 - 15, 0, (i / 15) * 2 - 10)));
        for (int i = 0; i < Particles; i++)
            RL.DrawCubeV(new Vector3((i % 20) - 10, 1, (i / 20) - 7), new Vector3(0.3f, 0.3f, 0.01f), Raylib_cs.Color.Orange);
        for (int i = 0; i < Lines; i++) RL.DrawLine3D(new Vector3(i - 15, 1, -6), new Vector3(i - 14, 1, 6), Raylib_cs.Color.SkyBlue);
        RL.EndMode3D();
        for (int i = 0; i < labels; i++)
        {
            RL.DrawRectangleRounded(new Rectangle(20 + (i % 8) * 156, 20 + (i / 8) * 80, 146, 70), 0.2f, 6, new Raylib_cs.Color(24, 30, 40, 200));
            RL.DrawText("Bench " + i, 30 + (i % 8) * 156, 40 + (i / 8) * 80, 18, Raylib_cs.Color.White);
        }
        // Raylib submits its batched shapes and swaps buffers here, so the call must stay inside
        // the timed span.
        RL.EndDrawing();
        sw.Stop();
        if (f >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
    }
    // The mesh's GPU buffers must go while the window's graphics context still exists.
    RL.UnloadMesh(mesh);
    RL.CloseWindow();
    return times;
}

// Reads the renderer's pass times of the frame before, once the warm-up is over.
sealed class PassProbe : Component
{
    /// <summary>
    /// Assigned just after AddComponent returns, hence nullable and checked in Update.
    /// </summary>
    public PassLog? log;
    protected override void Update() => log?.Add(world.Time.frameCount);
}

sealed class PassLog
{
    /// <summary>
    /// Constants of the top-level program are not visible inside a type, so the number is repeated
    /// here.
    /// </summary>
    const int Warmup = 60;
    public SceneRenderer? renderer;
    readonly List<PassTimes> _frames = new(4096); // sized up front: the probe must not allocate inside measured frames

    /// <summary>
    /// Frame 61 is the first one kept; each round has a new world, so the warm-up is skipped in
    /// every round.
    /// </summary>
    public void Add(int frame) { if (frame > Warmup && renderer != null) _frames.Add(renderer.passTimes); }

    public void Report()
    {
        // Average throws on an empty list.
        if (_frames.Count == 0) return;
        // Samples are stored only when a renderer is set, so it cannot be null here.
        string how = renderer!.finishEachPass ? "CPU + GPU, finished after each pass" : "CPU only, BENCH_FINISH=1 adds the GPU";
        Console.WriteLine($"passes, mean ms ({how}):");
        void Line(string name, Func<PassTimes, double> f) => Console.WriteLine($"  {name,-12} {_frames.Average(f):0.00}");
        Line("collect", t => t.collect);
        Line("opaque", t => t.opaque);
        Line("shadows", t => t.shadows);
        Line("transparent", t => t.transparent);
        Line("effects", t => t.effects);
        Line("world panels", t => t.worldSpace);
        Line("screen", t => t.screen);
    }
}
