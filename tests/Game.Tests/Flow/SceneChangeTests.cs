using Teskal.Engine;
using Teskal.TestKit;

namespace Teskal.Tests.Flow;

/// <summary>Runs a callback in LateUpdate, after every Update and routine of the frame.</summary>
public sealed class LateWatch : Component
{
    public Action? onLate;
    protected override void LateUpdate() => onLate?.Invoke();
}

// The scene-change cover and what happens when the scene it is sent to is not there.
[Collection("GameState")]
public class SceneChangeTests
{
    [Fact]
    public void The_next_scene_comes_in_only_once_the_cover_is_fully_open_and_unpaused()
    {
        using var f = new FlowRun();
        f.ToMenu();
        var cover = f.ScreenOf<UI_ConvertScene>(EUI.ConvertScene);
        // Seen after the routines of each frame, so the frame that lets the scene in is seen too.
        var seen = new List<(EUIState cover, float progress, bool allowed)>();
        var watch = new GameObject(f.world, "watch").AddComponent<LateWatch>();
        watch.onLate = () => { if (cover.async is { } op) seen.Add((cover.state, op.progress, op.allowSceneActivation)); };
        using (f.world.Enter()) GameRun.SetPauseGame(true);
        using (f.world.Enter()) Assert.True(UIMgr.ShowConvertScene(SceneRegistry.Level));
        f.UntilScene(SceneRegistry.Level, 2);
        // The load was ready long before the cover had opened; the change waited for the cover.
        Assert.Contains(seen, s => s.cover == EUIState.Opening && s.progress >= 0.9f && !s.allowed);
        Assert.All(seen.Where(s => s.allowed), s => Assert.Equal(EUIState.Opened, s.cover));
        Assert.True(seen[^1].allowed);
        Assert.False(GameRun.PauseGame);
        Assert.Equal(1f, f.world.Time.timeScale);
    }

    [Fact]
    public void A_scene_that_is_not_registered_goes_to_the_menu_instead()
    {
        using var f = new FlowRun();
        f.ToMenu();
        f.Press(f.ScreenOf<UI_Menu>(EUI.Menu).modeButtons[0]!).UntilScene(SceneRegistry.Level, 2);
        f.UntilOpened(EUI.Lv, 1);
        // Straight to the cover, past the manager's own check: the cover must not hang.
        Assert.True(UIMgr.ShowUI(EUI.ConvertScene, true, null, new UIShowParam_ConvertScene("Scenes/Nowhere")));
        f.UntilScene(SceneRegistry.Menu, 2);
        Assert.Contains(f.log, l => l.Contains("Scenes/Nowhere") && l.Contains("going to the menu"));
    }

    [Fact]
    public void A_cover_with_nowhere_to_go_takes_itself_away_and_lifts_the_pause()
    {
        GameReset.All();
        try
        {
            var h = new Harness();
            var w = h.world;
            UI_ConvertScene cover = null!;
            w.Build(() =>
            {
                cover = FlowScenes.BuildConvertScene(w);
                FlowScenes.Manager(w, EScene.Game, cover);
            });
            h.Frames(1);
            using (w.Enter()) GameRun.SetPauseGame(true);
            Assert.True(UIMgr.ShowUI(EUI.ConvertScene, true, null, new UIShowParam_ConvertScene("Scenes/Nowhere")));
            h.Until(() => cover.IsClosed(), 2, "the cover gone");
            Assert.False(GameRun.PauseGame);
        }
        finally { GameReset.All(); }
    }

    [Fact]
    public void A_missing_match_scene_shows_the_line_up_then_goes_to_the_menu()
    {
        GameReset.All();
        try
        {
            GameData.Use(new JsonDataRoot { propHeroes = { new D_PropHero { name = "A" }, new D_PropHero { name = "B" } } });
            var h = new Harness();
            var w = h.world;
            // Only the match loading scene and a menu: the team-versus scene is missing.
            w.Scenes.Register(SceneRegistry.Loading_game, FlowScenes.LoadingGameScene.build);
            w.Scenes.Register(SceneRegistry.Menu, (_, _) => { });
            HeroModels.Register(w.Templates);
            Engine.UI.EventSystem.Attach(w);
            GameRun.mode = EGameMode.Vs_Kill;
            GameRun.Reset();
            h.host.started += host => host.world.Scenes.LoadScene(SceneRegistry.Loading_game);
            h.Until(() => UIMgr.uis.ContainsKey(EUI.Loading_Game), 1);
            var ui = (UI_Loading_Game)UIMgr.uis[EUI.Loading_Game];
            h.Until(() => ui.roleStep == UI_Loading_Game.Role_Done, 5, "the line-up");
            Assert.Equal(5, GameRun.heroAIs.Count);
            h.Until(() => w.Scenes.activeScene?.path == SceneRegistry.Menu, 3, "the menu");
        }
        finally { GameReset.All(); }
    }
}
