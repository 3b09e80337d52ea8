using System.Buffers.Binary;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The characters a TrueType or OpenType font has glyphs for, read from its character map (the Unicode
/// subtables of formats 4 and 12), so the UI knows which characters must come from another font.
/// </summary>
internal static class FontCoverage
{
    /// <summary>Every code point the font maps to a real glyph; empty for a collection or anything unreadable.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var set = new HashSet<int>();
        try { Scan(font, set); }
        catch (ArgumentOutOfRangeException) { set.Clear(); }  // a damaged table: the font is not used for fallback
        return set;
    }

    private static void Scan(ReadOnlySpan<byte> f, HashSet<int> set)
    {
        uint tag = U32(f, 0);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */) return;
        int tables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (U32(f, rec) == 0x636D6170 /* cmap */) { cmap = (int)U32(f, rec + 8); break; }
        }
        if (cmap < 0) return;
        int subtables = U16(f, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int at = cmap + (int)U32(f, rec + 4);
            switch (U16(f, at))
            {
                case 4: Format4(f, at, set); break;
                case 12: Format12(f, at, set); break;
            }
        }
    }

    // Segments of 16-bit code points; a glyph index of 0 means the font has no glyph.
    private static void Format4(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        int segments = U16(f, at + 6) / 2;
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = (short)U16(f, deltas + 2 * s), rangeOffset = U16(f, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(f, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    // Groups of consecutive code points with consecutive glyphs (fonts beyond the 16-bit range).
    private static void Format12(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        uint groups = U32(f, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            uint start = U32(f, rec), end = Math.Min(U32(f, rec + 4), 0x10FFFF), glyph = U32(f, rec + 8);
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0) set.Add((int)c);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
