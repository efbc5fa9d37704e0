using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddMatch(List<Scenario> list)
    {
        list.Add(new Scenario("match/frame", new[] { 300 }, MatchFrame, WarmupFrames: 600, Frames: 3000,
            Measuring: () => LastMatch?.StartCounting(), Figures: () => LastMatch?.Figures(), CountAllocatingFrames: true));
    }

    /// <summary>What the last match frames did, for the figures beside time and bytes.</summary>
    public static MatchBenchCtrl? LastMatch;

    /// <summary>
    /// One frame of a match from the shipped templates and tables, headless: 6 AI heroes (three a side) and
    /// 40 enemies (8 of each kind) fighting in a walled arena of 60 by 60, with <paramref name="bullets"/> bullets
    /// in flight: when fewer fly, the AI heroes fire extra volleys of their own attack (the real spawn path).
    /// Everyone has a million hit points, healed to full after each frame (the frame's hits still show on the panels),
    /// and a kamikaze that blew up comes back after 2 s, so the fight never thins out. A frame is a whole world step:
    /// AI, movement against walls, attacks, bullets, hits, booms, numbers, panels.
    /// </summary>
    static Action MatchFrame(int bullets)
    {
        var w = MatchWorld(EGameMode.Lv);

        MatchBenchCtrl ctrl = null!;
        w.Build(() =>
        {
            var go = new GameObject(w, "ctrl");
            ctrl = go.AddComponent<MatchBenchCtrl>();
            ctrl.rootHero = new GameObject(w, "heroes").transform;
            ctrl.rootBullets = new GameObject(w, "bullets").transform;
            ctrl.rootEffects = new GameObject(w, "effects").transform;
            ctrl.target = bullets;
            // Walls on the "Building" layer: bodies stop at them, bullets end on them.
            for (int i = 0; i < 4; i++)
            {
                var wall = new GameObject(w, "wall" + i) { layer = Layers.Building };
                bool x = i < 2;
                wall.transform.position = x ? new Vector3(i == 0 ? -31 : 31, 1, 0) : new Vector3(0, 1, i == 2 ? -31 : 31);
                var box = wall.AddComponent<BoxCollider>();
                box.size = x ? new Vector3(2, 2, 64) : new Vector3(64, 2, 2);
            }
        });
        using (w.Enter())
        {
            var rnd = new Random(1);
            Vector3 Spot() => new(rnd.NextSingle() * 52 - 26, 0, rnd.NextSingle() * 52 - 26);
            int heroes = Math.Min(6, GameData.GetDataCnt_PropHero());
            for (int i = 0; i < 6; i++)
            {
                var h = Role_Hero.Create(i % heroes, 5) ?? throw new InvalidOperationException("hero template missing");
                h.SetAI_On(true);
                h.team = i < 3 ? ERoleTeam.Hero : ERoleTeam.Enemy;
                h.SetLayerMask(i < 3 ? "Hero" : "Enemy");
                h.transform.SetParent(ctrl.rootHero, false);
                h.transform.position = Spot();
                ctrl.AddRole(h);
                ctrl.heroes.Add(h);
            }
            string[] kinds = { "shooter", "heavy", "kamikaze", "splitter", "burster" };
            for (int i = 0; i < 40; i++)
            {
                var go = w.Instantiate(GameRes.GetTemplate("enemies/" + kinds[i % kinds.Length]), ctrl.rootHero)
                    ?? throw new InvalidOperationException("enemy template missing");
                go.transform.position = Spot();
                var en = go.GetComponent<Role_Enemy>()!;
                // Kamikazes come back for ever here and nobody collects: their drops would pile up without end.
                en.loots = null;
                ctrl.enemies.Add(en);
                ctrl.spots.Add(go.transform.position);
            }
            foreach (var r in ctrl.enemies) r.gameObject.AddComponent<HitCounter>().ctrl = ctrl;
            foreach (var r in ctrl.heroes) r.gameObject.AddComponent<HitCounter>().ctrl = ctrl;
        }
        LastMatch = ctrl;
        // Play until the pools hold as many bullets, booms and numbers as the fight ever has in flight at once, and
        // the lists they sit in have grown to match: 20 s of play without a byte allocated (at most 10 minutes).
        int quiet = 0, played = 0;
        for (; quiet < 1200 && played < 36000; played++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Tick();
            if (GC.GetAllocatedBytesForCurrentThread() == before) quiet++;
            else quiet = 0;
        }
        ctrl.warmupSeconds = played / 60f;
        return w.Tick;
    }

    /// <summary>A world stepped at 1/60 s with the shipped tables and templates, a match of <paramref name="mode"/> running.</summary>
    static World MatchWorld(EGameMode mode)
    {
        var content = ContentStore.Locate() ?? throw new InvalidOperationException("content folder not found");
        GameReset.All();
        Rand.Seed(1);
        var w = new World(new ManualClock(1f / 60f), content);
        w.Log.Echo = false;
        GameData.Init(w.Content, 1);
        if (GameData.LoadError is { } e) throw new InvalidOperationException("data: " + e);
        GameRes.Init(w.Templates);
        if (!CombatTemplates.Register(w)) throw new InvalidOperationException("combat templates did not register");
        GameRun.mode = mode;
        GameRun.runState = ERunState.Run;
        return w;
    }

    /// <summary>Counts the hits combatants take.</summary>
    sealed class HitCounter : Component, IRoleNotify
    {
        public MatchBenchCtrl ctrl = null!;
        public void OnRoleHurt(Role self, int dealt, bool crit) => ctrl.hits++;
    }
}

