/*
 * Checks what a player is told when the game cannot start as usual. The first class loads damaged
 * documents through GameData.Init and turns LoadError into text with ErrorPage.Describe. The
 * second tries DataFolderCheck.Probe on real folders, then runs the launcher in a hidden window,
 * where a script answers the page about the unusable folder. GameData and GameSave are static, so
 * they are reset before a load or launch, and Launch leaves its findings in the static Seen.
 */
using Teskal.App;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

// The pages read the game's static tables and the launcher fills them: one at a time.
[Collection("Raylib window")]
public class DataErrorTextTests
{
    /// <summary>
    /// Gives doc to the loader as the main data file and a harmless "k = v" for other paths, so an
    /// error can only come from doc. Language 1 reads from Datas/en, language 0 from Datas/cn.
    /// </summary>
    static DataLoadError? ErrorOf(string doc)
    {
        GameData.Reset();
        GameData.Init(p => p.EndsWith("datas", StringComparison.Ordinal) ? doc : "k = v", 1);
        return GameData.LoadError;
    }

    public static TheoryData<string, string[]> Documents => new()
    {
        // document, what the English page must say
        { "{\n  \"propHeroes\": [\n    { \"hp\": \"lots\" }\n  ]\n}", new[] { "\"Datas/en/datas\" is damaged at line 3:", "the value of \"hp\" (hero table, entry 1) must be a whole number." } },
        { "{\"propHeroes\":[{\"hp\":1},{\"hp\":1.5}]}", new[] { "at line 1:", "\"hp\" (hero table, entry 2) must be a whole number" } },
        { "{\"propHeroes\":[{\"name\":7}]}", new[] { "\"name\" (hero table, entry 1) must be a text in quotes" } },
        { "{\"propHeroes\": 3}", new[] { "the value of \"propHeroes\" must be a list in square brackets [ ]" } },
        { "{\n\"propHeroes\": [\n{\"hp\": 1,,}\n", new[] { "is damaged at line 3:", "a comma, bracket or quote is missing or out of place" } },
        { "{ \"propHeroes\": [", new[] { "is damaged at line 1:", "the text breaks off there" } },
        { "   ", new[] { "The game file \"Datas/en/datas\" is empty." } },
        { "{\"propHeroes\":[]}", new[] { "has no entries in its hero table." } },
        { "{\"propHeroes\":[{}],\"tasks\":[{},{}]}", new[] { "has only 2 entries in its task table; it needs at least 21." } },
    };

    [Theory, MemberData(nameof(Documents))]
    public void The_page_names_file_line_and_fault_without_the_readers_words(string doc, string[] says)
    {
        var text = ErrorPage.Describe(ErrorOf(doc)!);
        foreach (var s in says) Assert.Contains(s, text);
        // Words like these appear in the messages of .NET's JSON reader, such as "could not be
        // converted to System.Int32. Path: $". Finding one means that an exception text was passed
        // on to the player.
        foreach (var word in new[] { "System.", "Json", "Path:", "$.", "LineNumber", "BytePosition", "Exception", "Int32", "converted" })
            Assert.DoesNotContain(word, text);
        Assert.Contains("Reinstall the game or put the file back", text);
    }

    [Fact]
    public void The_page_speaks_the_players_language_and_needs_no_localization_file()
    {
        GameData.Reset();
        // The reader returns null for the other files, so the Chinese text has to come from what
        // is built into the program.
        GameData.Init(p => p.EndsWith("datas", StringComparison.Ordinal) ? "{\"propHeroes\":[{\"hp\":true}]}" : null, 0);
        var text = ErrorPage.Describe(GameData.LoadError!);
        Assert.Contains("游戏文件“Datas/cn/datas”在第1行损坏：", text);
        Assert.Contains("“hp”（英雄表第1项）的值必须是整数。", text);

        GameData.Reset();
        // The other way round: the main file gives null, which counts as missing, while the rest
        // can be read.
        GameData.Init(p => p.EndsWith("datas", StringComparison.Ordinal) ? null : "k = v", 1);
        Assert.StartsWith("The game file \"Datas/en/datas\" is missing or cannot be read.", ErrorPage.Describe(GameData.LoadError!));
        // Clears the error, which would otherwise stay in the static store for the next test.
        GameData.Reset();
    }

    [Fact]
    public void The_shipped_texts_have_the_same_placeholders_as_the_built_in_ones()
    {
        // The pages fall back on built-in texts: the shipped ones must fill in the same way.
        foreach (var lang in new[] { "en", "cn" })
        {
            var file = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "Datas", lang, "localization"));
            // The split stops after the first " = ", so a text may contain that sign itself.
            // ToDictionary throws if a key is listed twice.
            var keys = file.Where(l => l.StartsWith("dataerr_", StringComparison.Ordinal) || l.StartsWith("nosave_", StringComparison.Ordinal))
                .Select(l => l.Split(" = ", 2)).ToDictionary(p => p[0], p => p[1]);
            Assert.True(keys.Count >= 30, lang);
            // The page fills its values in where these letters stand, so a translation that drops
            // them would lose a number or a name.
            Assert.Contains("xx", keys["dataerr_table_short"]);
            Assert.Contains("ww", keys["dataerr_table_short"]);
            // This looks for a backslash followed by n, not a real line break: the file holds one
            // entry per line.
            Assert.Contains("\\n", keys["nosave_file"]);
        }
    }
}

