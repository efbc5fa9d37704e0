/*
 * Feeds arena documents to `ArenaCatalog` and checks what it reports and what it offers. For bad
 * data, `Bad` names a defect, `Break` makes that one change to the text of `Good`, and `Read`
 * writes the files to a temporary content folder, loads them and returns the problems. A second
 * test loads the shipped content instead. The catalog is static, so both tests end in
 * `GameReset.All`, and the shared xUnit collection keeps them from running in parallel with other
 * tests of that collection.
 */
using Teskal.Engine;

namespace Teskal.Tests.Vs;

// Arena files: the shipped ones, and bad data refused as the content is read, with file and entry named.
[Collection("GameState")]
public class ArenaDataTests
{
    /// <summary>
    /// `Break` finds its places by exact text, spaces included. If an entry is reformatted here,
    /// its `Replace` matches nothing and the supposedly bad file stays valid. Spawn 0 is the
    /// player's.
    /// </summary>
    const string Good = """
    {
      "name": "Test", "mode": "Vs_Resource", "arena": { "width": 30, "depth": 24, "floor": "stone" },
      "spawns": [
        { "x": -12, "z": -5, "yaw": 90, "layer": "Hero" }, { "x": -12, "z": 0, "yaw": 90, "layer": "Hero" }, { "x": -12, "z": 5, "yaw": 90, "layer": "Hero" },
        { "x": 12, "z": -5, "yaw": -90, "layer": "Enemy" }, { "x": 12, "z": 0, "yaw": -90, "layer": "Enemy" }, { "x": 12, "z": 5, "yaw": -90, "layer": "Enemy" }
      ],
      "walls": [ { "x": 0, "z": 6, "w": 4, "d": 1 } ],
      "grass": [ { "x": 0, "z": -6, "w": 3, "d": 3 } ],
      "towers": [ { "x": 0, "z": 0, "first": 3, "interval": 5 } ]
    }
    """;

    /// <summary>
    /// The first string is the key that `Break` switches on, so the two lists must be kept in step.
    /// Indexes in the entry count from 0: the spawn inside cover is the third one, moved to (0.5,
    /// 6) onto the wall at (0, 6).
    /// </summary>
    public static TheoryData<string, string, string> Bad() => new()
    {
        // what is changed in the good arena; the entry named; the words of the finding.
        { "five spawn points", "spawns:", "there must be 6 spawn points (there are 5)" },
        { "sides four and two", "spawns:", "three and three (\"Hero\" 4, \"Enemy\" 2)" },
        { "the player's spawn on Enemy", "spawns[0].layer:", "the player's spawn point must be on \"Hero\"" },
        { "a spawn on an unknown layer", "spawns[4].layer:", "'Shield_Enemy' is not a side" },
        { "a tower interval of 0", "towers[0].interval:", "must be above 0 seconds (it is 0)" },
        { "no tower in a resource arena", "towers:", "needs at least one crystal tower" },
        { "a spawn inside cover", "spawns[2]:", "is inside obstacle walls[0]" },
        { "an unknown mode", "mode:", "'Vs_Race' is not a team-versus mode" },
        { "an unknown key", "not valid arena data:", "unknown key 'spawn'" },
    };

