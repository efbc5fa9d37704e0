using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Ui;

namespace Teskal.Tests.Match;

/// <summary>A controller that writes the mode's calls into the shared log.</summary>
public sealed class TestCtrl : GameCtrl
{
    public List<string> log = new();
    public Action? onInitGame;

    public override void InitGame()
    {
        log.Add("InitGame" + (roles.Count > 0 && roles[0] == hero ? " (hero first)" : ""));
        onInitGame?.Invoke();
    }

    public override void UpdateGame(float dt) => log.Add("UpdateGame");
    public override void DoReviveHero() => log.Add("DoReviveHero");
    public override void InitOverInfo() => log.Add("InitOverInfo");
}

/// <summary>Moves its object one unit along x in every Update (a hero walking).</summary>
public sealed class Walker : Component
{
    protected override void Update() => transform.position += Vector3.UnitX;
}

/// <summary>How a match screen is set up in <see cref="MatchWorld"/>.</summary>
public enum ScreenSetup { Plain, Missing, Animated, NoAppear }

/// <summary>
/// A match scene: the HUD and the match screens in a screen manager, a camera, a hero root, the level and
/// menu scenes registered, and a <see cref="TestCtrl"/>. One frame creates everything; two reach Run.
/// </summary>
public sealed class MatchWorld : IDisposable
{
    public static readonly EUI[] MatchScreens =
        { EUI.Game, EUI.Pause, EUI.Revive, EUI.ShowGameOver, EUI.Total, EUI.Total_Team, EUI.Total_Boss, EUI.ConvertScene };

    public readonly ScreenWorld k = new();
    public readonly Dictionary<EUI, TestScreen> screens = new();
    public TestCtrl ctrl = null!;
    public Camera cam = null!;
    public readonly List<string> scenesBuilt = new();

    public World w => k.w;
    public List<string> log => k.log;

    /// <param name="prepare">Runs after the stores were reset and before the match starts (saves, tables).</param>
    public MatchWorld(EGameMode mode = EGameMode.Lv, Func<EUI, ScreenSetup>? setup = null, bool levelScene = true, Action? prepare = null)
    {
        prepare?.Invoke();
        foreach (var path in new[] { "players/player1", "players/player2", "players/player3" })
            w.Templates.Register(path, world =>
            {
                var go = new GameObject(world, "hero");
                go.AddComponent<RoleData_Prop>();
                go.AddComponent<RoleData_Total>();
                go.AddComponent<Role_Hero>();
                return go;
            });
        GameRes.Init(w.Templates);
        foreach (var path in levelScene ? new[] { UIMgr.Scene_Level, UIMgr.Scene_Menu } : new[] { UIMgr.Scene_Menu })
            w.Scenes.Register(path, (_, s) => scenesBuilt.Add(s.path));

        var views = new List<UIBase>();
        foreach (var ui in MatchScreens)
        {
            var how = setup?.Invoke(ui) ?? ScreenSetup.Plain;
            if (how == ScreenSetup.Missing) continue;
            var s = k.Screen(ui, order: ui == EUI.Game ? 0 : 10, animated: how != ScreenSetup.Plain, appear: how != ScreenSetup.NoAppear);
            screens[ui] = s;
            views.Add(s);
        }

        GameRun.mode = mode;
        GameRun.Reset();
        w.Build(() =>
        {
            var camGo = new GameObject(w, "Main Camera");
            camGo.transform.position = new Vector3(0, 10, -8);
            cam = camGo.AddComponent<Camera>();
            var heroes = new GameObject(w, "Heroes").transform;
            ctrl = new GameObject(w, "GameCtrl").AddComponent<TestCtrl>();
            ctrl.log = k.log;
            ctrl.camMain = cam;
            ctrl.rootHero = heroes;
        });
        k.Manager(EScene.Game, views.ToArray());
    }

    public void Dispose() => k.Dispose();

    /// <summary>The second frame: Start has become Run.</summary>
    public MatchWorld Running()
    {
        if (GameRun.runState == ERunState.Start) k.Frame();
        Assert.Equal(ERunState.Run, GameRun.runState);
        k.ClearLog();
        return this;
    }

    /// <summary>The screens showing, other than the HUD, in identifier order.</summary>
    public string Open() => string.Join(",", screens.Where(kv => kv.Key != EUI.Game && !kv.Value.IsClosed()).Select(kv => kv.Key));

    public string? ConvertTarget => screens.TryGetValue(EUI.ConvertScene, out var s) && s.showParam is UIShowParam_ConvertScene p ? p.name : null;

    public bool Paused => GameRun.PauseGame && w.Time.timeScale == 0f;

    public Role Combatant(ERoleTeam team, bool running = true, int kills = 0, int badges = 0, int resources = 0, bool withTotals = true)
    {
        Role r = null!;
        w.Build(() =>
        {
            var go = new GameObject(w, "role");
            go.AddComponent<RoleData_Prop>();
            if (withTotals)
            {
                var t = go.AddComponent<RoleData_Total>();
                t.kills = kills; t.badges = badges; t.resources = resources;
            }
            r = go.AddComponent<Role>();
            r.team = team;
        });
        // A combatant that is not running is one switched off: a live one is born running at its first frame.
        if (running) r.SetState(ERoleState.Run);
        else r.gameObject.SetActive(false);
        return r;
    }
}
