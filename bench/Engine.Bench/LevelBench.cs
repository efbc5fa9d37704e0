using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddLevel(List<Scenario> list)
    {
        list.Add(new Scenario("level/exit-walk", new[] { 1, 8 }, ExitWalk, Frames: 3000));
        list.Add(new Scenario("level/round-fight", new[] { 1, 10 }, RoundFight, Frames: 1200));
    }

    /// <summary>A shipped level's match scene as the level scene builds it, with the hero AI playing the first hero.</summary>
    static GameCtrl_Lv LevelMatch(World w, int level)
    {
        GameReset.All();
        Rand.Seed(1);
        GameData.Init(w.Content, 1);
        if (GameData.LoadError is { } e) throw new InvalidOperationException("data: " + e);
        CombatTemplates.Register(w);
        GameRes.Init(w.Templates);
        GameSave_Role.Init();
        // Stars and gold go to a folder of the bench's own.
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "teskal-bench-level");
        Role_Hero.AutoPlay = true;
        GameRun.mode = EGameMode.Lv;
        GameRun.lv = level - 1;
        GameRun.Reset();
        GameCtrl_Lv ctrl = null!;
        w.Build(() =>
        {
            var cam = new GameObject(w, "Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 15, -10.5f);
            new GameObject(w, "Sun").AddComponent<Light>();
            ctrl = new GameObject(w, "GameCtrl").AddComponent<GameCtrl_Lv>();
            ctrl.camMain = cam;
            ctrl.rootHero = new GameObject(w, "Heroes").transform;
            ctrl.rootBullets = new GameObject(w, "Bullets").transform;
            ctrl.rootEffects = new GameObject(w, "Effects").transform;
            if (!LevelBuilder.Build(w, ctrl, EGameMode.Lv, level - 1))
                throw new InvalidOperationException("level " + level + " not offered: " + string.Join("; ", LevelCatalog.problems));
        });
        return ctrl;
    }

    static World LevelWorld()
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: ContentStore.Locate());
        w.Log.Echo = false;
        return w;
    }

    /// <summary>
    /// A cleared round of level size: the exit open, the hero AI taken there round the layout's obstacles by the
    /// autoplay (its way searched four times a second on the floor's grid), put back on the start whenever it
    /// arrives, so the walk never ends. The round's props stand; nothing fights.
    /// </summary>
    static Action ExitWalk(int level)
    {
        var w = LevelWorld();
        var ctrl = LevelMatch(w, level);
        w.Tick();
        w.Tick();
        foreach (var r in ctrl.roles) if (r != ctrl.hero && r.prop != null) r.prop.hp = 0;
        for (int i = 0; i < 200 && ctrl.roundStep != GameCtrl_Lv.RoundStep.Complete; i++) w.Tick();
        if (ctrl.roundStep != GameCtrl_Lv.RoundStep.Complete) throw new InvalidOperationException("the round did not clear: " + ctrl.roundStep + " " + GameRun.runState);
        var start = ctrl.rndCtrl!.pointStart!.transform.position;
        var from = ctrl.hero!.transform.position;
        for (int i = 0; i < 120; i++) w.Tick();
        if (Vector3.Distance(from, ctrl.hero.transform.position) < 2f) throw new InvalidOperationException("the hero does not walk");
        return () =>
        {
            var hero = ctrl.hero!;
            if (Vector3.DistanceSquared(hero.transform.position, ctrl.GetPos_PointEnd()) < 9f) hero.transform.position = start;
            w.Tick();
            // Never step onto it: the walk is what is measured.
            if (ctrl.roundStep != GameCtrl_Lv.RoundStep.Complete) ctrl.roundStep = GameCtrl_Lv.RoundStep.Complete;
        };
    }

    /// <summary>
    /// The first round of level size fought without end: its enemies, props and loot in play, the hero AI firing,
    /// shots, blasts, breaking crates and dropped coins; hit points topped up so no one dies and the round never
    /// clears. Shots and loot are made from templates as they fly and drop, so this frame allocates.
    /// </summary>
    static Action RoundFight(int level)
    {
        var w = LevelWorld();
        var ctrl = LevelMatch(w, level);
        for (int i = 0; i < 300; i++) w.Tick();
        int foes = ctrl.roles.Count(r => r && r.IsRun() && !r.IsHero());
        if (ctrl.roundStep != GameCtrl_Lv.RoundStep.Run || foes == 0) throw new InvalidOperationException("no fight: " + ctrl.roundStep + " " + foes);
        return () =>
        {
            foreach (var r in ctrl.roles)
                if (r && r.prop != null && r.IsRun() && r.prop.hp < r.prop.hpMax * 3 / 4) r.prop.hp = r.prop.hpMax;
            w.Tick();
            if (GameRun.runState != ERunState.Run || ctrl.roundStep != GameCtrl_Lv.RoundStep.Run)
                throw new InvalidOperationException("the fight ended: " + GameRun.runState + " " + ctrl.roundStep);
        };
    }
}
