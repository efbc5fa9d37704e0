using Teskal.Engine;

namespace Teskal;

/// <summary>What the player can bind a key and a pad button to.</summary>
public enum EAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight, Attack, Aim, Skill, SkillAim, Item1, Item2, Item3, Pause, Screenshot, Fullscreen,
}

/// <summary>Which of an action's three places a binding sits in: two keys (or mouse buttons) and a pad button.</summary>
public enum EBindSlot { Key, Key2, Pad }

/// <summary>One input a binding answers to: a key, a mouse button other than the left one (that is finger 0), or a pad button.</summary>
public readonly record struct Trigger(Trigger.EKind kind, int code)
{
    public enum EKind { None, Key, Mouse, Pad }

    public static readonly Trigger None = default;
    public static Trigger Of(Key k) => k == Teskal.Engine.Key.None ? None : new(EKind.Key, (int)k);
    public static Trigger Mouse(int button) => new(EKind.Mouse, button);
    public static Trigger Of(GamepadButton b) => new(EKind.Pad, (int)b);

    public bool IsNone => kind == EKind.None;

    public bool Held(InputState input) => kind switch
    {
        EKind.Key => input.GetKey((Key)code),
        EKind.Mouse => input.GetMouseButton(code),
        EKind.Pad => input.GetPadButton((GamepadButton)code),
        _ => false,
    };

    public bool Down(InputState input) => kind switch
    {
        EKind.Key => input.GetKeyDown((Key)code),
        EKind.Mouse => input.GetMouseButtonDown(code),
        EKind.Pad => input.GetPadButtonDown((GamepadButton)code),
        _ => false,
    };

    /// <summary>How settings.json writes it: "Space", "D1", "mouse:Right", "pad:South"; "" for none.</summary>
    public string Code => kind switch
    {
        EKind.Key => ((Key)code).ToString(),
        EKind.Mouse => "mouse:" + MouseName(code),
        EKind.Pad => "pad:" + (GamepadButton)code,
        _ => "",
    };

    /// <summary>Reads <see cref="Code"/>; false for text that names nothing (the left mouse button included).</summary>
    public static bool TryParse(string? text, out Trigger t)
    {
        t = None;
        var s = (text ?? "").Trim();
        if (s.Length == 0) return true;
        if (s.StartsWith("pad:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<GamepadButton>(s[4..], true, out var b) || !Enum.IsDefined(b)) return false;
            t = Of(b);
            return true;
        }
        if (s.StartsWith("mouse:", StringComparison.OrdinalIgnoreCase))
        {
            var m = s[6..].Trim().ToLowerInvariant();
            if (m == "right") { t = Mouse(MouseButtons.Right); return true; }
            if (m == "middle") { t = Mouse(MouseButtons.Middle); return true; }
            return false;
        }
        if (!Enum.TryParse<Key>(s, true, out var k) || !Enum.IsDefined(k) || k == Teskal.Engine.Key.None || int.TryParse(s, out _)) return false;
        t = Of(k);
        return true;
    }

    static string MouseName(int b) => b == MouseButtons.Middle ? "Middle" : "Right";

    /// <summary>Short text for hints and the controls page ("Space", "1", "RMB", "A").</summary>
    public string Label => kind switch
    {
        EKind.Key => KeyLabel((Key)code),
        EKind.Mouse => code == MouseButtons.Middle ? "MMB" : "RMB",
        EKind.Pad => PadLabel((GamepadButton)code),
        _ => "-",
    };

    static string KeyLabel(Key k) => k switch
    {
        >= Teskal.Engine.Key.D0 and <= Teskal.Engine.Key.D9 => ((int)(k - Teskal.Engine.Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Teskal.Engine.Key.Escape => "Esc",
        Teskal.Engine.Key.Backspace => "Bksp",
        Teskal.Engine.Key.Delete => "Del",
        Teskal.Engine.Key.Up => "↑",
        Teskal.Engine.Key.Down => "↓",
        Teskal.Engine.Key.Left => "←",
        Teskal.Engine.Key.Right => "→",
        Teskal.Engine.Key.LeftShift => "LShift",
        Teskal.Engine.Key.RightShift => "RShift",
        Teskal.Engine.Key.LeftControl => "LCtrl",
        Teskal.Engine.Key.RightControl => "RCtrl",
        Teskal.Engine.Key.LeftAlt => "LAlt",
        Teskal.Engine.Key.RightAlt => "RAlt",
        Teskal.Engine.Key.Minus => "-",
        Teskal.Engine.Key.Equal => "=",
        Teskal.Engine.Key.Comma => ",",
        Teskal.Engine.Key.Period => ".",
        Teskal.Engine.Key.Slash => "/",
        _ => k.ToString(),
    };

    static string PadLabel(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DpadUp => "D↑",
        GamepadButton.DpadDown => "D↓",
        GamepadButton.DpadLeft => "D←",
        GamepadButton.DpadRight => "D→",
        _ => b.ToString(),
    };
}

/// <summary>
/// The player's controls: for every <see cref="EAction"/> two keys (or right / middle mouse button) and a pad button.
/// A key or button answers one action only: binding it elsewhere moves the action that had it onto the
/// binding being replaced (a swap), and says so. Escape and pad B stay the game's back key and are never bound to another
/// action. Lives in settings.json under "controls"; <see cref="Active"/> is what the game reads.
/// </summary>
public sealed class Bindings
{
    public static readonly EAction[] Actions = Enum.GetValues<EAction>();

    /// <summary>The controls the game reads now (the settings' on start, and after every change on the controls page).</summary>
    public static Bindings Active { get; set; } = Defaults();

    readonly Trigger[,] _t = new Trigger[Actions.Length, 3];

    /// <summary>Makes these the controls the game reads, the host's own keys included.</summary>
    public void Apply()
    {
        Active = Clone();
        HostKeyMap.fullscreen = KeyOf(EAction.Fullscreen);
        HostKeyMap.screenshot = KeyOf(EAction.Screenshot);
        HostKeyMap.fullscreenPad = PadOf(EAction.Fullscreen);
        HostKeyMap.screenshotPad = PadOf(EAction.Screenshot);
    }

    // The host answers one key: the first key slot that holds a key.
    Key KeyOf(EAction a)
    {
        foreach (var s in new[] { EBindSlot.Key, EBindSlot.Key2 })
            if (Get(a, s) is { kind: Trigger.EKind.Key } t) return (Key)t.code;
        return Key.None;
    }

    GamepadButton? PadOf(EAction a) => Get(a, EBindSlot.Pad) is { kind: Trigger.EKind.Pad } t ? (GamepadButton)t.code : null;

    public Trigger Get(EAction a, EBindSlot s) => _t[(int)a, (int)s];

    /// <summary>Whether the slot takes a new binding (the right stick always aims, so aiming has no pad button).</summary>
    public static bool Bindable(EAction a, EBindSlot s) => !(s == EBindSlot.Pad && a is EAction.Aim or EAction.SkillAim);

    public static bool IsPadSlot(EBindSlot s) => s == EBindSlot.Pad;

    public static Bindings Defaults()
    {
        var b = new Bindings();
        void D(EAction a, Trigger k, Trigger k2, Trigger pad)
        {
            b._t[(int)a, 0] = k; b._t[(int)a, 1] = k2; b._t[(int)a, 2] = pad;
        }
        D(EAction.MoveUp, Trigger.Of(Key.W), Trigger.Of(Key.Up), Trigger.Of(GamepadButton.DpadUp));
        D(EAction.MoveDown, Trigger.Of(Key.S), Trigger.Of(Key.Down), Trigger.Of(GamepadButton.DpadDown));
        D(EAction.MoveLeft, Trigger.Of(Key.A), Trigger.Of(Key.Left), Trigger.Of(GamepadButton.DpadLeft));
        D(EAction.MoveRight, Trigger.Of(Key.D), Trigger.Of(Key.Right), Trigger.Of(GamepadButton.DpadRight));
        D(EAction.Attack, Trigger.Of(Key.Space), Trigger.None, Trigger.Of(GamepadButton.South));
        D(EAction.Aim, Trigger.Mouse(MouseButtons.Right), Trigger.None, Trigger.None);
        D(EAction.Skill, Trigger.Of(Key.Q), Trigger.None, Trigger.Of(GamepadButton.West));
        D(EAction.SkillAim, Trigger.Of(Key.E), Trigger.None, Trigger.None);
        D(EAction.Item1, Trigger.Of(Key.D1), Trigger.None, Trigger.Of(GamepadButton.LeftShoulder));
        D(EAction.Item2, Trigger.Of(Key.D2), Trigger.None, Trigger.Of(GamepadButton.RightShoulder));
        D(EAction.Item3, Trigger.Of(Key.D3), Trigger.None, Trigger.Of(GamepadButton.North));
        D(EAction.Pause, Trigger.Of(Key.Escape), Trigger.None, Trigger.Of(GamepadButton.Start));
        D(EAction.Screenshot, Trigger.Of(Key.F12), Trigger.None, Trigger.None);
        D(EAction.Fullscreen, Trigger.Of(Key.F11), Trigger.None, Trigger.None);
        return b;
    }

    public Bindings Clone()
    {
        var c = new Bindings();
        Array.Copy(_t, c._t, _t.Length);
        return c;
    }

    public bool SameAs(Bindings o)
    {
        foreach (var a in Actions)
            for (int s = 0; s < 3; s++)
                if (_t[(int)a, s] != o._t[(int)a, s]) return false;
        return true;
    }

    // ---- reading ----

    /// <summary>Held on either key (or mouse button).</summary>
    public bool KeyHeld(InputState i, EAction a) => Get(a, EBindSlot.Key).Held(i) || Get(a, EBindSlot.Key2).Held(i);
    public bool KeyDown(InputState i, EAction a) => Get(a, EBindSlot.Key).Down(i) || Get(a, EBindSlot.Key2).Down(i);
    public bool PadHeld(InputState i, EAction a) => Get(a, EBindSlot.Pad).Held(i);
    public bool PadDown(InputState i, EAction a) => Get(a, EBindSlot.Pad).Down(i);

    /// <summary>The action's keys for a hint: "Space", "Q", "1 / 2"; "" when it has none.</summary>
    public string KeyLabel(EAction a)
    {
        var k = Get(a, EBindSlot.Key);
        var k2 = Get(a, EBindSlot.Key2);
        if (k.IsNone) return k2.IsNone ? "" : k2.Label;
        return k2.IsNone ? k.Label : k.Label + " / " + k2.Label;
    }

    public string PadLabel(EAction a) => Get(a, EBindSlot.Pad).IsNone ? "" : Get(a, EBindSlot.Pad).Label;

    // ---- changing ----

    /// <summary>What a <see cref="Bind"/> did: the action that lost the trigger (and got the replaced one), if any.</summary>
    public readonly record struct BindResult(bool ok, string? refusal, EAction? clashWith, EBindSlot clashSlot, Trigger gaveBack);

    /// <summary>
    /// Binds <paramref name="t"/> to the slot. A trigger already bound elsewhere is moved here, and that place
    /// takes what the slot held before (a swap), so no two actions share a key and none loses its binding
    /// silently. Refused: a pad button in a key slot and the other way round, Escape for any action but pausing,
    /// the left mouse button, and a slot that takes no binding.
    /// </summary>
    public BindResult Bind(EAction a, EBindSlot s, Trigger t)
    {
        if (!Bindable(a, s)) return new(false, "fixed", null, default, default);
        if (!t.IsNone && (t.kind == Trigger.EKind.Pad) != IsPadSlot(s)) return new(false, IsPadSlot(s) ? "pad_only" : "key_only", null, default, default);
        if (t.kind == Trigger.EKind.Mouse && t.code == MouseButtons.Left) return new(false, "left_mouse", null, default, default);
        if (IsBackKey(t) && a != EAction.Pause) return new(false, "escape", null, default, default);
        var old = Get(a, s);
        if (old == t) return new(true, null, null, default, default);
        EAction? other = null;
        EBindSlot otherSlot = default;
        if (!t.IsNone)
            foreach (var b in Actions)
                for (int i = 0; i < 3; i++)
                    if ((b != a || i != (int)s) && _t[(int)b, i] == t) { other = b; otherSlot = (EBindSlot)i; }
        _t[(int)a, (int)s] = t;
        if (other is { } o)
        {
            // The other action takes the replaced binding, unless that cannot go there (Escape): then it is left without.
            var back = IsBackKey(old) && o != EAction.Pause ? Trigger.None : old;
            _t[(int)o, (int)otherSlot] = back;
            return new(true, null, o, otherSlot, back);
        }
        return new(true, null, null, default, default);
    }

    /// <summary>Escape and pad B: the screens' back key (it pauses a match), so no other action may have them.</summary>
    public static bool IsBackKey(Trigger t) => t == Trigger.Of(Key.Escape) || t == Trigger.Of(GamepadButton.East);

    /// <summary>Every binding back to the game's own.</summary>
    public void ResetToDefaults() => Array.Copy(Defaults()._t, _t, _t.Length);

    // ---- settings.json ----

    public static string SettingsName(EAction a) => a switch
    {
        EAction.MoveUp => "move_up",
        EAction.MoveDown => "move_down",
        EAction.MoveLeft => "move_left",
        EAction.MoveRight => "move_right",
        EAction.SkillAim => "skill_aim",
        EAction.Item1 => "item_1",
        EAction.Item2 => "item_2",
        EAction.Item3 => "item_3",
        _ => a.ToString().ToLowerInvariant(),
    };

    /// <summary>The "controls" entry of settings.json: only what differs from the defaults is worth keeping, but all are written so a player can edit the file.</summary>
    public Dictionary<string, ControlEntry> ToSettings()
    {
        var d = new Dictionary<string, ControlEntry>(StringComparer.Ordinal);
        foreach (var a in Actions)
            d[SettingsName(a)] = new ControlEntry { key = Get(a, EBindSlot.Key).Code, key2 = Get(a, EBindSlot.Key2).Code, pad = Get(a, EBindSlot.Pad).Code };
        return d;
    }

    /// <summary>
    /// The bindings of a "controls" entry: an action or slot it leaves out keeps its default; a value that names
    /// nothing, is in the wrong slot or is taken by an earlier action keeps the default too when that is free,
    /// else stays unbound; each such value is named in <paramref name="problems"/>.
    /// </summary>
    public static Bindings FromSettings(Dictionary<string, ControlEntry>? entries, List<string>? problems = null)
    {
        var defaults = Defaults();
        var b = new Bindings();
        foreach (var a in Actions) for (int s = 0; s < 3; s++) b._t[(int)a, s] = Trigger.None;
        var wanted = new Trigger[Actions.Length, 3];
        Array.Copy(defaults._t, wanted, wanted.Length);
        if (entries != null)
        {
            // Names in any case; a name written twice keeps its first entry.
            var byName = new Dictionary<string, ControlEntry?>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, entry) in entries)
                if (!byName.TryAdd(name, entry)) problems?.Add($"controls.{name}: written twice, the first is used");
            foreach (var a in Actions)
            {
                if (!byName.TryGetValue(SettingsName(a), out var e) || e == null) continue;
                string?[] texts = { e.key, e.key2, e.pad };
                for (int s = 0; s < 3; s++)
                {
                    if (texts[s] == null) continue;
                    if (!Trigger.TryParse(texts[s], out var t)) { problems?.Add($"controls.{SettingsName(a)}: '{texts[s]}' names no key or button"); continue; }
                    wanted[(int)a, s] = t;
                }
            }
            foreach (var name in entries.Keys)
                if (!Actions.Any(a => string.Equals(SettingsName(a), name, StringComparison.OrdinalIgnoreCase))) problems?.Add($"controls.{name}: no such action");
        }
        foreach (var a in Actions)
            for (int s = 0; s < 3; s++)
            {
                var t = wanted[(int)a, s];
                if (t.IsNone) continue;
                if (b.Accepts(a, (EBindSlot)s, t)) { b._t[(int)a, s] = t; continue; }
                problems?.Add($"controls.{SettingsName(a)}: '{t.Code}' cannot be used there or is already taken");
                var d = defaults._t[(int)a, s];
                if (!d.IsNone && b.Accepts(a, (EBindSlot)s, d)) b._t[(int)a, s] = d;
            }
        return b;
    }

    // Whether t may go into an empty slot without a clash.
    bool Accepts(EAction a, EBindSlot s, Trigger t)
    {
        if (!Bindable(a, s) || (t.kind == Trigger.EKind.Pad) != IsPadSlot(s)) return false;
        if (IsBackKey(t) && a != EAction.Pause) return false;
        foreach (var x in _t) if (x == t) return false;
        return true;
    }
}

/// <summary>One action's entry in settings.json: its two keys and its pad button, as <see cref="Trigger.Code"/> texts.</summary>
public sealed class ControlEntry
{
    [System.Text.Json.Serialization.JsonConverter(typeof(LenientText))]
    public string? key { get; set; }
    [System.Text.Json.Serialization.JsonConverter(typeof(LenientText))]
    public string? key2 { get; set; }
    [System.Text.Json.Serialization.JsonConverter(typeof(LenientText))]
    public string? pad { get; set; }
}

/// <summary>
/// Text as a person may write it by hand: a number or true reads as its text, anything else (an object, a list) as
/// a value that names nothing, so one odd binding falls back to its default instead of throwing the whole file away.
/// </summary>
sealed class LenientText : System.Text.Json.Serialization.JsonConverter<string?>
{
    public override bool HandleNull => true;

    public override string? Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case System.Text.Json.JsonTokenType.String: return reader.GetString();
            case System.Text.Json.JsonTokenType.Null: return null;
            case System.Text.Json.JsonTokenType.Number or System.Text.Json.JsonTokenType.True or System.Text.Json.JsonTokenType.False:
                return System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
            default:
                reader.Skip();
                return "?";
        }
    }

    public override void Write(System.Text.Json.Utf8JsonWriter writer, string? value, System.Text.Json.JsonSerializerOptions options) => writer.WriteStringValue(value ?? "");
}

/// <summary>The texts of the HUD's key hints, from the player's controls.</summary>
public static class BindingHints
{
    /// <summary>"WASD" for four one-letter keys, else the four keys in the order up, left, down, right.</summary>
    public static string Move(Bindings b)
    {
        var ks = new[] { EAction.MoveUp, EAction.MoveLeft, EAction.MoveDown, EAction.MoveRight }.Select(a => b.Get(a, EBindSlot.Key).IsNone ? b.Get(a, EBindSlot.Key2) : b.Get(a, EBindSlot.Key)).ToArray();
        var labels = ks.Select(t => t.Label).ToArray();
        return labels.All(l => l.Length == 1) ? string.Concat(labels) : string.Join(" ", labels);
    }

    public static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + "  " + b;
}
