namespace SevenAges.Engine;

/// <summary>The current world's audio clock and output format, as the game reads them.</summary>
public static class AudioSettings
{
    /// <summary>The current world's mixer, made on first use; null without a world.</summary>
    public static AudioMixer? mixer => World.Current is { } w ? AudioMixer.For(w) : null;

    /// <summary>Seconds of audio mixed so far: exact to the sample, independent of frame rate and time scale.</summary>
    public static double dspTime => mixer?.dspTime ?? 0;

    public static int outputSampleRate => mixer?.sampleRate ?? AudioMixer.DefaultSampleRate;
}
