/*
 * Selects which output SynthFilter.Process returns; None passes the input through unchanged.
 */
namespace SevenAges.Engine;

public enum SynthFilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
