namespace SevenAges.Engine;

/// <summary>What drives a virtual audio device's clock.</summary>
public enum VirtualAudioPace
{
    /// <summary>The frame deltas: tests and headless runs advance exactly delta × rate samples a frame.</summary>
    FrameDelta,
    /// <summary>The wall clock: a window without a sound card keeps music at its real speed.</summary>
    RealTime,
}
