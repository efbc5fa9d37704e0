using Teskal.Engine;

namespace Teskal;

/// <summary>One scene of the game: the path it is loaded by and the builder that fills it.</summary>
public readonly record struct SceneDef(string path, SceneBuilder build);

/// <summary>
/// Every scene of the game. Each scene file declares its <see cref="SceneDef"/> and adds one line to
/// <see cref="All"/>; both hosts register the whole list through <see cref="Register"/> at start-up.
/// </summary>
public static class SceneRegistry
{
    public const string Start = "Scenes/Start";
    public const string Loading = "Scenes/Loading";
    public const string Menu = "Scenes/Menu";
    public const string Level = "Scenes/Level";
    public const string Loading_game = "Scenes/Loading_game";

    public static readonly SceneDef[] All =
    {
        // ---- start-up, loading, menu, level list, match loading (scenes/flow) ----
        FlowScenes.StartScene,
        FlowScenes.LoadingScene,
        FlowScenes.MenuScene,
        FlowScenes.LevelScene,
        FlowScenes.LoadingGameScene,
        // ---- match scenes (scenes/match): one line each ----
        MatchScenes.LvScene,
        MatchScenes.BuffScene,
        MatchScenes.BossScene,
        MatchScenes.TeachScene,
        MatchScenes.VsScene,
        // ---- the level editor (editor) ----
        EditorScene.Def,
    };

    /// <summary>Registers every scene with the world's scene manager; a path listed twice is a mistake, logged, the first kept.</summary>
    public static void Register(World world)
    {
        foreach (var s in All)
        {
            if (world.Scenes.Contains(s.path)) { world.Log.Error($"Scene '{s.path}' is registered twice; the first is kept."); continue; }
            world.Scenes.Register(s.path, s.build);
        }
    }

    /// <summary>True when the game has a scene at <paramref name="path"/> (whether or not a world registered it yet).</summary>
    public static bool Has(string path)
    {
        foreach (var s in All) if (s.path == path) return true;
        return false;
    }
}
