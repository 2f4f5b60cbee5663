using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The shell's timing log line.</summary>
public static class DebugExtensions
{
    public const string TimingFormat = "{0} - f{1} @{2:0.000}s \u0394{3:0.000}s";

    /// <summary>Logs the message with the frame count, the start time and the real seconds since it.</summary>
    public static void DebugWithTime(string message, float startTime) =>
        Log.Info(FormatWithTime(message, Time.frameCount, startTime, Time.realtimeSinceStartup));

    public static string FormatWithTime(string message, int frame, float startTime, float now) =>
        string.Format(CultureInfo.InvariantCulture, TimingFormat, message, frame, startTime, now - startTime);
}
