using System.Numerics;
using System.Text;

namespace Teskal.Engine.UI;

/// <summary>
/// A text label: font size, bold, colour, alignment, word wrap (CJK breaks between characters),
/// optional best fit and a dark outline for text over the 3D view.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The glyph metrics this label lays out with: its world's <see cref="World.TextMeasurer"/>.</summary>
    public ITextMeasurer measurer => world.TextMeasurer;

    string? _text = "";   // null: set from characters, made into a string only when read
    float _fontSize = 22;
    bool _bold, _wrap = true, _bestFit;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    float _lineSpacing = 1f;
    int _minSize = 10, _maxSize = 40;
    int _builtVersion = -1;
    ITextMeasurer? _builtMeasurer;
    // The text's code points; the buffer is kept and only grows.
    int[] _runes = Array.Empty<int>();
    int _runeCount;
    readonly List<(int start, int end, float width)> _lines = new();

    public string text
    {
        get => _text ??= FromRunes();
        set { value ??= ""; if (text != value) { _text = value; _runeCount = Runes(value, ref _runes); SetVerticesDirty(); } }
    }

    /// <summary>
    /// Shows <paramref name="chars"/> without building a string (a health figure that changes at every hit): nothing
    /// changes when they are what is shown already; <see cref="text"/> makes the string only when it is read.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (SameAs(chars)) return;
        if (_runes.Length < chars.Length) _runes = new int[Math.Max(chars.Length, _runes.Length * 2)];
        int n = 0;
        for (int i = 0; i < chars.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf16(chars[i..], out var r, out int used) != System.Buffers.OperationStatus.Done) { r = System.Text.Rune.ReplacementChar; used = 1; }
            if (r.Value != '\r') _runes[n++] = r.Value;
            i += used;
        }
        _runeCount = n;
        _text = null;
        SetVerticesDirty();
    }

    bool SameAs(ReadOnlySpan<char> chars)
    {
        int k = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsSurrogate(c) || c == '\r') return _text != null && chars.SequenceEqual(_text);
            if (k >= _runeCount || _runes[k] != c) return false;
            k++;
        }
        return k == _runeCount;
    }

    string FromRunes()
    {
        var sb = new StringBuilder(_runeCount);
        for (int i = 0; i < _runeCount; i++) sb.Append(char.ConvertFromUtf32(_runes[i]));
        return sb.ToString();
    }
    public float fontSize { get => _fontSize; set { _fontSize = MathF.Max(1, value); SetVerticesDirty(); } }
    public bool bold { get => _bold; set { _bold = value; SetVerticesDirty(); } }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    /// <summary>Wrap lines at the rectangle's width; false lets them run past it.</summary>
    public bool wrap { get => _wrap; set { _wrap = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }
    /// <summary>Shrink (or grow) the size between min and max so the text fits its rectangle.</summary>
    public bool bestFit { get => _bestFit; set { _bestFit = value; SetVerticesDirty(); } }
    public int minSize { get => _minSize; set { _minSize = Math.Max(1, value); SetVerticesDirty(); } }
    public int maxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); SetVerticesDirty(); } }

    /// <summary>Draw a dark rim around every glyph (text over the 3D view).</summary>
    public bool outline { get; set; }
    public Color outlineColor { get; set; } = new(0.05f, 0.06f, 0.08f, 0.9f);
    /// <summary>Rim thickness in canvas units.</summary>
    public float outlineWidth { get; set; } = 2f;

    /// <summary>The size the last layout used (differs from <see cref="fontSize"/> under best fit).</summary>
    public float renderedFontSize { get; private set; }
    public int lineCount { get { GetMesh(); return _lines.Count; } }
    /// <summary>The text of each laid-out line.</summary>
    public string GetLine(int i)
    {
        GetMesh();
        var (s, e, _) = _lines[i];
        var sb = new StringBuilder();
        for (int k = s; k < e; k++) sb.Append(char.ConvertFromUtf32(_runes[k]));
        return sb.ToString();
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var lines = new List<(int, int, float)>();
            Layout(_fontSize, float.PositiveInfinity, lines);
            float w = 0; foreach (var l in lines) w = MathF.Max(w, l.Item3);
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var lines = new List<(int, int, float)>();
            Layout(_fontSize, _wrap ? rectTransform.rect.width : float.PositiveInfinity, lines);
            return lines.Count * measurer.LineHeight(_fontSize, _bold) * _lineSpacing;
        }
    }

    protected override bool NeedsRebuild() => measurer != _builtMeasurer || measurer.version != _builtVersion;

    static int Runes(string s, ref int[] into)
    {
        // A string never has more code points than chars.
        if (into.Length < s.Length) into = new int[Math.Max(s.Length, into.Length * 2)];
        int n = 0;
        foreach (var r in s.EnumerateRunes()) if (r.Value != '\r') into[n++] = r.Value;
        return n;
    }

    protected override void OnPopulateMesh(VertexHelper vh, Rect r)
    {
        var m = measurer;
        _builtMeasurer = m;
        _builtVersion = m.version;
        float size = _fontSize;
        float maxW = _wrap ? r.width : float.PositiveInfinity;
        if (_bestFit) size = FitSize(r, maxW);
        renderedFontSize = size;
        Layout(size, maxW, _lines);
        if (_lines.Count == 0) return;

        float lh = m.LineHeight(size, _bold) * _lineSpacing;
        float total = _lines.Count * lh;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + total * 0.5f, _ => r.yMin + total };
        Color32 c = color;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (s, e, w) = _lines[li];
            float pen = col switch { 0 => r.xMin, 1 => r.center.X - w * 0.5f, _ => r.xMax - w };
            float lineTop = top - li * lh;
            for (int k = s; k < e; k++)
            {
                int cp = _runes[k];
                if (m.Glyph(cp, size, _bold, out var q))
                {
                    vh.SetTexture(q.texture);
                    float x0 = pen + q.x, y1 = lineTop - q.y, x1 = x0 + q.width, y0 = y1 - q.height;
                    AddRectQuad(vh, Rect.MinMax(x0, y0, x1, y1), c, q.uv);
                }
                pen += m.Advance(cp, size, _bold);
            }
        }
    }

    float FitSize(Rect r, float maxW)
    {
        var lines = new List<(int, int, float)>();
        int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize);
        // Largest size that fits; the smallest when none does.
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, r, maxW, lines)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    bool Fits(float size, Rect r, float maxW, List<(int, int, float)> lines)
    {
        Layout(size, maxW, lines);
        if (lines.Count * measurer.LineHeight(size, _bold) * _lineSpacing > r.height + 0.01f) return false;
        foreach (var l in lines) if (l.Item3 > r.width + 0.01f) return false;
        return true;
    }

    void Layout(float size, float maxW, List<(int start, int end, float width)> lines)
    {
        lines.Clear();
        var m = measurer;
        var rs = _runes;
        int n = _runeCount;
        if (n == 0) return;
        int ls = 0, lastOpp = -1;
        float w = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = rs[i];
            if (cp == '\n') { Emit(ls, i); ls = i + 1; lastOpp = -1; w = 0; continue; }
            if (i > ls && CanBreakBefore(rs, i)) lastOpp = i;
            float adv = m.Advance(cp, size, _bold);
            if (w + adv > maxW + 0.01f && i > ls && cp != ' ')
            {
                int cut = lastOpp > ls ? lastOpp : i;
                Emit(ls, cut);
                ls = cut;
                while (ls < i && rs[ls] == ' ') ls++;
                w = 0;
                for (int k = ls; k < i; k++) w += m.Advance(rs[k], size, _bold);
                lastOpp = -1;
            }
            w += adv;
        }
        Emit(ls, n);

        void Emit(int s, int e)
        {
            while (e > s && rs[e - 1] == ' ') e--;
            float lw = 0;
            for (int k = s; k < e; k++) lw += m.Advance(rs[k], size, _bold);
            lines.Add((s, e, lw));
        }
    }

    const string NoBreakBefore = ",.!?;:)]}%，。！？、；：）》」』】…";

    static bool CanBreakBefore(int[] rs, int i)
    {
        int cp = rs[i], prev = rs[i - 1];
        if (cp < 0x10000 && NoBreakBefore.Contains((char)cp)) return false;
        if (prev == ' ') return cp != ' ';
        return FixedTextMeasurer.IsWide(cp) || FixedTextMeasurer.IsWide(prev);
    }
}
