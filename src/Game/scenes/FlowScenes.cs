using Teskal.Engine;

namespace Teskal;

/// <summary>The scenes a player walks through before a match: start, loading, menu, level list, match loading.</summary>
public static class FlowScenes
{
    public static readonly SceneDef StartScene = new(SceneRegistry.Start, BuildStart);
    public static readonly SceneDef LoadingScene = new(SceneRegistry.Loading, BuildLoading);
    public static readonly SceneDef MenuScene = new(SceneRegistry.Menu, BuildMenu);
    public static readonly SceneDef LevelScene = new(SceneRegistry.Level, BuildLevel);
    public static readonly SceneDef LoadingGameScene = new(SceneRegistry.Loading_game, BuildLoadingGame);

    static void BuildStart(World w, Scene s) => Manager(w, EScene.Start);
    static void BuildLoading(World w, Scene s) => Manager(w, EScene.Loading);
    static void BuildMenu(World w, Scene s) => Manager(w, EScene.Menu);
    static void BuildLevel(World w, Scene s) => Manager(w, EScene.Lv);
    static void BuildLoadingGame(World w, Scene s) => Manager(w, EScene.Loading_Game);

    /// <summary>The scene's screen manager holding <paramref name="screens"/>.</summary>
    public static UIMgr Manager(World w, EScene kind, params UIBase[] screens)
    {
        var mgr = new GameObject(w, "UIMgr").AddComponent<UIMgr>();
        mgr.scene = kind;
        mgr.uiViews = screens;
        return mgr;
    }
}
