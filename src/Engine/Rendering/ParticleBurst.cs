namespace SevenAges.Engine;

/// <summary>Emits <see cref="count"/> particles <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
