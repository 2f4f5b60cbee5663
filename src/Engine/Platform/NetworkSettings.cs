using System.Text.Json;

namespace SevenAges.Engine;

/// <summary>
/// Endpoints and keys of the online features, from an environment variable or else from "settings.json" in the
/// data folder ({"SEVENAGES_REPORT_URL": "...", ...}). Never logged. A value that is absent or malformed reads
/// as empty, and the feature that needs it says it is unavailable.
/// </summary>
public static class NetworkSettings
{
    public const string FileName = "settings.json";
    public const string ReportUrl = "SEVENAGES_REPORT_URL";
    public const string ReportProjectId = "SEVENAGES_REPORT_PROJECT_ID";
    public const string NewsletterUrl = "SEVENAGES_NEWSLETTER_URL";
    public const string NewsletterApiKey = "SEVENAGES_NEWSLETTER_API_KEY";
    public const string NewsletterListId = "SEVENAGES_NEWSLETTER_LIST_ID";

    /// <summary>The raw setting: the environment first, then the settings file; empty when neither has it.</summary>
    public static string Get(string name)
    {
        var env = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        try
        {
            var path = Path.Combine(Platform.dataPath, FileName);
            if (!File.Exists(path)) return "";
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v)
                && v.ValueKind == JsonValueKind.String)
                return v.GetString()?.Trim() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Unreadable " + FileName + ": " + e.GetType().Name);
        }
        return "";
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
