/*
 * Reads a font's big-endian fields straight from the caller's span and returns the first fault
 * found as a phrase. The order of the checks matters: each one proves that the bytes read by the
 * next are there, so a step moved earlier could throw on a short slice. The table directory comes
 * first, then minimum table sizes, glyph counts, glyph index and character map. Nothing is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace NovaPatrol.Desktop;

/// <summary>
/// Checks a TrueType file's structure before raylib's rasteriser sees it: that decoder trusts every
/// offset in the file, so a truncated or damaged font would read past its end and kill the process.
/// Every table the rasteriser reads must lie inside the file, and the glyph index must stay inside
/// the glyph table.
/// </summary>
public static class FontFile
{
    public const long MaxBytes = 32L << 20;

    /// <summary>Why the font cannot be used, or null when it is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(f);
        if (version is not (0x00010000 or 0x74727565)) return "not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        // The directory is 12 bytes plus 16 per table, so 10 tables need at least 172 bytes.
        if (tables == 0 || 12 + 16L * tables > f.Length) return "its table directory runs past the end of the file";
        Range head = default, hhea = default, hmtx = default, maxp = default, loca = default, glyf = default, cmap = default;
        for (int i = 0; i < tables; i++)
        {
            var rec = f.Slice(12 + 16 * i, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Summed as long, since two large uint values could wrap round and pass. Passing also
            // means both ends fit the int casts below.
            if ((long)offset + length > f.Length) return $"the table \"{System.Text.Encoding.ASCII.GetString(rec[..4])}\" runs past the end of the file";
            var r = new Range((int)offset, (int)(offset + length));
            // Unlisted tags are only bounds-checked; if a tag repeats, the last record wins.
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "head": head = r; break;
                case "hhea": hhea = r; break;
                case "hmtx": hmtx = r; break;
                case "maxp": maxp = r; break;
                case "loca": loca = r; break;
                case "glyf": glyf = r; break;
                case "cmap": cmap = r; break;
            }
        }
        // A missing table is still the default empty range, so it fails here as a short one. The
        // minimums cover the fixed reads below: head at 50, hhea at 34, maxp at 4, two bytes each.
        if (Length(head) < 54 || Length(hhea) < 36 || Length(maxp) < 6 || Length(cmap) < 4 || Length(loca) == 0 || Length(glyf) == 0)
            return "a table it needs is missing or too short";
        int longOffsets = BinaryPrimitives.ReadInt16BigEndian(f[(head.Start.Value + 50)..]);
        if (longOffsets is not (0 or 1)) return "its glyph index has an unknown format";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(f[(maxp.Start.Value + 4)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(f[(hhea.Start.Value + 34)..]);
        // A missing hmtx is caught here, as metrics is at least 1 by then.
        if (glyphs == 0 || metrics == 0 || metrics > glyphs || Length(hmtx) < 4L * metrics) return "its glyph metrics do not add up";
        var index = f[loca];
        // One entry more than there are glyphs, the last marking the end: 100 glyphs take 202
        // bytes short or 404 long.
        if (index.Length < (glyphs + 1L) * (longOffsets == 1 ? 4 : 2)) return "its glyph index is cut short";
        long previous = 0, glyphTable = Length(glyf);
        for (int g = 0; g <= glyphs; g++)
        {
            // Short entries store half the offset, so 300 means byte 600.
            long at = longOffsets == 1 ? BinaryPrimitives.ReadUInt32BigEndian(index[(4 * g)..]) : 2L * BinaryPrimitives.ReadUInt16BigEndian(index[(2 * g)..]);
            // Equal neighbours pass: that glyph is simply empty.
            if (at < previous || at > glyphTable) return "its glyph index points outside the glyph table";
            previous = at;
        }
        var map = f[cmap];
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(map[2..]);
        if (subtables == 0 || 4 + 8L * subtables > map.Length) return "its character map is cut short";
        for (int i = 0; i < subtables; i++)
        {
            uint at = BinaryPrimitives.ReadUInt32BigEndian(map[(4 + 8 * i + 4)..]);
            // Offsets count from the start of cmap; four bytes must remain for the format and
            // length read next.
            if (at + 4L > map.Length) return "its character map points outside itself";
            int subLength = BinaryPrimitives.ReadUInt16BigEndian(map[((int)at + 2)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(map[(int)at..]);
            if (format is 0 or 4 or 6 && at + (long)subLength > map.Length) return "its character map points outside itself";
        }
        return null;
    }

    /// <summary>
    /// Valid only for ranges counted from the start, as those built in Problem are.
    /// </summary>
    static long Length(Range r) => r.End.Value - r.Start.Value;
}
