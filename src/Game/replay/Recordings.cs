using System.Globalization;
using Teskal.Engine;

namespace Teskal;

/// <summary>The options a recording was made with, read back and checked.</summary>
public sealed class RecordedOptions
{
    public GameStartOptions game { get; } = new();
    public string? scene { get; set; }
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool fixedStep { get; set; }
}

/// <summary>
/// Recorded runs on the game's side: what a recording starts from (the options that change play, the save and
/// settings files as they were), where F9 saves one, and how a recording is turned back into a start. A recording
/// plays in a folder of its own, filled from the files it carries, so watching one never touches the player's saves.
/// </summary>
public static class Recordings
{
    /// <summary>The data files a run starts from: the four saves and the settings.</summary>
    public static readonly string[] DataFiles = { "base.sav", "lv.sav", "role.sav", "task.sav", "settings.json" };
    public const string Folder = "replays";

    /// <summary>
    /// A recording of the run about to start with <paramref name="o"/>: it seeds the run (with a seed of its own when none
    /// was given, so that the recording can name it) and keeps the data files as they are now.
    /// </summary>
    public static RunRecording Begin(bool timed, GameStartOptions o, string? scene, string dataDir, InputRecorder? recorder = null)
    {
        o.seed ??= Environment.TickCount & int.MaxValue;
        o.date ??= DateOnly.FromDateTime(DateTime.Now);
        var r = new RunRecording(timed, recorder) { files = ReadFiles(dataDir) };
        // The run's own tools play no part, wherever they are bound.
        r.recorder.Ignore(RunKeys.saveReplay);
        r.recorder.Ignore(RunKeys.reloadContent);
        r.options = () => OptionsOf(o, scene);
        return r;
    }

    static List<(string, byte[])> ReadFiles(string dir)
    {
        var l = new List<(string, byte[])>();
        foreach (var name in DataFiles)
        {
            try
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p) && new FileInfo(p).Length <= RecordingInfo.LargestFile) l.Add((name, File.ReadAllBytes(p)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[Replay] {name} not kept with the recording: {e.Message}"); }
        }
        return l;
    }

    static List<(string, string)> OptionsOf(GameStartOptions o, string? scene)
    {
        var l = new List<(string, string)>();
        l.Add(("seed", o.seed!.Value.ToString(CultureInfo.InvariantCulture)));
        var lang = GameData.inited ? GameData.GetLanguage() : o.language;
        if (lang != null) l.Add(("lang", lang));
        if (o.date is DateOnly d) l.Add(("date", d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        if (o.start is MatchRequest m) l.Add(("start", $"{m.mode}:{m.lv}"));
        if (scene != null) l.Add(("scene", scene));
        if (o.autoplay) l.Add(("autoplay", ""));
        // The debug keys play too (N clears a round), so a run made with them replays with them.
        if (o.debug || Log.debug) l.Add(("debug", ""));
        if (o.ads != null) l.Add(("ads", o.ads));
        return l;
    }

    /// <summary>
    /// The start a recording asks for. False with one line "FILE:LINE: reason" for an option this game does not know
    /// or a value that does not fit (an unknown mode or level).
    /// </summary>
    public static bool TryReadOptions(RecordingInfo info, string file, out RecordedOptions r, out string error)
    {
        r = new RecordedOptions();
        error = "";
        var g = r.game;
        foreach (var (name, value, line) in info.options)
        {
            string? why = null;
            switch (name)
            {
                case "seed":
                    if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) g.seed = seed;
                    else why = $"the seed '{value}' is not a whole number";
                    break;
                case "lang":
                    if (value is "en" or "cn") g.language = value; else why = $"the language '{value}' is not en or cn";
                    break;
                case "date":
                    if (DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) g.date = d;
                    else why = $"the date '{value}' is not YYYY-MM-DD";
                    break;
                case "start":
                    if (GameStartup.TryParseStart(value, out var m, out var e)) g.start = m;
                    else why = e.Replace("--start: ", "", StringComparison.Ordinal);
                    break;
                case "scene": r.scene = value.Length > 0 ? value : null; break;
                case "autoplay": g.autoplay = true; break;
                case "debug": g.debug = true; break;
                case "ads":
                    if (value is "ok" or "fail" or "never") g.ads = value; else why = $"the adverts answer '{value}' is not ok, fail or never";
                    break;
                case "size":
                    {
                        var parts = value.Split('x');
                        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
                        { r.width = w; r.height = h; }
                        else why = $"the window size '{value}' is not WIDTHxHEIGHT";
                        break;
                    }
                case "fixed-step": r.fixedStep = true; break;
                default: why = $"unknown option '{name}' (made by another version of the game?)"; break;
            }
            if (why != null) { error = $"{file}:{line}: {why}: the recording is not played"; return false; }
        }
        foreach (var (name, _, line) in info.files)
            if (Array.IndexOf(DataFiles, name) < 0) { error = $"{file}:{line}: '{name}' is not a file the game keeps: the recording is not played"; return false; }
        if (info.timed == r.fixedStep)
        {
            error = $"{file}: {(r.fixedStep ? "a fixed-step recording has frame times" : "a recording on a real clock lacks its frame times")}: it was changed, not played";
            return false;
        }
        return true;
    }

    /// <summary>A fresh folder holding the recording's data files, where the replay keeps its saves.</summary>
    public static string PrepareFolder(RecordingInfo info)
    {
        var dir = Directory.CreateTempSubdirectory("teskal-replay-").FullName;
        foreach (var (name, bytes, _) in info.files)
            if (RecordingInfo.IsPlainFileName(name) && Array.IndexOf(DataFiles, name) >= 0) File.WriteAllBytes(Path.Combine(dir, name), bytes);
        return dir;
    }

    /// <summary>"replays/2026-12-24_03-04-05_Lv.txt" under the data folder; a second save in the same second gets "-2".</summary>
    public static string PathFor(string dataDir, DateTime when, string mode)
    {
        var name = $"{when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}_{mode}";
        var dir = Path.Combine(dataDir, Folder);
        var p = Path.Combine(dir, name + ".txt");
        for (int i = 2; File.Exists(p); i++) p = Path.Combine(dir, $"{name}-{i}.txt");
        return p;
    }
}
