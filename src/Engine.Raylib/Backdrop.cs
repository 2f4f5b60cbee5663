using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// The still back of the picture, kept: when a frame's first triangles are exactly the last frame's (a galaxy's stars
/// and names under its moving ships, a map nobody pans), what they drew is read back once into a texture the window's
/// size, and while they stay the same that texture is copied in their place, texel for pixel, instead of drawing them
/// again; the software driver is spared their triangles. The copy shows the same pixels, but for one thing: in a
/// multisampled window a pixel where something drawn over the back crosses one of the back's own edges mixes with the
/// back's finished colour there rather than with its samples (a fraction of a colour step, along such crossings only).
/// Only where pixels map one to one: one camera over the whole window, no clip before the copy ends.
/// </summary>
sealed class Backdrop : IDisposable
{
    // Fewer than this is cheaper drawn than copied.
    const int MinTriangles = 128;
    const int PauseFrames = 30;

    HeldTriangles current = new(), previous = new();
    readonly HeldTriangles kept = new();
    HeldTriangles.Mark keptCut;
    bool hasKept;
    RenderTexture2D target;
    int width, height;
    Raylib_cs.Color background;
    int textureWrites;
    bool cannotKeep;
    bool copiedSinceKeep = true;
    int keepPause;
    readonly GpuBatch.Vertex[] quad = new GpuBatch.Vertex[4];
    readonly ushort[] quadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>Off only to compare, in tests.</summary>
    public bool enabled = true;

    /// <summary>Backs read back since the painter was made (for tests).</summary>
    public int keeps { get; private set; }

    /// <summary>Whether the last frame copied a kept back instead of drawing it (for tests and figures).</summary>
    public bool copied { get; private set; }

    /// <summary>
    /// Starts holding the frame's triangles, or returns null where a copy could differ from drawing. Call with nothing
    /// waiting in the batch that belongs before the held triangles (it is flushed first).
    /// </summary>
    public HeldTriangles? Begin(GpuBatch batch, int screenWidth, int screenHeight, Raylib_cs.Color clearColour)
    {
        copied = false;
        if (!enabled || !Copies(screenWidth, screenHeight)) { Forget(); return null; }
        if (screenWidth != width || screenHeight != height || !Same(clearColour, background) || textureWrites != TextureWrites.count)
        {
            hasKept = false;
            previous.Clear();
        }
        width = screenWidth;
        height = screenHeight;
        background = clearColour;
        textureWrites = TextureWrites.count;
        batch.Flush();
        current.Clear();
        batch.hold = current;
        return current;
    }

    /// <summary>Stops holding and draws what was held, as it came (something the copy cannot carry follows).</summary>
    public void Release(GpuBatch batch)
    {
        batch.Flush();
        batch.hold = null;
        batch.DrawHeld(current, 0, int.MaxValue);
        Swap();
    }

    /// <summary>Stops holding; draws the held triangles, copying as many of the first as are kept or can be kept.</summary>
    public void Finish(GpuBatch batch)
    {
        batch.Flush();
        batch.hold = null;
        // A texture written while this frame was gathered may be one the kept picture sampled before.
        if (textureWrites != TextureWrites.count)
        {
            // This frame was drawn with the new texels: the next can be compared with it.
            hasKept = false;
            textureWrites = TextureWrites.count;
            batch.DrawHeld(current, 0, int.MaxValue);
            Swap();
            return;
        }
        var shared = previous.markCount > 0 ? HeldTriangles.SharedPrefix(current, previous) : default;
        bool keptHolds = hasKept && HeldTriangles.SharedPrefix(kept, current).indices == keptCut.indices;
        int from = 0;
        if (keepPause > 0) keepPause--;
        // A kept back is drawn anew when what stays still has grown well past it (a fade at the back ended).
        int grown = keptCut.indices + Math.Max(3 * MinTriangles, keptCut.indices / 4);
        if (keptHolds && shared.indices < grown)
        {
            Copy(batch);
            from = keptCut.indices;
            copiedSinceKeep = true;
        }
        // Keeping draws them itself.
        else if (shared.indices >= 3 * MinTriangles && keepPause == 0 && Keep(batch, shared)) from = shared.indices;
        batch.DrawHeld(current, from, int.MaxValue);
        Swap();
    }

    // Draws the first triangles as ever, then reads what they made back into the kept texture (a multisampled
    // window's samples resolved to pixels on the way).
    bool Keep(GpuBatch batch, HeldTriangles.Mark cut)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            // A driver that cannot make one is not asked every frame.
            target = cannotKeep ? default : RL.LoadRenderTexture(width, height);
            if (target.Id == 0) { cannotKeep = true; return false; }
            RL.SetTextureFilter(target.Texture, TextureFilter.Point);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        batch.DrawHeld(current, 0, cut.indices);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        kept.CopyPrefix(current, cut);
        keptCut = cut;
        hasKept = true;
        // Reading back costs about as much as drawing: a back that never stays still long enough to be copied (two
        // keeps in a row gone unused) is drawn plainly for a while.
        if (!copiedSinceKeep) keepPause = PauseFrames;
        copiedSinceKeep = false;
        keeps++;
        return true;
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    // The binding's own takes no sizes; the library's takes these.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    const int ColourBufferBit = 0x4000;

    // The kept texture over the whole window, each pixel its own texel (the texture's rows run bottom-up), unblended.
    void Copy(GpuBatch batch)
    {
        quad[0] = new GpuBatch.Vertex { x = 0, y = 0, u = 0, v = 1, rgba = uint.MaxValue };
        quad[1] = new GpuBatch.Vertex { x = width, y = 0, u = 1, v = 1, rgba = uint.MaxValue };
        quad[2] = new GpuBatch.Vertex { x = width, y = height, u = 1, v = 0, rgba = uint.MaxValue };
        quad[3] = new GpuBatch.Vertex { x = 0, y = height, u = 0, v = 0, rgba = uint.MaxValue };
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        try { batch.Draw(target.Texture.Id, quad, quadIndices); }
        finally { Rlgl.EnableColorBlend(); }
        copied = true;
    }

    void Swap() => (current, previous) = (previous, current);

    void Forget()
    {
        hasKept = false;
        previous.Clear();
        keepPause = 0;
        copiedSinceKeep = true;
    }

    bool Copies(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return false;
        // A high-density window's pixels are not the screen's: the texture would be coarser.
        return RL.GetRenderWidth() == screenWidth && RL.GetRenderHeight() == screenHeight;
    }

    static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
        hasKept = false;
    }
}

/// <summary>Counts every write of texels the painter's textures take: a kept picture made before one may be out of date.</summary>
static class TextureWrites
{
    public static int count;

    public static void Note() => count++;
}
