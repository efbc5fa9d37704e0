using System.Numerics;

namespace Teskal.Engine.Raylib;

/// <summary>
/// Plays a script into a world's input, one frame at a time. Every input command takes one frame of its own
/// (a tap is a press frame and a release frame), so widgets see downs and ups as separate events.
/// Shots asked for in a frame are taken after that frame is drawn.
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
    Vector2 _pointer;
    bool _pointerDown;

    public ScriptPlayer(Script script) => _script = script;

    /// <summary>All commands ran (a final wait included).</summary>
    public bool finished => _next >= _script.commands.Count && _waitLeft <= 1e-5f && _framesLeft <= 0 && !_releasePointer && _releaseKey == Key.None;
    public bool quitRequested { get; private set; }
    /// <summary>Files to save the frame being made into; the host clears the list once they are written.</summary>
    public List<string> pendingShots => _shots;

    /// <summary>
    /// Applies what is due this frame to <paramref name="input"/> (after its BeginFrame). <paramref name="toWindow"/> maps canvas
    /// units to window pixels; <paramref name="dt"/> is the length of the frame about to run.
    /// </summary>
    public void BeginFrame(InputState input, Func<Vector2, Vector2> toWindow, float dt)
    {
        if (quitRequested) return;
        if (_releasePointer)
        {
            _releasePointer = false;
            Pointer(input, toWindow, _pointer, false);
            return;
        }
        if (_releaseKey != Key.None)
        {
            input.SetKey(_releaseKey, false);
            _releaseKey = Key.None;
            return;
        }
        if (_pointerDown) input.SetPointer(0, toWindow(_pointer), true); // a held finger stays put
        if (_framesLeft > 0) { _framesLeft--; return; }
        // The frame that uses up a wait still belongs to it; the next command comes a frame later.
        if (_waitLeft > 1e-5f) { _waitLeft -= dt; return; }
        _waitLeft = 0;
        while (_next < _script.commands.Count)
        {
            var c = _script.commands[_next++];
            switch (c.op)
            {
                case ScriptOp.Wait:
                    if (c.seconds <= 0) continue;
                    _waitLeft = c.seconds - dt;
                    return;
                case ScriptOp.Frames:
                    if (c.frames <= 0) continue;
                    _framesLeft = c.frames - 1;
                    return;
                case ScriptOp.Down: Pointer(input, toWindow, c.point, true); return;
                case ScriptOp.Move:
                    if (_pointerDown) Pointer(input, toWindow, c.point, true);
                    else { _pointer = c.point; input.SetMousePosition(toWindow(c.point)); }
                    return;
                case ScriptOp.Up: Pointer(input, toWindow, _pointer, false); return;
                case ScriptOp.Tap:
                    Pointer(input, toWindow, c.point, true);
                    _releasePointer = true;
                    return;
                case ScriptOp.Key:
                    input.SetKey(c.key, true);
                    _releaseKey = c.key;
                    return;
                case ScriptOp.KeyDown: input.SetKey(c.key, true); return;
                case ScriptOp.KeyUp: input.SetKey(c.key, false); return;
                case ScriptOp.Shot: _shots.Add(c.file); continue;
                case ScriptOp.Quit: quitRequested = true; return;
            }
        }
    }

    void Pointer(InputState input, Func<Vector2, Vector2> toWindow, Vector2 canvas, bool down)
    {
        _pointer = canvas;
        _pointerDown = down;
        input.SetPointer(0, toWindow(canvas), down);
    }

    /// <summary>Canvas units to window pixels: the 1280x720 canvas scaled uniformly to fit and centred.</summary>
    public static Vector2 CanvasToWindow(Vector2 canvas, Vector2 window)
    {
        float s = MathF.Min(window.X / 1280f, window.Y / 720f);
        var offset = (window - new Vector2(1280f, 720f) * s) * 0.5f;
        return offset + canvas * s;
    }
}
