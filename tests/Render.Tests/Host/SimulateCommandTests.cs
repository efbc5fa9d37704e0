/*
 * Runs the simulate command inside the test process and reads its exit code, error text and JSON
 * from string writers. The calls go through Run, which resets the game afterwards, so two
 * simulations in one test start alike. The JSON has rows per hero and side, and a soak part that
 * tells whether objects were left at the end.
 */
using System.Text.Json;
using Teskal.App;

namespace Teskal.Render.Tests.Host;

// simulate needs no display: whole team-versus matches headless. It fills the game's static stores, so it runs
// one at a time with the other launcher tests.
[Collection("Raylib window")]
public class SimulateCommandTests
{
    /// <summary>
    /// The tuple is filled from left to right, so the writers are read after the command has
    /// written to them. The reset in finally also happens when the command throws.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        try { return (SimulateCommand.Run(args, o, e), o.ToString(), e.ToString()); }
        finally { GameReset.All(); }
    }

    /// <summary>
    /// The text is split at spaces, so no value here may contain one. The name of the mode is read
    /// without regard to case: vs_kill gets past the mode check just as Vs_Kill does below.
    /// </summary>
    [Theory]
    [InlineData("--matches 3", "--mode is missing")]
    [InlineData("--mode Vs_Kill", "--matches is missing")]
    [InlineData("--mode Lv --matches 3", "--mode: 'Lv' is not a team-versus mode")]
    [InlineData("--mode vs_kill --matches 0", "--matches: a whole number from 1 to 1000000 is needed")]
    [InlineData("--mode vs_kill --matches x", "--matches: a whole number")]
    [InlineData("--mode vs_kill --matches 2 --hero 99", "--hero 99: there are heroes 0 to")]
    [InlineData("--mode vs_kill --matches 2 --fast", "unknown option '--fast'")]
    public void A_bad_command_line_is_one_line_saying_what_is_wrong_and_exit_code_2(string args, string says)
    {
        var (code, stdout, stderr) = Run(("simulate " + args).Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(says, stderr);
        Assert.Contains(SimulateCommand.Expects, stderr);
    }

    [Fact]
    public void The_seed_decides_the_matches()
    {
        // Returns only the rows, as raw text, so each digit counts in the comparison. Fields
        // outside them, such as speed, play no part.
        string Table(int seed)
        {
            var (code, stdout, _) = Run("simulate", "--mode", "Vs_Kill", "--matches", "2", "--seed", seed.ToString(), "--json");
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(stdout);
            return doc.RootElement.GetProperty("rows").GetRawText();
        }
        // Equal tables also need a full reset between the runs: anything left from the first would
        // show in the second.
        Assert.Equal(Table(1), Table(1));
        Assert.NotEqual(Table(1), Table(2));
    }

    [Fact]
    public void Whole_matches_give_a_table_per_hero_and_side_and_nothing_is_left_behind()
    {
        var (code, stdout, _) = Run("simulate", "--mode", "Vs_Resource", "--matches", "3", "--seed", "4", "--hero", "2", "--json");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("matches").GetInt32());
        Assert.True(root.GetProperty("soak").GetProperty("ok").GetBoolean());
        Assert.Equal(0, root.GetProperty("soak").GetProperty("objects_at_end").GetInt32());
        // The rows' match counts add up over heroes: 3 matches with 6 heroes each make 18.
        var rows = root.GetProperty("rows").EnumerateArray().ToList();
        // Six heroes a match: every line counted once per hero and side.
        Assert.Equal(18, rows.Sum(r => r.GetProperty("matches").GetInt32()));
        Assert.Contains(rows, r => r.GetProperty("hero").GetInt32() == 2 && r.GetProperty("side").GetString() == "Hero");
        // The last argument is a tolerance: a mean of 119.9 s passes, 119.7 s does not.
        Assert.All(rows, r => Assert.Equal(120, r.GetProperty("mean_match_seconds").GetDouble(), 0.2));
        Assert.True(root.GetProperty("speed").GetDouble() > 0);
    }
}
