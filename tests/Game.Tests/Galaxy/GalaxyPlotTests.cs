/*
 * Generates the galaxy from a fixed seed, paints it into an RGB buffer and writes that as a PNG to
 * the temp folder. Background stars go in first, then the generated stars coloured by type, then
 * the starting star, so later dots cover earlier ones. The PNG is put together by hand from
 * chunks, with helpers for the byte order and the checksum.
 */
using System.IO.Compression;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Draws the galaxy of the starting seed to a picture, to look at while tuning its curves.</summary>
public class GalaxyPlotTests
{
    [Fact]
    public void PlotsTheStartingGalaxy()
    {
        // The same seed that GalaxyTablesTests expects as the rules' starting map seed, so the two
        // have to change together.
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = 715827492 };
        var g = gen.GenerateMap();
        var start = gen.FindStartingPlanet(g);
        const int size = 800;
        var px = new byte[size * size * 3];
        // The picture spans 2.2 radii, so the galaxy's radius takes 800 / 2.2, about 364 of the
        // 400 pixels from the centre to an edge.
        float scale = size / (2.2f * g.radius);
        // Fills a disc around a map position and skips pixels outside the picture. Y is subtracted
        // because pixel rows run downwards. A radius of 1 paints 5 pixels, a radius of 2 paints
        // 13.
        void Dot(float x, float y, int r, byte cr, byte cg, byte cb)
        {
            int cx = (int)(size / 2 + x * scale), cy = (int)(size / 2 - y * scale);
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int ix = cx + dx, iy = cy + dy;
                    if (dx * dx + dy * dy > r * r || ix < 0 || iy < 0 || ix >= size || iy >= size) continue;
                    int o = (iy * size + ix) * 3;
                    px[o] = cr; px[o + 1] = cg; px[o + 2] = cb;
                }
        }
        foreach (var bg in g.bgStarData) Dot(bg.position.X, bg.position.Y, 1, 90, 90, 100);
        // Hottest to coolest, as the star palette orders them.
        var colours = new (byte, byte, byte)[] { (155, 176, 255), (170, 191, 255), (202, 215, 255), (248, 247, 255), (255, 244, 234), (255, 210, 161), (255, 160, 110) };
        foreach (var s in g.generatedStars.Values)
        {
            // The type's number is the index, so a star type beyond the seventh needs a colour
            // here or this throws.
            var (r, gg, b) = colours[(int)s.type];
            Dot(s.position.X, s.position.Y, s.luminosityClass == LuminosityClass.D ? 1 : 2, r, gg, b);
        }
        if (start != null) Dot(start.Value.star.position.X, start.Value.star.position.Y, 5, 60, 255, 120);
        var path = Path.Combine(Path.GetTempPath(), "galaxy-715827492.png");
        File.WriteAllBytes(path, Png(size, size, px));
        // Checks only that a file of some size was written; whether the picture looks right is for
        // the eye.
        Assert.True(new FileInfo(path).Length > 1000);
    }

    static byte[] Png(int w, int h, byte[] rgb)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // A PNG row starts with a filter byte, and 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            raw.Write(rgb, y * w * 3, w * 3);
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, as that flushes its last bytes; the
        // true keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        // 8 bits a channel and colour type 2, plain RGB. The last three header bytes stay 0.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void BE(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        BE(head, 0, (uint)data.Length);
        s.Write(head);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        BE(head, 0, Crc(td));
        s.Write(head);
    }

    static uint Crc(byte[] data)
    {
        // Bitwise CRC-32 as PNG requires it: it starts with all bits set, and the result is
        // inverted at the end.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
