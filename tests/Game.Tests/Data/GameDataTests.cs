/*
 * Runs the static GameData loader and its localization parser, mostly on documents held in memory.
 * GameDataLoadTests goes through Init, usually by way of InitWith, and looks at the tables,
 * LoadError and the log; LocalizationTests passes lines straight to AddLocalization without any
 * Init. Both classes reset GameData in the constructor and in Dispose: xUnit creates an instance
 * per test case, and a second Init would otherwise be ignored. LogCapture switches logging on for
 * the tests that compare messages.
 */
using Teskal.Engine;

namespace Teskal.Tests.Data;

[Collection("GameState")]
public class GameDataLoadTests : IDisposable
{
    public GameDataLoadTests() => GameData.Reset();
    public void Dispose() => GameData.Reset();

    /// <summary>
    /// A null document is left out of the reader and so counts as missing, while an empty text is
    /// present but has no content. The default localization is valid, so in tests that vary only
    /// the tables any LoadError comes from them.
    /// </summary>
    static void InitWith(string? datas, string? localization = "k = v", int languageType = 0)
    {
        var lang = languageType == 1 ? "en" : "cn";
        var files = new Dictionary<string, string>();
        if (datas != null) files[$"Datas/{lang}/datas"] = datas;
        if (localization != null) files[$"Datas/{lang}/localization"] = localization;
        GameData.Init(Docs.Reader(files), languageType);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // Empty rows are enough to reach the minimum task count; with fewer, LoadError would be
        // set for the short table and hide what this test is about.
        var tasks = string.Join(",", Enumerable.Repeat("{}", GameData.TaskCnt_Min));
        InitWith("{\"extra\":{\"deep\":[1,2]},\"propHeroes\":[" +
                 "{\"name\":\"A\",\"hp\":900,\"crit\":12.5,\"skill_cds\":[8,9.5],\"colour\":\"red\"}," +
                 "{\"att\":40}]," +
                 "\"tasks\":[" + tasks + "],\"buffs\":[{\"type\":3,\"lv\":2,\"val\":25}]}");

        Assert.Null(GameData.LoadError);
        var a = GameData.GetData_PropHero(0);
        Assert.Equal(("A", 900, 12.5f), (a.name, a.hp, a.crit));
        // The JSON mixes a whole number and a fraction, and both arrive as floats.
        Assert.Equal(new[] { 8f, 9.5f }, a.skill_cds);

        var b = GameData.GetData_PropHero(1);
        Assert.Equal(40, b.att);
        Assert.Equal("", b.name);
        Assert.Equal("", b.strengthen_name);
        Assert.Empty(b.skill_cds);
        Assert.Equal(0, b.unlock_type);

        Assert.Equal(0, GameData.GetDataCnt_ExpRwd());
        Assert.Equal((3, 2, 25, ""), (GameData.GetData_Buff(0).type, GameData.GetData_Buff(0).lv, GameData.GetData_Buff(0).val, GameData.GetData_Buff(0).name));
    }

    [Fact]
    public void Key_names_are_matched_exactly()
    {
        // Renames the key to Name and adds HP, which differ from the real keys only in case. Both
        // then count as unknown, so the row keeps its empty name and zero hp.
        InitWith(Docs.MinimalDatas().Replace("\"name\":\"H\"", "\"Name\":\"H\",\"HP\":5"));
        Assert.Equal("", GameData.GetData_PropHero(0).name);
        Assert.Equal(0, GameData.GetData_PropHero(0).hp);
    }

    [Fact]
    public void Explicit_nulls_become_empty_texts_lists_and_rows()
    {
        var tasks = string.Join(",", Enumerable.Repeat("null", GameData.TaskCnt_Min));
        InitWith("{\"propHeroes\":[{\"name\":null,\"skill_cds\":null}],\"tasks\":[" + tasks + "],\"buffs\":null}");

        Assert.Null(GameData.LoadError);
        Assert.Equal("", GameData.GetData_PropHero(0).name);
        Assert.Empty(GameData.GetData_PropHero(0).skill_cds);
        // The row itself was null in the document, yet it reads as a row with default values
        // instead of failing on access.
        Assert.Equal("", GameData.GetData_Task(20).desc);
        Assert.Equal(0, GameData.GetDataCnt_Buff());
    }

