using System.Text.RegularExpressions;

namespace Teskal.Engine;

/// <summary>
/// The header of a recorded run: a script whose first line is "recording FORMAT", then "option NAME [VALUE]" lines
/// (what the run was started with), "file NAME BASE64" lines (the data files it started from), then its frames, and
/// last "end FRAMES". A recording that does not fit (a newer format, a file cut short) is refused whole when it is
/// read, with one line saying why: it is never played half.
/// </summary>
public sealed partial class RecordingInfo
{
    /// <summary>The format this build writes and the newest it plays.</summary>
    public const int Format = 1;
    /// <summary>The longest frame a "dt" line may ask for: a stall longer than this is cut short when recorded.</summary>
    public const float LongestFrame = 1f;
    /// <summary>The largest data file a recording carries.</summary>
    public const int LargestFile = 1 << 20;

    public int format { get; private init; }
    /// <summary>Options in the order written: name, value ("" for a switch) and the line it came from.</summary>
    public IReadOnlyList<(string name, string value, int line)> options => _options;
    /// <summary>Data files the run started from, by name.</summary>
    public IReadOnlyList<(string name, byte[] bytes, int line)> files => _files;
    /// <summary>Frames the recording holds.</summary>
    public int frames { get; private init; }
    /// <summary>The window it was made in ("option size WxH"): its pointer lines are in that window's pixels.</summary>
    public System.Numerics.Vector2 size { get; private init; } = new(1280, 720);
    /// <summary>True when its frames carry their own lengths ("dt" lines): it was made on a real clock.</summary>
    public bool timed { get; private init; }

    readonly List<(string, string, int)> _options = new();
    readonly List<(string, byte[], int)> _files = new();

    public string? Option(string name)
    {
        foreach (var (n, v, _) in _options) if (n == name) return v;
        return null;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9_.-]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainName();

    /// <summary>True for a file name with no folder in it ("base.sav"), the only kind a recording may carry.</summary>
    public static bool IsPlainFileName(string name) => PlainName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>Frames a line takes when played (an "&amp;" line shares the frame before it).</summary>
    public static int FramesOf(in ScriptCommand c) => c.sameFrame ? 0 : c.op switch
    {
        ScriptOp.Frames => c.frames,
        ScriptOp.Tap or ScriptOp.Key or ScriptOp.PadTap => 2,
        ScriptOp.ExpectScreen or ScriptOp.ExpectScene or ScriptOp.Date or ScriptOp.Recording or ScriptOp.Option or ScriptOp.File or ScriptOp.End => 0,
        _ => 1,
    };

    /// <summary>The header of <paramref name="cmds"/> when they are a recording (null otherwise); a recording that does not fit throws.</summary>
    internal static RecordingInfo? Check(List<ScriptCommand> cmds, string file)
    {
        int at = cmds.FindIndex(c => c.op == ScriptOp.Recording);
        if (at < 0)
        {
            foreach (var c in cmds)
                if (c.op is ScriptOp.Option or ScriptOp.File or ScriptOp.End)
                    throw new ScriptException(file, c.line, $"'{Word(c.op)}' belongs to a recording (a file that starts with a 'recording' line)");
            return null;
        }
        if (at > 0) throw new ScriptException(file, cmds[at].line, "'recording' must be the first line of a recording");
        int format = cmds[0].frames;
        if (format > Format)
            throw new ScriptException(file, cmds[0].line, $"made by a newer version of the game (recording format {format}; this one plays format {Format} and older)");

        var info = new RecordingInfo { format = format };
        var size = new System.Numerics.Vector2(1280, 720);
        int i = 1;
        for (; i < cmds.Count && cmds[i].op is ScriptOp.Option or ScriptOp.File; i++)
        {
            var c = cmds[i];
            if (c.op == ScriptOp.Option)
            {
                info._options.Add((c.name, c.file, c.line));
                if (c.name == "size") size = ReadSize(c, file);
                continue;
            }
            if (!IsPlainFileName(c.name)) throw new ScriptException(file, c.line, $"'{c.name}' is not a plain file name: a recording carries data files by name only");
            byte[] bytes;
            try { bytes = Convert.FromBase64String(c.file); }
            catch (FormatException) { throw new ScriptException(file, c.line, $"the bytes of {c.name} are not base 64 (the file may be cut or changed)"); }
            if (bytes.Length > LargestFile) throw new ScriptException(file, c.line, $"{c.name} is larger than a recording carries ({LargestFile / 1024} KB)");
            info._files.Add((c.name, bytes, c.line));
        }

        long frames = 0;
        bool timed = false;
        for (; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.op)
            {
                case ScriptOp.End:
                    if (i != cmds.Count - 1) throw new ScriptException(file, cmds[i + 1].line, "nothing may follow the recording's 'end' line");
                    if (c.frames != frames)
                        throw new ScriptException(file, c.line, $"the recording says it holds {c.frames} frames but holds {frames}: it was cut or changed");
                    return new RecordingInfo { format = format, frames = (int)frames, timed = timed, size = size, _optionsInit = info._options, _filesInit = info._files };
                case ScriptOp.Recording or ScriptOp.Option or ScriptOp.File:
                    throw new ScriptException(file, c.line, $"'{Word(c.op)}' belongs at the top of the recording, before its frames");
                case ScriptOp.Wait or ScriptOp.AwaitScreen or ScriptOp.AwaitScene or ScriptOp.Quit:
                    throw new ScriptException(file, c.line, $"'{Word(c.op)}' lines do not belong in a recording: its frames are counted");
                // A recording may come from anyone: it never names a file to write.
                case ScriptOp.Shot:
                    throw new ScriptException(file, c.line, "'shot' lines do not belong in a recording: it writes no files");
                case ScriptOp.Dt: timed = true; break;
            }
            frames += FramesOf(c);
        }
        int last = cmds[^1].line;
        throw new ScriptException(file, last, $"the recording is cut short after line {last}: its last line, 'end FRAMES', is missing");
    }

    // Lets the checked lists move into the final object (init-only members above keep it read-only outside).
    List<(string, string, int)> _optionsInit { init => _options = value; }
    List<(string, byte[], int)> _filesInit { init => _files = value; }

    static System.Numerics.Vector2 ReadSize(in ScriptCommand c, string file)
    {
        var p = c.file.Split('x');
        if (p.Length == 2 && int.TryParse(p[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(p[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
            return new(w, h);
        throw new ScriptException(file, c.line, $"the window size '{c.file}' is not WIDTHxHEIGHT");
    }

    static string Word(ScriptOp op) => op switch
    {
        ScriptOp.AwaitScene or ScriptOp.AwaitScreen => "await",
        _ => op.ToString().ToLowerInvariant(),
    };
}
