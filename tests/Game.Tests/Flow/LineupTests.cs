/*
 * Runs the match loading scene on a headless Harness and checks the line-up it shows, the computer
 * heroes it leaves in GameRun.heroAIs and the moment it lets the match in. LineupRun resets the
 * static game state, sets up tables, save and mode, then starts the scene and returns once its
 * page exists, with loading still under way. A test then calls ToEnd or steps frames itself, and
 * disposing the run unhooks the log and resets the state again. HeroModelTests needs no page and
 * asks HeroModels for templates in a bare world.
 */
using Teskal.Engine;
using Teskal.TestKit;

namespace Teskal.Tests.Flow;

/// <summary>The match loading scene alone, entered with a mode and a selected hero; the match scene is a stand-in.</summary>
sealed class LineupRun : IDisposable
{
    public readonly Harness h;
    public World w => h.world;
    public UI_Loading_Game ui = null!;
    public readonly List<int> revealed = new();
    public bool matchIn;
    readonly TempDataFolder _data = new("teskal-lineup");

    public LineupRun(EGameMode mode, int heroLv = 1, int heroCount = 8, int seed = 1, Action<UI_Loading_Game>? afterOpen = null)
    {
        GameReset.All();
        DataFolder.Path = _data.path;
        Rand.Seed(seed);
        var tables = new JsonDataRoot();
        for (int i = 0; i < heroCount; i++) tables.propHeroes.Add(new D_PropHero { name = "Hero" + i });
        GameData.Use(tables);
        GameSave_Role.Init();
        // The saved level counts from 1 while the page's heroLv counts from 0, so a saved 6 is
        // shown to the tests as 5.
        GameSave_Role.data.roles[0].lv = heroLv;
        h = new Harness();
        w.Scenes.Register(SceneRegistry.Loading_game, FlowScenes.LoadingGameScene.build);
        w.Scenes.Register(MatchEntry.MatchScene(mode), (_, _) => matchIn = true);
        HeroModels.Register(w.Templates);
        Engine.UI.EventSystem.Attach(w);
        Log.debug = true;
        // Log.Written is static and would go on calling this run's handler after the test, so
        // Dispose has to remove it.
        Log.Written += OnLog;
        GameRun.mode = mode;
        GameRun.Reset();
        h.host.started += host => host.world.Scenes.LoadScene(SceneRegistry.Loading_game);
        // The page registers itself some frames after the scene is requested, so the lookup below
        // has to wait for it.
        h.Until(() => UIMgr.uis.ContainsKey(EUI.Loading_Game), 1);
        ui = (UI_Loading_Game)UIMgr.uis[EUI.Loading_Game];
        // Runs before another frame passes, so a test can change the page's reveal points while
        // the load is still at its start.
        afterOpen?.Invoke(ui);
    }

    void OnLog(string level, string message)
    {
        const string tag = "[UI_Loading_Game] slot ";
        // Takes the one character after the tag as the slot number, so "slot 3" adds 3. This holds
        // for slots 0 to 9, and a line-up here has at most six.
        if (message.StartsWith(tag, StringComparison.Ordinal)) revealed.Add(message[tag.Length] - '0');
    }

    public LineupRun ToEnd() { h.Until(() => matchIn, 5, "the match scene"); return this; }

    public void Dispose()
    {
        Log.Written -= OnLog;
        GameReset.All();
        _data.Dispose();
    }
}

[Collection("GameState")]
public class LineupTests
{
    [Fact]
    public void Computer_heroes_fill_heroAIs_in_slot_order_whatever_order_the_slots_are_revealed_in()
    {
        using var r = new LineupRun(EGameMode.Vs_Kill, afterOpen: ui =>
        {
            // Slot 3 before slot 1, slot 4 before slot 2.
            int[] at = { 0, 30, 60, 5, 40, 80 };
            // Slot 0 keeps the point the page gave it. The others sort by their points into 3 (5),
            // 1 (30), 4 (40), 2 (60) and 5 (80), which is the order expected below.
            for (int i = 1; i < at.Length; i++) ui.roleAdd_prog[i] = at[i];
        });
        r.ToEnd();
        Assert.Equal(new[] { 0, 3, 1, 4, 2, 5 }, r.revealed);
        Assert.Equal(5, GameRun.heroAIs.Count);
        for (int slot = 1; slot <= 5; slot++)
        {
            // Slot 0 is the player, so slot n belongs to entry n - 1 whatever the order of
            // revealing. Skin and name are both compared, to catch an entry stored under the wrong
            // slot.
            Assert.Equal(r.ui.roleShows[slot]!.skin, GameRun.heroAIs[slot - 1].skin);
            Assert.Equal(GameData.GetData_PropHero(GameRun.heroAIs[slot - 1].skin).name, r.ui.txtRoleNames[slot]!.text);
        }
        // The other side is painted as the other side.
        Assert.Equal(new[] { false, false, false, true, true, true }, r.ui.roleShows.Select(s => s!.enemy));
    }

