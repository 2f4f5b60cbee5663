using System.Globalization;
using System.Text.Json;

namespace SevenAges.Engine;

/// <summary>
/// Endpoints and keys of the online features, from an environment variable or else from "settings.json" in the
/// data folder ({"SEVENAGES_REPORT_URL": "...", ...}). Never logged. A value that is absent or malformed reads
/// as empty, and the feature that needs it says it is unavailable. The file is read once a session (for each data
/// folder), on a worker when the launcher asks for it with <see cref="Preload"/>; a file over
/// <see cref="MaxFileBytes"/> is not read at all, with one warning.
/// </summary>
public static class NetworkSettings
{
    public const string FileName = "settings.json";
    public const string ReportUrl = "SEVENAGES_REPORT_URL";
    public const string ReportProjectId = "SEVENAGES_REPORT_PROJECT_ID";
    public const string NewsletterUrl = "SEVENAGES_NEWSLETTER_URL";
    public const string NewsletterApiKey = "SEVENAGES_NEWSLETTER_API_KEY";
    public const string NewsletterListId = "SEVENAGES_NEWSLETTER_LIST_ID";
    /// <summary>The largest settings file read: the five settings take under 1 KB.</summary>
    public const int MaxFileBytes = 64 * 1024;

    static readonly string[] names = { ReportUrl, ReportProjectId, NewsletterUrl, NewsletterApiKey, NewsletterListId };
    static readonly object gate = new();
    static (string dir, Lazy<Dictionary<string, string>> values)? file_;
    /// <summary>How many times the file has been read (tests count them).</summary>
    internal static int fileReads;

    /// <summary>Reads the settings file on a worker, so the first lookup finds it read.</summary>
    public static void Preload()
    {
        var values = FileValues();
        Task.Run(() => _ = values.Value);
    }

    /// <summary>The raw setting: the environment first, then the settings file; empty when neither has it.</summary>
    public static string Get(string name)
    {
        var env = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return FileValues().Value.TryGetValue(name, out var v) ? v : "";
    }

    static Lazy<Dictionary<string, string>> FileValues()
    {
        string dir;
        try { dir = Platform.dataPath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No data folder, so no file: the environment alone counts.
            Log.Warning("Unreadable " + FileName + ": " + e.GetType().Name);
            return new Lazy<Dictionary<string, string>>(new Dictionary<string, string>());
        }
        lock (gate)
        {
            if (file_ is { } f && f.dir == dir) return f.values;
            var values = new Lazy<Dictionary<string, string>>(() => Read(Path.Combine(dir, FileName)), LazyThreadSafetyMode.ExecutionAndPublication);
            file_ = (dir, values);
            return values;
        }
    }

    static Dictionary<string, string> Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        Interlocked.Increment(ref fileReads);
        try
        {
            if (BoundedFile.Read(path, MaxFileBytes, out long length) is not { } bytes)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} is {1:N0} bytes, over the {2:N0}-byte limit; it is not read",
                    FileName, length, MaxFileBytes));
                return values;
            }
            int bom = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(bom));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return values;
            foreach (var name in names)
                if (doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
                    values[name] = v.GetString()?.Trim() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Unreadable " + FileName + ": " + e.GetType().Name);
        }
        return values;
    }

    /// <summary>An http or https base address without a trailing slash, or empty.</summary>
    public static string Url(string name)
    {
        var v = Get(name).TrimEnd('/');
        return Platform.TryCheckUrl(v, out _) ? v : "";
    }

    /// <summary>The setting when it is exactly <paramref name="length"/> letters and digits, else empty.</summary>
    public static string Key(string name, int length)
    {
        var v = Get(name);
        if (v.Length != length) return "";
        foreach (char c in v) if (!char.IsAsciiLetterOrDigit(c)) return "";
        return v;
    }

    /// <summary>A UUID in 8-4-4-4-12 hex form, or empty.</summary>
    public static string Uuid(string name)
    {
        var v = Get(name);
        return v.Length == 36 && Guid.TryParseExact(v, "D", out _) ? v : "";
    }
}
