namespace SevenAges.Engine;

/// <summary>One fire-and-forget clip playing on a source beside its main clip.</summary>
internal struct OneShotVoice
{
    public AudioClip? clip;
    public double position;
    public float volumeScale;
    /// <summary>The source's pitch when it started: a later change, made for the next one-shot, leaves it as it is.</summary>
    public float pitch;
    /// <summary>Order of starting, so a full source replaces its oldest one-shot.</summary>
    public long serial;
    /// <summary>Frames left of its fade after a stop; 0 while it plays on.</summary>
    public int fadeLeft;
}
