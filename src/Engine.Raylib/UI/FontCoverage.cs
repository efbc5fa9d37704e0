using System.Buffers.Binary;

namespace Teskal.Engine.Raylib.UI;

/// <summary>
/// Which characters a TrueType font maps, read from its cmap table. Raylib draws a blank box for a
/// character its font lacks, so each character must go to a font that really has it.
/// </summary>
public static class FontCoverage
{
    /// <summary>The codepoints the font maps to a glyph; throws on a file that is not a TrueType/OpenType font.</summary>
    public static HashSet<int> Read(string path)
    {
        var d = Open(path);
        int cmap = Table(d, 0x636D6170, path, "cmap");

        // Prefer the full-Unicode subtable (format 12), else the BMP one (format 4).
        int best = -1, bestFormat = 0;
        int n = U16(d, cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int off = cmap + (int)U32(d, rec + 4);
            int format = U16(d, off);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12) { best = off; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = off; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException($"{path}: no Unicode character map");
        var set = new HashSet<int>();
        if (bestFormat == 12)
        {
            uint groups = U32(d, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int p = best + 16 + (int)g * 12;
                uint start = U32(d, p), end = U32(d, p + 4), glyph = U32(d, p + 8);
                for (uint c = start; c <= end && c < 0x110000; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }
        int segX2 = U16(d, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeOff = U16(d, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int gi = ranges + s * 2 + rangeOff + (c - start) * 2;
                    glyph = gi + 1 < d.Length ? U16(d, gi) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    /// <summary>
    /// The vertical metrics Raylib sizes a font by: a font loaded at N pixels spans ascent minus descent in N pixels,
    /// so its em (the design square) is N * unitsPerEm / (ascent - descent).
    /// </summary>
    public readonly record struct VerticalMetrics(int unitsPerEm, int ascent, int descent)
    {
        /// <summary>The em as a share of the loaded pixel size.</summary>
        public float emPerSize => unitsPerEm / (float)(ascent - descent);
        /// <summary>The baseline's distance below the top, as a share of the loaded pixel size.</summary>
        public float baselinePerSize => ascent / (float)(ascent - descent);
    }

    /// <summary>Units per em (head table) and the ascent and descent (hhea table), as Raylib's loader reads them.</summary>
    public static VerticalMetrics ReadVerticalMetrics(string path)
    {
        var d = Open(path);
        int head = Table(d, 0x68656164, path, "head"), hhea = Table(d, 0x68686561, path, "hhea");
        if (head + 20 > d.Length || hhea + 8 > d.Length) throw new InvalidDataException($"{path}: head or hhea table cut short");
        var m = new VerticalMetrics(U16(d, head + 18), (short)U16(d, hhea + 4), (short)U16(d, hhea + 6));
        if (m.unitsPerEm <= 0 || m.ascent <= m.descent) throw new InvalidDataException($"{path}: bad vertical metrics {m}");
        return m;
    }

    static byte[] Open(string path)
    {
        var d = File.ReadAllBytes(path);
        if (d.Length < 12) throw new InvalidDataException($"{path}: not a TrueType or OpenType font");
        uint tag = U32(d, 0);
        if (tag == 0x74746366) throw new InvalidDataException($"{path}: a font collection (.ttc) cannot be loaded; ship a single .ttf");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException($"{path}: not a TrueType or OpenType font");
        return d;
    }

    /// <summary>Where a table starts; throws when the font has none.</summary>
    static int Table(byte[] d, uint tag, string path, string name)
    {
        int numTables = U16(d, 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) break;
            if (U32(d, rec) == tag) return (int)U32(d, rec + 8);
        }
        throw new InvalidDataException($"{path}: no {name} table");
    }

    static int U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));
}
