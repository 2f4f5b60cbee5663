namespace SevenAges.Engine;

/// <summary>
/// Copies of the frame as drawn, for screenshots. A request is answered after the next frame the backend
/// draws, with a picture of it (bottom row first), or with none when the backend cannot read frames back
/// (headless) or no backend draws the world. Answers come on the main thread.
/// </summary>
public sealed class FrameCapture : IFrameSystem
{
    readonly List<Action<CapturedFrame?>> waiting = new();
    readonly List<Action<CapturedFrame?>> answering = new();

    /// <summary>Set by the host whose backend draws the world; a world stepped on its own has none.</summary>
    public bool drawnByHost;

    public bool isWaiting => waiting.Count > 0;

    public static FrameCapture Of(World world) => world.GetService(static () => new FrameCapture());

    /// <summary>
    /// Asks for the next frame drawn. The frame is the receiver's to read during the answer; to read it later (on a
    /// worker), it calls <see cref="CapturedFrame.Hold"/> there and <see cref="CapturedFrame.Release"/> when done.
    /// </summary>
    public void Request(Action<CapturedFrame?> done) => waiting.Add(done);

    /// <summary>Answers every request made so far with the frame (or none), then lets go of the frame's own hold on it.</summary>
    public void Deliver(CapturedFrame? frame)
    {
        try
        {
            if (waiting.Count == 0) return;
            answering.AddRange(waiting);
            waiting.Clear();
            foreach (var done in answering)
            {
                try { done(frame); }
                catch (Exception e) { Log.Exception(e, "A screenshot's receiver failed"); }
            }
            answering.Clear();
        }
        finally
        {
            frame?.Release();
        }
    }

    // Nothing will draw this world: answer now rather than keep the requester waiting for ever.
    void IFrameSystem.EndOfFrame()
    {
        if (!drawnByHost) Deliver(null);
    }
}

/// <summary>
/// A frame read back from the screen: RGBA bytes, bottom row first, the alpha as the buffer held it. It comes with one
/// hold; any thread may read it while it is held, and once every hold is let go its buffer goes back to its
/// <see cref="Pool"/> for the next screenshot, so it must not be read after that.
/// </summary>
public sealed class CapturedFrame
{
    public readonly int width, height;
    public readonly byte[] pixels;
    readonly Pool? pool;
    int holds = 1;

    /// <summary>A frame over the pixels given (at least width x height x 4 bytes), not pooled.</summary>
    public CapturedFrame(int width, int height, byte[] pixels) : this(width, height, pixels, null) { }

    CapturedFrame(int width, int height, byte[] pixels, Pool? pool)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A frame has pixels");
        if (pixels.Length < width * height * 4) throw new ArgumentException("Too few pixels for the frame", nameof(pixels));
        (this.width, this.height, this.pixels, this.pool) = (width, height, pixels, pool);
    }

    /// <summary>A frame over a picture's pixels (a stand-in for the screen where nothing is drawn).</summary>
    public static CapturedFrame Of(Texture2D picture) => new(picture.width, picture.height, picture.pixels);

    public bool isHeld => Volatile.Read(ref holds) > 0;

    public void Hold()
    {
        if (Interlocked.Increment(ref holds) <= 1)
        {
            Interlocked.Decrement(ref holds);
            throw new InvalidOperationException("The frame was already let go");
        }
    }

    public void Release()
    {
        int left = Interlocked.Decrement(ref holds);
        if (left == 0) pool?.Return(this);
        else if (left < 0)
        {
            Interlocked.Increment(ref holds);
            throw new InvalidOperationException("The frame was let go more often than it was held");
        }
    }

    /// <summary>
    /// A new picture of the frame that fits the box (averaged down when larger), opaque as the window shows it. It owns
    /// its pixels, so it outlives the frame.
    /// </summary>
    public Texture2D FitWithin(int maxWidth, int maxHeight, string name = "Screenshot") =>
        TextureScaling.FitWithin(pixels, width, height, maxWidth, maxHeight, name, opaque: true);

    /// <summary>
    /// Buffers for read-backs, kept from one screenshot to the next: a frame let go comes back here and is handed out
    /// again for a frame of its size; one still held (a picture still being made of it) never is. Safe from any thread.
    /// </summary>
    public sealed class Pool
    {
        // A second screenshot may be taken while the first is still being worked on.
        const int kept = 2;
        readonly object gate = new();
        readonly List<CapturedFrame> spare = new(kept);

        /// <summary>A held frame of the size, its pixels whatever they last were.</summary>
        public CapturedFrame Rent(int width, int height)
        {
            lock (gate)
            {
                for (int i = spare.Count - 1; i >= 0; i--)
                {
                    var f = spare[i];
                    if (f.width != width || f.height != height) continue;
                    spare.RemoveAt(i);
                    f.holds = 1;
                    return f;
                }
                // The window changed size: the old size's buffers are of no more use.
                spare.Clear();
            }
            // Every byte is read back over before anyone looks: no need to clear a frame's worth first.
            return new CapturedFrame(width, height, GC.AllocateUninitializedArray<byte>(checked(width * height * 4)), this);
        }

        /// <summary>Makes a buffer of the size ahead of the first screenshot (on a worker), so that one does not either.</summary>
        public void Warm(int width, int height)
        {
            if (width <= 0 || height <= 0) return;
            lock (gate)
                if (spare.Exists(f => f.width == width && f.height == height)) return;
            Rent(width, height).Release();
        }

        internal void Return(CapturedFrame frame)
        {
            lock (gate)
            {
                if (spare.Count >= kept) spare.RemoveAt(0);
                spare.Add(frame);
            }
        }
    }
}
