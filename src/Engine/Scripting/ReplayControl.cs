using System.Numerics;
using Teskal.Engine.UI;

namespace Teskal.Engine;

/// <summary>
/// The bar under a replay: pause, slower, faster, one frame on, end. It reads the player's own input (which never
/// reaches the world while a recording plays) and says how many of the recording's frames to run in each shown
/// frame. Keys: Space or P pauses, Left or minus is slower, Right or plus (=) is faster, Period or N steps one frame
/// (pausing first), Escape ends; the pad's A pauses, the shoulders change the speed, B ends; the mouse presses the
/// bar's buttons (<see cref="Buttons"/>, in canvas units).
/// </summary>
public sealed class ReplayControl
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };
    const int Normal = 2;

    public enum Button { Pause, Slower, Faster, Step, End }

    /// <summary>The bar's buttons in canvas units (1280x720), centred at the bottom.</summary>
    public static readonly (Button what, Rect box)[] Buttons =
    {
        (Button.Slower, new Rect(420, 652, 56, 48)),
        (Button.Pause, new Rect(484, 652, 56, 48)),
        (Button.Faster, new Rect(548, 652, 56, 48)),
        (Button.Step, new Rect(612, 652, 56, 48)),
        (Button.End, new Rect(804, 652, 56, 48)),
    };

    /// <summary>The whole bar, in canvas units.</summary>
    public static readonly Rect Bar = new(408, 644, 464, 64);

    int _speed = Normal;
    float _owed;
    bool _step;

    public ReplayControl(int totalFrames) => total = totalFrames;

    /// <summary>Frames the recording holds, and frames played so far.</summary>
    public int total { get; }
    public int frame { get; set; }
    public bool paused { get; private set; }
    /// <summary>The recording has played to its end: the last frame stays on screen until the player ends.</summary>
    public bool finished { get; private set; }
    public bool ended { get; private set; }
    public float speed => Speeds[_speed];

    public void Faster() { if (_speed < Speeds.Length - 1) _speed++; }
    public void Slower() { if (_speed > 0) _speed--; }
    public void TogglePause() => paused = !paused;
    public void Step() { paused = true; _step = true; }
    public void End() => ended = true;
    public void Finish() { finished = true; paused = true; }

    public void Press(Button b)
    {
        switch (b)
        {
            case Button.Pause: TogglePause(); break;
            case Button.Slower: Slower(); break;
            case Button.Faster: Faster(); break;
            case Button.Step: Step(); break;
            case Button.End: End(); break;
        }
    }

    /// <summary>Reads the player's keys, pad and clicks for this shown frame.</summary>
    public void Read(InputState i, Vector2 windowSize)
    {
        if (i.GetKeyDown(Key.Escape) || i.GetPadButtonDown(GamepadButton.East)) End();
        if (i.GetKeyDown(Key.Space) || i.GetKeyDown(Key.P) || i.GetPadButtonDown(GamepadButton.South)) TogglePause();
        if (i.GetKeyDown(Key.Left) || i.GetKeyDown(Key.Minus) || i.GetPadButtonDown(GamepadButton.LeftShoulder)) Slower();
        if (i.GetKeyDown(Key.Right) || i.GetKeyDown(Key.Equal) || i.GetPadButtonDown(GamepadButton.RightShoulder)) Faster();
        if (i.GetKeyDown(Key.Period) || i.GetKeyDown(Key.N) || i.GetPadButtonDown(GamepadButton.West)) Step();
        if (i.GetMouseButtonDown(MouseButtons.Left) && HitAt(i.mousePosition, windowSize) is { } b) Press(b);
    }

    /// <summary>The bar's button under a window point, or null.</summary>
    public static Button? HitAt(Vector2 window, Vector2 windowSize)
    {
        var p = InputRecorder.ToCanvas(window, windowSize);
        foreach (var (what, box) in Buttons) if (box.Contains(p)) return what;
        return null;
    }

    /// <summary>Recording frames to run now: the speed's share of a shown frame, one for a step, none while paused or at the end.</summary>
    public int StepsThisFrame()
    {
        if (finished) return 0;
        if (paused)
        {
            _owed = 0;
            if (!_step) return 0;
            _step = false;
            return 1;
        }
        _owed += speed;
        int n = (int)_owed;
        _owed -= n;
        return n;
    }
}
