using System.Globalization;
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The text of a label: a localization key (looked up again when the language or the loaded texts change)
/// or a literal, optionally a sentence whose placeholder "xx" is replaced by a number. The label's text is
/// written only when it differs, so calling <see cref="SetNumber"/> every frame costs nothing while the
/// number stays. With <see cref="fit"/> the font shrinks (from <see cref="designSize"/>) until the text fits its box.
/// Sits on the object of the <see cref="Text"/> it drives; <see cref="Kit.Label"/> builds both.
/// </summary>
public sealed class KitLabel : Component
{
    public const string Placeholder = "xx";

    Text? _label;
    string _key = "";
    string _base = "";
    bool _baseTaken;
    bool _hasNumber;
    long _number;
    string? _lang;
    int _entries = -1;
    string? _shown;

    /// <summary>Shrink the font to fit the box whenever the text changes.</summary>
    public bool fit { get; set; } = true;
    /// <summary>The size the layout was designed for; fitting never goes above it (0: the label's size when first fitted).</summary>
    public float designSize { get; set; }
    /// <summary>Fitting never goes below this (0: 60 % of the design size, at least <see cref="KitStyle.MinReadable"/>).</summary>
    public float minSize { get; set; }

    public Text? label => _label ??= GetComponent<Text>();

    /// <summary>The localization key; empty for a literal text. Setting it shows the key's text at once.</summary>
    public string key
    {
        get => _key;
        set { _key = value ?? ""; _baseTaken = false; Show(); }
    }

    /// <summary>The sentence before the placeholder is replaced: the key's text, or the literal (the label's own text when none was given).</summary>
    public string baseText { get { TakeBase(); return _base; } }

    /// <summary>Shows a literal text (no key): it becomes the base text for <see cref="SetNumber"/>.</summary>
    public void SetText(string text)
    {
        _key = "";
        _base = text ?? "";
        _baseTaken = true;
        _hasNumber = false;
        Show();
    }

    /// <summary>Shows the base text with "xx" replaced by <paramref name="n"/>; nothing is built or written when it already shows that.</summary>
    public void SetNumber(long n)
    {
        var l = label;
        if (l == null) return;
        if (_hasNumber && n == _number && _baseTaken && ReferenceEquals(l.text, _shown)) return;
        _number = n;
        _hasNumber = true;
        Show();
    }

    /// <summary>Shows the base text as it is again (no number).</summary>
    public void ClearNumber() { _hasNumber = false; Show(); }

    void TakeBase()
    {
        if (_baseTaken) return;
        _baseTaken = true;
        _lang = GameData.language;
        _entries = GameData.localization.Count;
        _base = _key.Length > 0 ? GameData.GetLocalization(_key) : label?.text ?? "";
    }

    void Show()
    {
        var l = label;
        if (l == null) return;
        TakeBase();
        var s = _hasNumber ? _base.Replace(Placeholder, _number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : _base;
        if (l.text != s)
        {
            l.text = s;
            if (fit) Fit();
        }
        _shown = l.text;
    }

    /// <summary>Fits the current text into the box now (the builder calls it once the layout is set).</summary>
    public bool Fit()
    {
        var l = label;
        if (l == null) return true;
        if (designSize <= 0) designSize = l.fontSize;
        float min = minSize > 0 ? minSize : MathF.Max(KitStyle.MinReadable, designSize * 0.6f);
        return KitFit.Shrink(l, designSize, MathF.Min(min, designSize));
    }

    protected override void Update()
    {
        if (_key.Length == 0 || !_baseTaken) return;
        // The texts were reloaded (another language, or loaded after this label was built).
        if (!string.Equals(GameData.language, _lang, StringComparison.Ordinal) || GameData.localization.Count != _entries)
        {
            _baseTaken = false;
            Show();
        }
    }
}

/// <summary>
/// Both languages in one layout. Chinese sentences are short and English ones grow up to 40 %: a box
/// is sized for the Chinese text with that room to spare (<see cref="HasRoomToGrow"/>, a check for layouts),
/// and a label whose text is still too long shrinks its font (<see cref="Shrink"/>).
/// Measures through the labels' own text measurer, so headless tests see the fixed metrics.
/// </summary>
public static class KitFit
{
    const float Slack = 0.5f;

