using System.Globalization;

namespace Teskal.Engine.Raylib;

/// <summary>The desktop command line.</summary>
public sealed class HostOptions
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool fullscreen { get; set; }
    public string? scene { get; set; }
    public string? scriptFile { get; set; }
    public bool fixedStep { get; set; }
    /// <summary>Seconds of game time (fixed step) or real time after which the program ends; null runs on.</summary>
    public float? quitAfter { get; set; }
    public string? dataDir { get; set; }
    /// <summary>Draws without showing the window (tests, benchmarks).</summary>
    public bool hidden { get; set; }
    /// <summary>Runs as fast as it can instead of at the target frame rate.</summary>
    public bool unpaced { get; set; }
    public bool help { get; set; }
    /// <summary>"en" or "cn"; null lets the game choose from the environment.</summary>
    public string? language { get; set; }
    /// <summary>Writes the game's diagnostic log (console and a file in the data folder).</summary>
    public bool debug { get; set; }
    /// <summary>Seed of the game's random draws; with <see cref="fixedStep"/> a run repeats frame for frame.</summary>
    public int? seed { get; set; }
    /// <summary>"MODE[:LEVEL]" as typed: the match to enter at once. The game checks the mode and level.</summary>
    public string? start { get; set; }
    /// <summary>"ok", "fail" or "never": how the desktop host answers rewarded adverts; null keeps the setting.</summary>
    public string? ads { get; set; }
    /// <summary>The hero AI plays the player's hero.</summary>
    public bool autoplay { get; set; }
    /// <summary>"LEVEL" as typed: the level to open in the level editor at once. The game reads it.</summary>
    public string? edit { get; set; }
    /// <summary>The calendar date the game sees instead of today's.</summary>
    public DateOnly? date { get; set; }
    /// <summary>Writes every input of the run to this file as a recording, when the run ends.</summary>
    public string? recordFile { get; set; }
    /// <summary>A recording to watch, with the replay's bar.</summary>
    public string? replayFile { get; set; }
    /// <summary>Another content folder to read (a copy to edit while playing); it is only read.</summary>
    public string? contentDir { get; set; }

    /// <summary>Every option and sub-command, one line each (--help).</summary>
    public const string Usage =
        "usage: teskal-arena [options]\n" +
        "       teskal-arena saves show [--data-dir DIR]\n" +
        "       teskal-arena simulate --mode MODE --matches N [--seed S] [--hero K] [--json]\n" +
        "\n" +
        "options:\n" +
        "  --scene NAME          open a registered scene instead of the first one\n" +
        "  --start MODE[:LEVEL]  enter a match of that mode (and level) at once, as the menu would\n" +
        "  --size WxH            window size in pixels (default 1280x720)\n" +
        "  --fullscreen          start in borderless full screen (F11 or Alt+Enter toggles it)\n" +
        "  --data-dir DIR        folder for saves, settings and screenshots (or TESKAL_DATA_DIR)\n" +
        "  --lang en|cn          language of texts and tables (or TESKAL_LANG; default from the locale)\n" +
        "  --script FILE         play input from a script file; the program ends when the script does\n" +
        "  --fixed-step          every frame is exactly 1/60 s, so a script gives the same frames each run\n" +
        "  --seed N              seed of the game's random draws (whole number)\n" +
        "  --quit-after SECONDS  end the run after this much game time (fixed step) or real time\n" +
        "  --ads ok|fail|never   rewarded adverts always finish, always fail, or never answer\n" +
        "  --autoplay            the hero AI plays the player's hero\n" +
        "  --edit LEVEL          open the level editor at once: a shipped level's number (a copy), a level of yours by name, or new\n" +
        "  --date YYYY-MM-DD     the date the game takes as today\n" +
        "  --record FILE         write every input of the run to FILE as a recording (--script or --replay plays it)\n" +
        "  --replay FILE         watch a recording, with a bar: pause, slower, faster, one frame on; Escape ends\n" +
        "  --content DIR         read the game's content from DIR instead of the shipped folder\n" +
        "  --hidden              draw without showing the window\n" +
        "  --unpaced             run as fast as possible instead of at the target frame rate\n" +
        "  --debug               write the diagnostic log to the console and teskal.log (or TESKAL_DEBUG=1)\n" +
        "  --help, -h            print this help and exit\n" +
        "\n" +
        "sub-commands:\n" +
        "  saves show [--data-dir DIR]  print the save files as JSON, without opening a window\n" +
        "  simulate --mode MODE --matches N [--seed S] [--hero K] [--json]  play team-versus matches headless, print a table per hero";

    /// <summary>Reads the arguments; a bad one gives null and the reason in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string? Value()
            {
                if (inline != null) return inline.Length > 0 ? inline : null;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--size":
                    {
                        var v = Value();
                        if (v == null || !TryParseSize(v, out int w, out int h)) { error = $"--size needs WIDTHxHEIGHT, such as 1920x1080 (got '{v}')"; return null; }
                        o.width = w; o.height = h;
                        break;
                    }
                case "--fullscreen": o.fullscreen = true; break;
                case "--scene": o.scene = Value(); if (o.scene == null) { error = "--scene needs a scene name"; return null; } break;
                case "--script": o.scriptFile = Value(); if (o.scriptFile == null) { error = "--script needs a file"; return null; } break;
                case "--fixed-step": o.fixedStep = true; break;
                case "--quit-after":
                    {
                        var v = Value();
                        if (v == null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0)
                        { error = $"--quit-after needs a number of seconds (got '{v}')"; return null; }
                        o.quitAfter = s;
                        break;
                    }
                case "--data-dir": o.dataDir = Value(); if (o.dataDir == null) { error = "--data-dir needs a folder"; return null; } break;
                case "--hidden": o.hidden = true; break;
                case "--unpaced": o.unpaced = true; break;
                case "--help": case "-h": o.help = true; break;
                case "--lang":
                    {
                        var v = Value()?.ToLowerInvariant();
                        if (v is not ("en" or "cn")) { error = $"--lang needs en or cn (got '{v}')"; return null; }
                        o.language = v;
                        break;
                    }
                case "--debug": o.debug = true; break;
                case "--seed":
                    {
                        var v = Value();
                        if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        { error = $"--seed needs a whole number (got '{v}')"; return null; }
                        o.seed = seed;
                        break;
                    }
                case "--start":
                    o.start = Value();
                    if (string.IsNullOrWhiteSpace(o.start)) { error = "--start needs a mode, such as --start Lv or --start Lv:3"; return null; }
                    break;
                case "--ads":
                    {
                        var v = Value()?.ToLowerInvariant();
                        if (v is not ("ok" or "fail" or "never")) { error = $"--ads needs ok, fail or never (got '{v}')"; return null; }
                        o.ads = v;
                        break;
                    }
                case "--autoplay": o.autoplay = true; break;
                case "--edit":
                    o.edit = Value();
                    if (string.IsNullOrWhiteSpace(o.edit)) { error = "--edit needs a level: a number (--edit 3), a name of one of your levels, or new"; return null; }
                    break;
                case "--record": o.recordFile = Value(); if (o.recordFile == null) { error = "--record needs a file"; return null; } break;
                case "--replay": o.replayFile = Value(); if (o.replayFile == null) { error = "--replay needs a recording file"; return null; } break;
                case "--content": o.contentDir = Value(); if (o.contentDir == null) { error = "--content needs a folder"; return null; } break;
                case "--date":
                    {
                        var v = Value();
                        if (v == null || !DateOnly.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                        { error = $"--date needs a date as YYYY-MM-DD, such as 2024-03-07 (got '{v}')"; return null; }
                        o.date = d;
                        break;
                    }
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        return o;
    }

    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 240 && w <= 16384 && h <= 16384;
    }
}
