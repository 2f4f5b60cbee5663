namespace SevenAges.Engine;

/// <summary>
/// Where the mixer's output goes. A device either pulls samples from the mixer on its own thread (a sound
/// card) or advances the mixer itself from <see cref="Pump"/> (the virtual device).
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>True when no sound is heard and the clock is driven by time alone.</summary>
    bool IsVirtual { get; }
    /// <summary>Called on the main thread once per frame with the frame's unscaled delta.</summary>
    void Pump(float frameDelta);
}
