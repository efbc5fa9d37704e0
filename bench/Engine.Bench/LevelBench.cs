using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddLevel(List<Scenario> list)
    {
        list.Add(new Scenario("level/exit-walk", new[] { 1, 8 }, ExitWalk, Frames: 3000));
        list.Add(new Scenario("level/round-fight", new[] { 1, 10 }, RoundFight, Frames: 1200, Figures: () => FightFigures()));
        list.Add(new Scenario("level/crates-and-loot", new[] { 1, 10 }, CratesAndLoot, Frames: 1200,
            Measuring: () => _loot = default, Figures: () => LootFigures(1200)));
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
    static Action RoundFight(int level) => RoundFight(level, out _, out _);

    static Action RoundFight(int level, out World w, out GameCtrl_Lv ctrl)
    {
        w = LevelWorld();
        ctrl = LevelMatch(w, level);
        for (int i = 0; i < 300; i++) w.Tick();
        int foes = ctrl.roles.Count(r => r && r.IsRun() && !r.IsHero());
        if (ctrl.roundStep != GameCtrl_Lv.RoundStep.Run || foes == 0) throw new InvalidOperationException("no fight: " + ctrl.roundStep + " " + foes);
        var (world, c) = (w, ctrl);
        _fightCtrl = ctrl;
        return () =>
        {
            foreach (var r in c.roles)
                if (r && r.prop != null && r.IsRun() && r.prop.hp < r.prop.hpMax * 3 / 4) r.prop.hp = r.prop.hpMax;
            world.Tick();
            if (GameRun.runState != ERunState.Run || c.roundStep != GameCtrl_Lv.RoundStep.Run)
                throw new InvalidOperationException("the fight ended: " + GameRun.runState + " " + c.roundStep);
        };
    }

    static GameCtrl_Lv? _fightCtrl;

    static string? FightFigures()
    {
        var c = _fightCtrl;
        if (c == null) return null;
        int foes = c.roles.Count(r => r && r.IsRun() && !r.IsHero());
        int shots = c.rootBullets ? c.rootBullets!.childCount : 0;
        return $"at the end: {foes} enemies fighting, {shots} objects under the shots' root, the hero's damage dealt {c.hero!.total?.dmgs}";
    }

    static (int breaks, int drops, int pickups, long placeBytes) _loot;
    static bool _lootCounted;
    static readonly string[] CrateKinds = { "breaks/crate_gold", "breaks/crate", "breaks/crate_med" };

    static string LootFigures(int frames)
    {
        float s = frames / 60f;
        return $"per second: {_loot.breaks / s:0.0} crates broken, {_loot.drops / s:0.0} loot rows dropped, {_loot.pickups / s:0.0} pieces picked up; "
            + $"placing the crates {_loot.placeBytes / (double)frames:0} of the bytes a frame";
    }

    /// <summary>
    /// The fight of <see cref="RoundFight"/> with crates breaking all the time: every half second a crate of the
    /// level's kinds (gold, wooden, medical in turn) is placed 3 m from the hero, as the level builder places a
    /// layout's props, and broken a sixth of a second later; its loot lies on the ground, the hero's magnet pulls
    /// it in and the hero picks it up, and the wreck goes 5 s later. So props standing, breaking and being removed,
    /// coins and blood boxes jumping, lying and collected are all in every measured second.
    /// </summary>
    static Action CratesAndLoot(int level)
    {
        if (!_lootCounted)
        {
            _lootCounted = true;
            Loot.Dropped += (_, _) => _loot.drops++;
            Loot.Collected += (_, _) => _loot.pickups++;
        }
        var fight = RoundFight(level, out var w, out var ctrl);
        int frame = 0, placed = 0;
        Break? standing = null;
        return () =>
        {
            var hero = ctrl.hero!;
            if (frame % 30 == 0)
            {
                float a = placed * 2.4f;
                var at = hero.transform.position + new Vector3(MathF.Cos(a) * 3, 0, MathF.Sin(a) * 3);
                at = new Vector3(Math.Clamp(at.X, -13, 13), 0, Math.Clamp(at.Z, -13, 13));
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Build(() => standing = FieldTemplates.Place(w, CrateKinds[placed % CrateKinds.Length], at, yaw: placed * 37, parent: ctrl.transform)?.GetComponent<Break>());
                _loot.placeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                placed++;
            }
            else if (frame % 30 == 10 && standing)
            {
                standing!.Hurt(standing.hp);
                _loot.breaks++;
                standing = null;
            }
            frame++;
            fight();
        };
    }
}

