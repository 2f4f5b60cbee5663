namespace SevenAges.Engine;

/// <summary>
/// Haptic taps and vibrations. Desktops have none, so nothing is felt; the calls are still reported to
/// <see cref="played"/> while haptics are enabled, so the game's use of them can be checked headless.
/// </summary>
public static class Haptics
{
    /// <summary>The player's setting; when false every call does nothing.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Whether this device can vibrate: never on desktop.</summary>
    public static bool isSupported => false;

    /// <summary>Each pattern played while enabled (tests listen here).</summary>
    public static event Action<HapticFeedback>? played;

    public static void LightImpact() => Play(HapticFeedback.LightImpact);
    public static void MediumImpact() => Play(HapticFeedback.MediumImpact);
    public static void SoftImpact() => Play(HapticFeedback.SoftImpact);
    public static void RigidImpact() => Play(HapticFeedback.RigidImpact);
    public static void Success() => Play(HapticFeedback.Success);
    public static void Failure() => Play(HapticFeedback.Failure);

    /// <summary>A continuous vibration; intensity and sharpness 0 ... 1, duration in seconds.</summary>
    public static void Vibrate(float intensity, float sharpness, float duration)
    {
        if (!float.IsFinite(intensity) || !float.IsFinite(sharpness) || !float.IsFinite(duration) || duration < 0)
        {
            Log.Error("Haptics.Vibrate called with invalid values");
            return;
        }
        Play(HapticFeedback.Continuous);
    }

    static void Play(HapticFeedback h)
    {
        if (!enabled) return;
        played?.Invoke(h);
    }
}
