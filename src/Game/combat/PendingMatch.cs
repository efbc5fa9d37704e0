using Teskal.Engine;

namespace Teskal;

// The few match-flow members the combat rules stand on, under the names the match controller and the run
// record will carry. The match-flow branch brings the real GameCtrl, GameRun and Rand; when it lands on
// main this file goes.

/// <summary>Mode of the match.</summary>
public enum EGameMode { Lv = 0, Vs_Kill = 1, Vs_Badge = 2, Vs_Resource = 3, Buff = 4, Boss = 5, Teach = 6 }

/// <summary>The match controller: the player's hero, every combatant and the roots for projectiles and effects.</summary>
public abstract class GameCtrl : Component
{
    public static GameCtrl? Ins { get; private set; }

    public Transform? rootHero;
    public Transform? rootBullets;
    public Transform? rootEffects;
    public Role_Hero? hero;
    public readonly List<Role> roles = new();

    protected override void Awake() => Ins = this;

    protected override void OnDestroy() { if (Ins == this) Ins = null; }

    protected abstract void InitGame();
    protected abstract void UpdateGame(float dt);

    protected override void Start() => InitGame();

    protected override void Update()
    {
        if (GameRun.PauseGame) return;
        UpdateGame(Time.deltaTime);
    }

    /// <summary>Lists a combatant once.</summary>
    public virtual void AddRole(Role role)
    {
        if (role != null && !roles.Contains(role)) roles.Add(role);
    }
}

/// <summary>The process-wide record of the current match (the part combat reads).</summary>
public static class GameRun
{
    public static EGameMode mode = EGameMode.Lv;
    public static bool PauseGame;
    /// <summary>Buff-table index chosen for each buff type in this match.</summary>
    public static Dictionary<EBuffType, int>? buffs;

    public static void SetPauseGame(bool pause)
    {
        PauseGame = pause;
        if (World.Current is { } w) w.Time.timeScale = pause ? 0f : 1f;
    }

    public static int GetBuff_Used(EBuffType type) => buffs != null && buffs.TryGetValue(type, out var i) ? i : -1;
    public static bool IsBuff_Exclusive() => GetBuff_Used(EBuffType.Exclusive) >= 0;

    public static void Reset()
    {
        mode = EGameMode.Lv;
        PauseGame = false;
        buffs = null;
    }
}

/// <summary>Kinds of buff chosen in buff mode.</summary>
public enum EBuffType { Exclusive = 0, Att = 1, Spd = 2, Crit = 3, Hp = 4 }

/// <summary>The seeded random source of a match: whole numbers in [a, b), reals in [a, b].</summary>
public static class Rand
{
    static Random _r = new(1);

    public static void Seed(int seed) => _r = new Random(seed);

    public static int Range(int a, int b) => b <= a ? a : _r.Next(a, b);

    public static float Range(float a, float b)
    {
        if (b <= a) return a;
        // NextDouble is in [0, 1); stretched a hair so b itself can come up.
        double v = _r.NextDouble() * (1.0 + 1e-9);
        return (float)Math.Min(b, a + (b - a) * v);
    }
}
