/*
 * Turns the bytes of a font file into a Font holding advances, a codepoint-to-glyph map and
 * kerning pairs. Load wraps Parse and turns read and parse failures into a logged warning and
 * null, while Parse lets its exceptions reach the caller. Parse picks where the font's table
 * directory starts, then ParseAt locates the tables, reads the metrics and hands cmap and kern to
 * their own readers. No state is kept between calls, and bounds checking rests on the span slices
 * in U16, I16 and U32.
 */
using System.Buffers.Binary;

namespace SevenAges.Engine;

/// <summary>
/// Reads the metrics layout needs from a TrueType/OpenType file: head, hhea, maxp, hmtx, cmap (formats 4 and 12)
/// and the optional kern table. Outlines are not read; the window backend rasterises glyphs itself.
/// </summary>
public static class TrueTypeReader
{
    /// <summary>Parses a font file; logs and returns null when it is missing or malformed.</summary>
    public static Font? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Font file could not be read: " + path);
            return null;
        }
        // A truncated file or a bad offset surfaces here as an out-of-range exception from a span
        // slice, so the readers below need no length checks of their own.
        try { return Parse(data, path); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Warning("Font file is not a usable TrueType font: " + path);
            return null;
        }
    }

    public static Font Parse(byte[] data, string path = "")
    {
        var d = (ReadOnlySpan<byte>)data;
        uint version = U32(d, 0);
        if (version == 0x74746366) // 'ttcf': first font of a collection
            return ParseAt(data, (int)U32(d, 12), path);
        return ParseAt(data, 0, path);
    }

    static Font ParseAt(byte[] data, int fontOffset, string path)
    {
        var d = (ReadOnlySpan<byte>)data;
        int numTables = U16(d, fontOffset + 4);
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, cmap = -1, kern = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontOffset + 12 + i * 16;
            uint tag = U32(d, rec);
            // Table offsets count from the start of the file, even inside a collection, so
            // fontOffset is not added.
            int off = (int)U32(d, rec + 8);
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x6D617870: maxp = off; break; // maxp
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
                case 0x6B65726E: kern = off; break; // kern
            }
        }
        // Kern may be absent, giving no pairs, and so may maxp, in which case the glyph count
        // falls back to numHMetrics.
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("missing table");

        int unitsPerEm = U16(d, head + 18);
        int macStyle = U16(d, head + 44);
        int ascender = I16(d, hhea + 4), descender = I16(d, hhea + 6), lineGap = I16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = maxp >= 0 ? U16(d, maxp + 4) : numHMetrics;
        // A positive numHMetrics also guarantees that the clamp below never goes negative and that
        // advances[0] exists.
        if (unitsPerEm <= 0 || numHMetrics <= 0) throw new InvalidDataException("bad metrics");

        var advances = new ushort[Math.Max(numGlyphs, numHMetrics)];
        // Glyphs past the last full hmtx entry share its advance: with numHMetrics 3, glyph 7
        // reads entry 2, at hmtx + 8.
        for (int g = 0; g < advances.Length; g++)
            advances[g] = U16(d, hmtx + Math.Min(g, numHMetrics - 1) * 4);

        var map = ReadCmap(d, cmap);
        var kerning = kern >= 0 ? ReadKern(d, kern) : new Dictionary<uint, short>();
        string name = Path.GetFileNameWithoutExtension(path);
        bool bold = (macStyle & 1) != 0;
        return new Font(path, name, unitsPerEm, ascender, descender, lineGap, bold, map, advances, kerning, advances[0], false);
    }

    static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            // Format 12 ranks above format 4 because it can map codepoints beyond 0xFFFF.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Starting from -1, the strict comparison rejects unsupported subtables and keeps the
            // first of equals.
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        var map = new Dictionary<int, ushort>();
        // With no supported subtable the font still loads, with an empty map.
        if (best < 0) return map;
        if (U16(d, best) == 4) ReadFormat4(d, best, map);
        else ReadFormat12(d, best, map);
        return map;
    }

    static void ReadFormat4(ReadOnlySpan<byte> d, int t, Dictionary<int, ushort> map)
    {
        int segX2 = U16(d, t + 6);
        // Four parallel arrays follow the header, with two padding bytes after the first. For
        // segX2 = 8 they start at t + 14, t + 24, t + 32 and t + 40.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = I16(d, deltas + s * 2);
            int roOff = offsets + s * 2;
            int ro = U16(d, roOff);
            // The last segment ends at 0xFFFF as a terminator, which is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // Glyph numbers wrap modulo 65536: 0xF020 with delta 0x0FE3 gives glyph 3.
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The offset is relative to its own position in the file: roOff 100, ro 8 and
                    // the third character of the segment read at 112.
                    int at = roOff + ro + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so such characters stay out of the map.
                if (g != 0) map[c] = (ushort)g;
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> d, int t, Dictionary<int, ushort> map)
    {
        int groups = (int)U32(d, t + 12);
        for (int i = 0; i < groups; i++)
        {
            int rec = t + 16 + i * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // Skips reversed, out-of-Unicode or oversized groups, which bounds the loop below;
            // testing the order first keeps the unsigned subtraction from wrapping.
            if (end > 0x10FFFF || end < start || end - start > 0x10000) continue;
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) is var g && g != 0 && g <= ushort.MaxValue) map[(int)c] = (ushort)g;
        }
    }

    static Dictionary<uint, short> ReadKern(ReadOnlySpan<byte> d, int k)
    {
        var pairs = new Dictionary<uint, short>();
        if (U16(d, k) != 0) return pairs; // only the common (version 0) layout
        int n = U16(d, k + 2);
        int sub = k + 4;
        for (int i = 0; i < n; i++)
        {
            int length = U16(d, sub + 2);
            int coverage = U16(d, sub + 4);
            // format 0, horizontal, not cross-stream, not minimum
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 1)
            {
                int nPairs = U16(d, sub + 6);
                for (int p = 0; p < nPairs; p++)
                {
                    int rec = sub + 14 + p * 6;
                    // Left glyph in the high half, right in the low: 36 then 57 gives 0x00240039.
                    // A repeated pair keeps the last value read.
                    uint key = ((uint)U16(d, rec) << 16) | U16(d, rec + 2);
                    pairs[key] = (short)I16(d, rec + 4);
                }
            }
            // Advances by the stored length, so skipped subtables are stepped over too.
            sub += length;
        }
        return pairs;
    }

    /// <summary>
    /// Font files are big-endian, and Slice throws when the value would run past the data.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
