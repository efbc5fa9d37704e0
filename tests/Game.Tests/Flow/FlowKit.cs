using Teskal.Engine;
using Teskal.TestKit;
using Teskal.Tests.Data;

namespace Teskal.Tests.Flow;

/// <summary>
/// A run of the game on the headless host from its real start-up: shipped content, a private data folder
/// (kept across <see cref="Restart"/> so a second start sees the first one's saves), the game's log recorded.
/// </summary>
public sealed class FlowRun : IDisposable
{
    public readonly string dataDir;
    public readonly StringWriter err = new();
    public readonly List<string> log = new();
    public Harness h { get; private set; } = null!;
    public World world => h.world;
    readonly bool _ownDir;

    public FlowRun(GameStartOptions? options = null, string firstScene = GameStartup.FirstScene, Action<World>? prepare = null,
        string? dataDir = null, Script? script = null, string? contentRoot = null)
    {
        _ownDir = dataDir == null;
        this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("teskal-flow-").FullName;
        _content = contentRoot ?? Docs.ShippedContent();
        Begin(options, firstScene, prepare, script);
    }

    readonly string _content;

    void Begin(GameStartOptions? options, string firstScene, Action<World>? prepare, Script? script)
    {
        GameReset.All();
        DataFolder.Path = dataDir;
        Log.debug = true;
        Log.Written += OnLog;
        var w = new World(contentRoot: _content);
        w.Log.Echo = false;
        h = new Harness(w, script: script);
        GameStartup.Register(w);
        prepare?.Invoke(w);
        var o = options ?? new GameStartOptions { language = "en" };
        h.host.started += host => GameStartup.Start(host, o, firstScene, err);
    }

    /// <summary>The program is closed and started again on the same data folder.</summary>
    public void Restart(GameStartOptions? options = null, Action<World>? prepare = null, Script? script = null)
    {
        Log.Written -= OnLog;
        log.Clear();
        Begin(options, GameStartup.FirstScene, prepare, script);
    }

    /// <summary>The first frame the condition held, counted from now; fails past <paramref name="seconds"/>.</summary>
    public float SecondsUntil(Func<bool> condition, float seconds = 10f, string? what = null)
    {
        float t0 = h.seconds;
        Until(condition, seconds, what);
        return h.seconds - t0;
    }

    void OnLog(string level, string message) => log.Add(level + ": " + message);

    public string? scene => world.Scenes.activeScene?.path;

    public UIBase? Screen(EUI ui) => UIMgr.uis.TryGetValue(ui, out var s) && s ? s : null;

    public T ScreenOf<T>(EUI ui) where T : UIBase => (T)(Screen(ui) ?? throw new Xunit.Sdk.XunitException($"no screen {ui} in {scene}"));

    public bool IsOpen(EUI ui) => world.GetSystem<ScreenProbe>()!.IsScreenOpen(ui.ToString());

    public FlowRun Until(Func<bool> condition, float seconds = 10f, string? what = null) { h.Until(condition, seconds, what); return this; }

    public FlowRun UntilScene(string path, float seconds = 10f) => Until(() => scene == path, seconds, "scene " + path);

    public FlowRun UntilOpened(EUI ui, float seconds = 10f) => Until(() => Screen(ui) is { state: EUIState.Opened }, seconds, ui + " opened");

    /// <summary>Presses the centre of a button as a finger would.</summary>
    public FlowRun Press(Engine.UI.Button b)
    {
        var rt = b.GetComponent<Engine.UI.RectTransform>()!;
        var r = rt.rect;
        var px = Engine.UI.RectTransformUtility.WorldToScreenPoint(rt, new(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        // Window pixels to canvas units (the pretend window is 1280x720).
        h.Tap(px.X * 1280f / h.host.windowSize.X, px.Y * 720f / h.host.windowSize.Y);
        return this;
    }

    /// <summary>Registers a stand-in match scene at <paramref name="path"/> holding only a screen manager (so a match can be entered).</summary>
    public static void StandInMatch(World w, string path) =>
        w.Scenes.Register(path, (world, _) => FlowScenes.Manager(world, EScene.Game));

    /// <summary>From the loading page (any start) through Enter to the scene it loaded.</summary>
    public FlowRun Enter()
    {
        var l = ToEnter();
        Press(l.ndBtn_enter!.GetComponent<Engine.UI.Button>()!);
        return this;
    }

    /// <summary>
    /// A start that reaches the menu: the teaching match is recorded as shown first, and today's sign-in too, so the
    /// menu does not open the daily sign-in over itself.
    /// </summary>
    public FlowRun ToMenu()
    {
        Until(() => GameStart.ready, 1, "the start-up");
        if (!GameSave_Base.IsTeachShown()) { GameSave_Base.SetTeachShown(); GameSave_Base.Save(); }
        if (!GameSave_Base.IsSigned()) { GameSave_Base.DoSign(); GameSave_Base.Save(); }
        Enter();
        UntilScene(SceneRegistry.Menu, 5);
        UntilOpened(EUI.Menu, 2);
        return this;
    }

    /// <summary>From a fresh start to the loading page's enter button, ready to be pressed.</summary>
    public UI_Loading ToEnter()
    {
        UntilScene(SceneRegistry.Loading, 10);
        Until(() => Screen(EUI.Loading) != null, 1, "the loading page");
        var l = ScreenOf<UI_Loading>(EUI.Loading);
        Until(() => l.loadStep == UI_Loading.Step_Wait, 10, "the enter button");
        return l;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        GameReset.All();
        if (_ownDir) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
