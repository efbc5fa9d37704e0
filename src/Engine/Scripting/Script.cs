using System.Globalization;
using System.Numerics;

namespace Teskal.Engine;

public enum ScriptOp { Wait, Frames, Down, Move, Up, Tap, Key, KeyDown, KeyUp, Shot, Quit, ExpectScreen, ExpectScene, AwaitScreen, AwaitScene, Date }

/// <summary>
/// One script line. Pointer positions are in 1280x720 canvas units; <see cref="name"/> is the screen name or
/// scene path of an expect or await line, <see cref="seconds"/> its time limit; a date line moves the calendar by
/// <see cref="frames"/> days.
/// </summary>
public readonly record struct ScriptCommand(ScriptOp op, int line, float seconds = 0, int frames = 0, Vector2 point = default, Key key = Key.None, string file = "", string name = "");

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
    Script(string file, List<ScriptCommand> cmds) { this.file = file; commands = cmds; }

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
            var line = new Line(parts, file, i + 1);
            if (!Parsers.TryGetValue(parts[0], out var parse)) throw line.Bad($"unknown command '{parts[0]}'");
            cmds.Add(parse(line));
        }
        return new Script(file, cmds);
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
        ["down"] = l => new(ScriptOp.Down, l.n, point: l.Point()),
        ["move"] = l => new(ScriptOp.Move, l.n, point: l.Point()),
        ["tap"] = l => new(ScriptOp.Tap, l.n, point: l.Point()),
        ["up"] = l => { l.Args(0, "nothing"); return new(ScriptOp.Up, l.n); },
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
