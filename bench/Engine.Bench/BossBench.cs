using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddBoss(List<Scenario> list)
    {
        list.Add(new Scenario("match/boss-fight", new[] { 6 }, BossFight, WarmupFrames: 600, Frames: 3000,
            Measuring: () => LastBoss?.StartCounting(), Figures: () => LastBoss?.Figures(), CountAllocatingFrames: true));
    }

    public static BossBenchCtrl? LastBoss;

    /// <summary>
    /// One frame of a boss fight from the shipped templates and tables, headless: <paramref name="heroes"/> AI heroes
    /// against the ground boss and three minions in a walled arena; two heroes keep their beams on (the wide one and the
    /// piercing one, switched on again when they end), the chain-lightning hero casts every second, the boss calls its
    /// strike every 2 s and a hero calls five strikes every 3 s, on top of what the AI does by itself. Everyone is healed
    /// to full after each frame, so the fight never thins out.
    /// </summary>
    static Action BossFight(int heroes)
    {
        var w = MatchWorld(EGameMode.Boss);

        BossBenchCtrl ctrl = null!;
        w.Build(() =>
        {
            var go = new GameObject(w, "ctrl");
            ctrl = go.AddComponent<BossBenchCtrl>();
            ctrl.rootHero = new GameObject(w, "heroes").transform;
            ctrl.rootBullets = new GameObject(w, "bullets").transform;
            ctrl.rootEffects = new GameObject(w, "effects").transform;
            for (int i = 0; i < 4; i++)
            {
                var wall = new GameObject(w, "wall" + i) { layer = Layers.Building };
                bool x = i < 2;
                wall.transform.position = x ? new Vector3(i == 0 ? -17 : 17, 1, 0) : new Vector3(0, 1, i == 2 ? -17 : 17);
                wall.AddComponent<BoxCollider>().size = x ? new Vector3(2, 2, 36) : new Vector3(36, 2, 2);
            }
        });
        using (w.Enter())
        {
            // Sunscorch (wide beam), Nightjar (piercing beam), Thunderclap (chain), and three more.
            int[] skins = { 3, 6, 2, 0, 4, 7 };
            for (int i = 0; i < heroes; i++)
            {
                var h = Role_Hero.Create(skins[i % skins.Length], 5) ?? throw new InvalidOperationException("hero template missing");
                h.SetAI_On(true);
                h.team = ERoleTeam.Hero;
                h.SetLayerMask("Hero");
                h.transform.SetParent(ctrl.rootHero, false);
                h.transform.position = new Vector3(-8 + i * 3.2f, 0, -3);
                ctrl.AddRole(h);
                ctrl.heroes.Add(h);
            }
            (string t, Vector3 at)[] side = { ("boss_colossus", new(0, 0, 8)), ("shooter", new(-6, 0, 6)), ("shooter", new(6, 0, 6)), ("heavy", new(0, 0, 4)) };
            foreach (var (t, at) in side)
            {
                var go = w.Instantiate(GameRes.GetTemplate("enemies/" + t), at, MathX.Euler(0, 180, 0), ctrl.rootHero)
                    ?? throw new InvalidOperationException("enemy template missing: " + t);
                var r = go.GetComponent<Role>()!;
                r.team = ERoleTeam.Monster;
                ctrl.side.Add(r);
                go.AddComponent<BossHits>().ctrl = ctrl;
            }
        }
        LastBoss = ctrl;
        // Play until the pools and lists have grown to what the fight needs: 10 s without an allocation, or 5 minutes.
        int quiet = 0, played = 0;
        for (; quiet < 600 && played < 18000; played++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Tick();
            if (GC.GetAllocatedBytesForCurrentThread() == before) quiet++;
            else quiet = 0;
        }
        ctrl.warmupSeconds = played / 60f;
        ctrl.steadyReached = quiet >= 600;
        // A steady frame is one that makes no object (no skill, strike, sound copy, number) nor starts a routine (a beam
        // switching off), and ends no object, nor did the two
        // frames before it (a new object starts and fills its particle buffers on its first frames): those must allocate nothing.
        int lastEvent = -10;
        for (int i = 0; i < 3000; i++)
        {
            int objects = ctrl.ObjectCount(), routines = w.RoutineCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Tick();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            int after = ctrl.ObjectCount();
            if (after > objects || w.RoutineCount > routines) { ctrl.spawningFrames++; lastEvent = i; continue; }
            if (after < objects) { ctrl.endingFrames++; lastEvent = i; if (b > 0) ctrl.endingAllocating++; continue; }
            if (i - lastEvent <= 2) { ctrl.afterFrames++; continue; }
            ctrl.steadyFrames++;
            if (b > 0) { ctrl.steadyAllocating++; ctrl.steadyWorst = Math.Max(ctrl.steadyWorst, b); }
        }
        return w.Tick;
    }
}

