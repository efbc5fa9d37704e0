using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Ui;

namespace Teskal.Tests.Level;

/// <summary>An enemy that stands still and never fires: it registers, runs and dies as any enemy does.</summary>
public sealed class TestFoe : Role_Enemy
{
    public override void UpdateLogic_AI(float dt) { }
}

/// <summary>Closes its screen a few frames after it has opened, as a banner does.</summary>
public sealed class SelfClosing : Component
{
    public EUI ui;
    public int frames = 3;
    int _open;

    protected override void Update()
    {
        var s = GetComponent<UIBase>();
        if (s == null || s.state != EUIState.Opened) { _open = 0; return; }
        if (++_open >= frames) UIMgr.CloseUI(ui, true, 0);
    }
}

/// <summary>
/// A round-based match built from a level document by the real builder: a <see cref="GameCtrl_Lv"/>, a hero
/// of 500 hit points, plain match screens (they open and close at once), and the templates "enemies/foe"
/// (a <see cref="TestFoe"/>) and "props/box" (a breakable). Frames step 1/60 s by hand.
/// </summary>
public sealed class LvWorld : IDisposable
{
    public const string Foe = "enemies/foe";
    static readonly EUI[] Screens =
        { EUI.Game, EUI.Pause, EUI.Revive, EUI.ShowGameOver, EUI.ShowNextRound, EUI.Buff, EUI.Total, EUI.ConvertScene };

    public readonly ScreenWorld k = new();
    public readonly Dictionary<EUI, TestScreen> screens = new();
    public GameCtrl_Lv ctrl = null!;
    public LvCtrl_Lv? level;
    public World w => k.w;

    /// <param name="json">The level document; null builds no level (the scene then has none).</param>
    /// <param name="missing">Screens the scene does not have.</param>
    /// <param name="seed">Seeds the random source before the first frame draws the layouts.</param>
    /// <param name="place">The slot the built level goes into (default: <paramref name="lv"/>).</param>
    public LvWorld(string? json, EGameMode mode = EGameMode.Lv, int lv = 0, int slots = 1, int seed = 0, EUI[]? missing = null, int? place = null)
    {
        // Saves go to a folder of the test's own, never the player's.
        DataFolder.Path = dataDir;
        SaveFile.Written += OnWritten;
        Rand.Seed(seed);
        RegisterTemplates(w.Templates);
        GameRes.Init(w.Templates);
        var views = new List<UIBase>();
        foreach (var ui in Screens)
        {
            if (missing != null && Array.IndexOf(missing, ui) >= 0) continue;
            var s = k.Screen(ui, order: ui == EUI.Game ? 0 : 10);
            // Banners go by themselves, as the real ones do after their slide.
            if (ui is EUI.ShowNextRound or EUI.ShowGameOver) s.gameObject.AddComponent<SelfClosing>().ui = ui;
            screens[ui] = s;
            views.Add(s);
        }
        foreach (var scene in new[] { UIMgr.Scene_Level, UIMgr.Scene_Menu }) w.Scenes.Register(scene, (_, _) => { });

        GameRun.mode = mode;
        GameRun.lv = lv;
        GameRun.Reset();
        w.Build(() =>
        {
            var cam = new GameObject(w, "Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 12, -9);
            var go = new GameObject(w, "GameCtrl");
            ctrl = go.AddComponent<GameCtrl_Lv>();
            ctrl.camMain = cam;
            ctrl.rootHero = new GameObject(w, "Heroes").transform;
            if (json == null) return;
            var doc = LevelDoc.Parse(json, out var why) ?? throw new InvalidOperationException(why);
            var errors = new List<string>();
            LevelCheck.Check(doc, w.Templates.Contains, errors, new List<string>());
            Assert.Empty(errors);
            level = LevelBuilder.Build(w, ctrl, doc, new GameObject(w, "Levels").transform, "Test level");
            var list = new LvCtrl_Lv?[slots];
            int at = place ?? lv;
            if (at >= 0 && at < slots) list[at] = level;
            if (mode == EGameMode.Buff) ctrl.buffs = list;
            else if (mode == EGameMode.Teach) ctrl.teach = level;
            else ctrl.lvs = list;
        });
        k.Manager(EScene.Game, views.ToArray());
    }

    public static void RegisterTemplates(TemplateRegistry reg)
    {
        reg.Register("players/player1", world =>
        {
            var go = new GameObject(world, "hero") { layer = Layers.Hero };
            go.AddComponent<RoleData_Prop>();
            go.AddComponent<RoleData_Total>();
            go.AddComponent<Role_Hero>();
            return go;
        });
        reg.Register(Foe, world =>
        {
            var go = new GameObject(world, "foe") { layer = Layers.Enemy };
            go.AddComponent<RoleData_Prop>();
            go.AddComponent<RoleData_Total>();
            go.AddComponent<TestFoe>();
            return go;
        });
        reg.Register("props/box", world =>
        {
            var go = new GameObject(world, "box") { layer = Layers.Wooden };
            var b = go.AddComponent<Break>();
            go.AddComponent<BoxCollider>();
            go.AddComponent<BreakEvt_Coll>().host = b;
            return go;
        });
        reg.Register("loots/gold", world => { var g = new GameObject(world, "gold"); g.AddComponent<Loot>(); return g; });
    }

    /// <summary>The save files written, in order.</summary>
    public readonly List<string> writes = new();
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "teskal-lv-" + Guid.NewGuid().ToString("N"));

