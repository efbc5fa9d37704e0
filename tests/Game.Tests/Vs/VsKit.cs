using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Level;
using Teskal.Tests.Ui;

namespace Teskal.Tests.Vs;

/// <summary>
/// A team-versus match headless: the shipped tables and combat templates, the controller built by the real
/// scene builder from arena documents (the shipped ones, or the test's own), the results and banner screens as
/// test screens (the game-over banner closes by itself), and a clock stepped by hand.
/// </summary>
public sealed class VsMatch : IDisposable
{
    static readonly EUI[] Screens = { EUI.Game, EUI.Pause, EUI.ShowGameOver, EUI.Total_Team, EUI.ConvertScene };

    public readonly ScreenWorld k = new();
    public readonly Dictionary<EUI, TestScreen> screens = new();
    public GameCtrl_Vs ctrl = null!;
    public World w => k.w;
    readonly string _data = Path.Combine(Path.GetTempPath(), "teskal-vs-" + Guid.NewGuid().ToString("N"));

    /// <param name="arenas">The arenas to draw from; null takes the shipped ones of the mode.</param>
    /// <param name="skins">The five computer heroes, in spawn order 1 to 5.</param>
    public VsMatch(EGameMode mode, List<ArenaDoc>? arenas = null, int seed = 1, int[]? skins = null, bool autoplay = true)
    {
        DataFolder.Path = _data;
        Log.debug = false;
        Rand.Seed(seed);
        w.Content = new ContentStore(Data.Docs.ShippedContent());
        GameData.Init(w.Content, 1);
        Assert.True(CombatTemplates.Register(w));
        GameRes.Init(w.Templates);
        ArenaCatalog.Ensure(w);
        GameSave_Role.Init();
        Role_Hero.AutoPlay = autoplay;
        foreach (var ui in Screens)
        {
            var s = k.Screen(ui, order: ui == EUI.Game ? 0 : 10);
            if (ui == EUI.ShowGameOver) s.gameObject.AddComponent<SelfClosing>().ui = ui;
            screens[ui] = s;
        }
        foreach (var scene in new[] { UIMgr.Scene_Level, UIMgr.Scene_Menu }) w.Scenes.Register(scene, (_, _) => { });

        GameRun.mode = mode;
        GameRun.Reset();
        GameRun.heroAIs.Clear();
        foreach (var s in skins ?? new[] { 1, 2, 3, 4, 5 }) GameRun.heroAIs.Add(new PlayerRunInfo { skin = s });
        w.Build(() =>
        {
            var cam = new GameObject(w, "Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 16.5f, -11.5f);
            var go = new GameObject(w, "GameCtrl");
            ctrl = VsScenes.Build(w, go, cam);
            if (arenas != null)
            {
                var root = new GameObject(w, "Test arenas").transform;
                var built = arenas.Select(d => (GameObject?)VsScenes.Arena(w, root, d)).ToArray();
                ctrl.ndMaps_kill = ctrl.ndMaps_Badge = ctrl.ndMaps_Resource = built;
            }
            ctrl.rootHero = new GameObject(w, "Heroes").transform;
            ctrl.rootBullets = new GameObject(w, "Bullets").transform;
            ctrl.rootEffects = new GameObject(w, "Effects").transform;
        });
        k.Manager(EScene.Game, screens.Values.Cast<UIBase>().ToArray());
    }

    public void Frames(int n) => k.Frames(n);

    /// <summary>Steps until the match has started (every hero placed) and runs.</summary>
    public VsMatch Running()
    {
        k.RunUntil(() => GameRun.runState == ERunState.Run && ctrl.roles.Count == 6, 10);
        return this;
    }

    public void Seconds(float s) => k.Frames((int)MathF.Ceiling(s * 60 - 1e-3f));

    public Role_Hero Hero(int spawn) => (Role_Hero)ctrl.roles[spawn];

    public void Dispose()
    {
        Role_Hero.AutoPlay = false;
        k.Dispose();
        try { Directory.Delete(_data, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A plain open arena of <paramref name="mode"/> with the spawn layers given, three left and three right.</summary>
    public static ArenaDoc Open(EGameMode mode, params string[] layers)
    {
        if (layers.Length == 0) layers = new[] { "Hero", "Hero", "Hero", "Enemy", "Enemy", "Enemy" };
        var doc = new ArenaDoc { name = "open", mode = mode.ToString(), file = "arenas/test_open.json", arena = new ArenaDef { width = 36, depth = 28 } };
        for (int i = 0; i < layers.Length; i++)
            doc.spawns.Add(new SpawnDef { x = i < 3 ? -14 : 14, z = (i % 3 - 1) * 6, yaw = i < 3 ? 90 : -90, layer = layers[i] });
        if (mode == EGameMode.Vs_Resource) doc.towers.Add(new TowerDef { x = 0, z = 0 });
        return doc;
    }
}
