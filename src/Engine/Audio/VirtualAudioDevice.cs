using System.Diagnostics;

namespace SevenAges.Engine;

/// <summary>
/// No sound card: mixes into nothing, so sources, positions and scheduled starts behave as they would with
/// one. Its clock follows the frame deltas or the wall clock (<see cref="VirtualAudioPace"/>).
/// </summary>
public sealed class VirtualAudioDevice : IAudioDevice
{
    readonly AudioMixer mixer;
    readonly VirtualAudioPace pace;
    Stopwatch? watch;
    double elapsed;
    long advanced;

    public VirtualAudioDevice(AudioMixer mixer, VirtualAudioPace pace = VirtualAudioPace.FrameDelta)
    {
        this.mixer = mixer;
        this.pace = pace;
    }

    public string Name => pace == VirtualAudioPace.RealTime ? "Virtual (real time)" : "Virtual (frame time)";
    public bool IsVirtual => true;
    public VirtualAudioPace Pace => pace;

    public void Pump(float frameDelta)
    {
        if (pace == VirtualAudioPace.FrameDelta)
        {
            if (float.IsFinite(frameDelta) && frameDelta > 0) elapsed += frameDelta;
        }
        else
        {
            watch ??= Stopwatch.StartNew();
            elapsed = watch.Elapsed.TotalSeconds;
        }
        // Rounding the running total (not each delta) keeps 60 frames of 1/60 s at exactly one second.
        long target = (long)Math.Round(elapsed * mixer.sampleRate);
        if (target > advanced)
        {
            mixer.Advance(target - advanced);
            advanced = target;
        }
    }

    public void Dispose() { }
}