    void OnWritten(string file) => writes.Add(file);

    public void Dispose()
    {
        SaveFile.Written -= OnWritten;
        k.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    public void Frame() => k.Frame();
    public void Frames(int n) => k.Frames(n);
    public Role_Hero hero => ctrl.hero!;

    /// <summary>Frames until the round step is reached (fails after <paramref name="max"/> frames).</summary>
    public int Until(GameCtrl_Lv.RoundStep step, int max = 2000)
    {
        for (int i = 0; i < max; i++)
        {
            if (ctrl.roundStep == step) return i;
            Frame();
        }
        Assert.Fail($"round step {step} not reached in {max} frames (at {ctrl.roundStep}, run state {GameRun.runState})");
        return -1;
    }

    /// <summary>The enemies of the match that run now.</summary>
    public List<Role> Foes() => ctrl.roles.Where(r => r && r.IsRun() && !r.IsHero()).ToList();

    /// <summary>Every running enemy's hit points to 0: each dies in its next frame.</summary>
    public void KillAll()
    {
        foreach (var r in Foes()) r.prop!.hp = 0;
    }

    /// <summary>The hero onto the open exit.</summary>
    public void HeroToExit()
    {
        var p = ctrl.GetPos_PointEnd();
        hero.transform.position = new Vector3(p.X, 0, p.Z);
    }

    /// <summary>Closes a screen as its own button would: inside the world, so the pause reaches its clock.</summary>
    public void Close(EUI ui, int code)
    {
        using var _ = w.Enter();
        UIMgr.CloseUI(ui, true, code);
    }

    public bool Open(EUI ui) => screens.TryGetValue(ui, out var s) && !s.IsClosed();

    /// <summary>A level document: rounds of layouts, each layout as JSON (start and exit given by the caller).</summary>
    public static string Doc(params string[][] rounds) =>
        "{ \"arena\": { \"width\": 32, \"depth\": 32 }, \"maps\": { \"north\": [ { \"x\": 0, \"z\": 10, \"w\": 6, \"d\": 1 } ], \"south\": [ { \"x\": 0, \"z\": -10, \"w\": 6, \"d\": 1, \"look\": \"fence\" } ] }," +
        " \"decos\": { \"trees\": [ { \"look\": \"tree\", \"x\": 14, \"z\": 14 } ] }, \"rounds\": [" +
        string.Join(",", rounds.Select(r => "{ \"layouts\": [" + string.Join(",", r) + "] }")) + "] }";

    /// <summary>A layout starting at (sx, sz) with its exit at (ex, ez) and the given enemies and extras.</summary>
    public static string Layout(int sx = 0, int sz = -8, int ex = 0, int ez = 8, string enemies = "", string extra = "") =>
        $"{{ \"start\": {{ \"x\": {sx}, \"z\": {sz}, \"yaw\": 30 }}, \"exit\": {{ \"x\": {ex}, \"z\": {ez} }}, \"enemies\": [ {enemies} ]{(extra.Length > 0 ? ", " + extra : "")} }}";

    public static string Foes(int n, int wave = 0) =>
        string.Join(",", Enumerable.Range(0, n).Select(i => $"{{ \"template\": \"{Foe}\", \"x\": {i * 2 - 4}, \"z\": 2, \"wave\": {wave} }}"));
}
