/*
 * Turns the text of an input script into an ordered list of commands. Load reads the file and
 * passes its text to Parse, which cuts each line down to words and hands them to ParseLine, where
 * the first word picks the command and the rest are checked as its arguments. A bad line throws
 * and ends the parse, so a Script exists only when all its lines were good. ScriptPlayer then
 * walks the list by index, so file order is playing order.
 */
using System.Globalization;
using System.Numerics;

namespace Teskal.Engine.Raylib;

public enum ScriptOp { Wait, Frames, Down, Move, Up, Tap, Key, KeyDown, KeyUp, Shot, Quit }

/// <summary>One script line. Pointer positions are in 1280x720 canvas units.</summary>
public readonly record struct ScriptCommand(ScriptOp op, int line, float seconds = 0, int frames = 0, Vector2 point = default, Key key = Key.None, string file = "");

/// <summary>A bad script line, reported as "FILE:LINE: reason".</summary>
public sealed class ScriptException : Exception
{
    public string file { get; }
    public int line { get; }
    public string reason { get; }
    public ScriptException(string file, int line, string reason) : base($"{file}:{line}: {reason}")
    { this.file = file; this.line = line; this.reason = reason; }
}

/// <summary>A parsed input script: what a player does, frame by frame, for tests and demos.</summary>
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
            // Counted from 1, with blank and comment lines included, so it matches what an editor
            // shows.
            int n = i + 1;
            var raw = lines[i];
            // A '#' starts a comment even inside a word: "shot a#1.png" is cut to "shot a" and
            // then fails the .png check.
            int hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            // Splitting on any white space also drops the '\r' of Windows line ends. An argument
            // therefore cannot contain a space.
            var parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            cmds.Add(ParseLine(parts, file, n));
        }
        return new Script(file, cmds);
    }

    static ScriptCommand ParseLine(string[] p, string file, int n)
    {
        string cmd = p[0].ToLowerInvariant();
        ScriptException Bad(string why) => new(file, n, why);
        void Args(int count, string usage)
        {
            // p[0] is the command itself: "tap 10 20" has three parts and two arguments.
            if (p.Length - 1 != count) throw Bad($"'{cmd}' takes {usage}");
        }
        float Num(string s, string what)
        {
            // The invariant culture makes "0.5" read alike on every machine. TryParse accepts
            // "NaN", which would slip past the s < 0 test in wait, hence IsFinite.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"'{s}' is not a number ({what})");
            return v;
        }
        Vector2 Point()
        {
            Args(2, "two numbers: X Y in 1280x720 canvas units");
            return new Vector2(Num(p[1], "X"), Num(p[2], "Y"));
        }
        Key KeyArg()
        {
            Args(1, "one key name");
            return ParseKey(p[1]) ?? throw Bad($"unknown key '{p[1]}'");
        }
        switch (cmd)
        {
            case "wait":
                {
                    Args(1, "one number of seconds");
                    float s = Num(p[1], "seconds");
                    // Zero is allowed; the player skips such a wait without spending a frame on
                    // it.
                    if (s < 0) throw Bad("wait needs zero or more seconds");
                    return new(ScriptOp.Wait, n, seconds: s);
                }
            case "frames":
                {
                    Args(1, "one whole number of frames");
                    // "2.5" fails here, as does a count too large for an int.
                    if (!int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0)
                        throw Bad($"'{p[1]}' is not a whole number of frames");
                    return new(ScriptOp.Frames, n, frames: f);
                }
            case "down": return new(ScriptOp.Down, n, point: Point());
            case "move": return new(ScriptOp.Move, n, point: Point());
            case "tap": return new(ScriptOp.Tap, n, point: Point());
            case "up": Args(0, "nothing"); return new(ScriptOp.Up, n);
            case "key": return new(ScriptOp.Key, n, key: KeyArg());
            case "keydown": return new(ScriptOp.KeyDown, n, key: KeyArg());
            case "keyup": return new(ScriptOp.KeyUp, n, key: KeyArg());
            case "shot":
                Args(1, "one file name ending in .png");
                if (!p[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Bad($"'{p[1]}' must end in .png");
                return new(ScriptOp.Shot, n, file: p[1]);
            case "quit": Args(0, "nothing"); return new(ScriptOp.Quit, n);
            default: throw Bad($"unknown command '{p[0]}'");
        }
    }

    /// <summary>A key by its name in <see cref="Key"/> (any case), a digit, or "Esc"/"Back" for Escape.</summary>
    public static Key? ParseKey(string name)
    {
        // Relies on the digit keys being consecutive from D0: '7' - '0' is 7, giving D0 + 7.
        // Without this a lone digit would be refused below as a number.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        switch (name.ToLowerInvariant())
        {
            case "esc": case "back": return Key.Escape;
            case "return": return Key.Enter;
            // Key.None would otherwise parse as a real name, yet ScriptPlayer uses it to mean that
            // no key awaits release.
            case "none": return null;
        }
        // Enum.TryParse also takes numbers and comma-separated lists; IsDefined drops values that
        // match no member, and the int test refuses a number such as "65" even when a member has
        // that value.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(name, out _)) return k;
        return null;
    }
}
