using System.Net;
using System.Net.Sockets;

namespace SevenAges.Tests;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 (also reached as "localhost") that records each request and answers through
/// <see cref="answer"/>, with a Location header where <see cref="location"/> gives one. Linked into each test project.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string method, string pathAndQuery, string contentType, byte[] body);

    readonly HttpListener listener = new();
    public readonly string url;
    public readonly List<Request> requests = new();
    /// <summary>(status, body, delay in ms) for a request.</summary>
    public Func<Request, (int status, string body, int delayMs)> answer = _ => (200, "", 0);
    /// <summary>The Location header of an answer, or null for none.</summary>
    public Func<Request, string?> location = _ => null;

    public LoopbackServer()
    {
        // A free port, asked of the system; another process can take it before the listener does, so try again then.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            url = "http://127.0.0.1:" + port;
            listener.Prefixes.Add(url + "/");
            // Requests sent to the other name are taken too, so a test sees them arrive instead of the listener refusing them.
            listener.Prefixes.Add("http://localhost:" + port + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Prefixes.Clear();
            }
        }
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var ms = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(ms);
            var req = new Request(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", ctx.Request.ContentType ?? "", ms.ToArray());
            lock (requests) requests.Add(req);
            var (status, body, delay) = answer(req);
            if (delay > 0) await Task.Delay(delay);
            try
            {
                ctx.Response.StatusCode = status;
                if (location(req) is { } to) ctx.Response.RedirectLocation = to;
                var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                // A stated length, not chunks: the listener can send a chunked answer's last chunk after the client
                // has taken the answer as whole, and a reused connection then reads that "0" as the next status line.
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception) { /* the client gave up */ }
        }
    }

    public List<Request> Of(string path)
    {
        lock (requests) return requests.Where(r => r.pathAndQuery.StartsWith(path, StringComparison.Ordinal)).ToList();
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
