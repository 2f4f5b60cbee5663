using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// One texture that glyph atlases are copied into side by side, on shelves as high as the atlases (raylib makes them
/// powers of two), so switching between text sizes and faces no longer changes the texture a draw samples. Made on
/// first use, on the window's thread; an atlas that no longer fits keeps a texture of its own.
/// </summary>
sealed unsafe class GlyphPage : IDisposable
{
    public const int Size = 2048;
    const int MaxShelves = 32;

    Raylib_cs.Texture2D texture;
    readonly int[] shelfY = new int[MaxShelves], shelfHeight = new int[MaxShelves], shelfUsed = new int[MaxShelves];
    int shelves, top;
    bool failed;

    /// <summary>Copies the atlas's pixels onto the page and points the atlas at it; false when there is no room.</summary>
    public bool TryPlace(GlyphAtlas atlas)
    {
        int w = atlas.pixels.Width, h = atlas.pixels.Height;
        if (failed || atlas.pixels.Data == null || atlas.pixels.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8
            || w > Size || h > Size || !Room(w, h, out int x, out int y))
            return false;
        if (texture.Id == 0 && !Create()) return false;
        RL.UpdateTextureRec(texture, new Raylib_cs.Rectangle(x, y, w, h), atlas.pixels.Data);
        atlas.font.Texture = texture;
        atlas.onPage = true;
        atlas.pageX = x;
        atlas.pageY = y;
        return true;
    }

    bool Room(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < shelves; i++)
            if (shelfHeight[i] == h && shelfUsed[i] + w <= Size)
            {
                x = shelfUsed[i];
                y = shelfY[i];
                shelfUsed[i] += w;
                return true;
            }
        x = y = 0;
        if (shelves == MaxShelves || top + h > Size) return false;
        shelfY[shelves] = top;
        shelfHeight[shelves] = h;
        shelfUsed[shelves] = w;
        y = top;
        top += h;
        shelves++;
        return true;
    }

    bool Create()
    {
        uint id = Raylib_cs.Rlgl.LoadTexture(null, Size, Size, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) { failed = true; return false; }
        texture = new Raylib_cs.Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        return true;
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
        shelves = top = 0;
    }
}