    /// <summary>
    /// The last column separates two kinds of failure. A document that is missing or cannot be
    /// parsed leaves no dataRoot; one that parses but has too few tasks or no heroes sets LoadError
    /// and still keeps its tables.
    /// </summary>
    public static TheoryData<string?, string, bool> BadDocuments => new()
    {
        // document, reason fragment, tables kept
        { null, "missing", false },
        { "", "not a valid data document", false },
        { "{\"propHeroes\":[", "not a valid data document", false },
        { "null", "not a valid data document", false },
        { "[]", "not a valid data document", false },
        { "{\"propHeroes\":[{\"hp\":\"lots\"}]}", "not a valid data document", false },
        { "{\"propHeroes\":[{\"hp\":1.5}]}", "not a valid data document", false },
        { "{\"propHeroes\":[{}],\"tasks\":[{},{}]}", "task table has 2 rows", true },
        { Docs.MinimalDatas().Replace("[{\"name\":\"H\"}]", "[]"), "hero table is empty", true },
    };

    [Theory, MemberData(nameof(BadDocuments))]
    public void A_bad_data_document_is_logged_and_reported_with_its_file(string? doc, string reason, bool kept)
    {
        using var log = new LogCapture();
        InitWith(doc);

        var err = GameData.LoadError;
        Assert.NotNull(err);
        Assert.Equal("Datas/cn/datas", err!.File);
        Assert.Contains(reason, err.Reason);
        Assert.Contains("Datas/cn/datas", err.ToString());
        Assert.Equal(kept, GameData.dataRoot != null);
        if (!kept) Assert.Contains("加载数据文件失败 ---- [datas]", log.Lines);
        // the localization still loads: one failure does not stop the other document
        Assert.Equal("v", GameData.GetLocalization("k"));
        Assert.True(GameData.inited);
    }

    /// <summary>
    /// Absent, empty and blank lines only: the three must end alike, since none of them yields an
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n \r\n")]
    public void A_missing_or_empty_localization_is_logged_and_reported(string? text)
    {
        using var log = new LogCapture();
        InitWith(Docs.MinimalDatas(), text);

        Assert.Contains("加载数据文件失败 ---- [localization]", log.Lines);
        Assert.Equal("Datas/cn/localization", GameData.LoadError?.File);
        Assert.Empty(GameData.localization);
        // The tables were loaded all the same, so a localization failure does not discard them.
        Assert.Equal(1, GameData.GetDataCnt_PropHero());
    }

    [Fact]
    public void The_error_names_the_full_path_in_the_content_folder()
    {
        var root = Directory.CreateTempSubdirectory("teskal-data-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Datas", "en"));
            // The tables lie on disk with a .json extension and the localization with none, though
            // both are requested without one. Location must therefore report the file as found on
            // disk, extension included.
            File.WriteAllText(Path.Combine(root, "Datas", "en", "datas.json"), "{ broken");
            File.WriteAllText(Path.Combine(root, "Datas", "en", "localization"), "a = b");
            GameData.Init(new ContentStore(root), 1);

