using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// A sound held in memory as float PCM, channels interleaved (mono or stereo). Clips are made by code
/// (the synthesiser) and never change while a source plays them unless <see cref="SetData"/> is called.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>1 or 2.</summary>
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples { get; }
    public float length => samples / (float)frequency;

    internal readonly float[] data;

    AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
    }

    /// <summary>
    /// A clip of <paramref name="samples"/> frames copied from <paramref name="data"/> (interleaved; missing
    /// values are silence). Gives null and logs an error for a bad channel count, rate or length.
    /// </summary>
    public static AudioClip? Create(string name, int samples, int channels, int frequency, float[]? data)
    {
        if (channels != 1 && channels != 2) { Log.Error("AudioClip \"" + name + "\": channels must be 1 or 2, not " + channels.ToString(CultureInfo.InvariantCulture)); return null; }
        if (frequency <= 0 || frequency > 384000) { Log.Error("AudioClip \"" + name + "\": invalid frequency " + frequency.ToString(CultureInfo.InvariantCulture)); return null; }
        if (samples <= 0) { Log.Error("AudioClip \"" + name + "\": length must be positive, not " + samples.ToString(CultureInfo.InvariantCulture)); return null; }
        var copy = new float[(long)samples * channels];
        if (data != null) Array.Copy(data, copy, Math.Min(data.Length, copy.Length));
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0;
        return new AudioClip(name ?? "", samples, channels, frequency, copy);
    }

    /// <summary>A clip over <paramref name="data"/> itself, without a copy (the synthesiser's fresh buffers).</summary>
    internal static AudioClip Adopt(string name, int channels, int frequency, float[] data) =>
        new(name, data.Length / channels, channels, frequency, data);

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] target, int offsetSamples)
    {
        if (target == null || offsetSamples < 0 || offsetSamples > samples) { Log.Error("AudioClip.GetData: invalid offset on \"" + name + "\""); return false; }
        long start = (long)offsetSamples * channels;
        Array.Copy(data, start, target, 0, (int)Math.Min(target.Length, data.Length - start));
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> on; values past the end are dropped.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        if (source == null || offsetSamples < 0 || offsetSamples > samples) { Log.Error("AudioClip.SetData: invalid offset on \"" + name + "\""); return false; }
        long start = (long)offsetSamples * channels;
        int n = (int)Math.Min(source.Length, data.Length - start);
        for (int i = 0; i < n; i++) data[start + i] = float.IsFinite(source[i]) ? source[i] : 0;
        return true;
    }

    public override string ToString() => name;
}
