using System.Numerics;

namespace Teskal.Engine.UI;

/// <summary>
/// Moves the selected button with the arrow keys, the pad's d-pad or left stick, and Tab / Shift+Tab, so every
/// screen can be played without a mouse. Only buttons that a tap at their centre would reach are candidates,
/// which keeps the selection inside a dialog that covers the screen behind it.
/// </summary>
internal sealed class Navigation
{
    const float StickThreshold = 0.5f, RepeatDelay = 0.4f, RepeatEvery = 0.15f;

    readonly EventSystem _es;
    readonly List<Button> _buttons = new();
    readonly List<Button> _candidates = new();
    readonly List<Canvas> _canvases = new();
    Vector2 _heldDir;
    float _heldFor, _nextRepeat;

    public Navigation(EventSystem es) => _es = es;

    public void Step(World world)
    {
        var input = world.Input;
        var dir = Direction(input, world.Time.unscaledDeltaTime);
        bool tab = input.GetKeyDown(Key.Tab);
        if (dir == Vector2.Zero && !tab) return;

        Collect(world);
        if (_candidates.Count == 0) return;
        _es.showFocus = true;
        var current = _es.selected?.GetComponent<Button>();
        if (current == null || !_candidates.Contains(current))
        {
            // Nothing (valid) selected yet: the first key press only shows where the selection starts.
            _es.selected = ReadingOrderFirst().gameObject;
            return;
        }
        if (tab)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            SortReadingOrder();
            int i = _candidates.IndexOf(current);
            int n = _candidates.Count;
            _es.selected = _candidates[((back ? i - 1 : i + 1) % n + n) % n].gameObject;
            return;
        }
        var next = Nearest(current, dir);
        if (next != null) _es.selected = next.gameObject;
    }

    /// <summary>The pressed direction in window pixels (y down), with key-repeat for a held stick or d-pad.</summary>
    Vector2 Direction(InputState input, float dt)
    {
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(GamepadButton.DpadUp)) return Hold(new Vector2(0, -1));
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(GamepadButton.DpadDown)) return Hold(new Vector2(0, 1));
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(GamepadButton.DpadLeft)) return Hold(new Vector2(-1, 0));
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(GamepadButton.DpadRight)) return Hold(new Vector2(1, 0));

        var held = HeldDirection(input);
        if (held == Vector2.Zero) { _heldDir = Vector2.Zero; return Vector2.Zero; }
        if (held != _heldDir) return Hold(held);
        _heldFor += dt;
        if (_heldFor < _nextRepeat) return Vector2.Zero;
        _nextRepeat = _heldFor + RepeatEvery;
        return held;
    }

    Vector2 Hold(Vector2 d) { _heldDir = d; _heldFor = 0; _nextRepeat = RepeatDelay; return d; }

    static Vector2 HeldDirection(InputState input)
    {
        if (input.GetKey(Key.Up) || input.GetPadButton(GamepadButton.DpadUp)) return new(0, -1);
        if (input.GetKey(Key.Down) || input.GetPadButton(GamepadButton.DpadDown)) return new(0, 1);
        if (input.GetKey(Key.Left) || input.GetPadButton(GamepadButton.DpadLeft)) return new(-1, 0);
        if (input.GetKey(Key.Right) || input.GetPadButton(GamepadButton.DpadRight)) return new(1, 0);
        float x = input.GetPadAxis(GamepadAxis.LeftX), y = input.GetPadAxis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(x) > MathF.Abs(y) ? new(MathF.Sign(x), 0) : new(0, MathF.Sign(y));
    }

    void Collect(World world)
    {
        _candidates.Clear();
        Canvas.GetCanvases(world, _canvases);
        foreach (var c in _canvases)
        {
            if (c.renderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            c.gameObject.GetComponentsInChildren(_buttons);
            foreach (var b in _buttons)
                if (b.isActiveAndEnabled && b.IsInteractable() && Reachable(b)) _candidates.Add(b);
        }
    }

    // A tap at the centre must land on the button (or inside it): covered buttons are out of reach.
    bool Reachable(Button b)
    {
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return false;
        var hit = _es.Raycast(Centre(b)).gameObject;
        return hit != null && hit.transform.IsChildOf(b.transform);
    }

    static Vector2 Centre(Button b)
    {
        var rt = b.GetComponent<RectTransform>()!;
        var r = rt.rect;
        return RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
    }

    /// <summary>The closest button within about 60 degrees of the direction; sideways distance counts double.</summary>
    Button? Nearest(Button from, Vector2 dir)
    {
        var c0 = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var d = Centre(b) - c0;
            float along = Vector2.Dot(d, dir);
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along < 1f || side > along * 1.75f) continue;
            float score = along + side * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    void SortReadingOrder() => _candidates.Sort(static (a, b) =>
    {
        Vector2 ca = Centre(a), cb = Centre(b);
        // Rows within a few pixels count as one line.
        if (MathF.Abs(ca.Y - cb.Y) > 8f) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    });

    Button ReadingOrderFirst() { SortReadingOrder(); return _candidates[0]; }
}
