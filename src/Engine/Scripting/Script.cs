using System.Globalization;
using System.Numerics;

namespace Teskal.Engine;

public enum ScriptOp
{
    Wait, Frames, Down, Move, Up, Tap, Key, KeyDown, KeyUp, Shot, Quit, ExpectScreen, ExpectScene, AwaitScreen, AwaitScene, Date,
    RightDown, RightUp, PadDown, PadUp, PadTap, PadAxis,
    /// <summary>A frame lasting <see cref="ScriptCommand.seconds"/>; the frame's input follows on "&amp;" lines.</summary>
    Dt,
    /// <summary>Header of a recording: its format, options and files; the last line says how many frames it holds.</summary>
    Recording, Option, File, End,
}

/// <summary>
/// One script line. Pointer positions are in 1280x720 canvas units; <see cref="name"/> is the screen name or
/// scene path of an expect or await line, <see cref="seconds"/> its time limit; a date line moves the calendar by
/// <see cref="frames"/> days. Pad lines name a <see cref="button"/>, or an <see cref="axis"/> and its <see cref="value"/>.
/// </summary>
/// A line starting with "&amp;" (<see cref="sameFrame"/>) runs in the frame of the line before it, so one frame can hold
/// several inputs, as a recording's frames do.
public readonly record struct ScriptCommand(ScriptOp op, int line, float seconds = 0, int frames = 0, Vector2 point = default, Key key = Key.None,
    string file = "", string name = "", GamepadButton button = default, GamepadAxis axis = default, float value = 0, bool sameFrame = false);

/// <summary>A bad script line, reported as "FILE:LINE: reason".</summary>
public sealed class ScriptException : Exception
{
    public string file { get; }
    public int line { get; }
    public string reason { get; }
    public ScriptException(string file, int line, string reason) : base($"{file}:{line}: {reason}")
    { this.file = file; this.line = line; this.reason = reason; }
}

/// <summary>A parsed input script: what a player does, frame by frame, and what must be on screen meanwhile.</summary>
public sealed class Script
{
    public IReadOnlyList<ScriptCommand> commands { get; }
    public string file { get; }
    /// <summary>The header of a recorded run (a file that starts with a "recording" line), or null for a hand-written script.</summary>
    public RecordingInfo? recording { get; }
    Script(string file, List<ScriptCommand> cmds, RecordingInfo? recording) { this.file = file; commands = cmds; this.recording = recording; }

