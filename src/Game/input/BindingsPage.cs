using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The controls page of the settings dialog: every action with its keys and pad button. Pressing a binding's
/// button listens for the next key, mouse button (right or middle) or pad button; Escape, pad B or
/// <see cref="ListenSeconds"/> without a press leave it as it was. A key another action had moves here, and that
/// action takes the replaced one: the line under the table says which. Every change is applied and written to
/// settings.json at once; "reset to defaults" puts back the game's own.
/// </summary>
public sealed class BindingsPage : Component
{
    public const float ListenSeconds = 6f;
    const float Top = 104;

    public readonly Dictionary<(EAction, EBindSlot), KitButton> buttons = new();
    public KitLabel? txtStatus;
    public KitButton? btnReset;

    /// <summary>The slot waiting for a press, if any.</summary>
    public (EAction action, EBindSlot slot)? listening { get; private set; }
    float _left;
    /// <summary>The action that last lost a binding to a clash, shown until the next change.</summary>
    public EAction? lastClash { get; private set; }

    Bindings Current => GameSettings.Of(world).bindings;

    public void Refresh()
    {
        var b = Current;
        foreach (var ((a, s), btn) in buttons)
        {
            bool wait = listening is { } l && l.action == a && l.slot == s;
            var t = b.Get(a, s);
            btn.label.key = "";
            btn.label.SetText(wait ? "…" : !Bindings.Bindable(a, s) ? (a == EAction.Aim ? "RS" : "-") : t.Label);
            btn.interactable = Bindings.Bindable(a, s);
            btn.background.color = wait ? KitStyle.Primary : lastClash == a ? Color.FromBytes(170, 110, 40) : KitStyle.Secondary;
        }
    }

    /// <summary>Starts listening for the slot's new key or button.</summary>
    public void Listen(EAction a, EBindSlot s)
    {
        if (!Bindings.Bindable(a, s)) return;
        listening = (a, s);
        _left = ListenSeconds;
        SetNavigation(false);
        Status(s == EBindSlot.Pad ? "controls_press_pad" : "controls_press_key");
        Refresh();
    }

    /// <summary>Stops listening with nothing changed; true when it was listening.</summary>
    public bool Cancel()
    {
        if (listening == null) return false;
        listening = null;
        SetNavigation(true);
        Status("controls_hint");
        Refresh();
        return true;
    }

    /// <summary>Binds <paramref name="t"/> to the slot being listened to, writes the settings, and shows a clash. Tests call it directly.</summary>
    public Bindings.BindResult Take(Trigger t)
    {
        if (listening is not { } l) return default;
        var b = Current.Clone();
        var r = b.Bind(l.action, l.slot, t);
        listening = null;
        SetNavigation(true);
        if (!r.ok)
        {
            Status(r.refusal == "escape" ? "controls_refused_escape" : "controls_refused");
            Refresh();
            return r;
        }
        Commit(b);
        lastClash = r.clashWith;
        if (r.clashWith is { } o)
        {
            txtStatus!.key = "controls_clash";
            txtStatus.SetText(GameData.GetLocalization("controls_clash")
                .Replace("xx", t.Label, StringComparison.Ordinal)
                .Replace("yy", GameData.GetLocalization(NameKey(o)), StringComparison.Ordinal)
                .Replace("zz", r.gaveBack.Label, StringComparison.Ordinal));
        }
        else Status("controls_saved");
        Refresh();
        return r;
    }

    public void ResetAll()
    {
        Cancel();
        var b = Current.Clone();
        b.ResetToDefaults();
        Commit(b);
        lastClash = null;
        Status("controls_reset_done");
        Refresh();
    }

    void Commit(Bindings b)
    {
        var s = GameSettings.Of(world);
        s.SetBindings(b);
        b.Apply();
        if (!GameSettings.Save(world)) MenuTip.Show("tip_settings_fail");
    }

    void Status(string key)
    {
        if (txtStatus == null) return;
        txtStatus.key = key;
    }

    void SetNavigation(bool on)
    {
        if (EventSystem.Of(world) is { } es) es.navigation = on;
    }

    protected override void OnDisable()
    {
        if (listening != null) { listening = null; SetNavigation(true); }
    }

    protected override void Update()
    {
        if (listening is not { } l) return;
        var input = world.Input;
        _left -= world.Time.unscaledDeltaTime;
        if (_left <= 0) { Cancel(); return; }
        // Escape and pad B reach the dialog as the back key, which cancels.
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(GamepadButton.East)) return;
        if (l.slot == EBindSlot.Pad)
        {
            for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
                if (input.GetPadButtonDown(b)) { Take(Trigger.Of(b)); return; }
            return;
        }
        if (input.GetMouseButtonDown(MouseButtons.Right)) { Take(Trigger.Mouse(MouseButtons.Right)); return; }
        if (input.GetMouseButtonDown(MouseButtons.Middle)) { Take(Trigger.Mouse(MouseButtons.Middle)); return; }
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && input.GetKeyDown(k)) { Take(Trigger.Of(k)); return; }
    }

    public static string NameKey(EAction a) => "controls_" + Bindings.SettingsName(a);

    /// <summary>Builds the page into <paramref name="panel"/>: two columns of actions, each with its two keys and its pad button.</summary>
    public static BindingsPage Build(Transform panel, float width, Action onBack)
    {
        var page = panel.gameObject.AddComponent<BindingsPage>();
        var actions = Bindings.Actions;
        int perColumn = (actions.Length + 1) / 2;
        float colW = (width - 72) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float x = 36 + (i / perColumn) * (colW + 0);
            float y = Top + (i % perColumn) * 62;
            var row = MenuKit.Shape(panel, MenuKit.TL(x, y, colW - 12, 56), new Color(0, 0, 0, 0.25f), 10, name: "Row_" + a).transform;
            Kit.Label(row, MenuKit.TL(12, 0, colW - 12 - 3 * 96 - 20, 56), key: NameKey(a), size: KitStyle.Small, bold: true, align: TextAnchor.MiddleLeft, wrap: false);
            for (int s = 0; s < 3; s++)
            {
                var slot = (EBindSlot)s;
                float bx = colW - 12 - (3 - s) * 96;
                var btn = Kit.Button(row, MenuKit.TL(bx, 4, 88, 48), kind: ButtonKind.Secondary, text: "-", fontSize: KitStyle.Small,
                    onClick: MenuKit.Click(() => page.Listen(a, slot)), name: a + "_" + slot);
                page.buttons[(a, slot)] = btn;
            }
        }
        float bottom = Top + perColumn * 62 + 8;
        page.txtStatus = Kit.Label(panel, MenuKit.TL(36, bottom, width - 72 - 300, 48), key: "controls_hint", size: KitStyle.Small, color: KitStyle.TextDim,
            align: TextAnchor.MiddleLeft, wrap: true, name: "Status");
        page.btnReset = Kit.Button(panel, MenuKit.TL(width - 36 - 280, bottom, 280, 56), kind: ButtonKind.Secondary, key: "controls_reset",
            onClick: MenuKit.Click(page.ResetAll), name: "Reset");
        // Column heads over each column's buttons.
        string[] heads = { "controls_head_key", "controls_head_key2", "controls_head_pad" };
        for (int c = 0; c < 2; c++)
            for (int s = 0; s < 3; s++)
                Kit.Label(panel, MenuKit.TL(36 + c * colW + colW - 12 - (3 - s) * 96 - 4, Top - 34, 96, 30), key: heads[s], size: KitStyle.Small,
                    color: KitStyle.TextDim, wrap: false, name: "Head" + c + s);
        _ = onBack;
        return page;
    }
}