[Collection("Raylib window")]
public class DataFolderTests
{
    static string Temp() => Directory.CreateTempSubdirectory("teskal-folder-").FullName;

    [Fact]
    public void A_usable_folder_is_created_and_left_without_the_probe()
    {
        // Neither "new" nor "data" exists yet, so Probe has to create both levels, and it must
        // remove whatever it writes there as a trial.
        var dir = Path.Combine(Temp(), "new", "data");
        Assert.Null(DataFolderCheck.Probe(dir));
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_file_in_the_folders_place_or_above_it_is_found()
    {
        var file = Path.Combine(Temp(), "data");
        File.WriteAllText(file, "not a folder");
        Assert.Equal(FolderProblem.IsAFile, DataFolderCheck.Probe(file)?.Problem);
        // A folder below a file cannot be created, and the cause is the same, so the same problem
        // is expected. If Probe found nothing, ?. would give null and the comparison would fail.
        Assert.Equal(FolderProblem.IsAFile, DataFolderCheck.Probe(Path.Combine(file, "below"))?.Problem);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [SkippableFact]
    public void A_folder_that_cannot_be_written_is_found()
    {
        // A process folder refuses new files even to the superuser.
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/proc/self"), "no /proc here");
        Assert.Equal(FolderProblem.NotWritable, DataFolderCheck.Probe("/proc/self")?.Problem);

        // The skip above has already ended the test on other systems. A plain check like this is
        // what the platform analyzer understands for the file mode calls below.
        if (!OperatingSystem.IsLinux()) return;
        var ro = Temp();
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var f = DataFolderCheck.Probe(ro);
            // The superuser can write in spite of the mode bits, so Probe finds no problem there.
            // The skip leaves by an exception, and finally still gives the write right back.
            Skip.If(f == null, "running as a user that writes into read-only folders");
            Assert.Equal(FolderProblem.NotWritable, f!.Problem);
        }
        finally { File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    /// <summary>
    /// Runs the program with a script and returns the exit code and the error text. The script gets
    /// a folder of its own, because dataDir may be a plain file. The scene and the saving flag are
    /// taken in atExit, while the world can still be asked.
    /// </summary>
    static (int code, string err) Launch(string dataDir, string script, params string[] more)
    {
        GameData.Reset(); GameSave.Reset();
        var dir = Temp();
        var s = Path.Combine(dir, "s.txt");
        File.WriteAllText(s, script);
        var err = new StringWriter();
        var args = new List<string> { "--hidden", "--fixed-step", "--unpaced", "--data-dir", dataDir, "--script", s, "--lang", "en", "--quit-after", "10" };
        args.AddRange(more);
        int code = Launcher.Run(args.ToArray(), TextWriter.Null, err, atExit: w => Seen = (w.Scenes.activeScene?.path, GameSave.SavingEnabled));
        return (code, err.ToString());
    }

    /// <summary>
    /// Set only by atExit in Launch, so read it after the call and before the next one. If atExit
    /// did not run, it would still hold the values of an earlier launch.
    /// </summary>
    static (string? scene, bool saving) Seen;

    /// <summary>
    /// The page can be left by the esc key or by a tap. The tap goes to a fixed point, so a change
    /// in the page's layout can break the second row.
    /// </summary>
    [SkippableTheory]
    [InlineData("await scene Scenes/NoSave 2\nframes 1\nkey esc\n")]
    [InlineData("await scene Scenes/NoSave 2\nframes 2\ntap 810 528\nframes 2\n")]
    public void Quitting_at_the_page_ends_with_a_clear_message_and_code_4(string script)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        var file = Path.Combine(Temp(), "data");
        File.WriteAllText(file, "x");
        // The 600 further frames leave the script far from its end, so the exit code has to come
        // from quitting at the page.
        var (code, err) = Launch(file, script + "frames 600\n");
        Assert.Equal(Launcher.ExitNoDataFolder, code);
        Assert.Contains($"Teskal Arena did not start: the data folder {file} is a file", err);
        Assert.Equal(DataFolderPage.ScenePath, Seen.scene);
    }

    [SkippableFact]
    public void Playing_on_without_saving_reaches_the_first_scene_and_writes_nothing()
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        var file = Path.Combine(Temp(), "data");
        File.WriteAllText(file, "x");
        var (code, err) = Launch(file, "await scene Scenes/NoSave 2\nframes 2\nkey enter\nframes 10\n");
        Assert.Equal(0, code);
        Assert.Contains("playing without saving", err);
        // The game is at its first scene with saving switched off; the usable folder below reaches
        // the same scene with saving on.
        Assert.Equal((SceneRegistry.Start, false), Seen);
        Assert.Equal("x", File.ReadAllText(file));
        Assert.Equal(100, GameSave_Base.GetMoney(EMoney.Gold)); // fresh records in memory
    }

    [SkippableFact]
    public void A_usable_folder_goes_straight_to_the_first_scene()
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        // No key is pressed: if the page about the folder came up, it would wait for an answer and
        // the first scene would not be reached.
        var (code, _) = Launch(Path.Combine(Temp(), "data"), "frames 3\n");
        Assert.Equal(0, code);
        Assert.Equal((SceneRegistry.Start, true), Seen);
    }
}
