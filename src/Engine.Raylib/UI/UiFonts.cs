using System.Text;
using Raylib_cs;
using Teskal.Engine.UI;

namespace Teskal.Engine.Raylib.UI;

/// <summary>
/// The game's fonts: DejaVu Sans (regular and bold) for Latin text and Droid Sans Fallback for Chinese.
/// Each character is drawn from the first font that has it. Atlases hold only the characters the
/// content uses (plus ASCII), one per size bucket, built when a size is first drawn; characters met
/// later (a player's name) are added at the start of the next frame.
/// Raylib sizes a font by its ascent plus descent, which leaves the fallback font's characters small beside
/// DejaVu's; Chinese is drawn (and measured) scaled by <see cref="CjkScale"/> so both fonts share one em, on
/// DejaVu's baseline. Bold Chinese is thickened in its atlas, the fallback font having no bold face.
/// </summary>
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Atlas pixel sizes; a label uses the smallest bucket at least its size, scaled down.</summary>
    public static readonly int[] Buckets = { 18, 22, 28, 40, 64 };

    public const string LatinFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf", CjkFile = "DroidSansFallbackFull.ttf";

    sealed class Atlas
    {
        public float cjkK;  // times the label size: CJK atlas pixels to label units (the atlas is CjkScale times the bucket)
        public Font latin, cjk;
        public bool hasLatin, hasCjk;
        public int latinTex, cjkTex;
        public readonly Dictionary<int, (bool cjk, int index)> map = new();
    }

    readonly string _latinPath, _boldPath, _cjkPath;
    readonly HashSet<int> _latinHas, _boldHas, _cjkHas;
    readonly SortedSet<int> _codepoints = new();
    readonly HashSet<int> _pending = new();
    readonly Atlas?[] _atlases = new Atlas?[Buckets.Length * 2];
    readonly Dictionary<int, Texture2D> _textures = new();
    int _version;
    readonly float _cjkShift, _em;

    /// <summary>
    /// How much larger than the label size the Chinese font is drawn: the ratio of the two fonts' ems at one
    /// loaded size (about 1.12), so a Chinese character's ink stands about a fifth taller than Latin capitals.
    /// </summary>
    public float CjkScale { get; }

    public int version => _version;
    public int CodepointCount => _codepoints.Count;

    UiFonts(string fontDir)
    {
        _latinPath = Need(fontDir, LatinFile);
        _boldPath = Need(fontDir, BoldFile);
        _cjkPath = Need(fontDir, CjkFile);
        _latinHas = FontCoverage.Read(_latinPath);
        _boldHas = FontCoverage.Read(_boldPath);
        _cjkHas = FontCoverage.Read(_cjkPath);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        var latin = FontCoverage.ReadVerticalMetrics(_latinPath);
        var cjk = FontCoverage.ReadVerticalMetrics(_cjkPath);
        CjkScale = latin.emPerSize / cjk.emPerSize;
        _em = latin.emPerSize;
        // Moves the scaled Chinese glyphs so their baseline stays on the Latin one (a share of the label size).
        _cjkShift = latin.baselinePerSize - cjk.baselinePerSize * CjkScale;
    }

    static string Need(string dir, string file)
    {
        var p = Path.Combine(dir, file);
        if (!File.Exists(p)) throw new FileNotFoundException($"Font missing: {p} (fonts ship in content/fonts)", p);
        return p;
    }

    /// <summary>
    /// Reads the fonts under content/fonts and collects the characters of every text file under the content
    /// folder. Needs an open window (atlases are textures). Labels measure with them once they are a world's
    /// <see cref="World.TextMeasurer"/>: <see cref="InstallOn"/>, or set <see cref="UiRenderer.Fonts"/> and the
    /// renderer installs them on the worlds it draws.
    /// </summary>
    public static UiFonts Load(string contentRoot, IEnumerable<string>? extraTexts = null)
    {
        var fonts = new UiFonts(Path.Combine(contentRoot, "fonts"));
        fonts.AddCodepoints(CollectCodepoints(contentRoot));
        if (extraTexts != null) foreach (var t in extraTexts) fonts.AddText(t);
        return fonts;
    }

    readonly List<WeakReference<World>> _installedOn = new();

    /// <summary>Makes these fonts the labels' measurer in <paramref name="world"/> (until disposed).</summary>
    public UiFonts InstallOn(World world)
    {
        if (world.TextMeasurer == this) return this;
        world.TextMeasurer = this;
        _installedOn.Add(new WeakReference<World>(world));
        return this;
    }

    /// <summary>Every printable character in the text files under <paramref name="contentRoot"/> (fonts and binary files skipped).</summary>
    public static HashSet<int> CollectCodepoints(string contentRoot)
    {
        var set = new HashSet<int>();
        if (!Directory.Exists(contentRoot)) return set;
        var fontsDir = Path.GetFullPath(Path.Combine(contentRoot, "fonts")) + Path.DirectorySeparatorChar;
        foreach (var f in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFullPath(f).StartsWith(fontsDir, StringComparison.Ordinal)) continue;
            byte[] bytes;
            try
            {
                if (new FileInfo(f).Length > 16 << 20) continue;
                bytes = File.ReadAllBytes(f);
            }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (Array.IndexOf(bytes, (byte)0) >= 0) continue; // images, saves
            foreach (var r in Encoding.UTF8.GetString(bytes).EnumerateRunes())
                if (r.Value >= 32 && r.Value != 0xFFFD && !Rune.IsControl(r)) set.Add(r.Value);
        }
        return set;
    }

    public void AddText(string s) { foreach (var r in s.EnumerateRunes()) if (r.Value >= 32) _codepoints.Add(r.Value); }
    public void AddCodepoints(IEnumerable<int> cps) { foreach (var c in cps) _codepoints.Add(c); }

    /// <summary>True when some font has the character.</summary>
    public bool Covers(int cp) => _latinHas.Contains(cp) || _cjkHas.Contains(cp);

    /// <summary>Rebuilds the atlases if text needed characters they lack. Call between frames.</summary>
    public bool ApplyPending()
    {
        if (_pending.Count == 0) return false;
        foreach (var c in _pending) _codepoints.Add(c);
        _pending.Clear();
        UnloadAtlases();
        _version++;
        return true;
    }

    /// <summary>The atlas texture behind a mesh texture id, if it is one of these fonts'.</summary>
    public bool TryGetTexture(int id, out Texture2D tex) => _textures.TryGetValue(id, out tex);

    static int BucketIndex(float size)
    {
        for (int i = 0; i < Buckets.Length; i++) if (Buckets[i] >= size - 0.01f) return i;
        return Buckets.Length - 1;
    }

    Atlas Get(bool bold, float size)
    {
        int bi = BucketIndex(size);
        int slot = bi * 2 + (bold ? 1 : 0);
        return _atlases[slot] ??= Build(bold, Buckets[bi], slot);
    }

    Atlas Build(bool bold, int px, int slot)
    {
        var a = new Atlas();
        var latinHas = bold ? _boldHas : _latinHas;
        var latin = new List<int>(); var cjk = new List<int>();
        foreach (var c in _codepoints)
            if (latinHas.Contains(c)) latin.Add(c);
            else if (_cjkHas.Contains(c)) cjk.Add(c);
        if (latin.Count > 0)
        {
            a.latin = LoadChecked(bold ? _boldPath : _latinPath, px, latin);
            a.hasLatin = true;
            a.latinTex = UITextures.Id($"font:{slot}:latin:{_version}");
            _textures[a.latinTex] = a.latin.Texture;
            Map(a, a.latin, false);
        }
        if (cjk.Count > 0)
        {
            a.cjk = LoadChecked(_cjkPath, (int)MathF.Round(px * CjkScale), cjk);
            a.cjkK = CjkScale / a.cjk.BaseSize;
            if (bold) Embolden(a.cjk);
            a.hasCjk = true;
            a.cjkTex = UITextures.Id($"font:{slot}:cjk:{_version}");
            _textures[a.cjkTex] = a.cjk.Texture;
            Map(a, a.cjk, true);
        }
        return a;
    }

    static unsafe void Map(Atlas a, Font f, bool cjk)
    {
        for (int i = 0; i < f.GlyphCount; i++) a.map.TryAdd(f.Glyphs[i].Value, (cjk, i));
    }

    static Font LoadChecked(string path, int px, List<int> cps)
    {
        var arr = cps.ToArray();
        var f = Raylib_cs.Raylib.LoadFontEx(path, px, arr, arr.Length);
        // A font Raylib cannot read comes back as its built-in 10 px font: refuse it.
        if (f.BaseSize != px || f.GlyphCount != arr.Length || f.Texture.Id == 0)
        {
            if (f.Texture.Id != 0 && f.BaseSize == px) Raylib_cs.Raylib.UnloadFont(f);
            throw new InvalidOperationException(
                $"Font {Path.GetFileName(path)} failed to load at {px} px: got {f.GlyphCount} glyphs of {arr.Length}, base size {f.BaseSize}");
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>
    /// The Chinese font has no bold face: thickens its strokes in the atlas (each pixel takes the densest of its
    /// neighbours up and to the left, about a twenty-fifth of the size), so bold Chinese stands out as bold Latin does.
    /// Glyphs lie apart by twice the atlas padding, so no stroke reaches into a neighbour. The atlas is grey and
    /// alpha with the grey all white, so whole rows are taken at once, both bytes of a pixel alike.
    /// </summary>
    static unsafe void Embolden(Font f)
    {
        int grow = Math.Clamp((int)MathF.Round(f.BaseSize / 25f), 1, Math.Max(1, f.GlyphPadding));
        var img = Raylib_cs.Raylib.LoadImageFromTexture(f.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedGrayAlpha || img.Data == null) return; // left regular rather than garbled
            int stride = img.Width * 2, h = img.Height;
            var px = new Span<byte>(img.Data, stride * h);
            // Downwards: from the bottom row up, so each row reads rows above it not yet thickened.
            for (int y = h - 1; y > 0; y--)
                for (int k = 1; k <= grow && k <= y; k++)
                    MaxInto(px.Slice(y * stride, stride), px.Slice((y - k) * stride, stride));
            // Rightwards: each row against a copy of itself moved by whole pixels.
            var copy = new byte[stride];
            for (int y = 0; y < h; y++)
            {
                var row = px.Slice(y * stride, stride);
                row.CopyTo(copy);
                for (int k = 1; k <= grow; k++) MaxInto(row[(2 * k)..], copy.AsSpan(0, stride - 2 * k));
            }
            Raylib_cs.Raylib.UpdateTexture(f.Texture, img.Data);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    static void MaxInto(Span<byte> dst, ReadOnlySpan<byte> src)
    {
        int i = 0, n = System.Numerics.Vector<byte>.Count;
        for (; i + n <= dst.Length; i += n)
            System.Numerics.Vector.Max(new System.Numerics.Vector<byte>(dst[i..]), new System.Numerics.Vector<byte>(src[i..])).CopyTo(dst[i..]);
        for (; i < dst.Length; i++) if (src[i] > dst[i]) dst[i] = src[i];
    }

    void UnloadAtlases()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            var a = _atlases[i];
            if (a == null) continue;
            if (a.hasLatin) { Raylib_cs.Raylib.UnloadFont(a.latin); _textures.Remove(a.latinTex); }
            if (a.hasCjk) { Raylib_cs.Raylib.UnloadFont(a.cjk); _textures.Remove(a.cjkTex); }
            _atlases[i] = null;
        }
    }

    public void Dispose()
    {
        UnloadAtlases();
        // Worlds that outlive the fonts go back to the fixed metrics instead of reading freed atlases.
        foreach (var r in _installedOn)
            if (r.TryGetTarget(out var w) && w.TextMeasurer == this) w.TextMeasurer = null!;
        _installedOn.Clear();
    }

    // ---- measuring ----

    const float LineFactor = 1.2f;

    public float LineHeight(float fontSize, bool bold) => fontSize * LineFactor;

    /// <summary>The glyph's font and index, and <paramref name="k"/>: atlas pixels to label units at this size.</summary>
    unsafe bool Find(int cp, bool bold, float size, out Font f, out int index, out int tex, out float k, out bool cjk)
    {
        var a = Get(bold, size);
        if (a.map.TryGetValue(cp, out var e))
        {
            cjk = e.cjk;
            f = cjk ? a.cjk : a.latin;
            tex = cjk ? a.cjkTex : a.latinTex;
            index = e.index;
            k = cjk ? size * a.cjkK : size / f.BaseSize;
            return true;
        }
        if (Covers(cp) && !_codepoints.Contains(cp)) _pending.Add(cp);
        f = default; index = -1; tex = 0; k = 0; cjk = false;
        return false;
    }

    public unsafe float Advance(int cp, float fontSize, bool bold)
    {
        if (!Find(cp, bold, fontSize, out var f, out int i, out _, out float k, out _))
            return fontSize * (FixedTextMeasurer.IsWide(cp) ? _em : 0.5f); // until next frame's atlas has it
        var g = f.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width) * k;
    }

    public unsafe bool Glyph(int cp, float fontSize, bool bold, out GlyphQuad q)
    {
        q = default;
        if (cp <= ' ') return false;
        if (!Find(cp, bold, fontSize, out var f, out int i, out int tex, out float k, out bool cjk)) return false;
        var g = f.Glyphs[i];
        var r = f.Recs[i];
        float pad = f.GlyphPadding;
        float tw = f.Texture.Width, th = f.Texture.Height;
        q.x = (g.OffsetX - pad) * k;
        q.y = (g.OffsetY - pad) * k + fontSize * ((LineFactor - 1f) * 0.5f + (cjk ? _cjkShift : 0f));
        q.width = (r.Width + 2 * pad) * k;
        q.height = (r.Height + 2 * pad) * k;
        float u0 = (r.X - pad) / tw, u1 = (r.X + r.Width + pad) / tw;
        float vTop = 1f - (r.Y - pad) / th, vBottom = 1f - (r.Y + r.Height + pad) / th;
        q.uv = Rect.MinMax(u0, vBottom, u1, vTop);
        q.texture = tex;
        return true;
    }
}
