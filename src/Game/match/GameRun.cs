using Teskal.Engine;

namespace Teskal;

public enum EGameMode { Lv = 0, Vs_Kill = 1, Vs_Badge = 2, Vs_Resource = 3, Buff = 4, Boss = 5, Teach = 6 }

public enum ERunState { Start = 0, Run = 1, Wait = 2, Back = 3, Menu = 4, Pause = 5, Revive = 6, Over1 = 7, Over2 = 8, Over3 = 9 }

public enum EGameOverFlag { Succ = 0, Dead = 1, TimeOver = 2, Back = 3 }

public enum EBuffType { Exclusive = 0, Att = 1, Spd = 2, Crit = 3, Hp = 4 }

public enum ETeachStep
{
    None = -1, Start = 0, Start_Ing = 1, Move = 2, Move_Ing = 3, Part1_Over = 4, Part2_Start = 5, Attack = 6,
    Attack_Ing = 7, Skill = 8, Skill_Ing = 9, Skill_Over = 10, Part2_Over = 11, Part3_Start = 12, Item1_Wait = 13,
    Item1 = 14, Item1_Ing = 15, Item2_Wait = 16, Item2 = 17, Item2_Ing = 18, Item3_Wait = 19, Item3 = 20,
    Item3_Ing = 21, Over_Wait = 22, Over = 23, Over_Ing = 24,
}

/// <summary>One hero's line in a match: a value, copied wherever it goes.</summary>
public struct PlayerRunInfo
{
    public int skin;
    public int lv;
    public int dmg;
    public int kills;
    public int badges;
    public int resouces;
    public bool mvp;
}

/// <summary>Results of the last match, filled by the mode's controller and read by the results screens.</summary>
public class OverInfo
{
    public float time;
    public bool succ = true;
    /// <summary>The player's side, the player's own hero first.</summary>
    public List<PlayerRunInfo> heroInfos = new();
    /// <summary>The opposing heroes (team-versus only).</summary>
    public List<PlayerRunInfo>? enemyInfos;
    public int total_hero;
    public int total_enemy;
    /// <summary>Which of the three level stars were earned (0 or 1 each).</summary>
    public List<int> lvStars = new() { 0, 0, 0 };
    public int buff_stage;
    public int buff_floor;
    public int buff_score;
    public int rwd_exp;
    public int rwd_gold;
}

/// <summary>
/// The match being prepared or played: mode, level, hero, run state, pause, play time, round, how it
/// ended, its results and the buffs chosen. Lives for the whole process; the menu fills it, the match
/// controller drives it, the results screens read it.
/// </summary>
public static class GameRun
{
    /// <summary>Time limit of the timed modes, in seconds.</summary>
    public const int PlayTime_Limit = 120;

    public static EGameMode mode = EGameMode.Lv;
    public static int lv;
    public static ETeachStep teachStep = ETeachStep.None;
    public static int skin;
    public static int skinLv;
    public static List<PlayerRunInfo> heroAIs = new();
    public static int playTime_full;
    public static float playTime;
    public static ERunState runState = ERunState.Start;
    public static int round;
    public static EGameOverFlag overFlag = EGameOverFlag.Succ;
    public static OverInfo overInfo = new();
    public static int needShowSkinLvup_CD = 1;
    public static int NeedShowSkinLvup_CD_MAX = 5;
    /// <summary>For each buff type chosen in this match, the buff-table index chosen last, in the order the types were first chosen.</summary>
    public static OrderedDictionary<EBuffType, int>? buffs;

    static bool _pauseGame;

    /// <summary>The flag alone; <see cref="SetPauseGame"/> also stops the clock.</summary>
    public static bool PauseGame { get => _pauseGame; set => _pauseGame = value; }

    // The time text changes once a second: keep the last one so the HUD does not build a string every frame.
    static int _shownSeconds = -1;
    static string _shownText = "";

    // ---- match preparation and time ----

    /// <summary>Before a match is loaded, after mode and level are stored.</summary>
    public static void Reset()
    {
        playTime_full = mode is EGameMode.Vs_Kill or EGameMode.Vs_Badge or EGameMode.Vs_Resource or EGameMode.Boss ? PlayTime_Limit : 0;
        buffs = null;
        playTime = 0f;
        SetPauseGame(false);
        runState = ERunState.Start;
        round = 0;
    }

    /// <summary>Every member back to its value at process start (tests, a fresh run).</summary>
    public static void ResetAll()
    {
        mode = EGameMode.Lv;
        lv = 0;
        teachStep = ETeachStep.None;
        skin = 0;
        skinLv = 0;
        heroAIs = new List<PlayerRunInfo>();
        playTime_full = 0;
        playTime = 0f;
        runState = ERunState.Start;
        round = 0;
        overFlag = EGameOverFlag.Succ;
        overInfo = new OverInfo();
        needShowSkinLvup_CD = 1;
        NeedShowSkinLvup_CD_MAX = 5;
        buffs = null;
        _pauseGame = false;
        _shownSeconds = -1;
        _shownText = "";
    }

    public static void Update(float dt) => playTime += dt;