/// <summary>Counts the hits the boss side takes.</summary>
public sealed class BossHits : Component, IRoleNotify
{
    public BossBenchCtrl ctrl = null!;
    public void OnRoleHurt(Role self, int dealt, bool crit) => ctrl.hits++;
    public void OnRoleDebuff(Role self, Role attacker, DebuffData data) => ctrl.debuffs++;
}

/// <summary>The benchmark's boss fight: keeps everyone alive, the beams on, chains and strikes coming.</summary>
public sealed class BossBenchCtrl : GameCtrl
{
    public readonly List<Role_Hero> heroes = new();
    public readonly List<Role> side = new();
    public float warmupSeconds;
    public bool steadyReached;
    public long frames, beams, chains, strikes, hits, debuffs;
    long _hits0;
    public int steadyFrames, spawningFrames, steadyAllocating, endingFrames, endingAllocating, afterFrames;
    public long steadyWorst;

    /// <summary>
    /// Live objects at the top and under the match's roots: a new skill, strike, boom, number or sound shows here, also
    /// one handed out again by a pool (those waiting in a pool are switched off).
    /// </summary>
    public int ObjectCount() => Live(world.Roots) + Live(rootBullets) + Live(rootEffects);

    static int Live(ListView<GameObject> roots)
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++) if (roots[i].activeSelf) n++;
        return n;
    }

    static int Live(Transform? root)
    {
        if (root == null) return 0;
        int n = 0;
        for (int i = 0; i < root.childCount; i++) if (root.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }
    float _chainT, _bossT, _callT;

    public override void InitHero() { }
    public override void InitGame() { }

    public override void UpdateGame(float dt)
    {
        frames++;
        // The two beam heroes keep their beams on (a beam ends itself after its life).
        for (int i = 0; i < 2 && i < heroes.Count; i++)
        {
            var h = heroes[i];
            if (h.IsRun() && !h.skillsDic.ContainsKey(2)) { h.StartLaser(2); beams++; }
        }
        _chainT += dt; _bossT += dt; _callT += dt;
        if (_chainT >= 1f && heroes.Count > 2) { _chainT = 0; heroes[2].DoAttack(2); chains++; }
        if (_bossT >= 2f && side.Count > 0 && side[0] is Role_Boss1 boss && boss.IsRun()) { _bossT = 0; boss.CreateCoverMe(); strikes++; }
        if (_callT >= 3f && heroes.Count > 3)
        {
            _callT = 0;
            var h = heroes[3];
            // Its cool-down over (the hero's call would wait 3 s otherwise), without a new timer each time.
            h.callTmr?.SetOver();
            h.focus = side.Count > 0 ? side[0] : null;
            h.DoUseItem_Call(5);
            strikes += 5;
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (r == null || r.prop == null || r.state != ERoleState.Run) continue;
            if (r.prop.hpMax < 1_000_000) r.prop.hpMax = 1_000_000;
            r.prop.hp = r.prop.hpMax;
        }
    }

    long _frames0, _beams0, _chains0, _strikes0;

    public void StartCounting() { _hits0 = hits; _frames0 = frames; _beams0 = beams; _chains0 = chains; _strikes0 = strikes; }

    public string Figures()
    {
        double s = Math.Max(1, frames - _frames0) / 60.0;
        int live = Live(rootBullets);
        int running = 0;
        foreach (var r in roles) if (r != null && r.IsRun()) running++;
        return $"{running} of {roles.Count} combatants running, {hits - _hits0} hits; per second: {(beams - _beams0) / s:0.0} beams switched on, {(chains - _chains0) / s:0.0} chains cast, {(strikes - _strikes0) / s:0.0} strikes called "
            + $"(besides the AI's own attacks); {live} projectiles and skills alive at the end; "
            + $"of {steadyFrames + spawningFrames + endingFrames + afterFrames} frames checked alone, {spawningFrames} made an object or started a routine, {endingFrames} ended one ({endingAllocating} of them allocated), {afterFrames} came just after those, and {steadyFrames} were steady, "
            + $"of which {steadyAllocating} allocated (the most {steadyWorst} bytes); "
            + (steadyReached ? $"10 s without an allocation reached after {warmupSeconds:0} s of play" : $"no 10 s stretch without an allocation in {warmupSeconds:0} s of play");
    }
}
