using System.Globalization;
using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Keeps every input of a run frame by frame, as the changes from the frame before, in buffers made once: a steady
/// frame allocates nothing. <see cref="Write"/> turns what it holds into script lines a <see cref="ScriptPlayer"/>
/// plays back frame for frame: one line per frame that changed something ("&amp;" lines for more changes in the same
/// frame), "frames N" for idle stretches, and a "dt" line per frame when the run was not on a fixed step. Pointer
/// lines of a recording are in pixels of its window (<see cref="windowSize"/>), so a replay at that size aims exactly.
/// When the buffers are full the recorder stops keeping (<see cref="full"/>) rather than grow.
/// </summary>
public sealed class InputRecorder
{
    enum Kind : byte { Down, Move, Up, Hover, RightDown, RightUp, KeyDown, KeyUp, PadDown, PadUp, PadAxis }

    struct Change
    {
        public int frame;
        public Kind kind;
        public byte code;
        public float x, y;
    }

    const int KeyCount = (int)Key.Slash + 1, PadCount = (int)GamepadButton.DpadRight + 1, AxisCount = (int)GamepadAxis.RightTrigger + 1;

    readonly float[] _dt;
    readonly Change[] _changes;
    int _frames, _count;
    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _pad = new bool[PadCount];
    readonly float[] _axes = new float[AxisCount];
    readonly bool[] _ignored = new bool[KeyCount];
    bool _right, _pointerDown;
    Vector2 _pointer;
    Vector2 _window = new(1280, 720);

    /// <summary>Room for <paramref name="frames"/> frames and <paramref name="changes"/> changes of input.</summary>
    public InputRecorder(int frames = 60 * 60 * 60, int changes = 1 << 19)
    {
        _dt = new float[frames];
        _changes = new Change[changes];
    }

    /// <summary>Frames kept so far.</summary>
    public int frames => _frames;
    /// <summary>True once the window changed size after the first frame (a replay shows the run at the first size).</summary>
    public bool resized { get; private set; }
    /// <summary>True once a frame did not fit: what is kept ends before it.</summary>
    public bool full { get; private set; }
    /// <summary>The window size of the first frame kept (pointer lines are written in its pixels).</summary>
    public Vector2 windowSize => _window;

    /// <summary>Keys that are not kept (the host's own: screenshots, saving the run, reloading): they change nothing in play.</summary>
    public void Ignore(Key k) { if (k != Key.None) _ignored[(int)k] = true; }

    /// <summary>Forgets what was kept; the next frame starts from no input held.</summary>
    public void Clear()
    {
        _frames = _count = 0;
        full = false;
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        _right = _pointerDown = resized = false;
        _pointer = default;
    }

    /// <summary>Keeps this frame's input (written for the frame, before the world steps) and its length.</summary>
    public void Capture(InputState input, Vector2 windowSize, float dt)
    {
        if (full) return;
        if (_frames >= _dt.Length) { full = true; return; }
        if (_frames == 0) _window = windowSize;
        int mark = _count;
        int f = _frames;

        bool down = input.GetMouseButton(MouseButtons.Left);
        var p = input.mousePosition;
        // After a resize, points are kept as the same canvas point in the first window's pixels.
        if (windowSize != _window) { p = ScriptPlayer.CanvasToWindow(ToCanvas(p, windowSize), _window); resized = true; }
        if (down && !_pointerDown) Add(f, Kind.Down, 0, p);
        else if (down && p != _pointer) Add(f, Kind.Move, 0, p);
        else if (!down && _pointerDown) { if (p != _pointer) Add(f, Kind.Move, 0, p); Add(f, Kind.Up, 0, p); }
        else if (!down && p != _pointer) Add(f, Kind.Hover, 0, p);
        _pointerDown = down;
        _pointer = p;

        bool right = input.GetMouseButton(MouseButtons.Right);
        if (right != _right) Add(f, right ? Kind.RightDown : Kind.RightUp, 0, p);
        _right = right;

        for (int k = 1; k < KeyCount; k++)
        {
            bool d = input.GetKey((Key)k);
            if (d == _keys[k] || _ignored[k]) continue;
            Add(f, d ? Kind.KeyDown : Kind.KeyUp, (byte)k, default);
            _keys[k] = d;
        }
        for (int b = 0; b < PadCount; b++)
        {
            bool d = input.GetPadButton((GamepadButton)b);
            if (d == _pad[b]) continue;
            Add(f, d ? Kind.PadDown : Kind.PadUp, (byte)b, default);
            _pad[b] = d;
        }
        for (int a = 0; a < AxisCount; a++)
        {
            float v = input.GetPadAxis((GamepadAxis)a);
            if (v == _axes[a]) continue;
            Add(f, Kind.PadAxis, (byte)a, new Vector2(v, 0));
            _axes[a] = v;
        }
        if (full) { _count = mark; return; } // a frame is kept whole or not at all
        _dt[f] = dt;
        _frames++;
    }