    public static bool IsPlayTimeLimit() => playTime_full > 0;

    public static bool IsPlayTimeOver() => playTime_full > 0 && playTime > playTime_full;

    /// <summary>Seconds played, or with a limit the seconds left (never below 0).</summary>
    public static float GetPlayTimeShow() => playTime_full > 0 ? MathF.Max(playTime_full - playTime, 0f) : playTime;

    /// <summary>The shown time as "mm:ss" (minutes keep growing past 99).</summary>
    public static string GetPlayTimeShowStr()
    {
        int s = playTime_full > 0 ? Math.Max((int)(playTime_full - playTime), 0) : (int)playTime;
        if (s == _shownSeconds) return _shownText;
        _shownSeconds = s;
        int digits = 2;
        for (int t = s / 6000; t > 0; t /= 10) digits++;
        _shownText = string.Create(digits + 3, s, static (span, secs) =>
        {
            // Minutes with at least two digits (a leading 0 under 10), then two of seconds.
            int min = secs / 60, sec = secs % 60, i = span.Length - 4;
            for (int j = i; j >= 0; j--, min /= 10) span[j] = (char)('0' + min % 10);
            span[^3] = ':';
            span[^2] = (char)('0' + sec / 10);
            span[^1] = (char)('0' + sec % 10);
        });
        return _shownText;
    }

    public static bool IsAutoRevive() => mode is EGameMode.Vs_Kill or EGameMode.Vs_Badge or EGameMode.Vs_Resource or EGameMode.Boss;

    public static bool IsShowTargetInfo() => true;

    // ---- pause ----

    /// <summary>Sets the flag and stops (0) or restarts (1) the engine's clock, so every timer fed with frame time stands still.</summary>
    public static void SetPauseGame(bool pause)
    {
        _pauseGame = pause;
        var w = World.Current;
        if (w != null) w.Time.timeScale = pause ? 0f : 1f;
    }

    // ---- buffs of the current match ----

    /// <summary>Records a buff-table entry as chosen; a later entry of the same type replaces it in place.</summary>
    public static void AddBuff_Used(int index)
    {
        if (!TryBuff(index, out var d))
        {
            Log.WarningFormat("[GameRun] buff index {0} is outside the buff table ({1} entries), skipped", index, GameData.GetDataCnt_Buff());
            return;
        }
        buffs ??= new OrderedDictionary<EBuffType, int>();
        buffs[(EBuffType)d.type] = index;
    }

    /// <summary>Records the hero's exclusive strengthening (the first Exclusive entry of the table), if the table has one.</summary>
    public static void AddBuff_Used_Exclusive()
    {
        int i = FirstExclusive();
        if (i >= 0) AddBuff_Used(i);
    }

    public static int GetBuff_Used(EBuffType type) => buffs != null && buffs.TryGetValue(type, out var i) ? i : -1;

    public static bool IsBuff_Exclusive() => GetBuff_Used(EBuffType.Exclusive) >= 0;

    /// <summary>Fills <paramref name="list"/> with the chosen indexes, in the order each type was first chosen.</summary>
    public static void GetBuffList_Used(List<int> list)
    {
        list.Clear();
        if (buffs == null) return;
        foreach (var kv in buffs) list.Add(kv.Value);
    }

    /// <summary>
    /// The offers of the buff-choice screen: the exclusive strengthening alone while nothing is chosen;
    /// afterwards up to <paramref name="maxCnt"/> entries drawn without repetition from the next level of each stat type.
    /// </summary>
    public static List<int> GetBuffList_show(int maxCnt)
    {
        var result = new List<int>();
        if (buffs == null || buffs.Count == 0)
        {
            int ex = FirstExclusive();
            if (ex >= 0) result.Add(ex);
            return result;
        }

        var candidates = new List<int>();
        int n = GameData.GetDataCnt_Buff();
        for (int i = 0; i < n; i++)
        {
            var d = GameData.GetData_Buff(i);
            var type = (EBuffType)d.type;
            if (type == EBuffType.Exclusive) continue;
            int wanted = 1;
            int chosen = GetBuff_Used(type);
            if (chosen >= 0)
            {
                if (!TryBuff(chosen, out var c))
                {
                    Log.WarningFormat("[GameRun] chosen buff index {0} is outside the buff table, its type is skipped", chosen);
                    continue;
                }
                wanted = c.lv + 1;
            }
            if (d.lv == wanted) candidates.Add(i);
        }

        while (result.Count < maxCnt && candidates.Count > 0)
        {
            int pos = Rand.Range(0, candidates.Count);
            result.Add(candidates[pos]);
            candidates.RemoveAt(pos);
        }
        return result;
    }

    static bool TryBuff(int index, out D_Buff d)
    {
        d = null!;
        if (index < 0 || index >= GameData.GetDataCnt_Buff()) return false;
        d = GameData.GetData_Buff(index);
        return true;
    }

    static int FirstExclusive()
    {
        int n = GameData.GetDataCnt_Buff();
        for (int i = 0; i < n; i++)
            if ((EBuffType)GameData.GetData_Buff(i).type == EBuffType.Exclusive) return i;
        return -1;
    }
}
