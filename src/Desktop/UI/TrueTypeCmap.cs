/*
 * Walks the big-endian tables of a font file held in memory and collects the code points that lead
 * to a glyph other than 0. Read guards ReadOrThrow, which finds the 'cmap' table, ranks its
 * subtables and hands the best one to Format12 or Format4. Bounds are not tested at each step: U16
 * and U32 throw when an offset leaves the array, and Read turns that into null.
 */
using System.Buffers.Binary;

namespace Terminus.Desktop.UI;

/// <summary>
/// Reads which code points a TrueType/OpenType font maps to a glyph (its 'cmap' table, formats 4 and 12), so
/// text can ask for glyphs the font really has and show '?' for the rest.
/// </summary>
internal static class TrueTypeCmap
{
    /// <summary>The code points the font has, or null when the file is not a font we can read.</summary>
    public static HashSet<int>? Read(byte[] font)
    {
        try
        {
            return ReadOrThrow(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static HashSet<int>? ReadOrThrow(byte[] f)
    {
        if (f.Length < 12) return null;
        int tables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each, with the table's offset at
            // byte 8.
            int rec = 12 + i * 16;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') cmap = (int)U32(f, rec + 8);
        }
        if (cmap < 0) return null;
        int subtables = U16(f, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int offset = cmap + (int)U32(f, rec + 4);
            int format = U16(f, offset);
            // Full Unicode (format 12) beats the basic plane (format 4); Windows and Unicode platforms only.
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding is 1 or 10)) ? 1 : 0;
            // Strictly greater, so the first of several equally ranked subtables wins.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0) return null;
        return bestRank == 2 ? Format12(f, best) : Format4(f, best);
    }

    private static HashSet<int> Format12(byte[] f, int at)
    {
        var set = new HashSet<int>();
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // Skipping reversed groups and those past the last Unicode code point also bounds the
            // loop below.
            if (end > 0x10FFFF || end < start) continue;
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
        return set;
    }

    private static HashSet<int> Format4(byte[] f, int at)
    {
        var set = new HashSet<int>();
        int segments = U16(f, at + 6) / 2;
        // Four parallel arrays, one 16-bit entry per segment; the extra 2 steps over the padding
        // word after the end codes.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            // Read as signed, then wrapped to 16 bits below: a stored 65507 is -29, so code 65
            // gives glyph 36.
            int delta = (short)U16(f, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(f, rangeAt);
            // 0xFFFF is left out because it marks the closing segment and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the range entry's own position: with range 4, the
                    // segment's second code is read at rangeAt + 6.
                    glyph = U16(f, rangeAt + range + (c - start) * 2);
                    // A stored 0 means no glyph, so delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive for the group arithmetic.
    /// </summary>
    private static long U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}