    /// <summary>
    /// Each change is meant to trip one rule and leave the others satisfied. Dropping the sixth
    /// spawn also removes the comma after the fifth, so the JSON stays well formed. Putting the
    /// player's spawn on Enemy also moves spawn 3 to Hero, which keeps the sides at three and
    /// three. A name without a case throws instead of testing an unchanged document.
    /// </summary>
    static string Break(string what) => what switch
    {
        "five spawn points" => Good.Replace("""{ "x": 12, "z": 5, "yaw": -90, "layer": "Enemy" }""", "").Replace("""{ "x": 12, "z": 0, "yaw": -90, "layer": "Enemy" }, """, """{ "x": 12, "z": 0, "yaw": -90, "layer": "Enemy" }"""),
        "sides four and two" => Good.Replace("""{ "x": 12, "z": -5, "yaw": -90, "layer": "Enemy" }""", """{ "x": 12, "z": -5, "yaw": -90, "layer": "Hero" }"""),
        "the player's spawn on Enemy" => Good.Replace("""{ "x": -12, "z": -5, "yaw": 90, "layer": "Hero" }""", """{ "x": -12, "z": -5, "yaw": 90, "layer": "Enemy" }""")
            .Replace("""{ "x": 12, "z": -5, "yaw": -90, "layer": "Enemy" }""", """{ "x": 12, "z": -5, "yaw": -90, "layer": "Hero" }"""),
        "a spawn on an unknown layer" => Good.Replace("""{ "x": 12, "z": 0, "yaw": -90, "layer": "Enemy" }""", """{ "x": 12, "z": 0, "yaw": -90, "layer": "Shield_Enemy" }"""),
        "a tower interval of 0" => Good.Replace("\"interval\": 5", "\"interval\": 0"),
        "no tower in a resource arena" => Good.Replace("""[ { "x": 0, "z": 0, "first": 3, "interval": 5 } ]""", "[]"),
        "a spawn inside cover" => Good.Replace("""{ "x": -12, "z": 5, "yaw": 90, "layer": "Hero" }""", """{ "x": 0.5, "z": 6, "yaw": 90, "layer": "Hero" }"""),
        "an unknown mode" => Good.Replace("Vs_Resource", "Vs_Race"),
        "an unknown key" => Good.Replace("\"spawns\"", "\"spawn\""),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Loads the given files from a folder of their own and returns a copy of the problems, so a
    /// later reset of the catalog cannot empty the result. The folder is deleted even when loading
    /// throws.
    /// </summary>
    static List<string> Read(params (string file, string text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "teskal-arenas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, ArenaCatalog.Dir));
        try
        {
            foreach (var (file, text) in files) File.WriteAllText(Path.Combine(root, ArenaCatalog.Dir, file), text);
            ArenaCatalog.Load(new ContentStore(root), _ => true);
            return ArenaCatalog.problems.ToList();
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void Bad_arena_data_is_refused_with_its_file_and_entry_named(string what, string entry, string words)
    {
        try
        {
            // The good file is loaded beside the bad one to show that a refusal stays with the
            // file that caused it.
            var problems = Read(("good.json", Good), ("bad.json", Break(what)));
            // Place and words must be in the same problem, for example one that starts with
            // "arenas/bad.json: towers[0].interval:" and contains "must be above 0 seconds (it is
            // 0)".
            Assert.Contains(problems, p => p.StartsWith("arenas/bad.json: " + entry, StringComparison.Ordinal) && p.Contains(words, StringComparison.Ordinal));
            // The problems are joined because `Contains` on a string looks for a part of it, while
            // on a list it would need a whole entry to be equal.
            Assert.Contains("arenas/bad.json: not offered", string.Join("\n", problems));
            Assert.DoesNotContain(problems, p => p.StartsWith("arenas/good.json", StringComparison.Ordinal));
            // The good one is still offered; the bad one is not.
            Assert.Equal(new[] { "arenas/good.json" }, ArenaCatalog.Of(EGameMode.Vs_Resource).Select(d => d.file));
        }
        finally { GameReset.All(); }
    }

    [Fact]
    public void Every_shipped_arena_reads_clean_and_each_mode_has_at_least_two()
    {
        try
        {
            var w = Level.ShippedLevelTests.LoadShipped();
            ArenaCatalog.Ensure(w);
            Assert.Empty(ArenaCatalog.problems);
            // The modes are listed by hand, so a new team-versus mode is covered only once it is
            // added here.
            foreach (var mode in new[] { EGameMode.Vs_Kill, EGameMode.Vs_Badge, EGameMode.Vs_Resource })
            {
                var list = ArenaCatalog.Of(mode);
                Assert.True(list.Count >= 2, mode.ToString());
                // An arena without a wall or without a patch of grass would load, yet it fails
                // here.
                Assert.All(list, d => Assert.NotEmpty(d.walls));
                Assert.All(list, d => Assert.NotEmpty(d.grass));
            }
        }
        finally { GameReset.All(); }
    }
}
