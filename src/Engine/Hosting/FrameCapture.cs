namespace SevenAges.Engine;

/// <summary>
/// Copies of the frame as drawn, for screenshots. A request is answered after the next frame the backend
/// draws, with a picture of it (bottom row first), or with none when the backend cannot read frames back
/// (headless) or no backend draws the world. Answers come on the main thread.
/// </summary>
public sealed class FrameCapture : IFrameSystem
{
    readonly List<Action<Texture2D?>> waiting = new();
    readonly List<Action<Texture2D?>> answering = new();

    /// <summary>Set by the host whose backend draws the world; a world stepped on its own has none.</summary>
    public bool drawnByHost;

    public bool isWaiting => waiting.Count > 0;

    public static FrameCapture Of(World world) => world.GetService(static () => new FrameCapture());

    public void Request(Action<Texture2D?> done) => waiting.Add(done);

    /// <summary>Answers every request made so far with the frame (or none).</summary>
    public void Deliver(Texture2D? frame)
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

    // Nothing will draw this world: answer now rather than keep the requester waiting for ever.
    void IFrameSystem.EndOfFrame()
    {
        if (!drawnByHost) Deliver(null);
    }
}
