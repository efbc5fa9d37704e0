using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Ui;

namespace Teskal.Tests.Level;

/// <summary>
/// A shipped level played headless: the content folder, the data tables, the combat templates and the level
/// built by the builder from the catalogue, with screens that answer as a player would: the next-round and
/// game-over banners go by themselves, the buff choice takes its first card, the revive screen revives (each
/// revival is counted). <see cref="Play"/> runs until the results open or the time is up.
/// </summary>
public sealed class ShippedMatch : IDisposable
{
    static readonly EUI[] Screens =
        { EUI.Game, EUI.Pause, EUI.Revive, EUI.ShowGameOver, EUI.ShowNextRound, EUI.Buff, EUI.Total, EUI.ConvertScene };

    public readonly ScreenWorld k = new();
    public readonly Dictionary<EUI, TestScreen> screens = new();
    public GameCtrl_Lv ctrl = null!;
    public int revivals;
    public int buffsChosen;
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "teskal-sim-" + Guid.NewGuid().ToString("N"));
    public World w => k.w;
    public bool built;

    /// <param name="heroLv">The hero's level index (0 for a fresh hero).</param>
    /// <param name="beforeBuild">Runs as the match is about to be built (a player's level to play, <see cref="PlayerMatch"/>).</param>
    public ShippedMatch(EGameMode mode, int lv, int seed = 1, int hero = 0, bool autoplay = true, int heroLv = 0, Action? beforeBuild = null)
    {
        DataFolder.Path = dataDir;
        Log.debug = false;
        Rand.Seed(seed);
        var content = Data.Docs.ShippedContent();
        w.Content = new ContentStore(content);
        GameData.Init(w.Content, 1);
        Assert.Null(GameData.LoadError);
        Assert.True(CombatTemplates.Register(w));
        GameRes.Init(w.Templates);
        GameSave_Role.Init();
        GameSave_Role.SetIndex(hero);
        GameSave_Role.SetUnlock(hero);
        while (GameSave_Role.GetLv(hero) < heroLv) GameSave_Role.DoUpgrade(hero);
        Role_Hero.AutoPlay = autoplay;

        var views = new List<UIBase>();
        foreach (var ui in Screens)
        {
            var s = k.Screen(ui, order: ui == EUI.Game ? 0 : 10);
            if (ui is EUI.ShowNextRound or EUI.ShowGameOver) s.gameObject.AddComponent<SelfClosing>().ui = ui;
            if (ui == EUI.Revive) s.beforeShow = () => revivals++;
            if (ui == EUI.Buff) s.beforeShow = ChooseBuff;
            screens[ui] = s;
            views.Add(s);
        }
        foreach (var scene in new[] { UIMgr.Scene_Level, UIMgr.Scene_Menu }) w.Scenes.Register(scene, (_, _) => { });

        GameRun.mode = mode;
        GameRun.lv = lv;
        GameRun.Reset();
        beforeBuild?.Invoke();
        w.Build(() =>
        {
            var cam = new GameObject(w, "Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 15, -10.5f);
            new GameObject(w, "Sun").AddComponent<Light>();
            var go = new GameObject(w, "GameCtrl");
            ctrl = go.AddComponent<GameCtrl_Lv>();
            ctrl.camMain = cam;
            ctrl.rootHero = new GameObject(w, "Heroes").transform;
            ctrl.rootBullets = new GameObject(w, "Bullets").transform;
            ctrl.rootEffects = new GameObject(w, "Effects").transform;
            built = LevelBuilder.Build(w, ctrl, mode, lv);
        });
        k.Manager(EScene.Game, views.ToArray());
    }

    // The first card, as a player in a hurry would take it; applied as the buff screen applies it.
    void ChooseBuff()
    {
        var offers = GameRun.GetBuffList_show(3);
        if (offers.Count > 0)
        {
            GameRun.AddBuff_Used(offers[0]);
            ctrl.hero?.prop?.Update_Buff(GameRun.skinLv, offers[0]);
            buffsChosen++;
        }
    }

    /// <summary>What happened: won, fighting time, hit points left, stars, revivals, game seconds played.</summary>
    public readonly record struct Outcome(bool won, bool over, float fight, float hpRate, int stars, int revivals, float seconds, int round);

    /// <summary>Plays until the results open, the match leaves, or <paramref name="maxSeconds"/> of game time pass.</summary>
    public Outcome Play(float maxSeconds = 900f)
    {
        int frames = (int)(maxSeconds * 60);
        int f = 0;
        for (; f < frames; f++)
        {
            if (!screens[EUI.Total].IsClosed() || !screens[EUI.ConvertScene].IsClosed()) break;
            if (!screens[EUI.Revive].IsClosed()) Close(EUI.Revive, 1);
            if (!screens[EUI.Buff].IsClosed()) Close(EUI.Buff, 0);
            k.Frame();
        }
        bool won = !screens[EUI.Total].IsClosed() && GameRun.overFlag == EGameOverFlag.Succ;
        var p = ctrl.hero?.prop;
        int stars = won ? GameRun.overInfo.lvStars.Sum() : 0;
        return new Outcome(won, f < frames, GameRun.playTime, p == null || p.hpMax <= 0 ? 0 : (float)p.hp / p.hpMax, stars, revivals, f / 60f, GameRun.round);
    }

    public void Close(EUI ui, int code)
    {
        using var _ = w.Enter();
        UIMgr.CloseUI(ui, true, code);
    }

    public void Dispose()
    {
        k.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
