/*
 * Follows a player's level from the editor to disk and back into play: PlayerLevels.Save checks
 * and writes it, LevelCatalog.LoadPlayer reads the folder into entries, and PlayerMatch.Set hands
 * a document to the match about to be built. The data folder, catalogue, match choice and saves
 * are static, so both classes sit in the GameState collection, which keeps their tests from
 * running at the same time. PlayerLevelTests works in a temporary folder with its own reset, while
 * OwnLevelSelectTests leaves the set-up to MenuWorld and looks at the level select itself.
 */
using Teskal.Tests.Level;

namespace Teskal.Tests.Editor;

// The player's levels on disk: names made safe, writes that never leave half a file or replace a stranger's
// file unasked, the level select's reading (refused files named, nothing thrown), and a saved level played.
[Collection("GameState")]
public class PlayerLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees files written by another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tk-own").FullName;

    public PlayerLevelTests()
    {
        // The reset runs before the path is set, so nothing it puts back can replace the temporary
        // folder.
        GameReset.All();
        DataFolder.Path = _dir;
    }

    public void Dispose()
    {
        GameReset.All();
        // Only a folder that is already gone is tolerated; any other failure to delete still shows
        // up as an error.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The folder test is also what makes the "../../x" template in BadFiles an unknown one.
    /// </summary>
    static bool AnyTemplate(string path) => path.StartsWith("enemies/", StringComparison.Ordinal) || path.StartsWith("breaks/", StringComparison.Ordinal)
        || path.StartsWith("loots/", StringComparison.Ordinal);

    /// <summary>
    /// The name is lowered, spaces become underscores, and dots, separators and characters barred
    /// from file names are dropped before ".json" is added: "/abs/path.json" gives
    /// "abspathjson.json". If nothing is left the name is "level", a reserved device name gets a
    /// suffix, and letters outside Latin stay.
    /// </summary>
    [Theory]
    [InlineData("Quarry", "quarry.json")]
    [InlineData("My First Level", "my_first_level.json")]
    [InlineData("../../etc/passwd", "etcpasswd.json")]
    [InlineData("..\\..\\Windows\\win.ini", "windowswinini.json")]
    [InlineData("/abs/path.json", "abspathjson.json")]
    [InlineData("..", "level.json")]
    [InlineData("   ", "level.json")]
    [InlineData("CON", "con_level.json")]
    [InlineData("采石场 2", "采石场_2.json")]
    [InlineData("a\0b:c*d?e\"f<g>h|i", "abcdefghi.json")]
    public void A_typed_name_becomes_a_plain_file_name_in_the_levels_folder(string typed, string file)
    {
        Assert.Equal(file, PlayerLevels.FileNameFor(typed));
        var path = PlayerLevels.PathOf(file)!;
        // Comparing the parent folder with the full levels path proves that the name did not climb
        // out or go into a subfolder.
        Assert.Equal(Path.GetFullPath(PlayerLevels.FolderPath), Path.GetDirectoryName(path));
    }

    /// <summary>
    /// PathOf does not repair a name as FileNameFor does: a separator, another extension or an
    /// empty name gives null, which callers must handle.
    /// </summary>
    [Theory]
    [InlineData("../x.json")]
    [InlineData("sub/x.json")]
    [InlineData("x.txt")]
    [InlineData("")]
    public void A_file_name_that_is_not_a_plain_one_of_the_folder_has_no_path(string file) => Assert.Null(PlayerLevels.PathOf(file));

    /// <summary>
    /// Place writes into the layout on show, so the order matters: four items go into the first
    /// round, "heavy" into the second round's first layout and "kamikaze" into its second.
    /// </summary>
    static LevelEdit TwoRounds()
    {
        var e = LevelEdit.New("Two rounds");
        e.Place(PaletteItem.Find("wall")!, 0, 0);
        e.Place(PaletteItem.Find("shooter")!, 3, 6);
        e.Place(PaletteItem.Find("crate")!, -5, 2);
        e.Place(PaletteItem.Find("tuft")!, 8, -8);
        e.AddRound();
        e.Place(PaletteItem.Find("heavy")!, -3, 6);
        e.AddLayout();
        e.Place(PaletteItem.Find("kamikaze")!, 5, 5);
        return e;
    }

    [Fact]
    public void A_saved_level_reads_back_equal_in_the_level_list()
    {
        var e = TwoRounds();
        // ownFile names the file this level already belongs to; null means it has none yet.
        var r = PlayerLevels.Save(e, "two.json", ownFile: null, replace: false, AnyTemplate);
        Assert.Equal(PlayerLevels.ESave.Saved, r.result);
        Assert.False(e.dirty);
        // The text is written to a ".tmp" neighbour first, and none may stay behind after a save
        // that worked.
        Assert.False(File.Exists(Path.Combine(PlayerLevels.FolderPath, "two.json.tmp")));
        LevelCatalog.LoadPlayer(PlayerLevels.FolderPath, AnyTemplate);
        var entry = Assert.Single(LevelCatalog.PlayerLevels);
        Assert.Empty(entry.errors);
        // The documents are compared as JSON, which covers the rounds, layouts and placed items
        // without naming each field.
        Assert.Equal(LevelEdit.ToJson(e.doc), LevelEdit.ToJson(entry.doc!));
    }

    [Fact]
    public void A_level_with_errors_is_not_saved_and_says_why()
    {
        var e = LevelEdit.New();
        // A wall on the start point makes a level that the check refuses, and Save must run that
        // check before it touches the disk.
        e.Place(PaletteItem.Find("wall")!, e.Layout.start!.x, e.Layout.start.z);
        var r = PlayerLevels.Save(e, "bad.json", null, false, AnyTemplate);
        Assert.Equal(PlayerLevels.ESave.Refused, r.result);
        Assert.Contains(r.errors, x => x.Contains("start point"));
        // Either no folder at all or an empty one counts as nothing written.
        Assert.False(Directory.Exists(PlayerLevels.FolderPath) && Directory.GetFiles(PlayerLevels.FolderPath).Length > 0);
    }

    [Fact]
    public void A_file_the_editor_did_not_write_is_replaced_only_when_confirmed()
    {
        Directory.CreateDirectory(PlayerLevels.FolderPath);
        var theirs = Path.Combine(PlayerLevels.FolderPath, "quarry.json");
        File.WriteAllText(theirs, "hand written");
        var e = LevelEdit.New("Quarry");
        Assert.Equal(PlayerLevels.ESave.NeedsConfirm, PlayerLevels.Save(e, "quarry.json", ownFile: null, replace: false, AnyTemplate).result);
        Assert.Equal("hand written", File.ReadAllText(theirs));
        // Owning some other file gives no right to this one: ownFile has to match the name being
        // saved.
        Assert.Equal(PlayerLevels.ESave.NeedsConfirm, PlayerLevels.Save(e, "quarry.json", ownFile: "other.json", replace: false, AnyTemplate).result);
        // Its own file it writes again without asking; a stranger's once the player agreed.
        Assert.Equal(PlayerLevels.ESave.Saved, PlayerLevels.Save(e, "quarry.json", ownFile: null, replace: true, AnyTemplate).result);
        Assert.Equal(PlayerLevels.ESave.Saved, PlayerLevels.Save(e, "quarry.json", ownFile: "quarry.json", replace: false, AnyTemplate).result);
        // "hand written" is not valid level data, so a document that parses shows the text was
        // really replaced.
        Assert.NotNull(LevelDoc.Parse(File.ReadAllText(theirs), out _));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole()
    {
        Directory.CreateDirectory(PlayerLevels.FolderPath);
        var path = Path.Combine(PlayerLevels.FolderPath, "mine.json");
        File.WriteAllText(path, "old");
        // The temporary file's place is taken by a folder: the write cannot happen.
        Directory.CreateDirectory(path + ".tmp");
        // WriteWhole reports failure through its result and a reason instead of throwing. The
        // target is untouched because the text has to be complete in the temporary file first.
        Assert.False(PlayerLevels.WriteWhole(path, "new", out var why));
        Assert.NotEmpty(why);
        Assert.Equal("old", File.ReadAllText(path));
    }

    /// <summary>
    /// Each row is a file name, its text and a part of the expected reason. The rows go from text
    /// that is no JSON, through JSON that gives no document ("null") or a number beyond 32 bits
    /// (99999999999999), to well-formed levels that break a rule. Null entries and 5000 open
    /// brackets must end as a reason too, not as an exception.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "notjson.json", "this is not json", "not valid level data" },
        { "empty.json", "", "not valid level data" },
        { "nulldoc.json", "null", "not valid level data" },
        { "typo.json", """{ "rounds": [], "roundz": 1 }""", "unknown key 'roundz'" },
        { "norounds.json", """{ "rounds": [] }""", "the level has no round" },
        { "nulls.json", """{ "maps": { "a": null }, "decos": { "b": null }, "rounds": [ null, { "layouts": [ null ] } ] }""", "the round has no layout" },
        { "nullentries.json", """{ "maps": { "a": [ null ] }, "rounds": [ { "layouts": [ { "maps": [ null, "a" ], "start": { "x": 0, "z": 0 }, "exit": { "x": 0, "z": 5 }, "enemies": [ null ], "breakables": [ null ], "walls": [ null ] } ] } ] }""", "is empty (null)" },
        { "huge.json", """{ "arena": { "width": 1e30, "depth": 1e30 }, "rounds": [ { "layouts": [ { "start": { "x": 0, "z": 0 }, "exit": { "x": 0, "z": 5 } } ] } ] }""", "arena: width and depth" },
        { "overflow.json", """{ "enemy_lv": 99999999999999, "rounds": [] }""", "not valid level data" },
        { "deep.json", new string('[', 5000), "not valid level data" },
        { "template.json", """{ "rounds": [ { "layouts": [ { "start": { "x": 0, "z": 0 }, "exit": { "x": 0, "z": 5 }, "enemies": [ { "template": "../../x" } ] } ] } ] }""", "unknown template" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_the_reader_refuses_is_named_with_its_reason_and_not_offered(string file, string text, string reason)
    {
        Directory.CreateDirectory(PlayerLevels.FolderPath);
        File.WriteAllText(Path.Combine(PlayerLevels.FolderPath, file), text);
        // A good level lies beside the bad one, so the test also shows that one refused file does
        // not stop the rest from being listed.
        Assert.Equal(PlayerLevels.ESave.Saved, PlayerLevels.Save(LevelEdit.New("Fine"), "fine.json", null, false, AnyTemplate).result);
        LevelCatalog.LoadPlayer(PlayerLevels.FolderPath, AnyTemplate);
        var bad = LevelCatalog.GetPlayer(file)!;
        Assert.False(bad.Offered);
        Assert.Contains(bad.errors, x => x.Contains(reason));
        Assert.True(LevelCatalog.GetPlayer("fine.json")!.Offered);
    }

    [Theory]
    [InlineData(true, EditorScene.Path)]
    [InlineData(false, UIMgr.Scene_Level)]
    public void A_level_played_from_the_editor_goes_back_to_it_and_one_from_the_level_select_to_the_levels(bool fromEditor, string back)
    {
        var doc = TwoRounds().doc;
        // The choice is set in beforeBuild because the build reads it. The empty file name marks a
        // level that was never saved, so there is no name to keep stars under.
        using var m = new ShippedMatch(EGameMode.Lv, 0, seed: 1, beforeBuild: () => PlayerMatch.Set(doc, "", editor: fromEditor));
        Assert.True(m.Play(maxSeconds: 600).won);
        // Never saved: nothing is written, the results show the stars just earned.
        Assert.False(File.Exists(DataFolder.FileOf(PlayerLevelRecords.FileName)));
        // An empty builder is enough: the way back needs a registered scene to go to, not a
        // working editor.
        m.w.Scenes.Register(EditorScene.Path, (_, _) => { });
        m.Close(EUI.Total, 0);
        // The scene change may open a few frames after the results close, so up to ten are
        // allowed; if it never opens, the check below fails.
        for (int i = 0; i < 10 && m.screens[EUI.ConvertScene].IsClosed(); i++) m.k.Frame();
        Assert.Equal(back, ((UIShowParam_ConvertScene)m.screens[EUI.ConvertScene].showParam!).name);
    }

    /// <summary>
    /// A number picks a shipped level, "new" a blank one with an empty name, and anything else a
    /// file of the player's, with or without ".json" and in any case.
    /// </summary>
    [Theory]
    [InlineData("new", true, "")]
    [InlineData("2", true, "Dust Road")]
    [InlineData("99", false, "--edit: level 99 is not one of the shipped levels")]
    [InlineData("mine", true, "Mine")]
    [InlineData("Mine.json", true, "Mine")]
    [InlineData("nothing", false, "--edit: levels/nothing.json: missing")]
    [InlineData("../../mine", false, "--edit: levels/mine.json")]
    public void Edit_on_the_command_line_opens_a_copy_a_level_of_the_players_or_a_new_one(string what, bool opens, string expect)
    {
        // The shipped catalogue must be loaded first: "2" is looked up in it and 99 is refused
        // against it.
        LevelCatalog.Load(new Teskal.Engine.ContentStore(Teskal.Tests.Data.Docs.ShippedContent()), _ => true);
        Assert.Equal(PlayerLevels.ESave.Saved, PlayerLevels.Save(LevelEdit.New("Mine"), "mine.json", null, false, AnyTemplate).result);
        // "../../mine" is cut down to "mine", so with mine.json in place it would simply open.
        // Deleting the file makes the error show which path was tried.
        if (what.StartsWith("../", StringComparison.Ordinal)) File.Delete(Path.Combine(PlayerLevels.FolderPath, "mine.json"));
        Assert.Equal(opens, EditorSession.OpenFromCommandLine(what, AnyTemplate, out var error));
        if (opens)
        {
            Assert.Equal(expect, EditorSession.Current.doc.name);
            // A shipped level opens as a copy: saving it writes a new level of the player's.
            Assert.Equal(what is "mine" or "Mine.json" ? "mine.json" : null, EditorSession.ownFile);
        }
        else Assert.StartsWith(expect, error);
    }

    [Fact]
    public void A_file_too_large_is_refused_unread()
    {
        Directory.CreateDirectory(PlayerLevels.FolderPath);
        // Spaces take one byte each, so the file is one byte over the limit. They are no valid
        // level either, so the reason "too large" shows that the size is checked before the text
        // is parsed.
        File.WriteAllText(Path.Combine(PlayerLevels.FolderPath, "big.json"), new string(' ', (int)PlayerLevels.MaxBytes + 1));
        LevelCatalog.LoadPlayer(PlayerLevels.FolderPath, AnyTemplate);
        Assert.StartsWith("too large", LevelCatalog.GetPlayer("big.json")!.errors.Single());
    }

    [Fact]
    public void A_level_saved_by_the_editor_plays_to_its_end_and_keeps_its_stars_apart()
    {
        var e = TwoRounds();
        Assert.Equal(PlayerLevels.ESave.Saved, PlayerLevels.Save(e, "two.json", null, false, AnyTemplate).result);
        LevelCatalog.LoadPlayer(PlayerLevels.FolderPath, AnyTemplate);
        // The document played is the one read back from disk, not the editor's own copy.
        var doc = LevelCatalog.GetPlayer("two.json")!.doc!;

        using var m = new ShippedMatch(EGameMode.Lv, 0, seed: 1, beforeBuild: () => PlayerMatch.Set(doc, "two.json", editor: false));
        Assert.True(m.built);
        // The player's level is what was built, not the first shipped one.
        Assert.Contains(m.w.Roots, r => r.name == "Level levels/two.json");
        var o = m.Play(maxSeconds: 600);
        Assert.True(o.won, o.ToString());
        // Any win earns at least one star; how many depends on how the match went, so only the
        // lower bound is checked.
        Assert.True(PlayerLevelRecords.GetStarCnt("two.json") >= 1);
        Assert.True(File.Exists(DataFolder.FileOf(PlayerLevelRecords.FileName)));
        // Stars of a player's level are kept by file name in their own records, so the campaign's
        // save stays empty, and the win pays no gold or experience.
        Assert.Empty(GameSave_Lv.data.starFlags);
        Assert.Equal((0, 0), (GameRun.overInfo.rwd_gold, GameRun.overInfo.rwd_exp));
    }
}

// The level select: the player's levels after the campaign's, marked as theirs, each starting its own match.
[Collection("GameState")]
public class OwnLevelSelectTests
{
    [Fact]
    public void The_players_levels_follow_the_campaign_and_a_refused_file_has_no_card()
    {
        using var m = new Teskal.Tests.Menu.MenuWorld(EScene.Lv, prepare: () =>
        {
            // The save comes before the raw write because it creates the levels folder that
            // File.WriteAllText needs.
            Assert.Equal(PlayerLevels.ESave.Saved, PlayerLevels.Save(LevelEdit.New("Quarry"), "quarry.json", null, false, _ => true).result);
            File.WriteAllText(Path.Combine(PlayerLevels.FolderPath, "broken.json"), "{ broken");
            // The catalogue is read: no card may say a level is locked when the screen opens.
            LevelCatalog.Load(new Teskal.Engine.ContentStore(Teskal.Tests.Data.Docs.ShippedContent()), _ => true);
        });
        var lv = m.Screen<UI_Lv>(EUI.Lv);
        Assert.Null(m.Tip);
        var content = lv.svLvs!.content!.transform;
        // The list holds the campaign's cards as well; only a player's level carries an
        // OwnLevelCard, so one match also proves that broken.json got none.
        var cards = Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).GetComponent<OwnLevelCard>()).Where(c => c != null).ToList();
        var card = Assert.Single(cards)!;
        Assert.Equal("quarry.json", card.file);
        // The last campaign card marks where the player's part begins, and the own card must lie
        // to its right.
        var last = lv.lvInfos[^1]!.GetComponent<Teskal.Engine.UI.RectTransform>()!.anchoredPosition.X;
        Assert.True(card.GetComponent<Teskal.Engine.UI.RectTransform>()!.anchoredPosition.X > last);

        // Off the view's right edge: clicked as the keyboard's Enter would.
        m.Do(() => card.btn!.onClick.Invoke());
        // The click only has to choose the level; fromEditor stays false, which sends the player
        // back to the level select after the match.
        Assert.True(PlayerMatch.Active);
        Assert.Equal(("quarry.json", false), (PlayerMatch.file, PlayerMatch.fromEditor));
    }
}