    /// <summary>True when the label's text at its font size lies inside its rectangle (wrapped labels: in height; others: in width and height).</summary>
    public static bool Fits(Text label)
    {
        var r = label.rectTransform.rect;
        if (!label.wrap && label.preferredWidth > r.width + Slack) return false;
        return label.preferredHeight <= r.height + Slack;
    }

    /// <summary>
    /// Sets the label's font to the largest whole size from <paramref name="maxSize"/> down to <paramref name="minSize"/>
    /// at which its text fits; at <paramref name="minSize"/> when none does. True when the text fits.
    /// </summary>
    public static bool Shrink(Text label, float maxSize, float minSize)
    {
        if (minSize > maxSize) minSize = maxSize;
        label.fontSize = maxSize;
        if (Fits(label)) return true;
        float size = MathF.Floor(maxSize);
        if (size == maxSize) size--;
        for (; size > minSize; size--)
        {
            label.fontSize = size;
            if (Fits(label)) return true;
        }
        label.fontSize = minSize;
        return Fits(label);
    }

    /// <summary>
    /// True when the label's text could grow by <paramref name="growth"/> (English over Chinese: 1.4) and still fit at
    /// the label's size: the check to run on a layout showing its Chinese text.
    /// </summary>
    public static bool HasRoomToGrow(Text label, float growth = KitStyle.EnglishGrowth)
    {
        var r = label.rectTransform.rect;
        float need = label.preferredWidth * growth;
        if (!label.wrap) return need <= r.width + Slack && label.preferredHeight <= r.height + Slack;
        float line = label.measurer.LineHeight(label.fontSize, label.bold) * label.lineSpacing;
        int lines = line > 0 ? (int)MathF.Floor((r.height + Slack) / line) : 0;
        return need <= r.width * lines + Slack;
    }
}

/// <summary>
/// A kit button: the engine's <see cref="Button"/> (pressed scale, disabled grey, focus ring) with its
/// coloured background, a label, an optional item icon and a red dot. Greys its icon and label along with
/// the background when it cannot be pressed.
/// </summary>
public sealed class KitButton : Component
{
    const float Gap = 8;
    bool? _shownEnabled;
    string? _laidOutText;
    float _laidOutSize;

    public Button button { get; internal set; } = null!;
    public Image background { get; internal set; } = null!;
    public KitLabel label { get; internal set; } = null!;
    public KitIcon? icon { get; internal set; }
    internal float iconSize;
    public Image redDot { get; internal set; } = null!;

    public ClickEvent onClick => button.onClick;
    public bool interactable { get => button.interactable; set => button.interactable = value; }
    /// <summary>The red dot that marks something to do.</summary>
    public bool showDot { get => redDot.gameObject.activeSelf; set => redDot.gameObject.SetActive(value); }

    /// <summary>
    /// Centres the icon and the label as one group. The label's box is all the room beside the icon (its text is
    /// fitted into that); only the group slides. Runs again by itself when the label's text or size changes.
    /// </summary>
    internal void Layout()
    {
        var t = label.label;
        if (t == null) return;
        var lr = t.rectTransform;
        float w = background.rectTransform.rect.width, pad = KitStyle.ButtonPadding;
        if (icon == null)
        {
            lr.Set(Vector2.Zero, Vector2.One, Anchor.Center, Vector2.Zero, new(-2 * pad, -8));
            if (label.fit) label.Fit();
        }
        else
        {
            float iconW = iconSize + Gap;
            float room = MathF.Max(0, w - 2 * pad - iconW);
            lr.Set(Vector2.Zero, Vector2.One, Anchor.Center, new(pad + iconW + room * 0.5f - w * 0.5f, 0), new(room - w, -8));
            if (label.fit) label.Fit();
            float shift = MathF.Max(0, (room - MathF.Min(t.preferredWidth, room)) * 0.5f);
            icon.rectTransform.anchoredPosition = new(pad + shift, 0);
            lr.anchoredPosition += new Vector2(shift, 0);
        }
        _laidOutText = t.text;
        _laidOutSize = t.fontSize;
    }