    void Add(int frame, Kind kind, byte code, Vector2 xy)
    {
        if (_count >= _changes.Length) { full = true; return; }
        _changes[_count++] = new Change { frame = frame, kind = kind, code = code, x = xy.X, y = xy.Y };
    }

    /// <summary>
    /// Writes the frames kept as script lines (no header). With <paramref name="timed"/> each frame starts with its
    /// "dt" line; otherwise idle frames are gathered into "frames N". Returns the number of frames written.
    /// </summary>
    public int Write(TextWriter w, bool timed)
    {
        Span<char> buf = stackalloc char[96];
        int c = 0, idle = 0;
        for (int f = 0; f < _frames; f++)
        {
            bool first = true;
            if (timed)
            {
                int n = Put(buf, 0, "dt ");
                n = Num(buf, n, _dt[f]);
                w.Write(buf[..n]); w.Write('\n');
                first = false;
            }
            for (; c < _count && _changes[c].frame == f; c++)
            {
                if (first && idle > 0) { Idle(w, buf, idle); idle = 0; }
                int n = first ? 0 : Put(buf, 0, "& ");
                n = Line(buf, n, _changes[c]);
                w.Write(buf[..n]); w.Write('\n');
                first = false;
            }
            if (first) idle++;
        }
        if (idle > 0) Idle(w, buf, idle);
        return _frames;
    }

    static void Idle(TextWriter w, Span<char> buf, int n)
    {
        int len = Put(buf, 0, "frames ");
        n.TryFormat(buf[len..], out int k, default, CultureInfo.InvariantCulture);
        w.Write(buf[..(len + k)]); w.Write('\n');
    }

    int Line(Span<char> buf, int n, in Change c)
    {
        switch (c.kind)
        {
            case Kind.Down: n = Put(buf, n, "down "); return Point(buf, n, c);
            case Kind.Move: case Kind.Hover: n = Put(buf, n, "move "); return Point(buf, n, c);
            case Kind.Up: return Put(buf, n, "up");
            case Kind.RightDown: n = Put(buf, n, "rdown "); return Point(buf, n, c);
            case Kind.RightUp: return Put(buf, n, "rup");
            case Kind.KeyDown: n = Put(buf, n, "keydown "); return Put(buf, n, KeyNames[c.code]);
            case Kind.KeyUp: n = Put(buf, n, "keyup "); return Put(buf, n, KeyNames[c.code]);
            case Kind.PadDown: n = Put(buf, n, "pad "); n = Put(buf, n, PadNames[c.code]); return Put(buf, n, " down");
            case Kind.PadUp: n = Put(buf, n, "pad "); n = Put(buf, n, PadNames[c.code]); return Put(buf, n, " up");
            default: n = Put(buf, n, "pad "); n = Put(buf, n, AxisNames[c.code]); buf[n++] = ' '; return Num(buf, n, c.x);
        }
    }

    // Pixels of the recorded window, exactly as the run saw them (the header names the size).
    static int Point(Span<char> buf, int n, in Change c)
    {
        n = Num(buf, n, c.x);
        buf[n++] = ' ';
        return Num(buf, n, c.y);
    }

    /// <summary>Window pixels to canvas units: the inverse of <see cref="ScriptPlayer.CanvasToWindow"/>.</summary>
    public static Vector2 ToCanvas(Vector2 window, Vector2 size)
    {
        float s = MathF.Min(size.X / 1280f, size.Y / 720f);
        var offset = (size - new Vector2(1280f, 720f) * s) * 0.5f;
        return (window - offset) / s;
    }

    static int Put(Span<char> buf, int n, string s) { s.AsSpan().CopyTo(buf[n..]); return n + s.Length; }

    // The shortest text that reads back as the same float.
    static int Num(Span<char> buf, int n, float v)
    {
        v.TryFormat(buf[n..], out int k, default, CultureInfo.InvariantCulture);
        return n + k;
    }

    static readonly string[] KeyNames = BuildKeyNames();
    static readonly string[] PadNames = Enum.GetNames<GamepadButton>().Select(s => s.ToLowerInvariant()).ToArray();
    static readonly string[] AxisNames = { "lx", "ly", "rx", "ry", "lt", "rt" };

    static string[] BuildKeyNames()
    {
        var names = new string[KeyCount];
        for (int k = 0; k < KeyCount; k++) names[k] = ((Key)k).ToString();
        return names;
    }
}
