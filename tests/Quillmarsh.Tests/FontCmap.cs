/*
 * Parses just enough of a font file to list the code points that have a glyph. Read finds the cmap
 * table through the table directory, then gathers the results of its subtables in one set, so a
 * code point counts as soon as one format 4 or 12 subtable maps it. Numbers in the file are
 * big-endian, and glyph 0 means that there is no glyph.
 */
using System.Buffers.Binary;

namespace Quillmarsh.Tests;

/// <summary>The code points a TrueType font maps to a glyph, read from its cmap table (formats 4 and 12).</summary>
internal static class FontCmap
{
    public static HashSet<int> Read(string path)
    {
        var f = File.ReadAllBytes(path);
        ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(o));
        uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(o));

        var cmap = -1;
        for (int i = 0, n = U16(4); i < n; i++)
        {
            // Directory entries of 16 bytes follow a 12-byte header; the table's offset from the
            // start of the file is at byte 8 of its entry.
            var rec = 12 + 16 * i;
            if (U32(rec) == 0x636D6170) cmap = (int)U32(rec + 8); // 'cmap'
        }
        if (cmap < 0) throw new InvalidDataException($"{path} has no cmap table");

        var points = new HashSet<int>();
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            // Subtable offsets count from the start of cmap, not of the file.
            var sub = cmap + (int)U32(cmap + 4 + 8 * i + 4);
            switch (U16(sub))
            {
                case 4:
                {
                    var segs = U16(sub + 6) / 2;
                    var ends = sub + 14;
                    // The extra 2 skips a padding word between the end codes and the start codes.
                    var starts = ends + 2 * segs + 2;
                    var deltas = starts + 2 * segs;
                    var ranges = deltas + 2 * segs;
                    for (var s = 0; s < segs; s++)
                    {
                        int start = U16(starts + 2 * s), end = U16(ends + 2 * s);
                        var delta = (short)U16(deltas + 2 * s);
                        var rangeOffset = U16(ranges + 2 * s);
                        // 0xFFFF belongs to the segment that closes the list and is not a
                        // character.
                        for (var c = start; c <= end && c != 0xFFFF; c++)
                        {
                            int glyph;
                            // The sum wraps at 16 bits: c = 0x41 with delta -29 gives glyph 36.
                            if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                            else
                            {
                                // The range offset counts from its own place in the ranges array,
                                // hence the 2 * s.
                                var at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                                glyph = U16(at);
                                // A 0 must stay 0: adding delta would turn a missing glyph into a
                                // present one.
                                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                            }
                            if (glyph != 0) points.Add(c);
                        }
                    }
                    break;
                }
                case 12:
                {
                    var groups = U32(sub + 12);
                    for (var g = 0; g < groups; g++)
                    {
                        var at = sub + 16 + 12 * g;
                        uint start = U32(at), end = U32(at + 4), glyph = U32(at + 8);
                        // The glyph number advances with c, so a group starting at glyph 0 loses
                        // only its first code point.
                        for (var c = start; c <= end; c++, glyph++)
                            if (glyph != 0) points.Add((int)c);
                    }
                    break;
                }
            }
        }
        return points;
    }
}
