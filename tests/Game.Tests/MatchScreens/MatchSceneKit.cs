using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Teskal.TestKit;
using Teskal.Tests.Data;
using Teskal.Tests.Host;

namespace Teskal.Tests.MatchScreens;

/// <summary>
/// A match scene as the game loads it, on the headless host: the shipped tables and texts, fresh saves in a
/// private folder, the bridge over a scripted host, the match scenes and a stand-in menu and level list.
/// Everything process-wide goes back on Dispose.
/// </summary>
sealed class MatchSceneWorld : IDisposable
{
    public readonly World w;
    public readonly Harness h;
    public readonly FakeSdkHost host;
    public readonly List<string> hostLog = new();
    public readonly List<string> gameLog = new();
    public readonly string dir;

    /// <param name="combat">With the combat's heroes and enemies (as the game starts); without, the stand-ins.</param>
    public MatchSceneWorld(EGameMode mode, int lv = 0, int lang = 1, Action? prepare = null, bool combat = true)
    {
        GameReset.All();
        dir = Path.Combine(Path.GetTempPath(), "teskal-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        DataFolder.Path = dir;
        var content = Docs.ShippedContent();
        GameData.Init(new ContentStore(content), lang);
        GameSave.Load();
        Log.debug = true;
        Log.Written += OnLog;

        w = new World(contentRoot: content);
        w.Log.Echo = false;
        h = new Harness(w);
        EventSystem.Attach(w);
        host = new FakeSdkHost(w, hostLog);
        w.AddSystem(host);
        SdkCtrl.Init(w);
        GameRes.Init(w.Templates);
        if (combat) Assert.True(CombatTemplates.Register(w));
        foreach (var s in new[] { MatchScenes.LvScene, MatchScenes.BuffScene, MatchScenes.BossScene, MatchScenes.TeachScene, MatchScenes.VsScene })
            w.Scenes.Register(s.path, s.build);
        foreach (var path in new[] { UIMgr.Scene_Menu, UIMgr.Scene_Level })
            w.Scenes.Register(path, (_, _) => { });

        GameRun.mode = mode;
        GameRun.lv = lv;
        if (mode == EGameMode.Teach) GameRun.teachStep = ETeachStep.Start;
        if (mode is EGameMode.Vs_Kill or EGameMode.Vs_Badge or EGameMode.Vs_Resource or EGameMode.Boss)
            for (int i = 0; i < 5; i++) GameRun.heroAIs.Add(new PlayerRunInfo { skin = (i + 1) % GameData.GetDataCnt_PropHero(), lv = 0 });
        GameRun.Reset();
        prepare?.Invoke();
        using (w.Enter()) w.Scenes.LoadScene(MatchEntry.MatchScene(mode));
    }

    void OnLog(string level, string message) => gameLog.Add(level + ": " + message);

    public void Dispose()
    {
        Log.Written -= OnLog;
        GameReset.All();
        SdkCtrl.Reset();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public GameCtrl ctrl => GameCtrl.Ins!;
    public Role_Hero hero => GameCtrl.Ins!.hero!;
    public T Screen<T>(EUI ui) where T : UIBase => (T)UIMgr.uis[ui];

    public bool IsOpen(EUI ui) => UIMgr.uis.TryGetValue(ui, out var s) && s && !s.IsClosed();
    public bool IsOpened(EUI ui) => UIMgr.uis.TryGetValue(ui, out var s) && s && s.state == EUIState.Opened;

    /// <summary>The screens showing, other than the HUD, in identifier order.</summary>
    public string Open() => string.Join(",", UIMgr.uis.Where(kv => kv.Key != EUI.Game && kv.Value && !kv.Value.IsClosed()).Select(kv => kv.Key));

    /// <summary>Runs until the match is under way and not paused (its first frame turned Start into Run).</summary>
    public MatchSceneWorld Running()
    {
        // The HUD offers the hero's strengthening once at the start of most matches; a test that wants the match
        // under way turns it down, as a player would.
        h.Until(() =>
        {
            if (IsOpened(EUI.RoleStrengthen)) UIMgr.CloseUI(EUI.RoleStrengthen, false, 0);
            return GameCtrl.Ins != null && GameRun.runState == ERunState.Run && !GameRun.PauseGame && IsOpened(EUI.Game)
                && (GameRun.mode is EGameMode.Buff or EGameMode.Teach || Hud()?.strengthenShown == true);
        }, 5, "the match running");
        return this;
    }

    UI_Game? Hud() => UIMgr.uis.TryGetValue(EUI.Game, out var s) ? s as UI_Game : null;

    public MatchSceneWorld Until(Func<bool> done, string what, float seconds = 10) { h.Until(done, seconds, what); return this; }

    public MatchSceneWorld UntilOpened(EUI ui, float seconds = 10) => Until(() => IsOpened(ui), ui + " open", seconds);

    public MatchSceneWorld Key(Key k) { h.Key(k); return this; }

    /// <summary>Presses a screen's button as a tap on its centre would.</summary>
    public MatchSceneWorld Press(KitButton? b)
    {
        Assert.NotNull(b);
        var rt = b!.GetComponent<RectTransform>()!;
        var r = rt.rect;
        var centre = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        // Window pixels and canvas units are the same at 1280x720, y down.
        h.Tap(centre.X, centre.Y);
        return this;
    }

    /// <summary>The next rewarded advert is answered with this code (null: never answered).</summary>
    public MatchSceneWorld AdAnswers(params string?[] codes) { host.Answers("playAds_reward", codes); return this; }

    public int Gold => GameSave_Base.GetMoney(EMoney.Gold);
}
