using System.Text;
using System.Text.Json;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Talks to the report service: one multipart/form-data POST to "{report URL}/api/reports" with a JSON part
/// (project, device, platform, summary, categories, fields in order), the screenshots and the attachments.
/// Any 2xx counts as delivered. Replies are taken up in <see cref="Update"/>, so every callback runs on the main thread.
/// </summary>
public sealed class UserReportClient
{
    public const string reportsPath = "/api/reports";

    string baseUrl = "", projectId = "";
    public bool isSelfReporting, sendEventsToAnalytics;
    readonly List<UserReportScreenshot> screenshots = new();
    // Screenshots asked for and not yet in hand: a report waits for them. A clear drops the ones still on their way.
    readonly List<PendingScreenshot> pendingShots = new();
    int screenshotRound;
    Action<UserReport>? pendingCreate;
    /// <summary>Where screenshots come from; none means reports go without one.</summary>
    public FrameCapture? frameCapture;

    Task<HttpResult>? sending;
    UserReport? sendingReport;
    Action<float, float>? sendProgress;
    Action<bool, UserReport>? sendComplete;
    volatile float uploaded;
    float reportedUpload = -1f;

    public bool isConfigured => baseUrl.Length > 0 && projectId.Length > 0;
    public bool isSending => sending != null;

    public void Configure(string url, string projectIdentifier)
    {
        baseUrl = url ?? "";
        projectId = projectIdentifier ?? "";
    }

    /// <summary>
    /// Keeps a picture of the next frame drawn, shrunk to fit maxWidth x maxHeight, for the next report; none when
    /// the frame cannot be read back (headless). It is turned into a picture, shrunk and written as PNG on a worker, so
    /// the frame rate does not dip.
    /// </summary>
    public void TakeScreenshot(int maxWidth, int maxHeight)
    {
        if (frameCapture == null || maxWidth <= 0 || maxHeight <= 0) return;
        var shot = new PendingScreenshot { round = screenshotRound };
        pendingShots.Add(shot);
        frameCapture.Request(frame =>
        {
            if (frame == null || shot.round != screenshotRound) { pendingShots.Remove(shot); return; }
            // The read-back's buffer is the next screenshot's too: held until the picture is copied out of it.
            frame.Hold();
            shot.encoding = Task.Run(() =>
            {
                Texture2D picture;
                try { picture = frame.FitWithin(maxWidth, maxHeight); }
                finally { frame.Release(); }
                return new UserReportScreenshot(picture, PngWriter.Encode(picture));
            });
        });
    }

    public void ClearScreenshots()
    {
        screenshots.Clear();
        screenshotRound++;
        pendingShots.Clear();
    }

    public bool isTakingScreenshot => pendingShots.Count > 0;

    void CollectScreenshots()
    {
        for (int i = 0; i < pendingShots.Count; i++)
        {
            var shot = pendingShots[i];
            if (shot.encoding == null || !shot.encoding.IsCompleted) continue;
            pendingShots.RemoveAt(i--);
            if (shot.encoding.IsCompletedSuccessfully) screenshots.Add(shot.encoding.Result);
            else Log.Warning("The screenshot could not be written: " + RichTextEscape.Escape(shot.encoding.Exception?.InnerException?.Message ?? "", 120));
        }
    }

    /// <summary>Makes a report holding the screenshots taken; handed over on the next update.</summary>
    public void CreateUserReport(Action<UserReport> done) => pendingCreate = done;

    public void SendUserReport(UserReport report, Action<float, float>? progress, Action<bool, UserReport> complete)
    {
        if (sending != null) { complete(false, report); return; }
        if (!isConfigured)
        {
            Log.Warning("Feedback reports are unavailable: the report service is not configured");
            complete(false, report);
            return;
        }
        string boundary = "----SevenAges" + Guid.NewGuid().ToString("N");
        var body = Body(report, boundary, Platform.deviceId, Platform.platformName);
        sendingReport = report;
        sendProgress = progress;
        sendComplete = complete;
        uploaded = 0f;
        reportedUpload = -1f;
        sending = Http.PostBody(baseUrl + reportsPath, body, "multipart/form-data; boundary=" + boundary, f => uploaded = f);
    }

    public void Update()
    {
        if (pendingShots.Count > 0) CollectScreenshots();
        if (pendingCreate != null && pendingShots.Count == 0)
        {
            var done = pendingCreate;
            pendingCreate = null;
            var report = new UserReport { projectIdentifier = projectId };
            report.screenshots.AddRange(screenshots);
            done(report);
        }
        if (sending == null) return;
        float u = uploaded;
        if (u != reportedUpload)
        {
            reportedUpload = u;
            sendProgress?.Invoke(u, 0f);
        }
        if (!sending.IsCompleted) return;
        var result = sending.Result;
        var report2 = sendingReport!;
        var complete = sendComplete!;
        sending = null;
        sendingReport = null;
        sendComplete = null;
        sendProgress?.Invoke(1f, 1f);
        sendProgress = null;
        if (!result.ok) Log.Warning("The report was not delivered: " + RichTextEscape.Escape(result.error, 120));
        complete(result.ok, report2);
    }

    /// <summary>The multipart body: the report's JSON, then each screenshot and attachment as a file.</summary>
    public static byte[] Body(UserReport report, string boundary, string deviceId, string platform)
    {
        using var ms = new MemoryStream();
        void Text(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b, 0, b.Length); }
        void Part(string name, string? fileName, string contentType, byte[] data)
        {
            Text("--" + boundary + "\r\nContent-Disposition: form-data; name=\"" + name + "\"");
            if (fileName != null) Text("; filename=\"" + fileName + "\"");
            Text("\r\nContent-Type: " + contentType + "\r\n\r\n");
            ms.Write(data, 0, data.Length);
            Text("\r\n");
        }
        Part("report", null, "application/json", Json(report, deviceId, platform));
        for (int i = 0; i < report.screenshots.Count; i++)
            Part("screenshot", "screenshot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png", "image/png", report.screenshots[i].png);
        foreach (var a in report.attachments) Part(Safe(a.name), Safe(a.fileName), Safe(a.contentType), a.data);
        Text("--" + boundary + "--\r\n");
        return ms.ToArray();
    }

    // Names go inside quoted headers: nothing may end the quote or the line.
    static string Safe(string s) => new(s.Where(c => c >= ' ' && c != '"' && c != '\\').ToArray());

    public static byte[] Json(UserReport report, string deviceId, string platform)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("projectIdentifier", report.projectIdentifier);
            w.WriteString("deviceId", deviceId);
            w.WriteString("platform", platform);
            w.WriteString("summary", report.summary);
            w.WriteStartArray("categories");
            foreach (var c in report.categories) w.WriteStringValue(c);
            w.WriteEndArray();
            w.WriteStartArray("fields");
            foreach (var (name, value) in report.fields)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("value", value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
