/*
 * Runs many team matches without a display and reports how balanced the heroes are, whether
 * objects pile up, and how fast it went. Run parses the options, resets the game, seeds the random
 * source and plays the matches one after another on a single VsSim. Each match result is added to
 * a Row per hero and side, and the rows are later merged per hero for the balance verdict. The
 * report goes to stdout as a table or JSON, while progress and errors go to stderr, so the output
 * can be piped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Teskal.Engine;

namespace Teskal.App;

/// <summary>
/// simulate --mode MODE --matches N [--seed S] [--hero K] [--json]: whole team-versus matches headless with every
/// hero under the AI, as fast as the machine goes; a table per hero and side, the balance verdict (no hero should
/// win more than 60 % against the field), the soak figures (objects before and after, nothing thrown) and the speed.
/// </summary>
public static class SimulateCommand
{
    public const string Expects = "expected: simulate --mode Vs_Kill|Vs_Badge|Vs_Resource --matches N [--seed S] [--hero K] [--json]";
    /// <summary>
    /// Only a rate above this counts: 3 wins out of 5 is exactly 0.6 and passes.
    /// </summary>
    public const float BalanceMark = 0.6f;

    /// <summary>
    /// A hero of -1 means no hero was asked for.
    /// </summary>
    sealed record Options(EGameMode mode, int matches, int seed, int hero, bool json);

    /// <summary>
    /// Returns 2 for bad arguments and 1 when the simulator cannot start, no arena is offered, a
    /// match throws or the object counts differ at the end; otherwise 0. A hero over the balance
    /// mark is reported but does not change the code.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? contentRoot = null)
    {
        var o = Parse(args, out var error);
        if (o == null) { stderr.WriteLine("simulate: " + error + "; " + Expects); return 2; }
        Log.debug = false;
        // The reset puts the random source back to its default: seed it after.
        GameReset.All();
        Rand.Seed(o.seed);
        // The process id keeps runs going on at the same time out of each other's folder. The path
        // is set before VsSim is built, so that its data goes there from the start.
        var dataDir = Path.Combine(Path.GetTempPath(), "teskal-simulate-" + Environment.ProcessId);
        DataFolder.Path = dataDir;
        VsSim sim;
        try { sim = new VsSim(contentRoot); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            stderr.WriteLine("simulate: " + e.Message);
            return 1;
        }
        // Disposes the simulator on every way out from here on.
        using var _ = sim;
        if (ArenaCatalog.Of(o.mode).Count == 0)
        {
            stderr.WriteLine($"simulate: no arena is offered for {o.mode}: " + string.Join("; ", ArenaCatalog.problems));
            return 1;
        }
        // Checked here and not in Parse, because the number of heroes is asked for only once the
        // simulator is up.
        int heroes = VsSim.HeroCount;
        if (o.hero >= heroes) { stderr.WriteLine($"simulate: --hero {o.hero}: there are heroes 0 to {heroes - 1}; " + Expects); return 2; }

        var rows = new Dictionary<(int skin, ERoleTeam side), Row>();
        var arenas = new Dictionary<string, int>();
        // The starting counts are taken before any match and are what the soak check compares
        // with. The count after the first match stays -1 if that match throws.
        int heroSideWins = 0, objectsAfterFirst = -1, objectsEnd = 0, objectsStart = sim.ObjectCount, collidersStart = sim.ColliderCount;
        double simSeconds = 0;
        string? failure = null;
        var clock = Stopwatch.StartNew();
        long lastProgress = 0;
        int played = 0;
        for (int i = 0; i < o.matches; i++)
        {
            var skins = new int[6];
            // All six are drawn even when slot 0 is overwritten next, so --hero uses up as many
            // random numbers here as a run without it. The same hero can be drawn more than once.
            for (int k = 0; k < 6; k++) skins[k] = Rand.Range(0, heroes);
            if (o.hero >= 0) skins[0] = o.hero;
            VsSim.Match m;
            try { m = sim.Play(o.mode, skins); }
            catch (Exception e)
            {
                // The first exception ends the run, but the report is still written for the
                // matches already finished. The broken one is not counted in played.
                failure = $"match {i + 1} threw {e.GetType().Name}: {e.Message}";
                break;
            }
            played++;
            // Game time, from frames times the fixed step; the clock measures real time
            // separately.
            simSeconds += m.frames * VsSim.Step;
            arenas[m.arena] = arenas.GetValueOrDefault(m.arena) + 1;
            if (m.heroSideWon) heroSideWins++;
            foreach (var l in m.lines)
            {
                // One row per hero and side. A hero that appears twice on a side adds two lines to
                // the same row, so a row's matches are appearances and can exceed the matches
                // played.
                var key = (l.skin, l.side);
                if (!rows.TryGetValue(key, out var r)) rows[key] = r = new Row();
                r.Add(l, m.seconds);
            }
            if (i == 0) objectsAfterFirst = sim.ObjectCount;
            // A progress line on runs longer than a moment, on the error stream so the table stays clean.
            if (clock.ElapsedMilliseconds - lastProgress > 1000 && i + 1 < o.matches)
            {
                lastProgress = clock.ElapsedMilliseconds;
                stderr.Write($"\rsimulate: {i + 1}/{o.matches} matches, {simSeconds / clock.Elapsed.TotalSeconds:0}x real time ");
                stderr.Flush();
            }
        }
        // Ends the overwritten progress line, so later output starts on a fresh one.
        if (lastProgress > 0) stderr.WriteLine();
        objectsEnd = sim.ObjectCount;
        int collidersEnd = sim.ColliderCount;
        // The floor keeps the division below from hitting zero when the run is over at once.
        double real = Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        double speed = simSeconds / real;

        // Adds up both sides of each hero, sorted by number. With 6 wins in 10 on one side and 3
        // in 10 on the other, the hero has 9 in 20, or 45 %.
        var perHero = new SortedDictionary<int, (int matches, int wins)>();
        foreach (var ((skin, _), r) in rows)
        {
            var p = perHero.GetValueOrDefault(skin);
            perHero[skin] = (p.matches + r.matches, p.wins + r.wins);
        }
        var over = perHero.Where(kv => kv.Value.matches > 0 && (float)kv.Value.wins / kv.Value.matches > BalanceMark).Select(kv => kv.Key).ToList();
        // Counts must return to those before the first match, so even a single object or collider
        // kept for reuse fails the check. The count after the first match is only reported, to
        // tell a one-time rise from steady growth.
        bool soakOk = failure == null && objectsEnd == objectsStart && collidersEnd == collidersStart;

        if (o.json)
        {
            // The property names become the JSON keys, so renaming one here changes the output for
            // whoever reads it.
            var doc = new
            {
                mode = o.mode.ToString(), matches = played, seed = o.seed,
                simulated_seconds = Math.Round(simSeconds, 1), real_seconds = Math.Round(real, 2), speed = Math.Round(speed, 1),
                hero_side_wins = heroSideWins,
                arenas,
                rows = rows.OrderBy(kv => kv.Key.skin).ThenBy(kv => kv.Key.side).Select(kv => new
                {
                    hero = kv.Key.skin, name = HeroName(kv.Key.skin), side = kv.Key.side.ToString(), kv.Value.matches, kv.Value.wins,
                    win_rate = Math.Round(kv.Value.WinRate, 3), mean_damage = Math.Round(kv.Value.MeanDmg, 1),
                    kills = Math.Round(kv.Value.MeanKills, 2), deaths = Math.Round(kv.Value.MeanDeaths, 2),
                    mean_match_seconds = Math.Round(kv.Value.MeanLength, 1),
                }),
                heroes = perHero.Select(kv => new { hero = kv.Key, name = HeroName(kv.Key), kv.Value.matches, kv.Value.wins, win_rate = kv.Value.matches == 0 ? 0 : Math.Round((double)kv.Value.wins / kv.Value.matches, 3) }),
                over_balance_mark = over,
                soak = new { objects_at_start = objectsStart, objects_after_first = objectsAfterFirst, objects_at_end = objectsEnd, colliders_at_start = collidersStart, colliders_at_end = collidersEnd, ok = soakOk, failure },
            };
            stdout.WriteLine(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
        }
        else
        {
            // Keeps a point as the decimal mark whatever the machine's language.
            var inv = CultureInfo.InvariantCulture;
            stdout.WriteLine($"{o.mode}: {played} matches, seed {o.seed}; the player's side won {heroSideWins} (a tie counts for the player's side)");
            stdout.WriteLine("arenas: " + string.Join(", ", arenas.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}")));
            stdout.WriteLine();
            // Column widths must match those of the row format below; the length column is 8 here
            // and 7 plus the s there.
            stdout.WriteLine(string.Format(inv, "{0,-3} {1,-14} {2,-5} {3,7} {4,5} {5,6} {6,9} {7,6} {8,6} {9,8}", "#", "hero", "side", "matches", "wins", "win %", "mean dmg", "kills", "deaths", "length"));
            foreach (var (key, r) in rows.OrderBy(kv => kv.Key.skin).ThenBy(kv => kv.Key.side))
                stdout.WriteLine(string.Format(inv, "{0,-3} {1,-14} {2,-5} {3,7} {4,5} {5,6:0.0} {6,9:0} {7,6:0.00} {8,6:0.00} {9,7:0.0}s",
                    key.skin, Clip(HeroName(key.skin), 14), key.side, r.matches, r.wins, r.WinRate * 100, r.MeanDmg, r.MeanKills, r.MeanDeaths, r.MeanLength));
            stdout.WriteLine();
            foreach (var (skin, p) in perHero)
                stdout.WriteLine(string.Format(inv, "{0} {1}: {2:0.0} % of {3} matches won against the field", skin, HeroName(skin), p.matches == 0 ? 0 : 100.0 * p.wins / p.matches, p.matches));
            stdout.WriteLine(over.Count == 0
                ? $"balance: no hero wins more than {BalanceMark * 100:0} % against the field"
                : "balance: over the " + (BalanceMark * 100).ToString("0", inv) + " % mark: " + string.Join(", ", over.Select(s => $"{s} {HeroName(s)}")));
            stdout.WriteLine($"soak: objects {objectsStart} at the start, {objectsAfterFirst} after the first match, {objectsEnd} after the last; colliders {collidersStart} then {collidersEnd}; "
                + (failure ?? (soakOk ? "nothing threw" : "objects were left behind")));
            stdout.WriteLine(string.Format(inv, "speed: {0:0.0} simulated seconds in {1:0.00} s, {2:0}x real time", simSeconds, real, speed));
        }
        // Clearing up is best effort: a folder that was never made or is still in use does not
        // change the result.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return failure != null || !soakOk ? 1 : 0;
    }

    static string Clip(string s, int n) => s.Length <= n ? s : s[..n];

    /// <summary>
    /// Falls back to a plain number, such as hero 7, when the table has no such entry, so a report
    /// never fails over a name.
    /// </summary>
    static string HeroName(int skin) => skin >= 0 && skin < GameData.GetDataCnt_PropHero() ? GameData.GetData_PropHero(skin).name : "hero " + skin;

    /// <summary>
    /// Returns null with a message in error at the first bad option. Reading starts at index 1, as
    /// args[0] is the command itself. If an option is given twice the last one wins.
    /// </summary>
    static Options? Parse(string[] args, out string error)
    {
        error = "";
        EGameMode? mode = null;
        int matches = -1, seed = 1, hero = -1;
        bool json = false;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            // Steps i forward past the value it returns. At the end of the arguments it gives
            // null, which each caller below treats as a bad value.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--mode":
                    var m = Next();
                    // Case does not matter, so VS_KILL and vs_kill both work; any other mode is
                    // refused.
                    mode = m?.ToLowerInvariant() switch { "vs_kill" => EGameMode.Vs_Kill, "vs_badge" => EGameMode.Vs_Badge, "vs_resource" => EGameMode.Vs_Resource, _ => null };
                    if (mode == null) { error = $"--mode: '{m}' is not a team-versus mode"; return null; }
                    break;
                case "--matches":
                    // NumberStyles.None takes digits only, so -5, +5 and 1,000 are all refused.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out matches) || matches < 1 || matches > 1_000_000)
                    { error = "--matches: a whole number from 1 to 1000000 is needed"; return null; }
                    break;
                case "--seed":
                    // Unlike the other numbers, a seed may be negative.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) { error = "--seed: a whole number is needed"; return null; }
                    break;
                case "--hero":
                    // No sign is allowed, so a user cannot type the -1 that stands for no chosen
                    // hero. The upper limit is checked in Run.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out hero)) { error = "--hero: a hero number (0 and up) is needed"; return null; }
                    break;
                case "--json": json = true; break;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        if (mode == null) { error = "--mode is missing"; return null; }
        // Still at -1, so the option was never given; a value that was given is at least 1.
        if (matches < 0) { error = "--matches is missing"; return null; }
        return new Options(mode.Value, matches, seed, hero, json);
    }

    /// <summary>
    /// Running totals for one hero on one side; the averages are worked out only when read.
    /// </summary>
    sealed class Row
    {
        public int matches, wins;
        /// <summary>
        /// Held as long, since damage summed over up to a million matches could pass the range of
        /// an int.
        /// </summary>
        public long dmg, kills, deaths;
        public double length;
        /// <summary>
        /// Takes one fighter's line and the length of the whole match, so MeanLength is the mean
        /// length of the matches fought in, not time alive.
        /// </summary>
        public void Add(VsSim.Line l, float seconds) { matches++; if (l.won) wins++; dmg += l.dmg; kills += l.kills; deaths += l.deaths; length += seconds; }
        /// <summary>
        /// This and the averages below give 0 for an empty row instead of NaN.
        /// </summary>
        public double WinRate => matches == 0 ? 0 : (double)wins / matches;
        public double MeanDmg => matches == 0 ? 0 : (double)dmg / matches;
        public double MeanKills => matches == 0 ? 0 : (double)kills / matches;
        public double MeanDeaths => matches == 0 ? 0 : (double)deaths / matches;
        public double MeanLength => matches == 0 ? 0 : length / matches;
    }
}
