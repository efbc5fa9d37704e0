/*
 * Checks what the saves command prints and returns, and how the data folder is chosen. The command
 * tests call SavesCommand.Run in process with two string writers, against the folder of a SaveEnv
 * that xUnit's new class instance per test creates and Dispose ends. Tests that need files run
 * GameSave.Load first, which writes the starting records there. The exit code is 0 for a printed
 * report, even when files are missing, 1 when a record can't be read and 2 for bad arguments. The
 * folder tests need no files, since they hand DataFolder.Resolve its arguments and environment
 * directly.
 */
using System.Text.Json;

namespace Teskal.Tests.Save;

[Collection("GameState")]
public class SavesCommandTests : IDisposable
{
    readonly SaveEnv env = new();
    public void Dispose() => env.Dispose();

    (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SavesCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Keyed by path, so a comparison also notices a file that was added or removed. The folder
    /// must exist, because Directory.GetFiles throws otherwise.
    /// </summary>
    static Dictionary<string, DateTime> Stamps(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    [Fact]
    public void Show_prints_the_four_records_with_their_member_names_and_writes_nothing()
    {
        GameSave.Load();
        // One trial for hero 2 stretches the role list to three entries, which the assertions on
        // roles below rely on. It is saved because the command reads the files.
        GameSave_Role.AddTrialTimes(2);
        GameSave_Role.Save();
        var before = Stamps(env.Dir);

        var (code, stdout, stderr) = Run("show", "--data-dir", env.Dir);

        Assert.Equal((0, ""), (code, stderr));
        using var doc = JsonDocument.Parse(stdout);
        var root = doc.RootElement;
        Assert.Equal(new[] { 100, 2, 2, 2 }, root.GetProperty("base.sav").GetProperty("moneys").EnumerateArray().Select(x => x.GetInt32()));
        Assert.Equal(20240307, root.GetProperty("base.sav").GetProperty("installDate").GetInt32());
        var roles = root.GetProperty("role.sav").GetProperty("roles");
        Assert.Equal(3, roles.GetArrayLength());
        Assert.Equal(1, roles[2].GetProperty("trialTimes").GetInt32());
        Assert.Equal(1, roles[0].GetProperty("lv").GetInt32());
        Assert.Equal(0, root.GetProperty("lv.sav").GetProperty("starFlags").GetArrayLength());
        Assert.Equal(20240307, root.GetProperty("task.sav").GetProperty("progDate").GetInt32());
        Assert.Equal(before, Stamps(env.Dir));
    }

    [Fact]
    public void Missing_files_are_reported_and_not_created()
    {
        // No GameSave.Load here, so the folder doesn't exist yet and the command must leave it
        // that way.
        var (code, stdout, _) = Run("show", "--data-dir", env.Dir);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        foreach (var f in new[] { "base.sav", "role.sav", "lv.sav", "task.sav" })
            Assert.Equal("missing", doc.RootElement.GetProperty(f).GetString());
        Assert.False(Directory.Exists(env.Dir));
    }

    [Fact]
    public void An_unreadable_file_names_itself_and_fails_without_being_touched()
    {
        GameSave.Load();
        // Damaged after the load, so the other records stay readable: the command returns 1 for
        // lv.sav and still prints base.sav.
        File.WriteAllBytes(env.PathOf("lv.sav"), new byte[] { 0, 1, 2 });

        var (code, stdout, stderr) = Run("show", "--data-dir=" + env.Dir);

        Assert.Equal(1, code);
        Assert.StartsWith("load record [lv.sav] fail: ", stderr);
        Assert.Equal(new byte[] { 0, 1, 2 }, File.ReadAllBytes(env.PathOf("lv.sav")));
        Assert.False(File.Exists(env.PathOf("lv.sav.bad")));
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(100, doc.RootElement.GetProperty("base.sav").GetProperty("moneys")[0].GetInt32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("list")]
    [InlineData("show --data-dir")]
    [InlineData("show --verbose")]
    public void Bad_arguments_print_the_usage(string args)
    {
        // Dropping empty entries turns "" into no arguments at all instead of one empty argument.
        var (code, stdout, stderr) = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((2, ""), (code, stdout));
        Assert.Contains("usage: saves show", stderr);
    }
}

public class DataFolderTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME gets "/teskal-arena" appended, while the relative "rel/xdg" is
    /// passed over and HOME decides. An unrelated option such as --fullscreen is ignored.
    /// </summary>
    [Theory]
    [InlineData("--data-dir /a/b", "TESKAL_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/p", "/a/b")]
    [InlineData("--data-dir=/a/c", "", "/a/c")]
    [InlineData("", "TESKAL_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/p", "/env")]
    [InlineData("", "XDG_DATA_HOME=/xdg;HOME=/home/p", "/xdg/teskal-arena")]
    [InlineData("", "XDG_DATA_HOME=rel/xdg;HOME=/home/p", "/home/p/.local/share/teskal-arena")]
    [InlineData("--fullscreen", "HOME=/home/p", "/home/p/.local/share/teskal-arena")]
    public void The_folder_comes_from_the_option_then_the_environment_then_the_xdg_default(string args, string env, string expected)
    {
        // Turns "A=/x;B=/y" into a lookup; a name left out gives null below, as an unset variable
        // does.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(expected, DataFolder.Resolve(argv, name => vars.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_option_without_a_folder_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(new[] { "--data-dir" }, _ => null));
    }
}
