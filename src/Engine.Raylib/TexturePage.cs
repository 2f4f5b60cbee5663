using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// One texture that glyph atlases and small sprite textures are copied into side by side, on shelves (as high as the
/// atlases, which raylib makes powers of two; sprites' heights rounded up), with a white block for untextured
/// triangles. Text of every size and face, sprites, icons and shapes then sample one texture, so a frame's triangles
/// go to the GPU in a few draws instead of one per texture change. Made on first use, on the window's thread; what no
/// longer fits keeps a texture of its own.
/// </summary>
sealed unsafe class TexturePage : IDisposable
{
    // Twice as wide as high: shelves hold twice as much as on a square page of this height, for half the memory (and
    // half the start-up cost) of a square page this wide.
    public const int Width = 4096, Height = 2048;
    /// <summary>The largest sprite texture (either side) put on the page: larger ones are few and would crowd text out.</summary>
    public const int MaxSprite = 256;
    const int MaxShelves = 64;
    // Sprites share shelves whose heights are rounded up to this step, so a few shelves serve every size.
    const int SpriteShelfStep = 32;

    Raylib_cs.Texture2D texture;
    readonly int[] shelfY = new int[MaxShelves], shelfHeight = new int[MaxShelves], shelfUsed = new int[MaxShelves];
    int shelves, top;
    bool failed;
    byte[] bordered = Array.Empty<byte>();

    /// <summary>The page's GL texture (0 until something is placed on it).</summary>
    public uint Id => texture.Id;

    /// <summary>A texel in the middle of the page's white block, for untextured triangles drawn in a run of the page.</summary>
    public Vector2 whiteUv { get; private set; }

    /// <summary>Whether the page is made and has its white block.</summary>
    public bool hasWhite { get; private set; }

    /// <summary>Copies the atlas's pixels onto the page and points the atlas at it; false when there is no room.</summary>
    public bool TryPlace(GlyphAtlas atlas)
    {
        int w = atlas.pixels.Width, h = atlas.pixels.Height;
        if (failed || atlas.pixels.Data == null || atlas.pixels.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8
            || w > Width || h > Height || !Ready() || !Room(w, h, out int x, out int y))
            return false;
        TextureWrites.Note();
        RL.UpdateTextureRec(texture, new Raylib_cs.Rectangle(x, y, w, h), atlas.pixels.Data);
        atlas.font.Texture = texture;
        atlas.onPage = true;
        atlas.pageX = x;
        atlas.pageY = y;
        return true;
    }

    /// <summary>
    /// Copies a sprite texture's premultiplied RGBA rows (bottom row first, as uploaded alone) onto the page inside a
    /// border of its own edge texels, so filtering at its edges reads what clamping its own texture would; gives the
    /// corner of its first texel. False when it does not fit.
    /// </summary>
    public bool TryPlaceSprite(int width, int height, ReadOnlySpan<byte> rgba, out int x, out int y)
    {
        x = y = 0;
        if (failed || width <= 0 || height <= 0 || width > MaxSprite || height > MaxSprite || rgba.Length < width * height * 4
            || !Ready())
            return false;
        int bw = width + 2, bh = height + 2;
        if (!Room(bw, RoundUp(bh), out int px, out int py)) return false;
        Upload(px, py, width, height, rgba);
        x = px + 1;
        y = py + 1;
        return true;
    }

    void Upload(int px, int py, int width, int height, ReadOnlySpan<byte> rgba)
    {
        int bw = width + 2, bh = height + 2;
        if (bordered.Length < bw * bh * 4) bordered = new byte[bw * bh * 4];
        for (int row = 0; row < bh; row++)
        {
            int from = Math.Clamp(row - 1, 0, height - 1) * width * 4;
            var dst = bordered.AsSpan(row * bw * 4, bw * 4);
            rgba.Slice(from, width * 4).CopyTo(dst.Slice(4, width * 4));
            dst.Slice(4, 4).CopyTo(dst);
            dst.Slice(width * 4, 4).CopyTo(dst.Slice((width + 1) * 4));
        }
        TextureWrites.Note();
        fixed (byte* p = bordered) RL.UpdateTextureRec(texture, new Raylib_cs.Rectangle(px, py, bw, bh), p);
    }

    static int RoundUp(int h) => (h + SpriteShelfStep - 1) / SpriteShelfStep * SpriteShelfStep;

    bool Room(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < shelves; i++)
            if (shelfHeight[i] == h && shelfUsed[i] + w <= Width)
            {
                x = shelfUsed[i];
                y = shelfY[i];
                shelfUsed[i] += w;
                return true;
            }
        x = y = 0;
        if (shelves == MaxShelves || top + h > Height) return false;
        shelfY[shelves] = top;
        shelfHeight[shelves] = h;
        shelfUsed[shelves] = w;
        y = top;
        top += h;
        shelves++;
        return true;
    }

    bool Ready()
    {
        if (texture.Id != 0) return true;
        if (failed) return false;
        TextureWrites.Note();
        uint id = Raylib_cs.Rlgl.LoadTexture(null, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) { failed = true; return false; }
        texture = new Raylib_cs.Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        // A white block two texels across (four with its border): its middle filters to exactly white.
        Span<byte> white = stackalloc byte[2 * 2 * 4];
        white.Fill(255);
        if (Room(4, RoundUp(4), out int x, out int y))
        {
            Upload(x, y, 2, 2, white);
            whiteUv = new Vector2((x + 2f) / Width, (y + 2f) / Height);
            hasWhite = true;
        }
        return true;
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
        shelves = top = 0;
        hasWhite = false;
    }
}
