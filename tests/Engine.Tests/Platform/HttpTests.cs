using System.Net;

namespace SevenAges.Engine.Tests;

[Collection(OneAtATimeCollection.Name)]
public sealed class HttpTests : IDisposable
{
    readonly FakeServer server = new();
    readonly CapturedLog log = new();

    public HttpTests() => Http.UseHandler(server);

    public void Dispose()
    {
        Http.UseHandler(null);
        Http.timeout = TimeSpan.FromSeconds(20);
        log.Dispose();
    }

    /// <summary>Answers every request with the next scripted answer and keeps what it was sent.</summary>
    sealed class FakeServer : HttpMessageHandler
    {
        public readonly List<(HttpRequestMessage request, string body)> seen = new();
        public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer =
            (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("fine") });

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel);
            seen.Add((request, body));
            return await answer(request, cancel);
        }
    }

    [Fact]
    public async Task Get_and_form_post_reach_the_server_as_asked()
    {
        var got = await Http.Get("https://example.org/status?x=1", new Dictionary<string, string> { ["X-Project"] = "p1" });
        Assert.True(got.ok);
        Assert.Equal(200, got.status);
        Assert.Equal("fine", got.text);

        var posted = await Http.PostForm("https://example.org/subscribe",
            new Dictionary<string, string> { ["email"] = "a+b@example.org", ["list"] = "news & more" });
        Assert.True(posted.ok);

        Assert.Equal(HttpMethod.Get, server.seen[0].request.Method);
        Assert.Equal("https://example.org/status?x=1", server.seen[0].request.RequestUri!.AbsoluteUri);
        Assert.Equal("p1", server.seen[0].request.Headers.GetValues("X-Project").Single());
        Assert.Equal(HttpMethod.Post, server.seen[1].request.Method);
        Assert.Equal("email=a%2Bb%40example.org&list=news+%26+more", server.seen[1].body);
        Assert.Equal("application/x-www-form-urlencoded", server.seen[1].request.Content!.Headers.ContentType!.MediaType);
        Assert.Empty(log.lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("not a url")]
    public async Task Other_addresses_are_refused_without_a_request(string url)
    {
        var r = await Http.Get(url);
        Assert.False(r.ok);
        Assert.Equal(0, r.status);
        Assert.Empty(server.seen);
        Assert.Contains(log.Errors, m => m.Contains("not http or https"));
    }

    [Fact]
    public async Task Failures_come_back_as_results_and_the_log_never_shows_keys()
    {
        server.answer = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.Unauthorized) { Content = new StringContent("no") });
        var refused = await Http.Get("https://example.org/api?key=SECRET123", new Dictionary<string, string> { ["Authorization"] = "Bearer SECRET456" });
        Assert.False(refused.ok);
        Assert.Equal(401, refused.status);
        Assert.Equal("no", refused.text);

        server.answer = (_, _) => throw new HttpRequestException("no route to host");
        var down = await Http.PostForm("https://example.org/api?key=SECRET123", new Dictionary<string, string> { ["k"] = "SECRET789" });
        Assert.False(down.ok);
        Assert.Contains("no route", down.error);

        var badHeader = await Http.Get("https://example.org/api", new Dictionary<string, string> { ["X-Key"] = "a\r\nInjected: 1" });
        Assert.False(badHeader.ok);

        server.answer = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError));
        var withUserInfo = await Http.Get("https://player:SECRET000@example.org:8443/api?key=SECRET123#SECRET999");
        Assert.Equal(500, withUserInfo.status);

        Assert.Equal(4, log.lines.Count);
        Assert.All(log.lines, l => Assert.DoesNotMatch("SECRET|player", l.message));
        Assert.Contains(log.Warnings, m => m == "Web request to https://example.org/api answered 401");
        Assert.Contains(log.Warnings, m => m == "Web request to https://example.org:8443/api answered 500");
    }

    [Theory]
    [InlineData("https://player:SECRET@example.org/api/highscore?PlayerId=SECRET", "https://example.org/api/highscore")]
    [InlineData("http://127.0.0.1:5000?k=SECRET/api/reports", "http://127.0.0.1:5000/")]
    [InlineData("https://EXAMPLE.org:443/a%20b/", "https://example.org/a%20b/")]
    [InlineData("not an address SECRET", "an address")]
    [InlineData(null, "an address")]
    public void The_log_form_of_an_address_keeps_no_user_info_or_query(string? url, string logged) =>
        Assert.Equal(logged, Http.LogForm(url));

    [Fact]
    public async Task A_slow_server_times_out_and_a_cancelled_request_ends_quietly()
    {
        Http.timeout = TimeSpan.FromMilliseconds(50);
        server.answer = async (_, cancel) => { await Task.Delay(5000, cancel); return new HttpResponseMessage(HttpStatusCode.OK); };
        var slow = await Http.Get("https://example.org/slow");
        Assert.Equal("timed out", slow.error);

        Http.timeout = TimeSpan.FromSeconds(20);
        using var cts = new CancellationTokenSource(20);
        var cancelled = await Http.Get("https://example.org/slow", cancel: cts.Token);
        Assert.Equal("cancelled", cancelled.error);
        Assert.Single(log.lines);
    }
}
