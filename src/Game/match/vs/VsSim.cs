using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Whole team-versus matches played headless: no window, no screens, a clock stepped by hand at the game's fixed
/// frame, every hero under the hero AI (the player's slot too). One world serves every match: the templates are
/// registered once, each match builds its scene, plays to the time limit, is evaluated as the game evaluates it,
/// and is torn down. Nothing is saved: the progress stores stay in memory.
/// </summary>
public sealed class VsSim : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>One hero's line of one match.</summary>
    public readonly record struct Line(int skin, ERoleTeam side, bool won, int dmg, int kills, int deaths, int badges, int crystals);

    /// <summary>One match: the arena, the sides' totals, who won, seconds simulated, and each hero's line.</summary>
    public sealed record Match(string arena, int totalHero, int totalEnemy, bool heroSideWon, float seconds, List<Line> lines, int frames);

    public readonly World w;
    readonly ManualClock _clock = new(Step);
    public GameCtrl_Vs? ctrl;

    /// <summary>Objects in the world between matches: a match that leaves some behind shows here.</summary>
    public int ObjectCount => Count(w);

    /// <summary>Colliders the physics still knows between matches.</summary>
    public int ColliderCount => w.Physics.colliderCount;

    public VsSim(string? contentRoot = null)
    {
        w = new World(_clock, contentRoot);
        w.Log.Echo = false;
        SaveFile.enabled = false;
        GameData.Init(w.Content, 1);
        if (GameData.LoadError is { } err) throw new InvalidOperationException("data tables: " + err);
        CombatTemplates.Register(w);
        StandIns.Register(w);
        GameRes.Init(w.Templates);
        ArenaCatalog.Ensure(w);
        GameSave_Role.Init();
    }

    /// <summary>Hero rows of the table.</summary>
    public static int HeroCount => Math.Max(GameData.GetDataCnt_PropHero(), 1);

    /// <summary>
    /// Plays one match of <paramref name="mode"/>: the six heroes <paramref name="skins"/> (slot 0 the player's, 1
    /// and 2 its side, 3 to 5 the others when the arena lays its spawns so), all at level index <paramref name="lv"/>.
    /// </summary>
    public Match Play(EGameMode mode, int[] skins, int lv = 0, float limitSeconds = 200f)
    {
        var before = Begin(mode, skins, lv);
        var deaths = new Dictionary<Role, int>();
        int frames = 0, maxFrames = (int)(limitSeconds / Step);
        bool counted = false;
        for (; frames < maxFrames; frames++)
        {
            w.Tick();
            if (!counted && ctrl != null && ctrl.roles.Count >= 6)
            {
                counted = true;
                foreach (var r in ctrl.roles) r.gameObject.AddComponent<DeathCount>().into = deaths;
            }
            if (!ReferenceEquals(GameRun.overInfo, before)) break;
            if (GameRun.runState is ERunState.Menu or ERunState.Back) break;
        }
        var info = GameRun.overInfo;
        bool evaluated = !ReferenceEquals(info, before);
        var lines = new List<Line>();
        string arena = ctrl?.arena?.file ?? "?";
        if (ctrl != null)
            foreach (var r in ctrl.roles)
            {
                if (r is not Role_Hero h) continue;
                var t = h.total;
                bool won = evaluated && (h.team == ERoleTeam.Hero ? info.succ : !info.succ);
                lines.Add(new Line(h.skin, h.team, won, t?.dmgs ?? 0, t?.kills ?? 0, deaths.GetValueOrDefault(h), t?.badges ?? 0, t?.resources ?? 0));
            }
        var m = new Match(arena, evaluated ? info.total_hero : 0, evaluated ? info.total_enemy : 0, evaluated && info.succ,
            GameRun.playTime, lines, frames);
        Teardown();
        if (!evaluated) throw new InvalidOperationException($"the {mode} match on {arena} did not reach its results (run state {GameRun.runState} after {frames * Step:0.0} s)");
        return m;
    }

    /// <summary>
    /// Builds a match and leaves it before its first frame; the caller steps <see cref="w"/>. Returns the results
    /// record in place before the match, which the match's evaluation replaces.
    /// </summary>
    public OverInfo Begin(EGameMode mode, int[] skins, int lv = 0)
    {
        if (skins.Length != 6) throw new ArgumentException("six heroes are needed", nameof(skins));
        Role_Hero.AutoPlay = true;
        GameRun.mode = mode;
        GameRun.lv = 0;
        GameRun.teachStep = ETeachStep.None;
        // The pause reaches the world's time scale only while the world is current.
        using (w.Enter()) GameRun.Reset();
        GameRun.heroAIs.Clear();
        for (int i = 1; i < 6; i++) GameRun.heroAIs.Add(new PlayerRunInfo { skin = skins[i], lv = lv });
        GameSave_Role.SetIndex(skins[0]);
        var before = GameRun.overInfo;
        using (w.Enter())
        {
            w.Build(() =>
            {
                var cam = new GameObject(w, "Main Camera").AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 16.5f, -11.5f);
                new GameObject(w, "Sun").AddComponent<Light>();
                var go = new GameObject(w, "GameCtrl");
                ctrl = VsScenes.Build(w, go, cam);
                ctrl.rootHero = new GameObject(w, "Heroes").transform;
                ctrl.rootBullets = new GameObject(w, "Bullets").transform;
                ctrl.rootEffects = new GameObject(w, "Effects").transform;
            });
        }
        return before;
    }

    /// <summary>Takes the match's objects down; the world is as before <see cref="Begin"/>.</summary>
    public void Teardown()
    {
        using (w.Enter())
        {
            var roots = w.Roots;
            var list = new List<GameObject>();
            foreach (var r in roots) if (!r.isKeptAcrossScenes) list.Add(r);
            foreach (var r in list) w.Destroy(r);
        }
        ctrl = null;
        using (w.Enter()) GameRun.SetPauseGame(false);
        w.Tick();
    }

    static int Count(World w)
    {
        int n = 0;
        foreach (var r in w.Roots) n += Count(r.transform);
        return n;
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    public void Dispose()
    {
        Role_Hero.AutoPlay = false;
        SaveFile.enabled = true;
    }

    sealed class DeathCount : Component, IRoleNotify
    {
        public Dictionary<Role, int>? into;
        public void OnRoleDead(Role self) { if (into != null) into[self] = into.GetValueOrDefault(self) + 1; }
    }
}
