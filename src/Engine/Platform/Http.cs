using System.Net.Http.Headers;

namespace SevenAges.Engine;

/// <summary>
/// Web requests for the few features that talk to a server: GET, form-encoded POST and POST of a prepared body to http or https
/// addresses only. Requests never throw: failures come back as a result and a warning. No redirect is followed, not even
/// to the same server: a redirect answers as a failure, so a request, its keys and the player's data reach only the address
/// asked for. Addresses are logged without user-info or query (<see cref="LogForm"/>), and header values never, since all
/// of them may carry keys.
/// </summary>
public static class Http
{
    public const long MaxResponseBytes = 4 * 1024 * 1024;
    static HttpClient? client;
    static HttpMessageHandler? handler;
    static TimeSpan timeout_ = TimeSpan.FromSeconds(20);

    /// <summary>How long a request may take before it fails.</summary>
    public static TimeSpan timeout
    {
        get => timeout_;
        set { timeout_ = value; Reset(); }
    }

    /// <summary>Sends requests through this handler instead of the network (tests); null restores the network.</summary>
    public static void UseHandler(HttpMessageHandler? h)
    {
        handler = h;
        Reset();
    }

    static void Reset()
    {
        var old = client;
        client = null;
        old?.Dispose();
    }

    static HttpClient Client => client ??= new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: handler == null)
    {
        Timeout = timeout_,
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    public static Task<HttpResult> Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken cancel = default) =>
        Send(HttpMethod.Get, url, null, headers, cancel);

    public static Task<HttpResult> PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken cancel = default) =>
        Send(HttpMethod.Post, url, fields, headers, cancel);

    /// <summary>POSTs a prepared body; <paramref name="progress"/> hears the share sent so far, on a worker thread.</summary>
    public static Task<HttpResult> PostBody(string url, byte[] body, string contentType, Action<float>? progress = null,
        CancellationToken cancel = default) =>
        Send(HttpMethod.Post, url, null, null, cancel, new UploadContent(body, contentType, progress));

    static async Task<HttpResult> Send(HttpMethod method, string url, IEnumerable<KeyValuePair<string, string>>? form,
        IEnumerable<KeyValuePair<string, string>>? headers, CancellationToken cancel, HttpContent? body = null)
    {
        if (!Platform.TryCheckUrl(url, out var address))
        {
            Log.Error("Refused a web request to an address that is not http or https");
            return new HttpResult { error = "not an http or https address" };
        }
        var uri = new Uri(address);
        string where = LogForm(uri);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (form != null) request.Content = new FormUrlEncodedContent(form);
            else if (body != null) request.Content = body;
            if (headers != null)
                foreach (var (name, value) in headers)
                    if (!TryAddHeader(request, name, value))
                    {
                        Log.Error("Web request to " + where + " has an invalid header " + name);
                        return new HttpResult { error = "invalid header " + name };
                    }
            using var response = await Client.SendAsync(request, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
            {
                // Where it points is not logged: the address may carry another server's keys.
                Log.Warning("Web request to " + where + " was redirected (" + status + "); redirects are not followed");
                return new HttpResult { status = status, error = "redirected" };
            }
            var text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) Log.Warning("Web request to " + where + " answered " + status);
            return new HttpResult { ok = response.IsSuccessStatusCode, status = status, text = text, error = response.IsSuccessStatusCode ? "" : "status " + status };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Log.Warning("Web request to " + where + " timed out");
            return new HttpResult { error = "timed out" };
        }
        catch (OperationCanceledException)
        {
            return new HttpResult { error = "cancelled" };
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            Log.Warning("Web request to " + where + " failed: " + e.Message);
            return new HttpResult { error = e.Message };
        }
    }

    static bool TryAddHeader(HttpRequestMessage request, string name, string value)
    {
        if (string.IsNullOrEmpty(name) || value.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.Contains('\0')) return false;
        try
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (request.Content == null) return false;
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                return true;
            }
            return request.Headers.TryAddWithoutValidation(name, value);
        }
        catch (FormatException) { return false; }
    }

    /// <summary>
    /// An address as the log may show it: scheme://host[:port]/path, without the user-info, the query or the fragment
    /// (a password or key in any of them stays out of the log). Anything that is not an absolute address reads "an address".
    /// </summary>
    public static string LogForm(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var u) && u.Host.Length > 0 ? LogForm(u) : "an address";

    static string LogForm(Uri u) => u.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

}
