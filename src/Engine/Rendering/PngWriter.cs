using System.Buffers.Binary;
using System.IO.Compression;

namespace SevenAges.Engine;

/// <summary>Writes a texture as an 8-bit RGBA PNG (top row first, as the format stores it).</summary>
public static class PngWriter
{
    static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture, CompressionLevel level = CompressionLevel.Fastest)
    {
        int w = texture.width, h = texture.height, stride = w * 4;
        using var png = new MemoryStream();
        png.Write(signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, not interlaced
        WriteChunk(png, "IHDR"u8, header);

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, level, leaveOpen: true))
        {
            var rows = new byte[5][];
            for (int f = 0; f < 5; f++) rows[f] = new byte[stride + 1];
            var src = texture.pixels;
            for (int y = 0; y < h; y++)
            {
                // Texture rows go up from the bottom; the file's go down from the top.
                var cur = new ReadOnlySpan<byte>(src, (h - 1 - y) * stride, stride);
                var prev = y == 0 ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(src, (h - y) * stride, stride);
                z.Write(BestFilteredRow(cur, prev, rows));
            }
        }
        WriteChunk(png, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    // Tries every filter and keeps the row whose bytes, read as signed, sum smallest: the usual cheap guess
    // at what deflates best.
    static byte[] BestFilteredRow(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, byte[][] rows)
    {
        byte[] best = rows[0];
        long bestSum = long.MaxValue;
        for (int f = 0; f < 5; f++)
        {
            var row = rows[f];
            row[0] = (byte)f;
            long sum = 0;
            for (int i = 0; i < cur.Length; i++)
            {
                int a = i >= 4 ? cur[i - 4] : 0;
                int b = prev.IsEmpty ? 0 : prev[i];
                int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                byte v = (byte)(cur[i] - predicted);
                row[i + 1] = v;
                int signed = (sbyte)v;
                sum += signed < 0 ? -signed : signed;
            }
            if (sum < bestSum) { bestSum = sum; best = row; }
        }
        return best;
    }

    public static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>Continues a CRC-32 (the PNG/zip polynomial) over the bytes; start with 0xFFFFFFFF and invert at the end.</summary>
    public static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
