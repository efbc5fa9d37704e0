using System.Numerics;

namespace Teskal.Engine;

/// <summary>Keys by name. The phone's back key is <see cref="Escape"/>.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash,
}

public enum GamepadButton
{
    South, East, West, North,           // A, B, X, Y on most pads
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Pad axes: sticks from -1 to 1 (y positive down, as Raylib reads them), triggers from 0 to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Mouse buttons. The left one is finger 0 (see <see cref="InputState.SetPointer"/>); the others are plain buttons.</summary>
public static class MouseButtons
{
    public const int Left = 0, Right = 1, Middle = 2;
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse acting as finger 0) in window pixels, origin at the top left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// What the player pressed this frame. The host (or a script player) writes it before each frame with
/// <see cref="BeginFrame"/> and the Set methods; the game only reads it.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.Slash + 1;
    const int PadButtons = (int)GamepadButton.DpadRight + 1;
    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _keysPrev = new bool[KeyCount];
    readonly bool[] _pad = new bool[PadButtons];
    readonly bool[] _padPrev = new bool[PadButtons];
    readonly float[] _axes = new float[6];
    // Right and middle buttons; the left one is finger 0.
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mousePrev = new bool[3];
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _lastTouchPos = new();

    /// <summary>Window size in pixels, for converting pointer positions to the canvas.</summary>
    public Vector2 screenSize { get; set; } = new(1280, 720);
    public bool gamepadConnected { get; set; }
    public IReadOnlyList<Touch> touches => _touches;
    public int touchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>The mouse (or finger 0) position in window pixels.</summary>
    public Vector2 mousePosition { get; private set; }
    public float mouseWheel { get; set; }
    /// <summary>Characters typed this frame (text fields).</summary>
    public string typed { get; set; } = "";

    /// <summary>Starts a frame: this frame's presses become last frame's, moved fingers settle.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, KeyCount);
        Array.Copy(_pad, _padPrev, PadButtons);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.RemoveAt(i); _lastTouchPos.Remove(t.fingerId); continue; }
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            _touches[i] = t;
        }
        mouseWheel = 0;
        typed = "";
    }

    public void SetKey(Key k, bool down) { if (k != Key.None) _keys[(int)k] = down; }
    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_keysPrev[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _keysPrev[(int)k];
    public bool anyKeyDown { get { for (int i = 1; i < KeyCount; i++) if (_keys[i] && !_keysPrev[i]) return true; return false; } }

    public void SetPadButton(GamepadButton b, bool down) => _pad[(int)b] = down;
    public bool GetPadButton(GamepadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => _pad[(int)b] && !_padPrev[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => !_pad[(int)b] && _padPrev[(int)b];
    public void SetPadAxis(GamepadAxis a, float v) => _axes[(int)a] = Math.Clamp(v, -1f, 1f);
    public float GetPadAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Reports a finger down, moved or lifted at a window position.</summary>
    public void SetPointer(int fingerId, Vector2 position, bool down)
    {
        int idx = -1;
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].fingerId == fingerId) { idx = i; break; }
        if (fingerId == 0) mousePosition = position;
        if (idx < 0)
        {
            if (!down) return;
            _touches.Add(new Touch { fingerId = fingerId, position = position, phase = TouchPhase.Began });
            _lastTouchPos[fingerId] = position;
            return;
        }
        var t = _touches[idx];
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        var last = _lastTouchPos.TryGetValue(fingerId, out var l) ? l : position;
        t.deltaPosition += position - last;
        t.position = position;
        _lastTouchPos[fingerId] = position;
        if (!down) t.phase = TouchPhase.Ended;
        else if (t.phase != TouchPhase.Began && t.deltaPosition != Vector2.Zero) t.phase = TouchPhase.Moved;
        _touches[idx] = t;
    }

    /// <summary>Moves the mouse without pressing (hover).</summary>
    public void SetMousePosition(Vector2 position) => mousePosition = position;

    /// <summary>
    /// Presses or lets go the right or middle button (<see cref="MouseButtons"/>) at the mouse's position; the
    /// left button is finger 0 and goes through <see cref="SetPointer"/>.
    /// </summary>
    public void SetMouseButton(int button, bool down)
    {
        if (button is > MouseButtons.Left and <= MouseButtons.Middle) _mouse[button] = down;
    }

    public bool GetMouseButton(int button) => button == MouseButtons.Left
        ? Find(0) is { } t && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)
        : (uint)button < (uint)_mouse.Length && _mouse[button];
    public bool GetMouseButtonDown(int button) => button == MouseButtons.Left
        ? Find(0) is { phase: TouchPhase.Began }
        : (uint)button < (uint)_mouse.Length && _mouse[button] && !_mousePrev[button];
    public bool GetMouseButtonUp(int button) => button == MouseButtons.Left
        ? Find(0) is { phase: TouchPhase.Ended }
        : (uint)button < (uint)_mouse.Length && !_mouse[button] && _mousePrev[button];

    Touch? Find(int id) { foreach (var t in _touches) if (t.fingerId == id) return t; return null; }
}

public sealed partial class World
{
    /// <summary>Player input for the current frame.</summary>
    public InputState Input { get; } = new();
}
