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

    public const string Usage =
        "usage: teskal-arena [--scene NAME] [--size WxH] [--fullscreen] [--data-dir DIR]\n" +
        "                    [--script FILE] [--fixed-step] [--quit-after SECONDS] [--hidden] [--unpaced]\n" +
        "                    [--lang en|cn] [--debug]\n" +
        "       teskal-arena saves show ...";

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
