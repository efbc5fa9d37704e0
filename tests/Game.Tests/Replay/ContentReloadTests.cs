/*
 * Plays a level on a private copy of the shipped content, edits a file in that copy and presses
 * F5. Whether the scene was built again is judged by identity: a rebuild gives a different
 * GameCtrl object, a refused reload keeps the same one. The on-screen note tells what happened.
 * The tables and the level and arena catalogs are static, so the class shares the GameState
 * collection, whose tests do not run in parallel with each other.
 */
using Teskal.Engine;
using Teskal.Tests.Flow;

namespace Teskal.Tests.Replay;

/// <summary>
/// F5 under --debug while a level is played on a copy of the content: an edit is taken in and the scene built
/// again from it; a broken file is named on screen with its line, and what was read before stays in use.
/// </summary>
[Collection("GameState")]
public class ContentReloadTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("teskal-content-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts from an unedited copy
    /// and the shipped files are never written to.
    /// </summary>
    public ContentReloadTests()
    {
        var shipped = Data.Docs.ShippedContent();
        foreach (var dir in new[] { "Datas", "levels", "buffs", "templates", "arenas", "bosses" })
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, dir), "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(_content, Path.GetRelativePath(shipped, f));
                // File.Copy does not create folders, so the target's folder has to exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
    }

    /// <summary>
    /// Runs after the test method, whose using has by then disposed the FlowRun that was reading
    /// from this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, true);

    string Level => Path.Combine(_content, "levels", "level_01.json");
    string Datas => Path.Combine(_content, "Datas", "en", "datas.json");

    /// <summary>
    /// Looks for a root object by name first, then for the component anywhere. Null means no match
    /// is built, which the waits below rely on while a scene is changing.
    /// </summary>
    static GameObject? Ctrl(World w)
    {
        foreach (var r in w.Roots) if (r.name == "GameCtrl") return r;
        return w.FindObjectOfType<GameCtrl>()?.gameObject;
    }

    FlowRun InLevel()
    {
        var r = new FlowRun(new GameStartOptions { language = "en", seed = 1, start = new MatchRequest(EGameMode.Lv, 0) }, contentRoot: _content);
        // The scene can become current before its controller exists, so both are awaited, each
        // with its own time limit in seconds.
        r.UntilScene("Scenes/Game_lv1", 30).Until(() => Ctrl(r.world) != null, 5, "the level built");
        r.h.Frames(10);
        return r;
    }

    // Which builder each combat template path has: a refused reload registers nothing.
    static List<object> TemplatesNow(FlowRun r) => CombatTemplates.Registered.Select(p => (object)r.world.Templates.Find(p)!).ToList();

    /// <summary>
    /// A note that exists but is hidden counts as none.
    /// </summary>
    static string? Note(World w) => RunNote.Find(w) is { } n && n.gameObject.activeSelf ? n.text : null;

    [Fact]
    public void An_edited_level_is_taken_in_and_the_scene_built_again()
    {
        using var r = InLevel();
        var before = Ctrl(r.world)!;
        Assert.Equal("grass", LevelCatalog.Get(EGameMode.Lv, 0)!.arena.floor);
        // Needs this exact spelling and spacing in level_01.json. If the file is formatted
        // differently, Replace changes nothing and the check for "snow" fails.
        File.WriteAllText(Level, File.ReadAllText(Level).Replace("\"floor\": \"grass\"", "\"floor\": \"snow\""));

        r.h.Key(Key.F5);
        // Waits for a controller that is neither null nor the earlier one, so the gap between the
        // two scenes does not count as rebuilt.
        r.Until(() => Ctrl(r.world) is { } c && c != before, 10, "the level built again");
        Assert.Equal("snow", LevelCatalog.Get(EGameMode.Lv, 0)!.arena.floor);
        Assert.Equal("Scenes/Game_lv1", r.scene);
        Assert.Contains("reloaded", Note(r.world));
    }

    public static TheoryData<string, string, string> Breaks => new()
    {
        // what is broken, how, and what the note names
        { "level", "\"floor\": \"grass\"},,", "levels/level_01.json: not valid level data: line 3" },
        { "datas", "{{", "Datas/en/datas" },
        { "templates", "{{", "templates/combat.json: line 1" },
        { "arsenal", "{{", "templates/arsenal.json: line 1" },
        { "bosses", "{{", "bosses/bosses.json: line 1" },
        { "arena", "{{", "arenas/kill_crossroads.json: not valid arena data: line 1" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_file_is_named_with_its_line_and_the_old_content_stays(string which, string breakWith, string named)
    {
        using var r = InLevel();
        // Taken before the file is broken: the checks after F5 compare these same objects, so an
        // equal but freshly loaded copy would fail too.
        var ctrl = Ctrl(r.world)!;
        var table = GameData.dataRoot;
        var level = LevelCatalog.Get(EGameMode.Lv, 0);
        var arenas = ArenaCatalog.Of(EGameMode.Vs_Kill).Count;
        var file = which switch
        {
            "level" => Level,
            "datas" => Datas,
            "arsenal" => Path.Combine(_content, "templates", "arsenal.json"),
            "bosses" => Path.Combine(_content, "bosses", "bosses.json"),
            "arena" => Path.Combine(_content, "arenas", "kill_crossroads.json"),
            _ => Path.Combine(_content, "templates", "combat.json"),
        };
        var templates = TemplatesNow(r);
        var text = File.ReadAllText(file);
        File.WriteAllText(file, which == "level" ? text.Replace("\"floor\": \"grass\"}", breakWith) : breakWith + text);

        // A refused reload has no new scene to wait for, so a fixed five frames are stepped
        // instead.
        r.h.Key(Key.F5).Frames(5);
        var note = Note(r.world);
        Assert.NotNull(note);
        Assert.Contains(named, note);
        // The datas row names only the path, so the mention of a line is checked separately here.
        if (which == "datas") Assert.Contains("line", note);
        Assert.Same(table, GameData.dataRoot);
        Assert.Same(level, LevelCatalog.Get(EGameMode.Lv, 0));
        Assert.Null(GameData.LoadError);
        Assert.True(GameData.localization.Count > 100);
        Assert.Same(ctrl, Ctrl(r.world));   // the match goes on, not rebuilt
        Assert.Equal(templates, TemplatesNow(r));
        Assert.Equal(arenas, ArenaCatalog.Of(EGameMode.Vs_Kill).Count);

        // Mended, the next F5 takes it in.
        File.WriteAllText(file, text);
        // The restored text equals what was loaded at the start, so F5 rebuilds the scene even
        // when the content has not changed.
        r.h.Key(Key.F5);
        r.Until(() => Ctrl(r.world) is { } c && c != ctrl, 10, "the level built again");
        Assert.Contains("reloaded", Note(r.world));
        Assert.NotEqual(templates, TemplatesNow(r));   // the templates were read again too
    }

    [Fact]
    public void Without_debug_F5_does_nothing()
    {
        using var r = InLevel();
        Log.debug = false;
        var ctrl = Ctrl(r.world)!;
        // Broken on purpose: had F5 been obeyed, a note would name the file. No note and the same
        // controller together show that the key was ignored.
        File.WriteAllText(Level, "{");
        r.h.Key(Key.F5).Frames(5);
        Assert.Null(Note(r.world));
        Assert.Same(ctrl, Ctrl(r.world));
    }
}
