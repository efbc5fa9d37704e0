/*
 * Opens the main menu in a MenuWorld with seeded saves and checks what it shows and what its
 * buttons start. A mode either loads a scene at once or opens a screen over the menu, and GameRun
 * carries the chosen mode, level and time to the match. Scenes.activeScene stays null until
 * something is loaded, so the tests use null as proof that no match began. The countdown for the
 * level-up offer also lives in GameRun. Because this state is static, the class belongs to the
 * GameState collection.
 */
namespace Teskal.Tests.Menu;

/// <summary>The main menu's figures, its mode buttons, the level-up offer, and the boss and buff starts.</summary>
[Collection("GameState")]
public class MenuAndModeTests
{
    /// <summary>
    /// The first grade spans 400 experience, so 250 fills 250 / 400 = 0.625 of the bar and 399
    /// fills 0.9975. At exactly 400 the grade rises and the bar and its stars start again from
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 0.625f, 2, false)]    // two stars along the bar lit, two dark; stars earned but rewards taken
    [InlineData(399, 0, 0.9975f, 3, true)]
    [InlineData(400, 1, 0f, 0, true)]
    [InlineData(4400, 10, 0f, 0, true)]
    public void The_grade_bar_and_its_stars_follow_the_experience(int exp, int grade, float fill, int lit, bool rewardButton)
    {
        using var m = new MenuWorld(prepare: () =>
        {
            GameSave_Base.SetExp(exp);
            // Two stars are lit in this case, and each has a free and an advert reward. All four
            // are marked as taken, since one left over would keep the reward button visible.
            if (!rewardButton) for (int i = 0; i < 2; i++) { GameSave_Base.SetExpRwdGot_Free(i); GameSave_Base.SetExpRwdGot_Ad(i); }
        });
        var menu = m.Screen<UI_Menu>(EUI.Menu);
        Assert.Equal(grade.ToString(), menu.txtGrade!.label!.text);
        Assert.Equal(fill, menu.imgExpBar!.fillAmount, 4);
        Assert.Equal(lit, menu.ndExpStars_unlock.Count(s => s!.activeSelf));
        Assert.Equal(rewardButton, menu.ndBtn_expRwd!.activeSelf);
    }

    [Theory]
    [InlineData(0, EGameMode.Lv, SceneNames.Level)]
    [InlineData(1, EGameMode.Vs_Kill, SceneNames.Loading_game)]
    [InlineData(2, EGameMode.Vs_Resource, SceneNames.Loading_game)]
    [InlineData(3, EGameMode.Vs_Badge, SceneNames.Loading_game)]
    [InlineData(7, EGameMode.Teach, SceneNames.Loading_game)]
    [InlineData(4, EGameMode.Buff, null)]
    [InlineData(5, EGameMode.Boss, null)]
    [InlineData(6, EGameMode.Boss, null)]
    public void Mode_buttons_start_their_mode_or_open_its_screen_over_the_menu(int index, EGameMode mode, string? scene)
    {
        using var m = new MenuWorld();
        var menu = m.Screen<UI_Menu>(EUI.Menu);
        // Starts from a finished run, so that finding Start afterwards proves the button reset the
        // state.
        GameRun.runState = ERunState.Over2;
        m.Do(() => menu.OnClick_Mode(index));
        Assert.Equal(mode, GameRun.mode);
        if (scene != null)
        {
            Assert.Equal(scene, m.w.Scenes.activeScene?.path);
            Assert.Equal(ERunState.Start, GameRun.runState);
            if (mode == EGameMode.Teach) Assert.Equal((0, ETeachStep.Start), (GameRun.lv, GameRun.teachStep));
            // The three versus modes carry a time limit of 120; the campaign and the teaching
            // match have 0.
            Assert.Equal(mode is EGameMode.Vs_Kill or EGameMode.Vs_Badge or EGameMode.Vs_Resource ? 120 : 0, GameRun.playTime_full);
        }
        else
        {
            Assert.True(m.IsOpen(EUI.Menu));
            Assert.True(m.IsOpen(mode == EGameMode.Buff ? EUI.BuffMode : EUI.BossMode));
            Assert.Null(m.w.Scenes.activeScene);
        }
    }

    /// <summary>
    /// Zero and anything below it count as run out, so -2 behaves like 0. A countdown of 1 is left
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, 5)]         // run out, the menu alone: the offer opens, the countdown starts again
    [InlineData(0, 30, false, 5)]       // at the top level: the countdown starts again, nothing opens
    [InlineData(-2, 1, true, 5)]
    [InlineData(1, 1, false, 1)]        // not yet
    public void The_level_up_offer_opens_when_the_countdown_runs_out_and_the_menu_is_alone(int cd, int lv, bool opens, int cdAfter)
    {
        using var m = new MenuWorld(prepare: () =>
        {
            GameRun.needShowSkinLvup_CD = cd;
            GameSave_Role.data.roles[0].lv = lv;
        });
        Assert.Equal(opens, m.IsOpen(EUI.SkinLvup));
        Assert.Equal(cdAfter, GameRun.needShowSkinLvup_CD);
    }

    [Fact]
    public void The_level_up_offer_waits_for_the_dialogs_the_sign_in_does_not()
    {
        using var m = new MenuWorld(signed: false, prepare: () => GameRun.needShowSkinLvup_CD = 0);
        Assert.True(m.IsOpen(EUI.Sign));           // the sign-in needs only the menu open
        Assert.False(m.IsOpen(EUI.SkinLvup));      // the offer waits while it shows
        // While the sign-in is open the countdown must stay at 0 and not restart at 5, or the
        // offer would be lost instead of postponed. Closing the sign-in leaves the menu alone, and
        // the offer opens then.
        Assert.Equal(0, GameRun.needShowSkinLvup_CD);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Sign), "Close"));
        Assert.True(m.IsOpen(EUI.SkinLvup));
        Assert.Equal(5, GameRun.needShowSkinLvup_CD);
        m.Press(m.Button(m.Screen<UIBase>(EUI.SkinLvup), "Close"));
        // Closing the offer leaves the menu alone once more, but the countdown now stands at 5, so
        // the offer does not come straight back.
        Assert.Equal(new[] { EUI.Menu }, m.Open());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_boss_card_starts_the_boss_match_against_that_boss(int card)
    {
        using var m = new MenuWorld();
        m.Show(EUI.BossMode);
        var boss = m.Screen<UI_BossMode>(EUI.BossMode);
        m.Tap(boss.cards[card]!.button!);
        // The card's position is also the boss number stored in GameRun.lv. It is checked before
        // Settle, so the values must be set by the tap and not by the scene load.
        Assert.Equal((EGameMode.Boss, card, 120), (GameRun.mode, GameRun.lv, GameRun.playTime_full));
        m.Settle();
        Assert.Equal(SceneNames.Loading_game, m.w.Scenes.activeScene?.path);
    }

    [Fact]
    public void A_boss_match_does_not_start_with_a_hero_neither_owned_nor_in_trial()
    {
        // A damaged file selected a locked hero.
        using var m = new MenuWorld(prepare: () => GameSave_Role.SetIndex(4));
        m.Show(EUI.BossMode);
        m.Tap(m.Screen<UI_BossMode>(EUI.BossMode).cards[1]!.button!);
        m.Settle();
        // Refusing keeps the boss screen open with a tip and loads nothing, so the player can go
        // back and choose another hero.
        Assert.True(m.IsOpen(EUI.BossMode));
        Assert.Null(m.w.Scenes.activeScene);
        Assert.Equal(GameData.GetLocalization("tip_hero_locked"), m.Tip);
    }

    [Theory]
    [InlineData(1, 0, true, 0, "A", "150")]       // a trial hero never played in buff mode: first stage, 150
    [InlineData(2, 3, true, 3, "SSS", "900")]     // at the top stage: starts at stage 3 again
    [InlineData(5, 7, true, 3, "SSS", "900")]     // a damaged stage above the top reads as the top
    [InlineData(4, 1, false, 1, "S", "320")]      // locked without trials: the lock shows and nothing starts
    public void Buff_cards_show_each_heros_stage_and_start_only_a_hero_that_may_play(int hero, int stored, bool playable, int stage, string name, string reward)
    {
        using var m = new MenuWorld(prepare: () =>
        {
            // Hero 1 is left locked and given a trial instead, so the theory covers both ways of
            // being allowed to play.
            if (playable && hero != 1) GameSave_Role.SetUnlock(hero);
            if (hero == 1) GameSave_Role.AddTrialTimes(1);
            // The saved list may be shorter than the hero's index, so it is grown first. The stage
            // is then stored directly, which lets a value such as 7 reach the screen and be read
            // there as 3.
            ListX.Grow(GameSave_Lv.data.buffStages, hero);
            GameSave_Lv.data.buffStages[hero] = stored;
        });
        m.Press(m.Button(m.Screen<UIBase>(EUI.Menu), "Mode4"));
        var buff = m.Screen<UI_BuffMode>(EUI.BuffMode);
        Assert.Equal(name, buff.cards[hero]!.txtStage!.label!.text);
        Assert.Equal(!playable, buff.cards[hero]!.ndLock!.activeSelf);
        // The start screen opens for a locked hero as well; the refusal comes there, not on the
        // card.
        m.Press(buff.cards[hero]!.button!);
        var start = m.Screen<UI_BuffModeStart>(EUI.BuffModeStart);
        Assert.Equal(reward, start.txtRwdVal!.label!.text);
        Assert.Equal(name, start.txtStage!.label!.text);
        // Calls the handler directly because a locked hero's start button cannot be pressed. The
        // rule has to hold in the handler too, not just in the button's state.
        m.Do(start.OnClick_Ok);

        if (playable)
        {
            Assert.Equal((EGameMode.Buff, stage), (GameRun.mode, GameRun.lv));
            Assert.Equal(hero, m.Files().r.roleIdx);           // the choice is written at once
            Assert.Equal(SceneNames.Loading_game, m.w.Scenes.activeScene?.path);
        }
        else
        {
            Assert.True(m.IsOpen(EUI.BuffModeStart));
            Assert.False(start.btnStart!.interactable);
            Assert.Equal(0, m.Files().r.roleIdx);
            Assert.Null(m.w.Scenes.activeScene);
            // Looking at a locked hero and trying to start must leave the saves alone, including
            // the selected hero.
            Assert.Empty(m.writes);
        }
    }
}
