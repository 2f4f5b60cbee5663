namespace SevenAges.Engine;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum SynthWaveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise from a seeded generator: the same note always hisses the same way.</summary>
    Noise,
}
