/*
 * Drives the menu and the level list with real presses and keys on a FlowRun. A test walks to the
 * menu with ToMenu, presses a card, then checks the static GameRun fields and the target of the
 * scene-change cover before it waits for the scene itself. GameRun and the saves are shared by the
 * whole process, so the class sits in the GameState collection, whose classes do not run in
 * parallel with one another.
 */
using Teskal.Engine;

namespace Teskal.Tests.Flow;

// The menu and the level list in the whole flow: each way into a match behind the scene-change cover, and the way back.
[Collection("GameState")]
public class MenuTests
{
    /// <summary>
    /// Each row holds the card index, the mode it must set, the scene the cover must head for and
    /// the expected playTime_full. Cards 4 and 5 are left to the next theory, because they open a
    /// screen of their own before a match is chosen.
    /// </summary>
    public static IEnumerable<object[]> Cards => new[]
    {
        new object[] { 0, EGameMode.Lv, SceneRegistry.Level, 0 },
        new object[] { 1, EGameMode.Vs_Kill, SceneRegistry.Loading_game, 120 },
        new object[] { 2, EGameMode.Vs_Resource, SceneRegistry.Loading_game, 120 },
        new object[] { 3, EGameMode.Vs_Badge, SceneRegistry.Loading_game, 120 },
        new object[] { 7, EGameMode.Teach, SceneRegistry.Loading_game, 0 },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Each_mode_card_fills_the_run_and_changes_scene_behind_the_cover(int card, EGameMode mode, string scene, int limit)
    {
        using var f = new FlowRun();
        f.ToMenu();
        // Leftovers of a finished match: the press has to bring runState back to Start, and the
        // teaching card also has to bring lv from 7 back to 0.
        GameRun.runState = ERunState.Over2;
        GameRun.lv = 7;
        var menu = f.ScreenOf<UI_Menu>(EUI.Menu);
        Assert.Equal(mode, UI_Menu.ModeOfButton[card]);
        f.Press(menu.modeButtons[card]!);
        var cover = f.ScreenOf<UI_ConvertScene>(EUI.ConvertScene);
        Assert.Equal(scene, cover.target);
        Assert.Equal((mode, ERunState.Start, limit), (GameRun.mode, GameRun.runState, GameRun.playTime_full));
        if (mode == EGameMode.Teach) Assert.Equal((0, ETeachStep.Start), (GameRun.lv, GameRun.teachStep));
        f.UntilScene(scene, 2);
    }

    [Theory]
    [InlineData(4, EUI.BuffMode, EGameMode.Buff, 0)]
    [InlineData(5, EUI.BossMode, EGameMode.Boss, 120)]
    public void The_buff_and_boss_cards_start_their_match_from_their_own_screen(int card, EUI screen, EGameMode mode, int limit)
    {
        using var f = new FlowRun();
        f.ToMenu();
        f.Press(f.ScreenOf<UI_Menu>(EUI.Menu).modeButtons[card]!);
        f.UntilOpened(screen, 1);
        // The mode screen opens on top; the menu stays open under it.
        Assert.True(f.IsOpen(EUI.Menu));
        if (mode == EGameMode.Buff)
        {
            // A buff card leads to one more screen with a start button, while a boss card starts
            // the match at once.
            f.Press(f.ScreenOf<UI_BuffMode>(EUI.BuffMode).cards[0]!.button!);
            f.UntilOpened(EUI.BuffModeStart, 1);
            f.Press(f.ScreenOf<UI_BuffModeStart>(EUI.BuffModeStart).btnStart!);
        }
        else f.Press(f.ScreenOf<UI_BossMode>(EUI.BossMode).cards[1]!.button!);
        Assert.Equal(SceneRegistry.Loading_game, f.ScreenOf<UI_ConvertScene>(EUI.ConvertScene).target);
        // The level is the index of the pressed card: boss card 1 gives level 1, buff card 0 gives
        // level 0.
        Assert.Equal((mode, mode == EGameMode.Boss ? 1 : 0, limit), (GameRun.mode, GameRun.lv, GameRun.playTime_full));
        f.UntilScene(SceneRegistry.Loading_game, 2);
    }

    [Fact]
    public void A_second_press_while_the_menu_leaves_starts_no_second_scene_change()
    {
        using var f = new FlowRun();
        f.ToMenu();
        var menu = f.ScreenOf<UI_Menu>(EUI.Menu);
        f.Press(menu.modeButtons[1]!);
        // A direct call goes past the button and the input handling, so the menu itself has to
        // refuse it.
        using (f.world.Enter()) menu.OnClick_Mode(5);
        f.h.Key(Key.Enter);
        Assert.Equal(EGameMode.Vs_Kill, GameRun.mode);
        Assert.DoesNotContain(f.log, l => l.Contains("loading") && l.Contains("directly"));
        f.UntilScene(SceneRegistry.Loading_game, 2);
    }

    /// <summary>
    /// The numbers are levels passed, levels open and the focused index. With levels 0 to 2 passed,
    /// level 3 opens as well, which makes 4 open and puts the focus on index 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 4, 3)]
    [InlineData(20, 20, 19)]   // every shipped level passed: the last one stays focused
    public void The_level_list_opens_passed_levels_and_the_next_one_and_starts_there(int passed, int open, int focused)
    {
        using var f = new FlowRun();
        f.ToMenu();
        // Level 0 gets bits 0 and 2, so its row must show the first and third star but not the
        // second.
        for (int i = 0; i < passed; i++) GameSave_Lv.AddStarFlag(i, i == 0 ? 0b101 : 1);
        f.Press(f.ScreenOf<UI_Menu>(EUI.Menu).modeButtons[0]!).UntilScene(SceneRegistry.Level, 2);
        f.UntilOpened(EUI.Lv, 1);
        var list = f.ScreenOf<UI_Lv>(EUI.Lv);
        Assert.Equal(open, list.lvInfos.Count(l => l!.open));
        // Enter acts on the event system's selection, so this is also the level that the Enter
        // below opens.
        Assert.Equal(list.lvInfos[focused]!.btnSelect!.gameObject, Engine.UI.EventSystem.Of(f.world)!.selected);
        if (passed > 0) Assert.Equal(new[] { true, false, true }, list.lvInfos[0]!.ndStarts_unlock.Select(s => s!.activeSelf));

        // A locked level does nothing; the focused one opens its start, whose button starts it.
        if (open < list.lvInfos.Length)
        {
            // Indices 0 to open - 1 are the open levels, so this is the first locked one. With all
            // 20 open there is none, hence the bounds check.
            f.Press(list.lvInfos[open]!.btnSelect!);
            Assert.False(f.IsOpen(EUI.Lv_Start));
        }
        f.h.Key(Key.Enter);
        f.UntilOpened(EUI.Lv_Start, 1);
        f.h.Key(Key.Enter);
        Assert.Equal((EGameMode.Lv, focused), (GameRun.mode, GameRun.lv));
        Assert.Equal(SceneRegistry.Loading_game, f.ScreenOf<UI_ConvertScene>(EUI.ConvertScene).target);
    }

    [Fact]
    public void Back_and_escape_on_the_level_list_return_to_the_menu()
    {
        using var f = new FlowRun();
        f.ToMenu();
        // Both ways share one run, so the second round also shows that the level list can be
        // entered again after a return.
        foreach (var way in new[] { "button", "escape" })
        {
            f.Press(f.ScreenOf<UI_Menu>(EUI.Menu).modeButtons[0]!).UntilScene(SceneRegistry.Level, 2);
            f.UntilOpened(EUI.Lv, 1);
            if (way == "escape") f.h.Key(Key.Escape);
            else f.Press(f.world.Find("UI_Lv/Content/Back")!.GetComponent<Engine.UI.Button>()!);
            f.UntilScene(SceneRegistry.Menu, 2);
            f.UntilOpened(EUI.Menu, 1);
            // Escape in the menu raises the quit question as an overlay; none here means the level
            // list used up the key.
            Assert.Null(f.world.GetSystem<DesktopSdkHost>()!.overlay);
        }
    }

    [Fact]
    public void The_menu_shows_the_selected_hero_and_follows_the_gold()
    {
        using var f = new FlowRun();
        f.ToMenu();
        var menu = f.ScreenOf<UI_Menu>(EUI.Menu);
        Assert.Equal(GameData.GetData_PropHero(0).name, menu.txtRoleName!.label!.text);
        Assert.Equal(0, menu.roleShow!.showIdx);
        Assert.Equal(GameSave_Base.GetMoney(EMoney.Gold), menu.txtGold!.value);
        // Only the save is changed. The menu gets no call and must pick up the new amount within a
        // frame.
        GameSave_Base.AddMoney(EMoney.Gold, 250);
        f.h.Frames(1);
        Assert.Equal(GameSave_Base.GetMoney(EMoney.Gold), menu.txtGold.value);
    }
}
