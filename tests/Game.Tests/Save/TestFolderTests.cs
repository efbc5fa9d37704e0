using Teskal.TestKit;

namespace Teskal.Tests.Save;

/// <summary>The test kits write their saves into a private temporary folder, never into the player's own.</summary>
[Collection("GameState")]
public class TestFolderTests
{
    public static readonly TheoryData<string> Kits = new() { "Arena", "Field", "ScreenWorld", "MatchWorld", "LineupRun", "MenuWorld", "MatchSceneWorld" };

    static IDisposable Make(string kit) => kit switch
    {
        "Arena" => new Combat.Arena(),
        "Field" => new Field.Field(),
        "ScreenWorld" => new Ui.ScreenWorld(),
        "MatchWorld" => new Match.MatchWorld(),
        "LineupRun" => new Flow.LineupRun(EGameMode.Lv),
        "MenuWorld" => new Menu.MenuWorld(open: false),
        _ => new MatchScreens.MatchSceneWorld(EGameMode.Lv, combat: false),
    };

    static string Player() =>
        DataFolder.Resolve(Array.Empty<string>(), n => n == TempDataFolder.EnvVar ? null : Environment.GetEnvironmentVariable(n));

    [Theory]
    [MemberData(nameof(Kits))]
    public void A_kit_saves_into_its_own_temporary_folder_and_removes_it(string kit)
    {
        string folder;
        using (Make(kit))
        {
            folder = DataFolder.Path;
            Assert.StartsWith(Path.GetTempPath(), folder);
            Assert.NotEqual(Player(), folder);
            GameSave.Save();
            Assert.True(File.Exists(Path.Combine(folder, GameSave_Base.fn)));
            // A store reset inside a test forgets the folder: it must come back to a temporary one.
            DataFolder.Reset();
            Assert.StartsWith(Path.GetTempPath(), DataFolder.Path);
        }
        Assert.False(Directory.Exists(folder), folder + " was left behind");
        Assert.StartsWith(Path.GetTempPath(), DataFolder.Path);
    }
}
