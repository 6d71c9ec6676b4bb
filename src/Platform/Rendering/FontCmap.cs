/*
 * Works on the whole font held in memory and keeps no state between calls. Read hands the bytes to
 * ReadTables, which finds the cmap table, picks one subtable and passes its position to
 * ReadFormat12 or ReadFormat4; these add code points to the set that is returned. Bounds are
 * enforced where bytes are read: U16 and U32 throw when a position leaves the span, and Read turns
 * that into InvalidDataException.
 */
using System.Buffers.Binary;

namespace TinyQuest.Platform;

/// <summary>
/// Reads which characters a TrueType or OpenType font can draw, from its "cmap" table: the Unicode
/// subtables of format 4 (the basic plane) and format 12 (every plane). A code point counts when the
/// font maps it to a glyph other than glyph 0 (the "missing" box).
/// </summary>
public static class FontCmap
{
    /// <summary>The code points of the font file at <paramref name="path"/>.</summary>
    public static HashSet<int> ReadFile(string path) => Read(File.ReadAllBytes(path));

    /// <summary>The code points a font maps to a real glyph. Throws <see cref="InvalidDataException"/> on a file that is no font.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        try { return ReadTables(font); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("font: a table runs past the end of the file"); }
    }

    private static HashSet<int> ReadTables(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            throw new InvalidDataException("font: too short for a table directory");
        uint tag = U32(font, 0);
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, "OTTO", "true"
            throw new InvalidDataException($"font: not a TrueType or OpenType file (tag 0x{tag:X8})");
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + 16 * i;
            if (U32(font, entry) == 0x636D6170) // "cmap"
            {
                // A directory entry is 16 bytes (tag, checksum, offset, length); the offset at +8
                // counts from the start of the file.
                cmap = (int)U32(font, entry + 8);
                break;
            }
        }
        if (cmap < 0)
            throw new InvalidDataException("font: no cmap table");

        var points = new HashSet<int>();
        int subtables = U16(font, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(font, record + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            int format = U16(font, offset);
            if (format == 4 && best4 < 0) best4 = offset;
            if (format == 12 && best12 < 0) best12 = offset;
        }
        // A single subtable is read: format 12 wins because it reaches beyond the basic plane, and
        // format 4 is the fallback.
        if (best12 >= 0) ReadFormat12(font, best12, points);
        else if (best4 >= 0) ReadFormat4(font, best4, points);
        else throw new InvalidDataException("font: no Unicode cmap subtable of format 4 or 12");
        return points;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int at, HashSet<int> points)
    {
        int segments = U16(font, at + 6) / 2;
        // Four parallel arrays of 16-bit values follow a 14-byte header, with 2 padding bytes
        // after the first. For 2 segments and at = 100: ends 114, starts 120, deltas 124, ranges
        // 128.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = (short)U16(font, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(font, rangeAt);
            // 0xFFFF is left out: it closes the segment list and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range is a byte distance from its own position to the glyph of
                    // the segment's first character, so rangeAt is part of the sum.
                    glyph = U16(font, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) points.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int at, HashSet<int> points)
    {
        uint groups = U32(font, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = at + 16 + 12 * (int)g;
            uint start = U32(font, group), end = U32(font, group + 4), glyph = U32(font, group + 8);
            // Glyph numbers rise with the code points, so a group starting at glyph 0 loses only
            // its first: with start 0x20, 0x20 is skipped and 0x21 maps to glyph 1.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) points.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
