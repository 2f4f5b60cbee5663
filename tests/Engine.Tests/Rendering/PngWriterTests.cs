/*
 * Checks that encoded screenshots decode to the same pixels and that large frames are scaled down
 * to fit a box. The round trip runs a generated texture through PngWriter.Encode and then Decode,
 * which walks the chunks, inflates the joined image data, undoes each row's filter and turns the
 * rows back over. BitwiseCrc gives Decode a checksum worked out apart from the writer's. The
 * scaling tests call TextureScaling directly, first for sizes alone and then for averaged pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SevenAges.Engine;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>Screenshots as PNG: what we write must read back pixel for pixel, and big frames shrink to fit.</summary>
public sealed class PngWriterTests
{
    /// <summary>A small reader of the files we write (8-bit RGBA, not interlaced), checking every chunk's CRC.</summary>
    static Texture2D Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // The length counts the data alone, while the CRC covers the four type bytes and the
            // data, so both are sliced together.
            var typeAndData = png.AsSpan(pos + 4, 4 + len);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(BitwiseCrc(typeAndData), crc);
            var data = typeAndData[4..];
            types.Add(type);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13].ToArray());
            }
            else if (type == "IDAT") idat.Write(data);
            // Length, type and CRC take 4 bytes each beside the data, so an empty chunk still
            // moves on by 12.
            pos += 12 + len;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * 4;
        // Each row has one filter byte before its pixels: a 7 by 3 picture gives (28 + 1) * 3 = 87
        // bytes.
        Assert.Equal((stride + 1) * h, bytes.Length);
        var t = new Texture2D(w, h);
        // Starts as zeros, which is what the filters take as the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // The bytes to the left, above, and above left, a whole pixel of 4 bytes apart;
                // left of the first pixel they count as 0.
                int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int p = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => PngWriter.Paeth(a, b, c), _ => throw new InvalidDataException("filter " + filter) };
                // The sum wraps at 256, as the filters require: 200 + 100 is kept as 44.
                cur[i] = (byte)(bytes[y * (stride + 1) + 1 + i] + p);
            }
            // The file holds the top row first and the texture the bottom row first, so row 0 of 3
            // lands at row 2.
            cur.CopyTo(t.pixels, (h - 1 - y) * stride);
            (prev, cur) = (cur, prev);
        }
        return t;
    }

    // Bit by bit, so it checks the writer's table rather than sharing it.
    static uint BitwiseCrc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            // The mask is all ones when the lowest bit is set and zero otherwise, so the
            // polynomial is mixed in only when a 1 is shifted out.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    public void A_picture_reads_back_exactly_with_its_rows_the_right_way_up(int w, int h)
    {
        // Noise, flat runs and ramps, so the writer picks different filters from row to row.
        var t = new Texture2D(w, h);
        // A fixed seed gives the same picture on each run; it must not be 0, or the shifts and
        // xors below would yield only zeros.
        uint s = 12345;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                int i = (y * w + x) * 4;
                // Noise fills the lowest third: 16 rows of 48, one of 3, and none when the height
                // is 1.
                t.pixels[i] = (byte)(y < h / 3 ? s : 40);
                t.pixels[i + 1] = (byte)(x * 4 + y);
                t.pixels[i + 2] = (byte)(y * 9);
                t.pixels[i + 3] = (byte)(x % 5 == 0 ? 128 : 255);
            }
        var back = Decode(PngWriter.Encode(t));
        Assert.Equal((w, h), (back.width, back.height));
        Assert.Equal(t.pixels, back.pixels);
    }

    /// <summary>
    /// The longer side sets the scale: 1080 by 1920 becomes 1080 * 1024 / 1920 = 576 wide. A frame
    /// that fits keeps its size, and 3 * 1024 / 5000, about 0.6, still gives a height of 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1024, 1024, 540, 960)]
    [InlineData(1080, 1920, 1024, 1024, 576, 1024)]
    [InlineData(2560, 1440, 1024, 1024, 1024, 576)]
    [InlineData(3000, 3000, 1024, 1024, 1024, 1024)]
    [InlineData(5000, 3, 1024, 1024, 1024, 1)]
    [InlineData(1025, 1024, 1024, 1024, 1024, 1023)]
    public void A_frame_larger_than_the_box_shrinks_to_fit_keeping_its_shape(int w, int h, int maxW, int maxH, int expectW, int expectH) =>
        Assert.Equal((expectW, expectH), TextureScaling.FitSize(w, h, maxW, maxH));

    [Fact]
    public void Shrinking_averages_the_pixels_each_one_covers()
    {
        var t = new Texture2D(4, 2);
        // Left half black and white in a checker, right half solid red: halving gives grey beside red.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, x < 2 ? ((x + y) % 2 == 0 ? Color.black : Color.white) : Color.red);
        var small = TextureScaling.FitWithin(t, 2, 2);
        Assert.Equal((2, 1), (small.width, small.height));
        // The left pixel covers two black and two white ones, a mean of 127.5 that rounds up to
        // 128.
        Assert.Equal(new byte[] { 128, 128, 128, 255, 255, 0, 0, 255 }, small.pixels);
        // A texture that already fits comes back as the same object, not a copy.
        Assert.Same(t, TextureScaling.FitWithin(t, 4, 4));
    }
}