    protected override void LateUpdate()
    {
        if (label.label is { } lt && (!ReferenceEquals(lt.text, _laidOutText) || lt.fontSize != _laidOutSize)) Layout();
        bool on = button.IsInteractable();
        if (_shownEnabled == on) return;
        _shownEnabled = on;
        if (label.label is { } t) t.tintColor = on ? Color.white : KitStyle.DisabledLabel;
        if (icon != null) { icon.desaturate = !on; icon.tintColor = on ? Color.white : button.disabledTint; }
    }
}

public enum RibbonTone { Neutral, Win, Loss }

/// <summary>A ribbon title: a coloured band with cut tails and a bold title. Set <see cref="tone"/> when the outcome is known.</summary>
public sealed class KitRibbon : Component
{
    RibbonTone _tone;

    public Image band { get; internal set; } = null!;
    public KitRibbonTail leftTail { get; internal set; } = null!;
    public KitRibbonTail rightTail { get; internal set; } = null!;
    public KitLabel title { get; internal set; } = null!;

    public RibbonTone tone
    {
        get => _tone;
        set { _tone = value; Paint(); }
    }

    public static Color ColorOf(RibbonTone tone) => tone switch
    {
        RibbonTone.Win => KitStyle.RibbonWin,
        RibbonTone.Loss => KitStyle.RibbonLoss,
        _ => KitStyle.RibbonNeutral,
    };

    internal void Paint()
    {
        var c = ColorOf(_tone);
        band.color = c;
        // The tails are the part of the band folded behind: darker.
        var back = new Color(c.r * 0.68f, c.g * 0.68f, c.b * 0.68f, c.a);
        leftTail.color = back;
        rightTail.color = back;
    }
}

/// <summary>A figure counting from one value to another in a given time, fast at first and settling on the target.</summary>
public struct KitCount
{
    int _from, _target;
    float _elapsed, _seconds;

    public bool counting { get; private set; }
    public int target => _target;

    /// <summary>Starts a count; with no time, or nothing to count, it is over at once.</summary>
    public void Start(int from, int to, float seconds)
    {
        _from = from;
        _target = to;
        _elapsed = 0;
        _seconds = seconds;
        counting = seconds > 0 && from != to;
    }

    /// <summary>Ends any count at <paramref name="v"/>.</summary>
    public void Stop(int v)
    {
        _target = v;
        counting = false;
    }

    /// <summary>Moves the count on by <paramref name="dt"/> seconds and returns the figure to show.</summary>
    public int Step(float dt)
    {
        if (!counting) return _target;
        _elapsed += dt;
        float t = MathF.Min(1, _elapsed / _seconds);
        if (t >= 1) { counting = false; return _target; }
        float e = 1 - (1 - t) * (1 - t);
        return _from + (int)MathF.Round((_target - _from) * e);
    }
}

/// <summary>
/// Money shown as an icon and a number that counts up (or down) to a new value on unscaled time, so it
/// also counts on a paused game's results. Switched off mid-count, it shows the target when it comes back.
/// </summary>
public sealed class KitMoney : Component
{
    int _shown;
    KitCount _count;

    public KitIcon icon { get; internal set; } = null!;
    public Text number { get; internal set; } = null!;

    /// <summary>The value on show now.</summary>
    public int value => _shown;
    /// <summary>Where the count ends.</summary>
    public int target => _count.target;
    public bool isCounting => _count.counting;

    /// <summary>Shows <paramref name="v"/> at once.</summary>
    public void Set(int v)
    {
        _count.Stop(v);
        Show(v);
    }

    /// <summary>Counts from the value on show to <paramref name="v"/> in <paramref name="seconds"/> of real time.</summary>
    public void CountTo(int v, float seconds = KitStyle.CountSeconds)
    {
        if (!(seconds > 0) || v == _shown) { Set(v); return; }
        _count.Start(_shown, v, seconds);
    }

    protected override void Update()
    {
        if (_count.counting) Show(_count.Step(Time.unscaledDeltaTime));
    }

    protected override void OnDisable()
    {
        if (_count.counting) Set(_count.target);
    }

    void Show(int v)
    {
        if (v == _shown && number.text.Length > 0) return;
        _shown = v;
        number.text = v.ToString("N0", CultureInfo.InvariantCulture);
    }
}
