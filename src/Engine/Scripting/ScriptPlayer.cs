using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// What a game shows a script: which screens are open. The game adds one to the world
/// (<c>world.AddSystem(probe)</c>); the engine itself knows scenes, not screens.
/// </summary>
public interface IScriptProbe : IEngineSystem
{
    /// <summary>True when <paramref name="name"/> names one of the game's screens, open or not.</summary>
    bool IsKnownScreen(string name);
    /// <summary>True while that screen is opening or open.</summary>
    bool IsScreenOpen(string name);
    /// <summary>The screens opening or open now, for the message of a failed check.</summary>
    IReadOnlyList<string> OpenScreens();
}

/// <summary>
/// The game's calendar, moved by a script's "date +N" line so that what depends on the day can be seen across
/// days in one run. The game adds one to the world, as it does its <see cref="IScriptProbe"/>.
/// </summary>
public interface IScriptCalendar : IEngineSystem
{
    void MoveDays(int days);
}

/// <summary>
/// Plays a script into a world, one frame at a time. Every input command and every shot takes one frame of its
/// own (a tap is a press frame and a release frame), so widgets see downs and ups as separate events and a
/// picture shows what the lines before it did. Shots asked for in a frame are taken after that frame is drawn.
/// Expect and await lines look at the world between frames; a failed one sets <see cref="failure"/> and the host
/// ends the run with <see cref="ExitCodes.CheckFailed"/>.
/// </summary>
public sealed class ScriptPlayer
{
    readonly Script _script;
    readonly List<string> _shots = new();
    int _next;
    float _waitLeft;
    int _framesLeft;
    bool _releasePointer;
    Key _releaseKey = Key.None;
    GamepadButton? _releasePad;
    Vector2 _pointer;
    bool _pointerDown;
    ScriptCommand? _awaiting;
    InputState? _input;
    float _awaitLeft;

    public ScriptPlayer(Script script)
    {
        _script = script;
        _pixelsOf = script.recording?.size;
        // The end line of a recording takes no frame: the run is over after the frame before it.
        _stop = script.commands.Count > 0 && script.commands[^1].op == ScriptOp.End ? script.commands.Count - 1 : script.commands.Count;
    }

    readonly Vector2? _pixelsOf;
    readonly int _stop;

    public Script script => _script;

    /// <summary>All commands ran (a final wait included).</summary>
    public bool finished => _next >= _stop && _waitLeft <= 1e-5f && _framesLeft <= 0 && !_releasePointer
        && _releaseKey == Key.None && _releasePad == null && _awaiting == null;
    public bool quitRequested { get; private set; }
    /// <summary>"FILE:LINE: expected ..." once an expect or await line failed; the script stops there.</summary>
    public string? failure { get; private set; }
    /// <summary>Files to save the frame being made into; the host clears the list once they are written.</summary>
    public List<string> pendingShots => _shots;

    /// <summary>
    /// Looks for lines that cannot work in this world before its first frame: scene paths that are not
    /// registered, screen names the game's probe does not know. Returns "FILE:LINE: reason", or null.
    /// Screen names are looked at again when their line comes, in case the probe arrives later.
    /// </summary>
    public string? Check(World world)
    {
        var probe = world.GetSystem<IScriptProbe>();
        foreach (var c in _script.commands)
        {
            if (c.op is ScriptOp.ExpectScene or ScriptOp.AwaitScene && !world.Scenes.Contains(c.name))
                return At(c, $"unknown scene '{c.name}'");
            if (c.op is ScriptOp.ExpectScreen or ScriptOp.AwaitScreen && probe != null && !probe.IsKnownScreen(c.name))
                return At(c, $"unknown screen '{c.name}'");
        }
        return null;
    }