            Assert.Equal(Path.Combine(root, "Datas", "en", "datas.json"), GameData.LoadError?.Location);
            Assert.Equal("b", GameData.GetLocalization("a"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData(0, "cn", 0)]
    [InlineData(1, "en", 1)]
    [InlineData(2, "cn", 0)]
    [InlineData(-1, "cn", 0)]
    public void The_host_language_type_selects_the_folder(int type, string lang, int index)
    {
        var read = new List<string>();
        // Answers null to each request and only notes the path. The second path still being read
        // shows that a missing table document does not cut the loading short.
        GameData.Init(p => { read.Add(p); return null; }, type);

        Assert.Equal(lang, GameData.GetLanguage());
        Assert.Equal(index, GameData.GetLocalizationIndex());
        Assert.Equal(new[] { $"Datas/{lang}/datas", $"Datas/{lang}/localization" }, read);
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        InitWith(Docs.MinimalDatas("First"), "k = one", 0);
        // Language, tables and texts all differ from the first call, so any part that was loaded
        // again would show.
        InitWith(Docs.MinimalDatas("Second"), "k = two", 1);

        Assert.Equal("cn", GameData.GetLanguage());
        Assert.Equal("First", GameData.GetData_PropHero(0).name);
        Assert.Equal("one", GameData.GetLocalization("k"));
    }

    [Fact]
    public void A_byte_order_mark_does_not_break_either_document()
    {
        // Without removal of the mark, the JSON would not parse and the first key would be the
        // mark followed by title, so the lookup would find nothing.
        InitWith("\uFEFF" + Docs.MinimalDatas(), "\uFEFFtitle = Hello");
        Assert.Null(GameData.LoadError);
        Assert.Equal("Hello", GameData.GetLocalization("title"));
    }
}

[Collection("GameState")]
public class LocalizationTests : IDisposable
{
    public LocalizationTests() => GameData.Reset();
    public void Dispose() => GameData.Reset();

    /// <summary>
    /// The line is trimmed, then cut at each equals sign that has a space on both sides; the first
    /// piece is the key and the rest are joined without the separator. So "a = b = c" gives a and
    /// bc, and further spaces stay: with two on each side, one is left on the key and one on the
    /// value. An equals sign without spaces, as in 1+1=2, is plain text.
    /// </summary>
    [Theory]
    [InlineData("title = Hello", "title", "Hello")]
    [InlineData("  btn_ok  =  OK  \r", "btn_ok ", " OK")]
    [InlineData("  btn_ok = OK  \r", "btn_ok", "OK")]
    [InlineData("a =  x", "a", " x")]
    [InlineData("a = b = c", "a", "bc")]
    [InlineData("a = b =  = c", "a", "bc")]
    [InlineData("a  = b", "a ", "b")]
    [InlineData("\ta = tabbed\t", "a", "tabbed")]
    [InlineData("sum = 1+1=2", "sum", "1+1=2")]
    public void A_line_gives_its_key_and_value(string line, string key, string value)
    {
        GameData.AddLocalization(line);
        Assert.Equal(new[] { new KeyValuePair<string, string>(key, value) }, GameData.localization);
    }

    /// <summary>
    /// "a = " belongs to this group because trimming removes its last space, and what remains no
    /// longer holds the separator.
    /// </summary>
    [Theory]
    [InlineData("title=Hello")]
    [InlineData("a = ")]
    [InlineData("a =")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("# comment")]
    public void A_line_without_the_separator_is_ignored_silently(string line)
    {
        using var log = new LogCapture();
        GameData.AddLocalization(line);
        Assert.Empty(GameData.localization);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_first_of_two_entries_wins_and_bad_lines_do_not_stop_the_rest()
    {
        using var log = new LogCapture();
        GameData.AddLocalization("btn_ok = OK\r\nbroken\nbtn_ok = Yes\nlast = one");

        Assert.Equal("OK", GameData.GetLocalization("btn_ok"));
        Assert.Equal("one", GameData.GetLocalization("last"));
        // The comparison covers the whole log, so it also proves that the line "broken" was
        // dropped without a message.
        Assert.Equal(new[] { "[localization] key repetitive!! -- btn_ok = Yes" }, log.Lines);
    }

    [Fact]
    public void An_absent_key_gives_the_empty_text_and_is_logged()
    {
        using var log = new LogCapture();
        // Nothing has been loaded at this point, and the lookup still answers with a text instead
        // of throwing or returning null.
        Assert.Equal("", GameData.GetLocalization("nope"));
        Assert.Equal(new[] { "[localization] not found!! -- nope" }, log.Lines);
    }
}
