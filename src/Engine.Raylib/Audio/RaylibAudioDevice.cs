using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// The sound card through raylib: one float stereo stream whose callback, on raylib's audio thread, pulls
/// frames straight from the mixer. <see cref="Open"/> falls back to a real-time virtual device when no
/// device opens, and the device hands over to one by itself if the card never asks for audio.
/// Lifecycle: Open once, Dispose at exit (closes raylib's audio).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Seconds the card may stay silent after opening before we stop waiting for it (a sound server can
    // take a second to start pulling).
    public const double StartTimeout = 4.0;
    // Seconds without a request, once it has started, after which the card counts as gone.
    const double StallTimeout = 1.0;
    const double CloseTimeout = 1.0;

    // Raylib's audio is process-wide, and the callback is a static function: one device at a time.
    static AudioMixer? target;
    static volatile bool silenced;
    static long callbacks;
    static RaylibAudioDevice? open;

    readonly AudioMixer mixer;
    AudioStream stream;
    readonly Stopwatch sinceOpen = Stopwatch.StartNew();
    VirtualAudioDevice? fallback;
    long lastCount;
    double lastPull;
    bool disposed;

    RaylibAudioDevice(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    public string Name => fallback != null ? fallback.Name : "Sound card (raylib)";
    public bool IsVirtual => fallback != null;

    /// <summary>
    /// Opens the sound card for <paramref name="mixer"/>, or gives a real-time virtual device when there is
    /// none (a machine without sound, a virtual display in CI). Never throws.
    /// </summary>
    public static IAudioDevice Open(AudioMixer mixer)
    {
        if (open != null)
        {
            Log.Error("The sound device is already open");
            return new VirtualAudioDevice(mixer, VirtualAudioPace.RealTime);
        }
        if (!MaySoundExist())
        {
            Log.Warning("No sound device; audio runs on the virtual device");
            return new VirtualAudioDevice(mixer, VirtualAudioPace.RealTime);
        }
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device; audio runs on the virtual device");
                return new VirtualAudioDevice(mixer, VirtualAudioPace.RealTime);
            }
            var stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.sampleRate, 32, AudioMixer.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                Log.Warning("The sound device refused the audio stream; audio runs on the virtual device");
                return new VirtualAudioDevice(mixer, VirtualAudioPace.RealTime);
            }
            silenced = false;
            Interlocked.Exchange(ref callbacks, 0);
            target = mixer;
            var device = new RaylibAudioDevice(mixer, stream);
            open = device;
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("No sound device (" + e.GetType().Name + "); audio runs on the virtual device");
            return new VirtualAudioDevice(mixer, VirtualAudioPace.RealTime);
        }
    }

    /// <summary>
    /// False when Linux plainly has no sound output (no sound card, no sound server), as in CI under a
    /// virtual display: asking the sound libraries there only fills the error output.
    /// </summary>
    static bool MaySoundExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return false;
    }

    /// <summary>Buffers the card has asked for since the device opened (window tests).</summary>
    public static long CallbackCount => Interlocked.Read(ref callbacks);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        try
        {
            var m = target;
            if (m == null || silenced) output.Clear();
            else m.Mix(output);
            Interlocked.Increment(ref callbacks);
        }
        catch
        {
            // Nothing may escape into native code; a failed buffer is silence.
            output.Clear();
        }
    }

    public void Pump(float frameDelta)
    {
        if (fallback != null) { fallback.Pump(frameDelta); return; }
        long count = Interlocked.Read(ref callbacks);
        double now = sinceOpen.Elapsed.TotalSeconds;
        if (count != lastCount) { lastCount = count; lastPull = now; return; }
        // Never started, or stopped pulling (a device unplugged): keep the game's clock moving without it.
        if (count == 0 ? now > StartTimeout : now - lastPull > StallTimeout)
        {
            silenced = true;
            fallback = new VirtualAudioDevice(mixer, VirtualAudioPace.RealTime);
            Log.Warning("The sound device gives no audio; audio runs on the virtual device");
            fallback.Pump(frameDelta);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        silenced = true;
        target = null;
        var stream = this.stream;
        var close = new Thread(() =>
        {
            try
            {
                // Unloading takes raylib's audio lock, so no callback is running once it returns.
                Raylib_cs.Raylib.StopAudioStream(stream);
                Raylib_cs.Raylib.UnloadAudioStream(stream);
                Raylib_cs.Raylib.CloseAudioDevice();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Closing the sound device failed");
            }
        }) { IsBackground = true, Name = "Close sound device" };
        close.Start();
        // A sound server that died can leave the close waiting for ever; quitting must not wait with it.
        if (!close.Join(TimeSpan.FromSeconds(CloseTimeout))) Log.Warning("The sound device did not close in time");
        else if (open == this) open = null;
    }
}