    /// <summary>
    /// Applies what is due this frame to <paramref name="world"/>'s input (after its BeginFrame). Pointer lines are
    /// mapped from canvas units into a window of <paramref name="windowSize"/> pixels; <paramref name="dt"/> is the
    /// real length of the frame about to run. The input goes to <paramref name="into"/> when given (a replay's bar
    /// is worked by a script while the recording plays into the world).
    /// </summary>
    public void BeginFrame(World world, Vector2 windowSize, float dt, InputState? into = null)
    {
        if (quitRequested || failure != null) return;
        var input = _input = into ?? world.Input;
        if (_releasePointer)
        {
            _releasePointer = false;
            Pointer(input, windowSize, _pointer, false);
            return;
        }
        if (_releaseKey != Key.None)
        {
            input.SetKey(_releaseKey, false);
            _releaseKey = Key.None;
            return;
        }
        if (_releasePad is { } pb)
        {
            input.SetPadButton(pb, false);
            _releasePad = null;
            return;
        }
        if (_pointerDown) input.SetPointer(0, ToWindow(_pointer, windowSize), true); // a held finger stays put
        if (_framesLeft > 0) { _framesLeft--; return; }
        // The frame that uses up a wait still belongs to it; the next command comes a frame later.
        if (_waitLeft > 1e-5f) { _waitLeft -= dt; return; }
        _waitLeft = 0;
        if (_awaiting is { } a)
        {
            if (!Holds(world, a))
            {
                if (failure != null || _awaitLeft <= 1e-5f) { Fail(world, a); return; }
                _awaitLeft -= dt;
                return;
            }
            _awaiting = null;
        }
        while (_next < _script.commands.Count)
        {
            var c = _script.commands[_next++];
            if (!Run(world, windowSize, dt, c)) continue;
            // The lines marked "&" after it belong to the same frame.
            while (_next < _script.commands.Count && _script.commands[_next].sameFrame) Run(world, windowSize, dt, _script.commands[_next++]);
            return;
        }
    }

    /// <summary>
    /// How long the coming frame lasts: what the script's "dt" line for it says, else <paramref name="otherwise"/>.
    /// The host asks before <see cref="BeginFrame"/>, so a recording made on a real clock plays on its own frame times.
    /// </summary>
    public float FrameDelta(float otherwise)
    {
        if (quitRequested || failure != null || _releasePointer || _releaseKey != Key.None || _releasePad != null
            || _framesLeft > 0 || _waitLeft > 1e-5f || _awaiting != null) return otherwise;
        for (int i = _next; i < _script.commands.Count; i++)
        {
            var c = _script.commands[i];
            if (c.op == ScriptOp.Dt) return c.seconds;
            // Header lines, dates and checks take no frame: look past them.
            if (RecordingInfo.FramesOf(c) > 0) break;
        }
        return otherwise;
    }

    /// <summary>Carries out one line; true when it takes the frame (the next line comes a frame later).</summary>
    bool Run(World world, Vector2 windowSize, float dt, in ScriptCommand c)
    {
        var input = _input!;
        switch (c.op)
        {
            case ScriptOp.Wait:
                if (c.seconds <= 0) return false;
                _waitLeft = c.seconds - dt;
                return true;
            case ScriptOp.Frames:
                if (c.frames <= 0) return false;
                _framesLeft = c.frames - 1;
                return true;
            case ScriptOp.Dt: return true;
            case ScriptOp.Down: Pointer(input, windowSize, c.point, true); return true;
            case ScriptOp.Move:
                if (_pointerDown) Pointer(input, windowSize, c.point, true);
                else { _pointer = c.point; input.SetMousePosition(ToWindow(c.point, windowSize)); }
                return true;
            case ScriptOp.Up: Pointer(input, windowSize, _pointer, false); return true;
            case ScriptOp.Tap:
                Pointer(input, windowSize, c.point, true);
                _releasePointer = true;
                return true;
            case ScriptOp.Key:
                input.SetKey(c.key, true);
                _releaseKey = c.key;
                return true;
            case ScriptOp.KeyDown: input.SetKey(c.key, true); return true;
            case ScriptOp.KeyUp: input.SetKey(c.key, false); return true;
            // The right button presses where the mouse is: the line moves it there first.
            case ScriptOp.RightDown:
                if (!_pointerDown) _pointer = c.point;
                input.SetMousePosition(ToWindow(c.point, windowSize));
                input.SetMouseButton(MouseButtons.Right, true);
                return true;
            case ScriptOp.RightUp: input.SetMouseButton(MouseButtons.Right, false); return true;
            // Pad state stays as the last line left it, as a held button or a pushed stick does.
            case ScriptOp.PadDown: input.gamepadConnected = true; input.SetPadButton(c.button, true); return true;
            case ScriptOp.PadUp: input.gamepadConnected = true; input.SetPadButton(c.button, false); return true;
            case ScriptOp.PadTap:
                input.gamepadConnected = true;
                input.SetPadButton(c.button, true);
                _releasePad = c.button;
                return true;
            case ScriptOp.PadAxis: input.gamepadConnected = true; input.SetPadAxis(c.axis, c.value); return true;
            // A frame of its own, so the picture holds this line's world and not the next line's input.
            case ScriptOp.Shot: _shots.Add(c.file); return true;
            case ScriptOp.Quit: quitRequested = true; return true;
            case ScriptOp.Date:
                if (world.GetSystem<IScriptCalendar>() is not { } calendar) { failure = At(c, "no calendar to move: the game registered none"); return true; }
                calendar.MoveDays(c.frames);
                return false;
            case ScriptOp.ExpectScreen:
            case ScriptOp.ExpectScene:
                if (Holds(world, c)) return false;
                Fail(world, c);
                return true;
            case ScriptOp.AwaitScreen:
            case ScriptOp.AwaitScene:
                if (Holds(world, c)) return false;
                if (failure != null) return true;
                if (c.seconds <= 1e-5f) { Fail(world, c); return true; }
                _awaiting = c;
                _awaitLeft = c.seconds - dt;
                return true;
            default: return false; // a recording's header and end line
        }
    }

