namespace SevenAges.Engine;

/// <summary>One note of a score: a pitch (note number, fractions allowed), when it starts and how long it is held, in seconds.</summary>
public readonly record struct SynthNote(float pitch, float start, float duration, SynthInstrument instrument, float velocity = 1f);