/// <summary>The benchmark's match: keeps everyone alive and the bullets in flight at the target.</summary>
public sealed class MatchBenchCtrl : GameCtrl
{
    public readonly List<Role_Hero> heroes = new();
    public readonly List<Role_Enemy> enemies = new();
    public readonly List<Vector3> spots = new();
    public int target;
    public float warmupSeconds;
    public long hits, frames, volleys;
    public int inFlightMin = int.MaxValue, inFlightMax;
    readonly List<float> _downSince = new();
    int _next;

    public override void InitHero() { }
    public override void InitGame() { }

    public override void UpdateGame(float dt)
    {
        frames++;
        // A kamikaze that blew up comes back where it first stood, 2 s later.
        while (_downSince.Count < enemies.Count) _downSince.Add(-1);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.state != ERoleState.Die) { _downSince[i] = -1; continue; }
            if (_downSince[i] < 0) _downSince[i] = Time.time;
            else if (Time.time - _downSince[i] >= 2f)
            {
                e.transform.position = spots[i];
                e.SetRevive();
                _downSince[i] = -1;
                revived++;
            }
        }
        int flying = InFlight();
        inFlightMin = Math.Min(inFlightMin, flying);
        inFlightMax = Math.Max(inFlightMax, flying);
        // Extra volleys from the AI heroes in turn (at most four each a frame) until the target flies; a volley
        // spawns only bullets, so the pool's hand-outs count them.
        var pool = SpawnPool.Of(world);
        for (int tries = 0; flying < target && tries < 4 * heroes.Count; tries++)
        {
            var h = heroes[_next++ % heroes.Count];
            if (!h.IsRun()) continue;
            long before = pool.created + pool.reused;
            h.DoAttack(0);
            volleys++;
            flying += (int)(pool.created + pool.reused - before);
        }
    }

    long _hits0, _frames0, _volleys0, _created0, _reused0, _revived0;
    public long revived;

    public void StartCounting()
    {
        var pool = SpawnPool.Of(world);
        _hits0 = hits; _frames0 = frames; _volleys0 = volleys; _created0 = pool.created; _reused0 = pool.reused; _revived0 = revived;
        inFlightMin = int.MaxValue; inFlightMax = 0;
    }

    public string Figures()
    {
        var pool = SpawnPool.Of(world);
        double f = Math.Max(1, frames - _frames0);
        long spawns = pool.created - _created0 + pool.reused - _reused0;
        return $"per frame: {spawns / f:0.0} spawns (bullets, booms, numbers; {(pool.created - _created0) / f:0.00} of them built), "
            + $"{(hits - _hits0) / f:0.0} hits, {(volleys - _volleys0) / f:0.0} extra volleys, {(revived - _revived0) / f:0.00} revivals; "
            + $"bullets in flight {inFlightMin}..{inFlightMax}; steady (20 s without an allocation) after {warmupSeconds:0} s of play";
    }

    // Healed once everyone has seen this frame's hits (panels, numbers), from a store no hit empties.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (r == null || r.prop == null || r.state != ERoleState.Run) continue;
            if (r.prop.hpMax < DeepHp) r.prop.hpMax = DeepHp;
            r.prop.hp = r.prop.hpMax;
        }
    }

    const int DeepHp = 1_000_000;

    public int InFlight()
    {
        if (rootBullets == null) return 0;
        int n = 0;
        for (int i = 0; i < rootBullets.childCount; i++)
            if (rootBullets.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }
}
