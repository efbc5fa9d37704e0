using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Teskal.Tests.Data;
using Teskal.Tests.Host;

namespace Teskal.Tests.Menu;

/// <summary>
/// The menu scene (or the level scene) as a new player meets it: the shipped tables in one language, a fresh
/// private data folder, a clock the test sets, a host whose advert and purchase answers the test queues, and the
/// screens of the scene registered and opened. Frames are stepped by hand at 60 a second. Everything process-wide
/// is put back on Dispose.
/// </summary>
sealed class MenuWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World w;
    public readonly EventSystem events;
    public readonly FakeSdkHost host;
    public readonly string dir;
    public readonly List<string> hostLog = new();
    public readonly List<string> writes = new();
    public readonly List<string> warnings = new();
    public readonly List<string> scenesBuilt = new();
    public DateTime now = new(2024, 3, 7, 12, 0, 0);
    public UIMgr mgr = null!;

    /// <param name="scene">The scene to build: the menu (default) or the level select.</param>
    /// <param name="prepare">Runs after the fresh saves are loaded and before the scene is built (set up progress here).</param>
    /// <param name="signed">Signed in today already, so the daily sign-in does not open by itself over the menu.</param>
    public MenuWorld(EScene scene = EScene.Menu, int languageType = 1, Action? prepare = null, bool open = true, bool signed = true)
    {
        GameReset.All();
        SdkCtrl.Reset();
        dir = Path.Combine(Path.GetTempPath(), "teskal-menu-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = dir;
        Utils.Now = () => now;
        w = new World(new ManualClock(Dt), contentRoot: Docs.ShippedContent());
        w.Log.Echo = false;
        w.Input.screenSize = new Vector2(1280, 720);
        events = EventSystem.Attach(w);
        // The scenes the menus change to, empty here: a test sees which one became active.
        foreach (var path in new[] { SceneNames.Menu, SceneNames.Level, SceneNames.Loading_game })
            w.Scenes.Register(path, (_, _) => scenesBuilt.Add(path));
        host = new FakeSdkHost(w, hostLog);
        w.AddSystem(host);
        SdkCtrl.Init(w);
        GameRes.Init(w.Templates);
        CombatTemplates.Register(w);
        Log.debug = true;
        Log.Written += OnLog;
        SaveFile.Written += OnWrite;
        GameData.Init(w.Content, languageType);
        Assert.Null(GameData.LoadError);
        GameSave.Load();
        if (signed) { GameSave_Base.data.signDate = Utils.GetDate(); GameSave_Base.data.signTimes = 1; }
        // The level list offers the shipped level files, read as the start-up reads them.
        if (scene == EScene.Lv) LevelCatalog.Ensure(w);
        prepare?.Invoke();
        GameSave.Save();
        writes.Clear();
        if (!open) return;
        w.Build(() => mgr = scene switch
        {
            EScene.Lv => MenuScenes.BuildLevel(w),
            // The menus' screens of a match scene, without the match (its HUD opens them).
            EScene.Game => MatchScreens(),
            _ => MenuScenes.BuildMenu(w),
        });
        Settle();
    }

    UIMgr MatchScreens()
    {
        var m = new GameObject(w, "UIMgr").AddComponent<UIMgr>();
        m.scene = (EScene)(-1);
        m.uiViews = MenuScenes.ForMatch(w);
        return m;
    }

    void OnLog(string level, string message) { if (level != "Info") warnings.Add(level + ": " + message); }
    void OnWrite(string file) => writes.Add(file);

    public void Dispose()
    {
        SaveFile.Written -= OnWrite;
        Log.Written -= OnLog;
        SdkCtrl.Reset();
        GameReset.All();
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    // ---- frames and input ----

    /// <summary>One frame with no input (last frame's ended touches and key presses are over).</summary>
    public void Frame()
    {
        w.Input.BeginFrame();
        w.Tick();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>
    /// Frames until no screen is opening or closing and the bridge has nothing left to deliver (at least a few,
    /// so what was asked for this frame happens), failing after 5 seconds.
    /// </summary>
    public void Settle()
    {
        Frames(3);
        // Quiet for a few frames running: a screen that closed may make another open on the next frame.
        for (int i = 0, quiet = 0; i < 300; i++)
        {
            bool busy = SdkCtrl.Ins is { state: SdkCtrl.EState.Finish };
            foreach (var kv in UIMgr.uis) if (kv.Value && kv.Value.state is EUIState.Opening or EUIState.Closing) busy = true;
            quiet = busy ? 0 : quiet + 1;
            if (quiet >= 3) return;
            Frame();
        }
        throw new InvalidOperationException("the screens did not settle within 5 s: " + string.Join(", ", Open()));
    }

    public void Key(Key k)
    {
        w.Input.BeginFrame(); w.Input.SetKey(k, true); w.Tick();
        w.Input.BeginFrame(); w.Input.SetKey(k, false); w.Tick();
    }

    /// <summary>A tap at the centre of a widget (a finger's press and release on two frames).</summary>
    public void Tap(Component widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var r = rt.rect;
        var at = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        w.Input.BeginFrame(); w.Input.SetPointer(0, at, true); w.Tick();
        w.Input.BeginFrame(); w.Input.SetPointer(0, at, false); w.Tick();
    }

    /// <summary>Taps a widget and lets the screens settle.</summary>
    public void Press(Component widget)
    {
        Tap(widget);
        Settle();
    }

    /// <summary>Runs game code inside the world (as a frame's callbacks do), then lets the screens settle.</summary>
    public void Do(Action act)
    {
        using (w.Enter()) act();
        Settle();
    }

    // ---- screens ----

    public T Screen<T>(EUI ui) where T : UIBase => (T)UIMgr.uis[ui];
    public bool IsOpen(EUI ui) => UIMgr.IsShowing(ui);

    /// <summary>The open screens, top first, by name.</summary>
    public List<EUI> Open()
    {
        var l = new List<EUI>();
        foreach (var kv in UIMgr.uis) if (kv.Value && !kv.Value.IsClosed()) l.Add(kv.Key);
        l.Sort();
        return l;
    }

    /// <summary>Opens a screen (animated) and lets it settle.</summary>
    public void Show(EUI ui, IUIShowParam? param = null, Action<EUIState, int>? cb = null)
    {
        using (w.Enter()) Assert.True(UIMgr.ShowUI(ui, true, cb, param), ui + " did not open");
        Settle();
    }

    /// <summary>Closes every open dialog over the base screen of the scene.</summary>
    public void CloseDialogs(EUI keep)
    {
        foreach (var ui in Open()) if (ui != keep) using (w.Enter()) UIMgr.CloseUI(ui, false, 0);
        Settle();
    }

    /// <summary>The button named <paramref name="name"/> under a screen (active or not).</summary>
    public Button Button(UIBase screen, string name)
    {
        foreach (var b in screen.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.name == name) return b;
        throw new InvalidOperationException($"no button '{name}' under {screen.name}");
    }

    public string? Selected => events.selected?.name;

    /// <summary>Queues the host's answers to the next adverts ("0" watched, "1" failed).</summary>
    public void Ads(params string?[] answers) => host.Answers("playAds_reward", answers);
    public void Purchases(params string?[] answers) => host.Answers("sendDx", answers);

    /// <summary>The tip on show, or null.</summary>
    public string? Tip => MenuTip.Shown(w);

    // ---- the files ----

    public string PathOf(string file) => Path.Combine(dir, file);

    /// <summary>The four records as the files hold them now (the live records are not touched).</summary>
    public (GameSave_Base.Data b, GameSave_Role.Data r, GameSave_Lv.Data l, GameSave_Task.Data t) Files() => (
        SaveFile.Read(PathOf(GameSave_Base.fn), GameSave_Base.Data.ClassName, GameSave_Base.Data.FromNrbf),
        SaveFile.Read(PathOf(GameSave_Role.fn), GameSave_Role.Data.ClassName, GameSave_Role.Data.FromNrbf),
        SaveFile.Read(PathOf(GameSave_Lv.fn), GameSave_Lv.Data.ClassName, GameSave_Lv.Data.FromNrbf),
        SaveFile.Read(PathOf(GameSave_Task.fn), GameSave_Task.Data.ClassName, GameSave_Task.Data.FromNrbf));

    /// <summary>Makes every later write of <paramref name="file"/> fail (its temporary file's name is taken by a folder).</summary>
    public void BreakWrites(string file) => Directory.CreateDirectory(PathOf(file) + ".tmp");
    public void MendWrites(string file) => Directory.Delete(PathOf(file) + ".tmp");

    /// <summary>Any "not registered" refusal of the screen manager so far (a path that opened a missing screen).</summary>
    public List<string> Unregistered() => warnings.Where(m => m.Contains("not registered")).ToList();
}
