/*
 * Parses the font's big-endian bytes directly: it checks the signature, finds the cmap table in
 * the table directory, picks the best-ranked subtable and expands its character ranges into a
 * sorted set. Characters that map to glyph 0, the missing glyph, are left out.
 */
using System.Buffers.Binary;

namespace CoinPusher.Engine;

/// <summary>
/// Reads which characters a TrueType / OpenType font file maps to glyphs (its cmap table,
/// formats 4 and 12). Font collections (.ttc) are refused: the renderer cannot load them.
/// </summary>
public static class FontCmap
{
    /// <summary>The code points the font has a glyph for, ascending.</summary>
    public static int[] ReadCodepoints(string path) => ReadCodepoints(File.ReadAllBytes(path), path);

    /// <summary>
    /// Throws InvalidDataException, prefixed with the given name, for a font it refuses; an offset
    /// that points past the data fails in the span calls with ArgumentOutOfRangeException.
    /// </summary>
    public static int[] ReadCodepoints(ReadOnlySpan<byte> font, string name = "font")
    {
        if (font.Length < 12) throw new InvalidDataException($"{name}: too short for a font file");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc); use a single .ttf/.otf face");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException($"{name}: not a TrueType/OpenType font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var cmapOffset = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at
            // byte 44.
            var rec = font.Slice(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(rec) == 0x636D6170) // 'cmap'
            {
                cmapOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                break;
            }
        }
        if (cmapOffset < 0) throw new InvalidDataException($"{name}: no cmap table");
        // Subtable offsets count from the start of the cmap table, not of the file.
        var cmap = font[cmapOffset..];
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var r = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(r[2..]);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(r[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[off..]);
            // Full Unicode (format 12) beats the Basic Multilingual Plane (format 4).
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // On equal rank the first subtable wins; rank -1 never beats the initial value, so
            // unsupported ones leave best at -1.
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) throw new InvalidDataException($"{name}: no Unicode cmap subtable of format 4 or 12");
        var sub = cmap[best..];
        var set = new SortedSet<int>();
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(sub);
        if (fmt == 12)
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (var g = 0; g < groups; g++)
            {
                var rec = sub.Slice(16 + 12 * g, 12);
                var start = BinaryPrimitives.ReadUInt32BigEndian(rec);
                var end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                // Glyphs run in step with characters: a group starting at 65 with glyph 0 skips 65
                // and gives 66 glyph 1. The upper bound is the last Unicode code point and also
                // limits an oversized end.
                for (var c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
        }
        else
        {
            // Twice the segment count, which is the byte length of each parallel array. Two
            // padding bytes follow the ends, so with 3 segments (6) the arrays start at 14, 22, 28
            // and 34.
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
            var ends = sub[14..];
            var starts = sub[(16 + segX2)..];
            var deltas = sub[(16 + 2 * segX2)..];
            var rangeOffsets = sub[(16 + 3 * segX2)..];
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(2 * s)..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(2 * s)..]);
                int ro = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(2 * s)..]);
                // 0xFFFF is the closing segment's marker, not a character.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: 0xF020 with delta 0x1000 gives glyph 0x20.
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from its own entry's position, hence the 2 * s:
                        // segment 1 with offset 4, third character, reads at 2 + 4 + 4 = 10.
                        var at = 2 * s + ro + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                        // A stored 0 means no glyph, so delta must not turn it into one.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) set.Add(c);
                }
            }
        }
        // The set has already sorted the code points and merged any overlapping ranges.
        return set.ToArray();
    }
}