    public static Script Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ScriptException(path, 0, $"cannot read the script ({e.Message})"); }
        return Parse(text, path);
    }

    /// <summary>Parses the whole text; the first bad line throws a <see cref="ScriptException"/>.</summary>
    public static Script Parse(string text, string file = "script")
    {
        var cmds = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            var parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            bool same = parts[0] == "&";
            if (same) parts = parts[1..];
            if (parts.Length == 0) throw new ScriptException(file, i + 1, "'&' needs an input line after it, such as & keydown W");
            var line = new Line(parts, file, i + 1);
            if (!Parsers.TryGetValue(parts[0], out var parse)) throw line.Bad($"unknown command '{parts[0]}'");
            var c = parse(line);
            if (same)
            {
                if (c.op is not (ScriptOp.Down or ScriptOp.Move or ScriptOp.Up or ScriptOp.RightDown or ScriptOp.RightUp
                    or ScriptOp.KeyDown or ScriptOp.KeyUp or ScriptOp.PadDown or ScriptOp.PadUp or ScriptOp.PadAxis))
                    throw line.Bad($"'& {line.cmd}' cannot share a frame: only down, move, up, rdown, rup, keydown, keyup and pad lines can");
                if (cmds.Count == 0) throw line.Bad("'&' joins the frame of the line before it, and there is none");
                c = c with { sameFrame = true };
            }
            cmds.Add(c);
        }
        return new Script(file, cmds, RecordingInfo.Check(cmds, file));
    }

    /// <summary>One line being read: its words and helpers that name the line when something is wrong.</summary>
    sealed class Line
    {
        readonly string[] _p;
        readonly string _file;
        public readonly int n;
        public Line(string[] p, string file, int n) { _p = p; _file = file; this.n = n; }

        public string cmd => _p[0].ToLowerInvariant();
        public int count => _p.Length - 1;
        public string this[int i] => _p[i];
        public ScriptException Bad(string why) => new(_file, n, why);

        public void Args(int count, string usage)
        {
            if (_p.Length - 1 != count) throw Bad($"'{cmd}' takes {usage}");
        }

        public float Num(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"'{s}' is not a number ({what})");
            return v;
        }

        public float Seconds(string s)
        {
            float v = Num(s, "seconds");
            if (v < 0) throw Bad($"{cmd} needs zero or more seconds");
            return v;
        }

        public Vector2 Point()
        {
            Args(2, "two numbers: X Y in 1280x720 canvas units");
            return new Vector2(Num(_p[1], "X"), Num(_p[2], "Y"));
        }

        /// <summary>"down X Y" or "down X Y right" (also "left"): true for the right button.</summary>
        public bool PointAndButton(out Vector2 point)
        {
            const string usage = "two numbers: X Y in 1280x720 canvas units, then optionally left or right";
            if (count is not (2 or 3)) throw Bad($"'{cmd}' takes {usage}");
            point = new Vector2(Num(_p[1], "X"), Num(_p[2], "Y"));
            return count == 3 && ButtonWord(_p[3], usage);
        }

        /// <summary>"up" or "up right" (also "left"): true for the right button.</summary>
        public bool ButtonOnly()
        {
            const string usage = "nothing, or left or right";
            if (count > 1) throw Bad($"'{cmd}' takes {usage}");
            return count == 1 && ButtonWord(_p[1], usage);
        }

        bool ButtonWord(string w, string usage) => w.ToLowerInvariant() switch
        {
            "right" => true,
            "left" => false,
            _ => throw Bad($"'{cmd}' takes {usage} (got '{w}')"),
        };

        public Key KeyArg()
        {
            Args(1, "one key name");
            return ParseKey(_p[1]) ?? throw Bad($"unknown key '{_p[1]}'");
        }
    }

    // One row per line kind: the first word, and what reads the rest of the line.
    static readonly Dictionary<string, Func<Line, ScriptCommand>> Parsers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["wait"] = l => { l.Args(1, "one number of seconds"); return new(ScriptOp.Wait, l.n, seconds: l.Seconds(l[1])); },
        ["frames"] = l =>
        {
            l.Args(1, "one whole number of frames");
            if (!int.TryParse(l[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0)
                throw l.Bad($"'{l[1]}' is not a whole number of frames");
            return new(ScriptOp.Frames, l.n, frames: f);
        },
        ["down"] = l => new(l.PointAndButton(out var p) ? ScriptOp.RightDown : ScriptOp.Down, l.n, point: p),
        ["move"] = l => new(ScriptOp.Move, l.n, point: l.Point()),
        ["tap"] = l => new(ScriptOp.Tap, l.n, point: l.Point()),
        ["up"] = l => new(l.ButtonOnly() ? ScriptOp.RightUp : ScriptOp.Up, l.n),
        ["rdown"] = l => new(ScriptOp.RightDown, l.n, point: l.Point()),
        ["rup"] = l => { l.Args(0, "nothing"); return new(ScriptOp.RightUp, l.n); },
        ["pad"] = Pad,
        ["key"] = l => new(ScriptOp.Key, l.n, key: l.KeyArg()),
        ["keydown"] = l => new(ScriptOp.KeyDown, l.n, key: l.KeyArg()),
        ["keyup"] = l => new(ScriptOp.KeyUp, l.n, key: l.KeyArg()),
        ["shot"] = l =>
        {
            l.Args(1, "one file name ending in .png");
            if (!l[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw l.Bad($"'{l[1]}' must end in .png");
            return new(ScriptOp.Shot, l.n, file: l[1]);
        },
        ["quit"] = l => { l.Args(0, "nothing"); return new(ScriptOp.Quit, l.n); },
        ["dt"] = l =>
        {
            l.Args(1, "one number of seconds: how long the frame lasts");
            float v = l.Num(l[1], "seconds");
            if (!(v > 0) || v > RecordingInfo.LongestFrame) throw l.Bad($"a frame lasts more than 0 and at most {RecordingInfo.LongestFrame} s (got '{l[1]}')");
            return new(ScriptOp.Dt, l.n, seconds: v);
        },
        ["recording"] = l =>
        {
            l.Args(1, "the format number of the recording");
            if (!int.TryParse(l[1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1) throw l.Bad($"'{l[1]}' is not a recording format number");
            return new(ScriptOp.Recording, l.n, frames: v);
        },
        ["option"] = l =>
        {
            if (l.count is not (1 or 2)) throw l.Bad("'option' takes a name and at most one value");
            return new(ScriptOp.Option, l.n, name: l[1], file: l.count == 2 ? l[2] : "");
        },
        ["file"] = l =>
        {
            l.Args(2, "a file name and its bytes in base 64");
            return new(ScriptOp.File, l.n, name: l[1], file: l[2]);
        },
        ["end"] = l =>
        {
            l.Args(1, "the number of frames the recording holds");
            if (!int.TryParse(l[1], NumberStyles.None, CultureInfo.InvariantCulture, out int f)) throw l.Bad($"'{l[1]}' is not a whole number of frames");
            return new(ScriptOp.End, l.n, frames: f);
        },
        ["date"] = l =>
        {
            l.Args(1, "a signed whole number of days, such as +1");
            var v = l[1];
            if ((v.Length < 2 || v[0] is not ('+' or '-')) ||
                !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int days) || Math.Abs(days) > 36500)
                throw l.Bad($"'{v}' is not a number of days with its sign, such as +1 or -2");
            return new(ScriptOp.Date, l.n, frames: days);
        },
        ["expect"] = l =>
        {
            const string usage = "screen NAME or scene PATH";
            if (l.count != 2) throw l.Bad($"'expect' takes {usage}");
            return new(Kind(l, usage) ? ScriptOp.ExpectScreen : ScriptOp.ExpectScene, l.n, name: l[2]);
        },
        ["await"] = l =>
        {
            const string usage = "screen NAME SECONDS or scene PATH SECONDS";
            if (l.count != 3) throw l.Bad($"'await' takes {usage}");
            bool screen = Kind(l, usage);
            return new(screen ? ScriptOp.AwaitScreen : ScriptOp.AwaitScene, l.n, seconds: l.Seconds(l[3]), name: l[2]);
        },
    };

    const string PadUsage = "a button and down or up (pad a down), a button alone for a press and release (pad a), "
        + "or a stick or trigger and a number (pad lx 0.8)";

    // "pad BUTTON [down|up]" or "pad AXIS NUMBER". Triggers are both: a number moves the axis, down or up the button.
    static ScriptCommand Pad(Line l)
    {
        if (l.count is not (1 or 2)) throw l.Bad($"'pad' takes {PadUsage}");
        string what = l[1].ToLowerInvariant();
        string? arg = l.count == 2 ? l[2].ToLowerInvariant() : null;
        if (arg is not (null or "down" or "up") && PadAxes.TryGetValue(what, out var axis))
        {
            float v = l.Num(l[2], "axis value");
            bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            if (v < (trigger ? 0f : -1f) || v > 1f) throw l.Bad($"{what} takes a number from {(trigger ? "0" : "-1")} to 1 (got '{l[2]}')");
            return new(ScriptOp.PadAxis, l.n, axis: axis, value: v);
        }
        if (!PadButtons.TryGetValue(what, out var b))
            throw l.Bad(!PadAxes.ContainsKey(what) ? $"unknown pad button or axis '{l[1]}'"
                : l.count == 1 ? $"{what} takes a number" : $"{what} takes a number (got '{l[2]}')");
        var op = arg switch
        {
            null => ScriptOp.PadTap,
            "down" => ScriptOp.PadDown,
            "up" => ScriptOp.PadUp,
            _ => throw l.Bad($"'pad {what}' takes down or up (got '{l[2]}')"),
        };
        return new(op, l.n, button: b);
    }

    static readonly Dictionary<string, GamepadAxis> PadAxes = new(StringComparer.Ordinal)
    {
        ["lx"] = GamepadAxis.LeftX, ["ly"] = GamepadAxis.LeftY, ["rx"] = GamepadAxis.RightX, ["ry"] = GamepadAxis.RightY,
        ["lt"] = GamepadAxis.LeftTrigger, ["rt"] = GamepadAxis.RightTrigger,
    };

    // The usual short names; the enumeration's own names (south, dpadup) work too.
    static readonly Dictionary<string, GamepadButton> PadButtons = BuildPadButtons();

    static Dictionary<string, GamepadButton> BuildPadButtons()
    {
        var d = new Dictionary<string, GamepadButton>(StringComparer.Ordinal)
        {
            ["a"] = GamepadButton.South, ["b"] = GamepadButton.East, ["x"] = GamepadButton.West, ["y"] = GamepadButton.North,
            ["lb"] = GamepadButton.LeftShoulder, ["rb"] = GamepadButton.RightShoulder,
            ["lt"] = GamepadButton.LeftTrigger, ["rt"] = GamepadButton.RightTrigger,
            ["back"] = GamepadButton.Select, ["start"] = GamepadButton.Start,
            ["ls"] = GamepadButton.LeftStick, ["rs"] = GamepadButton.RightStick,
            ["dup"] = GamepadButton.DpadUp, ["ddown"] = GamepadButton.DpadDown, ["dleft"] = GamepadButton.DpadLeft, ["dright"] = GamepadButton.DpadRight,
        };
        foreach (var b in Enum.GetValues<GamepadButton>()) d[b.ToString().ToLowerInvariant()] = b;
        return d;
    }

    // True for "screen", false for "scene"; anything else is a bad line.
    static bool Kind(Line l, string usage) => l[1].ToLowerInvariant() switch
    {
        "screen" => true,
        "scene" => false,
        _ => throw l.Bad($"'{l.cmd}' takes {usage} (got '{l[1]}')"),
    };

    /// <summary>A key by its name in <see cref="Key"/> (any case), a digit, or "Esc"/"Back" for Escape.</summary>
    public static Key? ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        switch (name.ToLowerInvariant())
        {
            case "esc": case "back": return Key.Escape;
            case "return": return Key.Enter;
            case "none": return null;
        }
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(name, out _)) return k;
        return null;
    }
}
