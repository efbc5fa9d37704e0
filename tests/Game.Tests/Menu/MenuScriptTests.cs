/*
 * Plays text scripts from the scripts folder through a headless FlowRun, then checks the state the
 * run left behind in the static saves and settings. Both tests take the same path: load the
 * script, build start options with a fixed seed, run, and report the script's own failure text
 * when the run returns anything but 0. The first starts in the menu scene and adds checks for each
 * script; the second plays the tour and gathers the opened screens from the log.
 */
using Teskal.Engine;
using Teskal.Tests.Flow;

namespace Teskal.Tests.Menu;

/// <summary>The menus' scripts pass their checks on a fresh data folder, played headless as the window would play them.</summary>
[Collection("GameState")]
public class MenuScriptTests
{
    /// <summary>
    /// Called without an argument, so the compiler fills in this source file's path. Three levels
    /// up from tests/Game.Tests/Menu is the folder that holds scripts; moving the file to another
    /// depth breaks the lookup.
    /// </summary>
    static string Scripts([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "scripts"));

    [Theory]
    [InlineData("menu-keyboard.txt", null, null)]
    [InlineData("menu-ads-fail.txt", "fail", null)]
    [InlineData("menu-dates.txt", null, "2024-03-07")]
    [InlineData("menu-roster.txt", null, "2024-03-07")]
    public void A_menu_script_passes_on_a_fresh_data_folder(string file, string? ads, string? date)
    {
        var script = Script.Load(Path.Combine(Scripts(), file));
        var o = new GameStartOptions { language = "en", seed = 1, ads = ads, date = date == null ? null : DateOnly.Parse(date) };
        using var f = new FlowRun(o, firstScene: SceneRegistry.Menu, script: script);
        Assert.True(f.h.Run(120) == 0, f.h.host.script!.failure);
        switch (file)
        {
            case "menu-ads-fail.txt":
                // Every advert failed: nothing was granted.
                Assert.Equal((100, 2, 2, 2), (GameSave_Base.GetMoney(0), GameSave_Base.GetMoney(1), GameSave_Base.GetMoney(2), GameSave_Base.GetMoney(3)));
                Assert.False(GameSave_Role.IsTrialable(1));
                break;
            case "menu-dates.txt":
                // The run starts on 2024-03-07, so two sign-ins dated 20240308 mean the script
                // crossed into the next day. Hero 3 is the reward of the second sign-in.
                Assert.Equal((2, 20240308), (GameSave_Base.GetSignTimes(), GameSave_Base.data.signDate));
                Assert.True(GameSave_Role.IsUnlocked(3));
                break;
            case "menu-roster.txt":
                // Only looked: nothing signed, bought or selected; the settings left it in Chinese.
                Assert.Equal((0, 0, "cn"), (GameSave_Base.GetSignTimes(), GameSave_Role.GetIndex(), GameData.language));
                break;
            default:
                Assert.Equal(1, GameSave_Base.GetSignTimes());
                break;
        }
    }

    [Fact]
    public void The_tour_passes_on_a_fresh_data_folder_and_sees_every_screen()
    {
        var script = Script.Load(Path.Combine(Scripts(), "tour.txt"));
        var o = new GameStartOptions { language = "en", seed = 1, ads = "ok", debug = true, date = new DateOnly(2024, 3, 7) };
        var seen = new HashSet<EUI>();
        void Opened(string level, string message)
        {
            const string open = "[UIMgr] open ";
            if (message.StartsWith(open, StringComparison.Ordinal) && Enum.TryParse<EUI>(message[open.Length..], out var ui)) seen.Add(ui);
        }
        using var f = new FlowRun(o, script: script);
        // The event is static, so the handler is removed in finally even when the assertion
        // throws; otherwise it would keep listening during later tests.
        Log.Written += Opened;
        try { Assert.True(f.h.Run(900) == 0, f.h.host.script!.failure); }
        finally { Log.Written -= Opened; }
        // Compares against the whole enum: a newly added EUI value fails here until the tour opens
        // it.
        var missing = Enum.GetValues<EUI>().Where(ui => !seen.Contains(ui)).ToList();
        Assert.Empty(missing);
        Assert.Equal("cn", GameData.language);
    }
}
