/*
 * Points the report and newsletter settings at a local server by writing process environment
 * variables, and replaces the shared request timeout. The constructor saves the old variables
 * before it overwrites them, and Dispose stops the server before it writes them back. Variables
 * and timeout belong to the whole process, so two instances alive at once would overwrite each
 * other's values. Parts uses none of that state: it takes a request the server recorded and cuts
 * its body into named parts.
 */
using System.Text;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

/// <summary>
/// The report service and the newsletter pointed at a loopback server with made-up ids for one test, never the
/// internet; the settings and the request timeout are put back on dispose.
/// </summary>
sealed class LoopbackServices : IDisposable
{
    public const string projectId = "0f8fad5b-d9cb-469f-a165-70867728950e";
    public const string apiKey = "abcdefghij0123456789";
    public const string listId = "ABCDEFGHIJKLMNOPQRSTUV";
    public readonly LoopbackServer server = new();
    readonly (string name, string? old)[] saved;

    public LoopbackServices(TimeSpan timeout)
    {
        // Must run before the writes below. A variable that was not set is saved as null, and
        // setting null on dispose deletes it again.
        saved = new[] { NetworkSettings.ReportUrl, NetworkSettings.ReportProjectId, NetworkSettings.NewsletterUrl, NetworkSettings.NewsletterApiKey, NetworkSettings.NewsletterListId }
            .Select(n => (n, Environment.GetEnvironmentVariable(n))).ToArray();
        Environment.SetEnvironmentVariable(NetworkSettings.ReportUrl, server.url);
        Environment.SetEnvironmentVariable(NetworkSettings.ReportProjectId, projectId);
        Environment.SetEnvironmentVariable(NetworkSettings.NewsletterUrl, server.url);
        Environment.SetEnvironmentVariable(NetworkSettings.NewsletterApiKey, apiKey);
        Environment.SetEnvironmentVariable(NetworkSettings.NewsletterListId, listId);
        Http.timeout = timeout;
    }

    /// <summary>The parts of a multipart form post by name: file name, content type and bytes.</summary>
    public static Dictionary<string, (string? fileName, string contentType, byte[] data)> Parts(LoopbackServer.Request r)
    {
        string boundary = r.contentType.Split("boundary=")[1];
        // Latin-1 maps every byte to the character of the same number, so a binary part such as a
        // save or a picture survives the way to text and back.
        var text = Encoding.Latin1.GetString(r.body);
        var parts = new Dictionary<string, (string?, string, byte[])>();
        foreach (var chunk in text.Split("--" + boundary).Skip(1))
        {
            // The closing delimiter is the boundary followed by two dashes, so the chunk after it
            // starts with them and ends the list.
            if (chunk.StartsWith("--", StringComparison.Ordinal)) break;
            int headerEnd = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var head = chunk[..headerEnd];
            string name = head.Split("name=\"")[1].Split('"')[0];
            string? file = head.Contains("filename=\"") ? head.Split("filename=\"")[1].Split('"')[0] : null;
            string type = head.Split("Content-Type: ")[1].Trim();
            // The 4 skips the blank line that ends the headers, and the 2 drops the line break
            // that belongs to the next boundary.
            var data = Encoding.Latin1.GetBytes(chunk[(headerEnd + 4)..^2]);
            parts[name] = (file, type, data);
        }
        return parts;
    }

    public void Dispose()
    {
        server.Dispose();
        Http.timeout = TimeSpan.FromSeconds(20);
        foreach (var (n, old) in saved) Environment.SetEnvironmentVariable(n, old);
    }
}
