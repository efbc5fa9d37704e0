/*
 * Checks the command line from the parser up to the launcher. HostOptions.Parse returns the
 * options and a null error, or null and a reason. Launcher.Run takes the same words plus two
 * writers, one for normal output and one for errors, and returns the exit code, so its tests read
 * strings instead of a console.
 */
using Teskal.App;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

// The launcher fills the game's static stores (templates): one at a time with the other launcher tests.
[Collection("Raylib window")]
public class CommandLineTests
{
    [Fact]
    public void The_match_options_are_read_and_kept_as_given()
    {
        // Values come as the next word or joined with =. The -42 must be taken as a value although
        // it starts with a dash, and FAIL is stored in lower case.
        var o = HostOptions.Parse(new[] { "--seed", "-42", "--start", "vs_kill:3", "--ads=FAIL", "--autoplay", "--date", "2024-03-07" }, out var err)!;
        Assert.Null(err);
        Assert.Equal(-42, o.seed);
        Assert.Equal("vs_kill:3", o.start); // the game checks mode and level
        Assert.Equal("fail", o.ads);
        Assert.True(o.autoplay);
        Assert.Equal(new DateOnly(2024, 3, 7), o.date);

        var plain = HostOptions.Parse(Array.Empty<string>(), out _)!;
        // Options that were not given stay null, so a caller can tell a missing --seed from --seed
        // 0.
        Assert.Equal((null, null, null, false, null), (plain.seed, plain.start, plain.ads, plain.autoplay, plain.date));
    }

    /// <summary>
    /// 99999999999 is a whole number but does not fit in 32 bits, and 2024-02-30 has the right form
    /// but is no day in the calendar.
    /// </summary>
    [Theory]
    [InlineData("--seed", "1.5", "--seed needs a whole number (got '1.5')")]
    [InlineData("--seed", "99999999999", "--seed needs a whole number")]
    [InlineData("--seed", "", "--seed needs a whole number (got '')")]
    [InlineData("--start", "", "--start needs a mode")]
    [InlineData("--ads", "maybe", "--ads needs ok, fail or never (got 'maybe')")]
    [InlineData("--date", "07.03.2024", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--date", "2024-02-30", "--date needs a date as YYYY-MM-DD")]
    public void Bad_match_options_are_refused_with_a_reason(string opt, string value, string reason)
    {
        // An empty value means that the option is the last word, with nothing after it.
        var args = value == "" ? new[] { opt } : new[] { opt, value };
        Assert.Null(HostOptions.Parse(args, out var err));
        Assert.StartsWith(reason, err);
    }

    [Fact]
    public void Help_names_every_option_the_parser_knows_on_a_line_of_its_own()
    {
        var lines = HostOptions.Usage.Split('\n');
        foreach (var opt in new[] { "--scene", "--start", "--size", "--fullscreen", "--data-dir", "--lang", "--script", "--fixed-step",
                     "--seed", "--quit-after", "--ads", "--autoplay", "--date", "--hidden", "--unpaced", "--debug", "--help" })
        {
            // The space or comma marks the end of the name, so a longer option with the same
            // beginning does not match. Single also fails if the help lists an option twice.
            Assert.Single(lines, l => l.TrimStart().StartsWith(opt + " ", StringComparison.Ordinal) || l.TrimStart().StartsWith(opt + ",", StringComparison.Ordinal));
            // Each one the help names is one the parser takes.
            Assert.DoesNotContain($"unknown option '{opt}'", Parse(opt) ?? "");
        }
        Assert.Contains(lines, l => l.TrimStart().StartsWith("saves show", StringComparison.Ordinal));

        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(new[] { "--help" }, output, TextWriter.Null));
        Assert.Equal(HostOptions.Usage.Trim(), output.ToString().Trim());
    }

    /// <summary>
    /// Returns only the error for the option followed by "x". That may well be a complaint about
    /// the value, so the caller checks only that the option itself is known.
    /// </summary>
    static string? Parse(string opt)
    {
        HostOptions.Parse(new[] { opt, "x" }, out var err);
        return err;
    }

    [Theory]
    [InlineData(new string[] { "saves" }, "the sub-command is missing")]
    [InlineData(new[] { "saves", "list" }, "unknown sub-command 'list'")]
    public void Saves_without_show_says_what_it_expects(string[] args, string reason)
    {
        var msg = Program.SavesExpects(args);
        Assert.Contains(reason, msg);
        Assert.Contains("saves show [--data-dir DIR]", msg);
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones_before_anything_is_loaded()
    {
        var err = new StringWriter();
        // The folder exists and is empty before the run. It must still be empty afterwards, which
        // shows that the scene name is refused before anything is saved there.
        var data = Directory.CreateTempSubdirectory("teskal-cli-").FullName;
        int code = Launcher.Run(new[] { "--scene", "Nowhere", "--data-dir", data }, TextWriter.Null, err);
        Assert.Equal(DesktopHost.ExitBadInput, code);
        Assert.StartsWith("unknown scene 'Nowhere'; known scenes: ", err.ToString());
        Assert.Contains("Showcase", err.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }
}
