/*
 * Checks the level select in a MenuWorld built on the level scene. Levels passes the first levels
 * by giving them star flags before the screen opens, and the tests read the strip, the star
 * counter and the start dialog from it. Level indices count from 0 while the texts shown count
 * from 1. The star target depends on which level star tasks are claimed, so those tests seed
 * GameSave_Task as well. The saves and GameRun are static, which is why the class sits in the
 * GameState collection.
 */
using Teskal.Engine.UI;

namespace Teskal.Tests.Menu;

/// <summary>The level select: which levels are passed, open or locked, the strip's centre, the star target and the start.</summary>
[Collection("GameState")]
public class LevelTests
{
    static MenuWorld Levels(int passed, Action? more = null) => new(EScene.Lv, prepare: () =>
    {
        // The first level gets two stars and the others one, so the total differs from the number
        // of levels passed: three passed levels give 2 + 1 + 1 = 4 stars.
        for (int i = 0; i < passed; i++) GameSave_Lv.AddStarFlag(i, i == 0 ? 0b011 : 0b001);
        more?.Invoke();
    });

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-1, -1)]   // every level passed: the last one stands in the middle
    public void Levels_before_the_next_are_passed_it_is_open_and_centred_the_rest_locked(int passed, int centred)
    {
        int count = MatchEntry.LevelCount(EGameMode.Lv);
        // With everything passed no level is left to be next, so the centre falls back to the last
        // index, one less than the count.
        if (passed < 0) (passed, centred) = (count, count - 1);
        using var m = Levels(passed);
        var lv = m.Screen<UI_Lv>(EUI.Lv);
        Assert.Equal(count, lv.lvInfos.Length);
        for (int i = 0; i < lv.lvInfos.Length; i++)
        {
            var info = lv.lvInfos[i]!;
            // With three passed, indices 0 to 2 show as passed, 3 shows neither mark and 4 onwards
            // show the lock. Open covers the passed levels too, so they can be played again.
            Assert.Equal(i < passed, info.ndPassed!.activeSelf);
            Assert.Equal(i > passed, info.ndLock!.activeSelf);
            Assert.Equal(i <= passed, info.open);
            Assert.Equal(GameData.GetLocalization("lv_num").Replace("xx", (i + 1).ToString()), info.txtLvVal!.label!.text);
        }
        var view = lv.svLvs!.GetComponent<RectTransform>()!;
        var target = lv.lvInfos[centred]!.GetComponent<RectTransform>()!.BoundsIn(view);
        // Both centres are taken in the list's coordinates. This must hold at the ends of the
        // strip too, where the first or the last level has no neighbour on one side.
        Assert.Equal(view.rect.center.X, target.center.X, 1);
        Assert.Equal(lv.lvInfos[centred]!.btnSelect, lv.mainAction);
        Assert.Null(m.Tip);                                  // opening the list says nothing of locked levels
        Assert.Equal(passed == 0 ? "0" : (passed + 1).ToString(), lv.txtStarCnt!.label!.text);
        // Stars of level 1: positions 0 and 1 won.
        if (passed > 0)
            Assert.Equal(new[] { true, true, false }, lv.lvInfos[0]!.ndStarts_unlock.Select(s => s!.activeSelf));
    }

    [Fact]
    public void An_open_level_opens_its_start_a_locked_one_only_says_so()
    {
        using var m = Levels(2);
        var lv = m.Screen<UI_Lv>(EUI.Lv);
        // With two levels passed, index 2 is the next one and index 5 lies beyond it, so it is
        // locked.
        m.Press(lv.lvInfos[5]!.btnSelect!);
        Assert.False(m.IsOpen(EUI.Lv_Start));
        Assert.Equal(GameData.GetLocalization("tip_lv_locked"), m.Tip);

        m.Press(lv.lvInfos[1]!.btnSelect!);
        Assert.True(m.IsOpen(EUI.Lv_Start));
        Assert.True(lv.lvInfos[1]!.ndSelect!.activeSelf);
        var start = m.Screen<UI_LvStart>(EUI.Lv_Start);
        Assert.Equal(1, start.lv);
        Assert.Equal(GameData.GetLocalization("lvstart_title").Replace("xx", "2"), start.txtLvVal!.label!.text);
        // This level was seeded with flag 0b001, so just the first star is lit.
        Assert.Equal(new[] { true, false, false }, start.ndStarts_unlock.Select(s => s!.activeSelf));

        // Closed with its close button: the level screen stays, the touched level keeps its frame.
        m.Press(m.Button(start, "Close"));
        Assert.True(m.IsOpen(EUI.Lv));
        Assert.True(lv.lvInfos[1]!.ndSelect!.activeSelf);

        m.Press(lv.lvInfos[2]!.btnSelect!);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Lv_Start), "Start"));
        // These static values are how the choice reaches the match, so they have to be set by the
        // time the loading scene is up.
        Assert.Equal((EGameMode.Lv, 2, ERunState.Start), (GameRun.mode, GameRun.lv, GameRun.runState));
        Assert.Equal(SceneNames.Loading_game, m.w.Scenes.activeScene?.path);
    }

    [Theory]
    [InlineData(new int[0], 3)]                  // nothing claimed: the smallest target
    [InlineData(new[] { 9 }, 6)]                 // the first claimed: the next one
    [InlineData(new[] { 9, 11 }, 6)]             // the smallest not claimed, whatever the order
    public void The_star_target_is_the_smallest_level_star_task_not_yet_claimed(int[] claimed, int target)
    {
        // The claimed numbers are task indices, not star counts: claiming task 9 moves the target
        // from 3 stars to 6.
        using var m = Levels(0, () => { foreach (var i in claimed) GameSave_Task.SetFinish(i); });
        Assert.Equal(target, UI_Lv.StarTarget());
        Assert.Equal(target.ToString(), m.Screen<UI_Lv>(EUI.Lv).txtStarMax!.label!.text);
    }

    [Fact]
    public void With_every_level_star_task_claimed_the_target_is_the_largest()
    {
        // Both ends of the range are included. With none left to claim the target stays at the
        // largest, 36, instead of running out.
        using var m = Levels(0, () => { for (int i = (int)ETaskIndex.Lv_Star_S; i <= (int)ETaskIndex.Lv_Star_E; i++) GameSave_Task.SetFinish(i); });
        Assert.Equal(36, UI_Lv.StarTarget());
    }

    [Fact]
    public void Claiming_a_level_star_task_moves_the_target_on_when_the_list_closes()
    {
        // Three stars are what the first of these tasks asks for, so it is ready to claim and the
        // tip on the task button lights.
        using var m = Levels(2, () => GameSave_Task.SetProg((int)ETaskIndex.Lv_Star_S, 3));
        var lv = m.Screen<UI_Lv>(EUI.Lv);
        Assert.True(lv.ndTip_task!.activeSelf);
        m.Press(m.Button(lv, "TaskButton"));
        var task = m.Screen<UI_Task>(EUI.Task);
        Assert.All(task.tasks, t => Assert.Equal((int)ETaskGroup.Lv, GameData.GetData_Task(t.index).group));
        m.Press(task.tasks[0].claimButton!);
        // The counter is brought up to date as the dialogs above the level screen close, so it is
        // read after this call.
        m.CloseDialogs(EUI.Lv);
        Assert.Equal("6", lv.txtStarMax!.label!.text);
        Assert.False(lv.ndTip_task.activeSelf);
        Assert.Equal(100 + 100, m.Files().b.moneys[0]);
    }

    [Fact]
    public void Back_from_the_levels_goes_to_the_menu()
    {
        using var m = Levels(0);
        // No dialog is open, so Escape acts on the level screen itself and changes the scene
        // instead of closing something.
        m.Key(Teskal.Engine.Key.Escape);
        m.Settle();
        Assert.Equal(SceneNames.Menu, m.w.Scenes.activeScene?.path);
    }
}
