/*
 * Plays the menus by key and pointer inside a MenuWorld, reading the focused control from
 * m.Selected and the open screens from m.Open(). Key loops are bounded, so a focus that gets stuck
 * ends in a failed assertion and not in an endless test. After a key that opens or closes a screen
 * the tests call m.Settle() before looking at the result. Other tests compare the screens
 * reachable from a starting screen with those registered, drag the hero model, and check that
 * settings reach their own file. Screens, settings and game data are static, hence the shared
 * GameState collection.
 */
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Menu;

/// <summary>
/// Keyboard and pad reach everything (the focus walks into lists and scrolls what it lands on into view, Escape
/// closes the top dialog first); and every screen a path of a scene can open is registered in that scene.
/// </summary>
[Collection("GameState")]
public class KeyboardAndSceneTests
{
    /// <summary>
    /// BoundsIn expresses the item's rectangle in the list's own coordinates, so the two can be
    /// compared edge by edge whatever the scroll position. Half a unit of slack on each side
    /// absorbs rounding; an item that sticks out further counts as not in view.
    /// </summary>
    static bool InView(ScrollRect list, GameObject item)
    {
        var view = list.GetComponent<RectTransform>()!;
        var b = item.GetComponent<RectTransform>()!.BoundsIn(view);
        var v = view.rect;
        return b.xMin >= v.xMin - 0.5f && b.xMax <= v.xMax + 0.5f && b.yMin >= v.yMin - 0.5f && b.yMax <= v.yMax + 0.5f;
    }

