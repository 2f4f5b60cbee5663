/*
 * Takes the place of a sound card in tests: each Pump turns frame time into a number of samples,
 * has the mixer mix just that many and appends their left channel to a list. Index n of the list
 * is n samples after the device was made, so a test finds a moment by multiplying seconds by the
 * sample rate.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

/// <summary>A virtual device paced by frame time that keeps the left channel of everything mixed.</summary>
sealed class RecordingAudioDevice : IAudioDevice
{
    readonly AudioMixer mixer;
    readonly float[] block = new float[4096 * 2];
    double elapsed;
    long advanced;
    public readonly List<float> left = new();

    public RecordingAudioDevice(AudioMixer mixer)
    {
        this.mixer = mixer;
        // Starts level with the mixer, or the first Pump would mix the time already past once
        // more.
        advanced = mixer.samplesMixed;
        elapsed = advanced / (double)mixer.sampleRate;
    }

    public string Name => "Recording";
    public bool IsVirtual => true;

    public void Pump(float frameDelta)
    {
        elapsed += frameDelta;
        // Rounds the running total, not each frame's share, so fractions of a sample do not add up
        // to drift.
        long target = (long)Math.Round(elapsed * mixer.sampleRate);
        while (advanced < target)
        {
            // The block holds 4096 stereo pairs, so a long frame takes several rounds: 10000
            // samples go as 4096, 4096 and 1808.
            int n = (int)Math.Min(target - advanced, block.Length / 2);
            mixer.Mix(block.AsSpan(0, n * 2));
            for (int i = 0; i < n; i++) left.Add(block[i * 2]);
            advanced += n;
        }
    }

    public void Dispose() { }
}