    [Theory]
    [InlineData(1, new[] { 0, 1 })]
    [InlineData(0, new[] { 0 })]
    [InlineData(5, new[] { 3, 4, 5 })]
    public void Computer_heroes_are_up_to_two_levels_below_the_player_and_never_below_the_first(int levelIndex, int[] allowed)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            // Levels are drawn at random, so several seeds are tried. The run is disposed at the
            // end of each pass, before the next one sets up the same static state.
            using var r = new LineupRun(EGameMode.Boss, heroLv: levelIndex + 1, seed: seed);
            r.ToEnd();
            Assert.Equal(levelIndex, r.ui.heroLv);
            Assert.All(GameRun.heroAIs, ai => Assert.Contains(ai.lv, allowed));
        }
    }

    /// <summary>
    /// Each row holds the mode, the number of slots including the player's, and the change expected
    /// in the upgrade countdown.
    /// </summary>
    public static IEnumerable<object[]> Modes => new[]
    {
        new object[] { EGameMode.Lv, 1, -1 },
        new object[] { EGameMode.Buff, 1, -1 },
        new object[] { EGameMode.Teach, 1, 0 },
        new object[] { EGameMode.Vs_Badge, 6, -1 },
        new object[] { EGameMode.Boss, 6, -1 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_shows_its_line_up_and_only_teaching_keeps_the_upgrade_countdown(EGameMode mode, int slots, int countdownChange)
    {
        using var r = new LineupRun(mode);
        int before = GameRun.needShowSkinLvup_CD + 1; // the page lowered it while opening
        if (countdownChange == 0) before = GameRun.needShowSkinLvup_CD;
        Assert.Equal(slots, r.ui.roleAdd_prog.Count);
        r.ToEnd();
        Assert.Equal(before + countdownChange, GameRun.needShowSkinLvup_CD);
        // One slot is the player's, so six slots leave five computer heroes and a single slot
        // leaves none.
        Assert.Equal(slots - 1, GameRun.heroAIs.Count);
        Assert.Equal(slots, r.ui.ndSlots.Count(s => s!.gameObject.activeSelf));
        if (mode == EGameMode.Boss)
            Assert.All(r.ui.txtRoleNames, n => Assert.Equal(r.ui.txtRoleNames[0]!.color, n!.color));
    }

    [Fact]
    public void The_match_comes_in_only_after_the_last_slot_is_revealed()
    {
        bool early = false;
        using var r = new LineupRun(EGameMode.Vs_Resource);
        // The condition doubles as a probe that looks at the page while waiting. It returns true
        // only once the match is in; until then it notes whether activation was allowed while some
        // slot still had a reveal point, as -1 marks a revealed one.
        r.h.Until(() =>
        {
            if (r.matchIn) return true;
            if (r.ui.async is { allowSceneActivation: true } && r.ui.roleAdd_prog.Any(p => p != -1)) early = true;
            return false;
        }, 5, "the match");
        Assert.False(early);
        Assert.Equal(100, r.ui.progVal);
        Assert.All(r.ui.roleAdd_prog, p => Assert.Equal(-1, p));
    }

    [Fact]
    public void The_shown_percentage_climbs_one_point_a_frame_towards_the_load()
    {
        using var r = new LineupRun(EGameMode.Lv);
        r.h.Until(() => r.ui.loadStep == UI_Loading_Game.Step_Load, 1);
        int last = r.ui.progVal;
        while (r.ui.loadStep == UI_Loading_Game.Step_Load)
        {
            r.h.Frames(1);
            Assert.InRange(r.ui.progVal - last, 0, 1);
            // The number may not pass its target. Taking the larger of target and last value also
            // lets it stand still when the target is lower than what is already shown.
            Assert.True(r.ui.progVal <= Math.Max(r.ui.progDst, last));
            last = r.ui.progVal;
        }
        Assert.Equal(100, last);
    }
}

[Collection("GameState")]
public class HeroModelTests
{
    [Fact]
    public void A_heros_own_template_is_shown_when_the_game_has_it_else_its_stand_in_for_its_side()
    {
        GameReset.All();
        try
        {
            // With no content root there are no shipped hero models to find, so the templates
            // registered below decide the outcome.
            var w = new World(contentRoot: null);
            w.Log.Echo = false;
            GameRes.Init(w.Templates);
            HeroModels.Register(w.Templates);
            w.Templates.Register("players/player2", world => new GameObject(world, "own"));
            Assert.Equal("players/player2", HeroModels.TemplateOf(w, 1, enemy: false)!.path);
            Assert.Equal("players/player2", HeroModels.TemplateOf(w, 1, enemy: true)!.path);
            var ours = HeroModels.TemplateOf(w, 0, enemy: false)!;
            var theirs = HeroModels.TemplateOf(w, 0, enemy: true)!;
            Assert.StartsWith(HeroModels.StandInPath, ours.path);
            Assert.NotEqual(ours.path, theirs.path);
            // Heroes past the palette still get a model.
            Assert.NotNull(HeroModels.TemplateOf(w, 40, enemy: false));
        }
        finally { GameReset.All(); }
    }
}
