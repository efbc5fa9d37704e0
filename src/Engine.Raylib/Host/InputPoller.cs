using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;

namespace Teskal.Engine.Raylib;

/// <summary>Copies Raylib's mouse (as finger 0), touches, keys and the first game pad into an <see cref="InputState"/>.</summary>
public static class InputPoller
{
    static readonly (Key key, RKey rl)[] Keys = BuildKeys();

    static (Key, RKey)[] BuildKeys()
    {
        var l = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) l.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((Key.D0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) l.Add((Key.F1 + i, RKey.F1 + i));
        l.AddRange(new (Key, RKey)[]
        {
            (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Escape, RKey.Escape), (Key.Tab, RKey.Tab),
            (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete),
            (Key.Up, RKey.Up), (Key.Down, RKey.Down), (Key.Left, RKey.Left), (Key.Right, RKey.Right),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Minus, RKey.Minus), (Key.Equal, RKey.Equal), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period), (Key.Slash, RKey.Slash),
        });
        return l.ToArray();
    }

    static readonly (GamepadButton ours, RPad rl)[] Pad =
    {
        (GamepadButton.South, RPad.RightFaceDown), (GamepadButton.East, RPad.RightFaceRight),
        (GamepadButton.West, RPad.RightFaceLeft), (GamepadButton.North, RPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RPad.LeftTrigger1), (GamepadButton.RightShoulder, RPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RPad.LeftTrigger2), (GamepadButton.RightTrigger, RPad.RightTrigger2),
        (GamepadButton.Select, RPad.MiddleLeft), (GamepadButton.Start, RPad.MiddleRight),
        (GamepadButton.LeftStick, RPad.LeftThumb), (GamepadButton.RightStick, RPad.RightThumb),
        (GamepadButton.DpadUp, RPad.LeftFaceUp), (GamepadButton.DpadDown, RPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RPad.LeftFaceLeft), (GamepadButton.DpadRight, RPad.LeftFaceRight),
    };

    /// <summary>Reads this frame's devices; call after <see cref="InputState.BeginFrame"/>.</summary>
    public static void Poll(InputState input)
    {
        var mouse = RL.GetMousePosition();
        input.SetPointer(0, mouse, RL.IsMouseButtonDown(MouseButton.Left));
        // Raylib also reports the mouse as touch point 0; real extra fingers come after it.
        int touches = RL.GetTouchPointCount();
        for (int i = 1; i < touches; i++) input.SetPointer(RL.GetTouchPointId(i) + 1, RL.GetTouchPosition(i), true);
        ReleaseLiftedFingers(input, touches);
        input.mouseWheel = RL.GetMouseWheelMove();

        // A key pressed and released between two polls is not down any more, but it was pressed:
        // Raylib's queue of this frame's presses still has it.
        Span<int> pressed = stackalloc int[MaxPressedPerFrame];
        int n = 0;
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) if (n < pressed.Length) pressed[n++] = k;
        ApplyKeys(input, pressed[..n], static k => RL.IsKeyDown(k));
        // Most frames type nothing: build a string only when a character came.
        int first = RL.GetCharPressed();
        if (first != 0)
        {
            var typed = new System.Text.StringBuilder(char.ConvertFromUtf32(first));
            for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
            input.typed = typed.ToString();
        }

        bool pad = RL.IsGamepadAvailable(0);
        input.gamepadConnected = pad;
        foreach (var (b, rl) in Pad) input.SetPadButton(b, pad && RL.IsGamepadButtonDown(0, rl));
        for (int a = 0; a < 6; a++) input.SetPadAxis((GamepadAxis)a, pad ? Deadzone(RL.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a), a) : 0f);
    }

    const int MaxPressedPerFrame = 16;

    /// <summary>
    /// Key states for the frame: down when held now or pressed at all since the last poll, so a tap that ended
    /// within one frame still reads as one press (down this frame, up the next).
    /// </summary>
    public static void ApplyKeys(InputState input, ReadOnlySpan<int> pressedThisFrame, Func<RKey, bool> isDown)
    {
        foreach (var (k, rl) in Keys)
        {
            bool down = isDown(rl);
            if (!down) foreach (int p in pressedThisFrame) if (p == (int)rl) { down = true; break; }
            input.SetKey(k, down);
        }
    }

    static void ReleaseLiftedFingers(InputState input, int touches)
    {
        Span<int> alive = stackalloc int[16];
        int n = 0;
        for (int i = 1; i < touches && n < alive.Length; i++) alive[n++] = RL.GetTouchPointId(i) + 1;
        var list = input.touches;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i];
            if (t.fingerId == 0 || t.phase == TouchPhase.Ended) continue;
            bool still = false;
            for (int j = 0; j < n; j++) if (alive[j] == t.fingerId) still = true;
            if (!still) input.SetPointer(t.fingerId, t.position, false);
        }
    }

    // Sticks rest slightly off centre; triggers rest at -1 in Raylib and read 0..1 here.
    static float Deadzone(float v, int axis)
    {
        if (axis >= 4) return Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
        return MathF.Abs(v) < 0.15f ? 0f : v;
    }
}
