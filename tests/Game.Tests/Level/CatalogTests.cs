/*
 * Writes level files into a temporary content folder, has LevelCatalog load them, and checks which
 * levels are offered, which problems and warnings are reported and how the level select shows
 * them. A test creates a LevelFolder, chains File calls, calls Load and then reads the static
 * catalogue. Because LevelCatalog and Log are static, the folder resets both when it is created,
 * and the two test classes share one xUnit collection so that they do not run at the same time.
 * LevelSelectTests does its loading inside the menu world's prepare callback and then presses the
 * slots' buttons.
 */
using Teskal.Engine;
using static Teskal.Tests.Level.LvWorld;

namespace Teskal.Tests.Level;

/// <summary>A content folder of the test's own with level files written into it.</summary>
sealed class LevelFolder : IDisposable
{
    /// <summary>
    /// The random part gives two folders different paths, so files left behind by one cannot turn
    /// up in another.
    /// </summary>
    public readonly string root = Path.Combine(Path.GetTempPath(), "teskal-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Load passes this registry's Contains to the catalogue, so the known template names are the
    /// ones LvWorld.RegisterTemplates adds; any other name in a level file is a problem.
    /// </summary>
    public readonly TemplateRegistry templates = new();

    public LevelFolder()
    {
        // Both subfolders must exist before File runs, because WriteAllText does not create
        // directories.
        Directory.CreateDirectory(Path.Combine(root, LevelCatalog.LevelsDir));
        Directory.CreateDirectory(Path.Combine(root, LevelCatalog.BuffsDir));
        LvWorld.RegisterTemplates(templates);
        LevelCatalog.Reset();
        Log.Reset();
    }

    /// <summary>
    /// The path is relative to the root and includes the subfolder; giving the same path twice
    /// overwrites the file.
    /// </summary>
    public LevelFolder File(string path, string text)
    {
        System.IO.File.WriteAllText(Path.Combine(root, path), text);
        return this;
    }

    public void Load() => LevelCatalog.Load(new ContentStore(root), templates.Contains);

    public void Dispose()
    {
        // The catalogue outlives the folder, so it is reset before the files go. A folder that is
        // already gone is accepted, while other errors during the delete still surface.
        LevelCatalog.Reset();
        try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}

[Collection("GameState")]
public class CatalogTests
{
    /// <summary>
    /// Two rounds: the first has one layout with two foes, the second has two layouts without
    /// enemies, which is the count of 2 read back from rounds[1].
    /// </summary>
    static readonly string Good = Doc(new[] { Layout(enemies: Foes(2)) }, new[] { Layout(), Layout(sx: 4) });

    [Fact]
    public void Levels_stages_and_the_teaching_match_are_found_by_their_file_names()
    {
        // File numbers start at 1 and catalogue indexes at 0, so level_02 is Lv 1 and stage_1 is
        // Buff 0. The teaching file is needed for an empty problem list, since its absence is
        // reported as a problem.
        using var f = new LevelFolder()
            .File("levels/level_01.json", Good).File("levels/level_02.json", Good).File("levels/teach.json", Good)
            .File("buffs/stage_1.json", Good).File("buffs/stage_2.json", Good);
        f.Load();
        Assert.Empty(LevelCatalog.problems);
        Assert.Equal(2, LevelCatalog.GetLevelCnt());
        Assert.Equal(2, LevelCatalog.GetStageCnt());
        Assert.True(LevelCatalog.IsOffered(EGameMode.Lv, 1));
        Assert.True(LevelCatalog.IsOffered(EGameMode.Buff, 0));
        Assert.True(LevelCatalog.IsOffered(EGameMode.Teach, 0));
        // With two levels the valid indexes are 0 and 1, so 2 is the first one past the end; an
        // index out of range answers false instead of throwing.
        Assert.False(LevelCatalog.IsOffered(EGameMode.Lv, 2));
        Assert.False(LevelCatalog.IsOffered(EGameMode.Lv, -1));
        Assert.False(LevelCatalog.IsOffered(EGameMode.Boss, 0));
        Assert.Equal("levels/level_02.json", LevelCatalog.GetEntry(EGameMode.Lv, 1)!.file);
        Assert.Equal(2, LevelCatalog.Get(EGameMode.Lv, 0)!.rounds[1].layouts.Count);
    }

    /// <summary>
    /// Each row pairs a file's text with a part of the expected message, so a message may be cut
    /// short. Rows built with Doc break one thing in an otherwise valid document, and the path in
    /// the message counts from 0: the second layout of the first round is rounds[0].layouts[1]. For
    /// the positions, the kit's arena is 32 wide, so an exit at x = 40 lies outside, and an exit at
    /// (0, 10) falls on the "north" piece placed at that very point.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { "{ \"rounds\": [ { \"layouts\": [ ", "not valid level data: line 1, position" },
        { "[]", "not valid level data" },
        { "{ \"rounds\": [] }", "rounds: the level has no round" },
        { Doc(new[] { Layout() }, Array.Empty<string>()), "rounds[1]: the round has no layout" },
        { Doc(new[] { "{ \"exit\": { \"x\": 0, \"z\": 5 } }" }), "rounds[0].layouts[0].start: the layout has no start point" },
        { Doc(new[] { Layout(), "{ \"start\": { \"x\": 0, \"z\": 5 } }" }), "rounds[0].layouts[1].exit: the layout has no exit" },
        { Doc(new[] { Layout(enemies: "{ \"template\": \"enemies/nobody\", \"x\": 1, \"z\": 1 }") }), "rounds[0].layouts[0].enemies[0].template: unknown template 'enemies/nobody'" },
        { Doc(new[] { Layout(enemies: "{ \"x\": 1, \"z\": 1 }") }), "rounds[0].layouts[0].enemies[0].template: the enemy names no template" },
        { Doc(new[] { Layout(extra: "\"breakables\": [ { \"template\": \"props/nothing\", \"x\": 3, \"z\": 3 } ]") }), "rounds[0].layouts[0].breakables[0].template: unknown template 'props/nothing'" },
        { Doc(new[] { Layout(enemies: $"{{ \"template\": \"{Foe}\", \"x\": 1, \"z\": 1, \"loots\": [ {{ \"obj\": \"loots/diamond\", \"rate\": 50, \"cnt_min\": 1, \"cnt_max\": 1 }} ] }}") }), "rounds[0].layouts[0].enemies[0].loots[0].obj: unknown template 'loots/diamond'" },
        { Doc(new[] { Layout(extra: "\"maps\": [ \"east\" ]") }), "rounds[0].layouts[0].maps[0]: no map piece named 'east'" },
        { Doc(new[] { Layout(extra: "\"decos\": [ \"flowers\" ]") }), "rounds[0].layouts[0].decos[0]: no decoration group named 'flowers'" },
        { Doc(new[] { Layout(ex: 40) }), "rounds[0].layouts[0].exit: the exit (40, 8) is outside the arena" },
        { Doc(new[] { Layout(ez: 10, extra: "\"maps\": [ \"north\" ]") }), "rounds[0].layouts[0].exit: the exit (0, 10) is inside obstacle maps.north[0]" },
        { Doc(new[] { Layout(sx: 5, sz: 5, extra: "\"walls\": [ { \"x\": 5, \"z\": 5, \"w\": 2, \"d\": 2, \"look\": \"pillar\" } ]") }), "rounds[0].layouts[0].start: the start point (5, 5) is inside obstacle rounds[0].layouts[0].walls[0]" },
        { Doc(new[] { Layout(extra: "\"walls\": [ { \"x\": 5, \"z\": 5, \"w\": 0, \"d\": 2 } ]") }), "rounds[0].layouts[0].walls[0]: w, d and h must be above 0" },
        { Doc(new[] { Layout(extra: "\"walls\": [ { \"x\": 5, \"z\": 5, \"look\": \"castle\" } ]") }), "rounds[0].layouts[0].walls[0].look: unknown look 'castle'" },
        { Doc(new[] { Layout(extra: "\"enemis\": []") }), "at $.rounds[0].layouts[0].enemis: unknown key 'enemis' (keys here: name, maps, decos, start, exit, enemies" },
        { Doc(new[] { Layout(enemies: $"{{ \"template\": \"{Foe}\", \"x\": 1, \"z\": 1, \"wave\": -1 }}") }), "rounds[0].layouts[0].enemies[0].wave: must be 0 or more" },
        { "{ \"arena\": { \"width\": 4 }, \"rounds\": [] }", "arena: width and depth must be between 8 and 200" },
        { "{ \"arena\": { \"floor\": \"lava\" }, \"rounds\": [] }", "arena.floor: unknown floor 'lava'" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Bad_level_data_is_named_with_its_file_and_entry_and_the_level_is_not_offered(string text, string message)
    {
        // The bad file sits between two good ones, so the test can tell a level that is refused
        // from one whose number has shifted.
        using var f = new LevelFolder().File("levels/level_01.json", Good).File("levels/level_02.json", text).File("levels/level_03.json", Good);
        Log.debug = true;
        var logged = new List<string>();
        // The handler is attached after the folder's constructor has reset the log and before
        // Load, so it collects the errors of this load.
        Log.Written += (level, line) => { if (level == "Error") logged.Add(line); };
        f.Load();
        Assert.Contains(LevelCatalog.problems, p => p.StartsWith("levels/level_02.json: ", StringComparison.Ordinal) && p.Contains(message));
        // The problems are joined because Assert.Contains on a list looks for an equal element,
        // while on a string it accepts a part of it.
        Assert.Contains("levels/level_02.json: not offered", string.Join("\n", LevelCatalog.problems));
        Assert.Contains(logged, l => l.Contains("levels/level_02.json") && l.Contains(message));
        Assert.False(LevelCatalog.IsOffered(EGameMode.Lv, 1));
        // The others are still offered, at their own numbers.
        Assert.True(LevelCatalog.IsOffered(EGameMode.Lv, 0));
        Assert.True(LevelCatalog.IsOffered(EGameMode.Lv, 2));
        // A refused file still takes its slot: three files count as 3 although index 1 is not
        // offered.
        Assert.Equal(3, LevelCatalog.GetLevelCnt());
    }

    [Fact]
    public void Loot_rows_the_roll_would_skip_are_warned_about_but_the_level_is_offered()
    {
        // The first loot row has rate 0 and the second a minimum of 3 above its maximum of 2. Each
        // gives one warning, in row order, so warnings[1] belongs to loots[1].
        var loots = $"{{ \"template\": \"{Foe}\", \"x\": 1, \"z\": 1, \"loots\": [ {{ \"obj\": \"loots/gold\", \"rate\": 0, \"cnt_min\": 1, \"cnt_max\": 1 }}, {{ \"obj\": \"loots/gold\", \"rate\": 10, \"cnt_min\": 3, \"cnt_max\": 2 }} ] }}";
        using var f = new LevelFolder().File("levels/level_01.json", Doc(new[] { Layout(enemies: loots) }));
        f.Load();
        var e = LevelCatalog.GetEntry(EGameMode.Lv, 0)!;
        Assert.True(e.Offered);
        Assert.Equal(2, e.warnings.Count);
        Assert.Contains("enemies[0].loots[1]: cnt_min 3 and cnt_max 2 drop nothing", e.warnings[1]);
    }

    [Fact]
    public void A_missing_number_a_badly_named_file_and_a_second_file_of_one_number_are_told_and_skipped()
    {
        // level_01 and level_1 both read as number 1, and level_01 is the one kept. level_04
        // stretches the count to 4 and leaves gaps at 2 and 3; extra.json has no number, and the
        // text file is passed over without a message.
        using var f = new LevelFolder()
            .File("levels/level_01.json", Good).File("levels/level_1.json", Good).File("levels/level_04.json", Good)
            .File("levels/extra.json", Good).File("levels/notes.txt", "not a level");
        f.Load();
        var p = string.Join("\n", LevelCatalog.problems);
        Assert.Contains("levels/level_1.json: not read: levels/level_01.json already is number 1", p);
        Assert.Contains("levels/extra.json: not read: the name must be level_NN.json", p);
        Assert.Contains("levels: number 2 has no file, so it is not offered", p);
        Assert.Contains("levels/teach.json: missing", p);
        Assert.DoesNotContain("notes.txt", p);
        Assert.Equal(4, LevelCatalog.GetLevelCnt());
        // Indexes 0 to 3 stand for numbers 1 to 4, so the gaps at numbers 2 and 3 are the two
        // false values in the middle.
        Assert.Equal(new[] { true, false, false, true }, Enumerable.Range(0, 4).Select(i => LevelCatalog.IsOffered(EGameMode.Lv, i)));
    }

    [Fact]
    public void Without_a_content_folder_nothing_is_offered_and_the_match_goes_back()
    {
        LevelCatalog.Reset();
        // Accepting every template name leaves the null folder as the one thing that can be
        // reported, and Single fails if a second problem appears.
        LevelCatalog.Load(new ContentStore(null), _ => true);
        Assert.Equal(0, LevelCatalog.GetLevelCnt());
        Assert.Contains("no content folder", LevelCatalog.problems.Single());
        LevelCatalog.Reset();
    }
}

[Collection("GameState")]
public class LevelSelectTests
{
    [Fact]
    public void The_level_select_shows_every_level_slot_and_never_starts_one_that_is_not_offered()
    {
        // Declared outside the try because the prepare callback creates it. The menu world is
        // disposed at the end of the try block, so the finally deletes the folder after the
        // screens are gone.
        LevelFolder? f = null;
        try
        {
            using var m = new Teskal.Tests.Menu.MenuWorld(EScene.Lv, prepare: () =>
            {
                f = new LevelFolder().File("levels/level_01.json", Good).File("levels/level_02.json", "{ broken").File("levels/level_03.json", Good);
                f.Load();
                // All three levels get a star, so the broken file is the one difference between
                // the slots and the closed one must come from the catalogue, not from missing
                // progress.
                for (int i = 0; i < 3; i++) GameSave_Lv.AddStarFlag(i, 1);
            });
            var lv = m.Screen<UI_Lv>(EUI.Lv);
            Assert.Equal(3, lv.lvInfos.Length);
            Assert.Equal(new[] { true, false, true }, lv.lvInfos.Select(i => i!.open));
            m.Press(lv.lvInfos[1]!.btnSelect!);
            Assert.False(m.IsOpen(EUI.Lv_Start));
            Assert.Equal(GameData.GetLocalization("tip_lv_locked"), m.Tip);
            // The same press on an offered slot does open the start screen, which shows that the
            // closed slot was refused and the button press itself works.
            m.Press(lv.lvInfos[2]!.btnSelect!);
            Assert.True(m.IsOpen(EUI.Lv_Start));
        }
        finally { f?.Dispose(); }
    }

    static readonly string Good = Doc(new[] { Layout(enemies: Foes(1)) });
}
