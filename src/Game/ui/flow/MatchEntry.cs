using Teskal.Engine;

namespace Teskal;

/// <summary>
/// How every screen (and --start) starts a match: mode and level into <see cref="GameRun"/>, <see cref="GameRun.Reset"/>,
/// then the scene change to the match loading scene, which picks the mode's match scene.
/// </summary>
public static class MatchEntry
{
    /// <summary>Levels of the campaign when there is no level folder to count (the command line is checked before the files are read).</summary>
    public const int StandInLevelCount = 10;
    /// <summary>Bosses of the boss mode (their names are "boss_name_0" to "boss_name_2").</summary>
    public const int BossCount = 3;

    /// <summary>
    /// How many values <see cref="GameRun.lv"/> may take in a mode: levels, buff stages, bosses; 1 elsewhere. Before the
    /// files are read they are counted in <paramref name="contentRoot"/> (default: the content the game finds).
    /// </summary>
    public static int LevelCount(EGameMode mode, string? contentRoot = null) => mode switch
    {
        // Before the files are read, their names count: a level added as a file can be started at once.
        EGameMode.Lv => LevelCatalog.Loaded ? LevelCatalog.GetLevelCnt() : LevelCatalog.CountSlots(contentRoot ?? ContentStore.Locate(), mode) ?? StandInLevelCount,
        EGameMode.Buff => LevelCatalog.Loaded ? LevelCatalog.GetStageCnt() : LevelCatalog.CountSlots(contentRoot ?? ContentStore.Locate(), mode) ?? GameSave_Lv.Stage_Max + 1,
        EGameMode.Boss => BossCount,
        _ => 1,
    };

    /// <summary>The match scene of a mode.</summary>
    public static string MatchScene(EGameMode mode) => mode switch
    {
        EGameMode.Lv => "Scenes/Game_lv1",
        EGameMode.Buff => "Scenes/Game_buff",
        EGameMode.Boss => "Scenes/Game_boss1",
        EGameMode.Teach => "Scenes/Game_teach",
        _ => "Scenes/Game_vs1",
    };

    /// <summary>
    /// Stores the match and changes scene to "Scenes/Loading_game" (a teaching match is level 0 from its first step).
    /// True when the scene-change screen opened; otherwise the scene loads directly.
    /// </summary>
    public static bool Enter(EGameMode mode, int lv)
    {
        PlayerMatch.Clear();
        return EnterKeeping(mode, lv);
    }

    /// <summary><see cref="Enter"/> without forgetting a player's level to play (<see cref="PlayerMatch"/>).</summary>
    public static bool EnterKeeping(EGameMode mode, int lv)
    {
        GameRun.mode = mode;
        GameRun.lv = lv;
        if (mode == EGameMode.Teach)
        {
            GameRun.lv = 0;
            GameRun.teachStep = ETeachStep.Start;
        }
        GameRun.Reset();
        if (Log.debug) Log.InfoFormat("[Match] enter {0} level {1}", GameRun.mode, GameRun.lv);
        return UIMgr.ShowConvertScene(SceneRegistry.Loading_game);
    }
}
