/*
 * Checks how Settings.Load treats a missing, broken or hand-edited settings.json, and how
 * DesktopSdkHost weighs those settings against the command line and the environment. Each test
 * works in its own temporary directory, which Dispose removes. Environment lookups are passed in
 * as functions, so the variables of the machine running the tests have no say in the results.
 */
using Teskal.Engine;

namespace Teskal.Tests.Host;

/// <summary>settings.json: written on a first start, kept aside when broken, overridden by the command line and the environment.</summary>
[Collection("GameState")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a directory. It is
    /// only named here, not created: a first start has to work without it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "teskal-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, Settings.FileName);

    public void Dispose()
    {
        // Tests that only work out a language never create the directory, so its absence is no
        // error.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_first_start_writes_the_defaults_and_the_next_reads_them_back()
    {
        var fresh = Settings.Load(_dir, out var first);
        Assert.Equal(Settings.LoadResult.Created, first);
        Assert.True(File.Exists(FilePath));

        var again = Settings.Load(_dir, out var second);
        Assert.Equal(Settings.LoadResult.Read, second);
        Assert.Equal(Describe(fresh), Describe(again));
        Assert.Equal(("", AdsMode.Play, true, true, false, false, true, 0, 3),
            (again.language, again.adsMode, again.showAdvice, again.showAgeTip, again.showMoreGame, again.showPrivacy, again.chargeable, again.logoIdx, again.urls.Count));
    }

    /// <summary>
    /// Joins the fields into one string so that two instances can be compared by content, the urls
    /// list included. It uses the raw ads text, not the parsed adsMode.
    /// </summary>
    static string Describe(Settings s) =>
        $"{s.language}|{s.ads}|{s.showAdvice}|{s.showAgeTip}|{s.showMoreGame}|{s.showPrivacy}|{s.chargeable}|{s.logoIdx}|{string.Join(",", s.urls)}";

    /// <summary>
    /// Valid JSON counts as broken too when its root is null or an array. One value of the wrong
    /// type condemns the whole file, unlike a value of the right type that is out of range, which
    /// only loses itself.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"logoIdx\": \"two\"}")]
    [InlineData("{\"showAdvice\": 1}")]
    [InlineData("\u0000\u0001 binary")]
    public void A_broken_file_is_kept_as_bad_and_the_defaults_are_used_and_written(string broken)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, broken);

        var s = Settings.Load(_dir, out var result);

        Assert.Equal(Settings.LoadResult.Broken, result);
        Assert.Equal(Describe(new Settings()), Describe(s));
        Assert.Equal(broken, File.ReadAllText(FilePath + ".bad"));
        // A second load answers Read, which proves that the defaults were written over the broken
        // text.
        Assert.Equal(Settings.LoadResult.Read, Load().result);
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_copy()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "first {");
        Settings.Load(_dir, out _);
        // The load before this has put a good file in place, so this breaks it a second time. The
        // name ending in .bad is taken by then, and the new copy gets a number.
        File.WriteAllText(FilePath, "second {");
        Settings.Load(_dir, out _);

        Assert.Equal("first {", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("second {", File.ReadAllText(Path.Combine(_dir, "settings.json.1.bad")));
    }

    [Fact]
    public void Values_out_of_range_take_their_default_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(_dir);
        // The comment, the trailing comma and the capital in "Language" must all be tolerated. FR,
        // "sometimes" and -4 fall back to their defaults, while the address is trimmed, the null
        // becomes empty and the list is filled up to three entries.
        File.WriteAllText(FilePath, """
            {
              // edited by hand
              "Language": "FR", "ads": "sometimes", "logoIdx": -4, "showAdvice": false,
              "urls": ["  https://example.org/more  ", null],
              "musicVolume": 0.5,
            }
            """);

        var (s, result) = Load();

        Assert.Equal(Settings.LoadResult.Read, result);
        Assert.Equal(("", AdsMode.Play, 0, false), (s.language, s.adsMode, s.logoIdx, s.showAdvice));
        Assert.Equal(new[] { "https://example.org/more", "", "" }, s.urls);
    }

    (Settings s, Settings.LoadResult result) Load() { var s = Settings.Load(_dir, out var r); return (s, r); }

    /// <summary>
    /// A null or empty source passes the choice on to the next one. At the end a locale starting
    /// with zh gives 0, and another locale or none gives 1.
    /// </summary>
    [Theory]
    // --lang, TESKAL_LANG, settings, locale -> language type (1 English, 0 Chinese)
    [InlineData("en", "cn", "cn", "zh_CN.UTF-8", 1)]
    [InlineData("cn", "en", "en", "en_GB.UTF-8", 0)]
    [InlineData(null, "cn", "en", "en_GB.UTF-8", 0)]
    [InlineData(null, null, "en", "zh_CN.UTF-8", 1)]
    [InlineData(null, null, "cn", "en_GB.UTF-8", 0)]
    [InlineData(null, null, "", "zh_TW.UTF-8", 0)]
    [InlineData(null, null, "", "de_DE.UTF-8", 1)]
    [InlineData(null, null, "", null, 1)]
    public void The_language_comes_from_the_option_then_the_environment_then_the_settings_then_the_locale(
        string? option, string? env, string setting, string? locale, int type)
    {
        var vars = new Dictionary<string, string?> { ["TESKAL_LANG"] = env, ["LANG"] = locale };
        Assert.Equal(type, DesktopSdkHost.LanguageType(option, setting, k => vars.GetValueOrDefault(k)));
    }

    /// <summary>
    /// In the last row "maybe" is no known mode, so the setting "never" stands and a problem is
    /// reported.
    /// </summary>
    [Theory]
    // settings, --ads, TESKAL_ADS -> mode, whether a problem is named
    [InlineData("fail", null, null, AdsMode.Fail, false)]
    [InlineData("fail", null, "ok", AdsMode.Ok, false)]
    [InlineData("fail", "never", "ok", AdsMode.Never, false)]
    [InlineData("never", null, "maybe", AdsMode.Never, true)]
    public void The_advert_mode_comes_from_the_option_then_the_environment_then_the_settings(
        string setting, string? option, string? env, AdsMode mode, bool problem)
    {
        new Settings { ads = setting, language = "en" }.Save(_dir);
        var w = new World(contentRoot: null);

        // The null before option is the language option, so the 1 expected below comes from the
        // saved "en".
        var host = DesktopSdkHost.Open(w, _dir, null, option, out var said, k => k == "TESKAL_ADS" ? env : null);

        Assert.Equal(mode, host.ads);
        Assert.Equal(problem, said != null);
        Assert.Same(host, w.GetSystem<ISdkHost>());
        Assert.Equal(1, host.getLanguageType());
    }

    [Fact]
    public void Opening_on_a_broken_file_says_where_the_old_one_went()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ broken");
        // The "cn" option decides the language, while the age tip switch shows the defaults in use
        // after the broken file.
        var host = DesktopSdkHost.Open(new World(contentRoot: null), _dir, "cn", null, out var said, _ => null);

        Assert.Contains("settings.json.bad", said);
        Assert.Equal(0, host.getLanguageType());
        Assert.True(host.isShowAgeTip());
    }
}