    [Fact]
    public void The_arrows_walk_the_portrait_strip_to_its_last_hero_and_Enter_views_it()
    {
        using var m = new MenuWorld();
        Assert.Equal("Mode0", m.Selected);                                  // the menu starts on the campaign card
        string[] column = { "Heroes", "Tasks", "Sign", "GiftBtn", "Settings" };
        // Stops at whichever round button the focus reaches first, since the layout decides which
        // one that is; the next loop climbs from there to Heroes.
        for (int i = 0; i < 4 && !column.Contains(m.Selected); i++) m.Key(Key.Left);   // across to the round buttons
        for (int i = 0; i < 5 && m.Selected != "Heroes"; i++) m.Key(Key.Up);
        Assert.Equal("Heroes", m.Selected);
        m.Key(Key.Enter);
        m.Settle();
        var skin = m.Screen<UI_Skin>(EUI.Skin);
        Assert.Equal("Head0", m.Selected);
        int last = GameData.GetDataCnt_PropHero() - 1;
        // Starting on Head0, one press per remaining hero must land exactly on the last, so a
        // skipped or doubled step shows up as a wrong name.
        for (int i = 0; i < last; i++) m.Key(Key.Right);
        Assert.Equal("Head" + last, m.Selected);
        Assert.True(InView(skin.roleHeadList!, skin.headShows[last].gameObject));
        m.Key(Key.Enter);
        // Moving the focus does not view a hero by itself; it is Enter that changes roleIdx_sel.
        Assert.Equal(last, skin.roleIdx_sel);
        m.Key(Key.Escape);
        m.Settle();
        Assert.True(m.IsOpen(EUI.Menu));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)] // every level passed
    public void The_arrows_walk_the_level_strip_to_its_last_level_locked_or_not(int passed)
    {
        int last = MatchEntry.LevelCount(EGameMode.Lv) - 1;
        // Turns the -1 marker into the full level count, which is known only at run time.
        if (passed < 0) passed = last + 1;
        using var m = new MenuWorld(EScene.Lv, prepare: () => { for (int i = 0; i < passed; i++) GameSave_Lv.AddStarFlag(i, 1); });
        var lv = m.Screen<UI_Lv>(EUI.Lv);
        // The focus starts on the next level to play. With every level passed there is no next
        // one, so it starts on the last and the loop below has nothing to walk.
        int start = Math.Min(passed, last);
        Assert.Equal("Lv" + start, m.Selected);
        for (int i = 0; i < last + 3 && m.Selected != "Lv" + last; i++) m.Key(Key.Right);
        Assert.Equal("Lv" + last, m.Selected);
        Assert.True(InView(lv.svLvs!, lv.lvInfos[last]!.gameObject));
        m.Key(Key.Enter);
        m.Settle();
        // A locked level can hold the focus, but Enter opens its start only once the levels before
        // it are passed.
        Assert.Equal(passed >= last, m.IsOpen(EUI.Lv_Start));
    }

    [Fact]
    public void The_arrows_walk_the_task_list_and_scroll_each_row_into_view()
    {
        using var m = new MenuWorld();
        m.Press(m.Button(m.Screen<UIBase>(EUI.Menu), "Tasks"));
        var task = m.Screen<UI_Task>(EUI.Task);
        // Presses Down more often than there are rows, so the focus also has to stay on the bottom
        // row once it is there.
        for (int i = 0; i < task.tasks.Count + 2; i++) m.Key(Key.Down);
        var last = task.tasks[^1];
        Assert.Equal(last.claimButton!.gameObject.name, m.Selected);
        Assert.True(InView(task.svTasks!, last.gameObject));
    }

    [Fact]
    public void Escape_closes_the_top_dialog_first_and_only_a_key_nobody_takes_asks_to_quit()
    {
        using var m = new MenuWorld(signed: false);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Sign), "Claim"));
        // The list runs from the bottom screen to the top one, so the next Escape must remove
        // ShowGet and leave the sign-in beneath it.
        Assert.Equal(new[] { EUI.Menu, EUI.Sign, EUI.ShowGet }, m.Open());
        m.Key(Key.Escape); m.Settle();
        Assert.Equal(new[] { EUI.Menu, EUI.Sign }, m.Open());
        m.Key(Key.Escape); m.Settle();
        Assert.Equal(new[] { EUI.Menu }, m.Open());
        // Two Escapes have been taken by dialogs so far, and neither may also have reached the
        // host. The third finds the menu alone, asks the host to quit and leaves the menu open.
        Assert.DoesNotContain("host.exitGame", m.hostLog);
        m.Key(Key.Escape); m.Settle();
        Assert.Equal(new[] { EUI.Menu }, m.Open());
        Assert.Contains("host.exitGame", m.hostLog);
    }

    [Fact]
    public void Escape_waits_while_a_dialog_waits_for_the_host()
    {
        using var m = new MenuWorld();
        m.Show(EUI.Gift, new UIShowParam_Gift(EGift.Gold));
        // The claim stays pending, so the Escape that follows must neither close the gift screen
        // under the coming answer nor fall through to the quit request.
        m.Tap(m.Button(m.Screen<UIBase>(EUI.Gift), "Claim"));   // the host never answers here
        m.Key(Key.Escape); m.Settle();
        Assert.True(m.IsOpen(EUI.Gift));
        Assert.DoesNotContain("host.exitGame", m.hostLog);
    }

    [Theory]
    [InlineData(EScene.Menu, EUI.Menu)]
    [InlineData(EScene.Lv, EUI.Lv)]
    public void Every_screen_a_scene_can_reach_is_registered_in_it(EScene scene, EUI first)
    {
        using var m = new MenuWorld(scene);
        // Building the world fills the static registry UIMgr.uis for this scene. A screen that is
        // reachable but not in it is listed in missing, so a failure names the screen to register.
        var reachable = MenuScenes.Reachable(first);
        // The scene change screen comes with the scene flow's scenes.
        var missing = reachable.Where(ui => ui != EUI.ConvertScene && !UIMgr.uis.ContainsKey(ui)).ToList();
        Assert.Empty(missing);
        Assert.Empty(m.Unregistered());
    }

    [Fact]
    public void The_menu_plays_its_music_and_a_drag_across_the_hero_turns_it()
    {
        using var m = new MenuWorld();
        var music = m.w.FindObjectOfType<MusicCtrl>();
        Assert.NotNull(music);
        Assert.Equal(MusicType.BGM, music!.type);
        Assert.Equal(SoundBank.BgmNames[(int)EBgm.Menu], music._sound!.clip!.name);

        var show = m.Screen<UI_Menu>(EUI.Menu).roleShow!;
        var model = show.roles[show.showIdx]!.transform;
        // Stops the model from turning by itself, so that the measured angle comes from the drag
        // alone.
        show.idleTurn = 0;
        var before = model.localRotation;
        var area = m.Screen<UIBase>(EUI.Menu).transform.FindDeep("RoleShow")!.GetComponent<RectTransform>()!;
        var r = area.rect;
        var at = RectTransformUtility.WorldToScreenPoint(area, new System.Numerics.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        for (int i = 0; i <= 6; i++)
        {
            // One pass is one frame: open the input frame, place the pointer, then tick. The
            // pointer is down for i = 0 to 5, at offsets 0 to 100, and is released on the last
            // pass.
            m.w.Input.BeginFrame();
            m.w.Input.SetPointer(0, at + new System.Numerics.Vector2(i * 20, 0), i < 6);
            m.w.Tick();
        }
        // The angle between two rotations is twice the arc cosine of their dot product, turned
        // into degrees. Abs is needed because a quaternion and its negative are the same rotation,
        // and Clamp keeps rounding above 1 from giving NaN. The expected turn is 100 x 0.6 = 60
        // degrees, well inside the range.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, model.localRotation)), 0, 1)) * 57.29578f;
        Assert.InRange(turned, 30, 120);                 // 100 units dragged at 0.6 degrees a unit
        Assert.False(show.dragging);
    }

    [Fact]
    public void The_match_screens_of_the_menus_open_nothing_they_do_not_bring()
    {
        // The set has to be closed: whatever can be opened from one of these three must itself be
        // one of the three.
        var screens = new[] { EUI.Gift, EUI.ShowGet, EUI.RoleStrengthen };
        foreach (var ui in screens)
            Assert.All(MenuScenes.Reachable(ui), r => Assert.Contains(r, screens));
    }

    [Fact]
    public void Settings_are_written_to_their_own_file_and_heard_at_once_never_in_a_save()
    {
        using var m = new MenuWorld();
        m.Press(m.Button(m.Screen<UIBase>(EUI.Menu), "Settings"));
        var ui = m.Screen<UI_Settings>(EUI.Settings);
        m.Press(m.Button(ui, "Music"));
        m.Press(m.Button(ui, "SoundDown"));
        m.Press(m.Button(ui, "SoundDown"));
        Assert.Equal((false, 80), (Music.On_BGM, Music.Vol_EFM));
        // The result code tells a file that was really read from one that was missing or
        // unreadable, so the values compared next come from disk.
        var file = Settings.Load(m.dir, out var read);
        Assert.Equal(Settings.LoadResult.Read, read);
        Assert.Equal((false, 80, true), (file.music, file.soundVolume, file.sound));
        Assert.Empty(m.writes);                                    // no save file touched
        Assert.False(m.Button(ui, "Fullscreen").interactable);     // no window here
    }

    [Fact]
    public void A_new_language_reloads_the_texts_and_the_menu()
    {
        using var m = new MenuWorld();
        m.Show(EUI.Settings);
        m.Press(m.Button(m.Screen<UIBase>(EUI.Settings), "Chinese"));
        Assert.Equal("cn", GameData.language);
        Assert.Equal("铁壁", GameData.GetData_PropHero(0).name);
        Assert.Equal("cn", Settings.Load(m.dir, out _).language);
        // A world that has loaded no scene has a null activeScene, so finding the menu's path here
        // shows that the menu was loaded anew.
        Assert.Equal(SceneNames.Menu, m.w.Scenes.activeScene?.path);
    }
}