    bool Holds(World world, ScriptCommand c)
    {
        if (c.op is ScriptOp.ExpectScene or ScriptOp.AwaitScene)
            return string.Equals(world.Scenes.activeScene?.path, c.name, StringComparison.Ordinal);
        var probe = world.GetSystem<IScriptProbe>();
        if (probe == null) { failure = At(c, "no screens to look at: the game registered no script probe"); return false; }
        if (!probe.IsKnownScreen(c.name)) { failure = At(c, $"unknown screen '{c.name}'"); return false; }
        return probe.IsScreenOpen(c.name);
    }

    void Fail(World world, ScriptCommand c)
    {
        _awaiting = null;
        if (failure != null) return; // Holds already said what is wrong
        if (c.op is ScriptOp.ExpectScene or ScriptOp.AwaitScene)
        {
            failure = At(c, $"expected scene {c.name}, active: {world.Scenes.activeScene?.path ?? "none"}");
            return;
        }
        var open = world.GetSystem<IScriptProbe>()!.OpenScreens();
        failure = At(c, $"expected screen {c.name}, open: {(open.Count == 0 ? "none" : string.Join(", ", open))}");
    }

    string At(ScriptCommand c, string what) => $"{_script.file}:{c.line}: {what}";

    void Pointer(InputState input, Vector2 windowSize, Vector2 canvas, bool down)
    {
        _pointer = canvas;
        _pointerDown = down;
        input.SetPointer(0, ToWindow(canvas, windowSize), down);
    }

    // A recording's points are pixels of the window it was made in: exact at that size, scaled through the canvas at another.
    Vector2 ToWindow(Vector2 p, Vector2 windowSize) => _pixelsOf is not { } made ? CanvasToWindow(p, windowSize)
        : made == windowSize ? p : CanvasToWindow(InputRecorder.ToCanvas(p, made), windowSize);

    /// <summary>Canvas units to window pixels: the 1280x720 canvas scaled uniformly to fit and centred.</summary>
    public static Vector2 CanvasToWindow(Vector2 canvas, Vector2 window)
    {
        float s = MathF.Min(window.X / 1280f, window.Y / 720f);
        var offset = (window - new Vector2(1280f, 720f) * s) * 0.5f;
        return offset + canvas * s;
    }
}

/// <summary>What a run of the game ends with, the same for the desktop and the headless host.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The game could not start (its data could not be read).</summary>
    public const int DataError = 1;
    /// <summary>A bad command line or a bad script line: nothing ran.</summary>
    public const int BadInput = 2;
    /// <summary>An expect or await line of the script failed.</summary>
    public const int CheckFailed = 3;
}
