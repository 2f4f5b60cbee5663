namespace SevenAges.Engine.Tests;

/// <summary>Redirects from a real server on the loopback: every one is a failure, and nothing goes where it points.</summary>
[Collection(OneAtATimeCollection.Name)]
public sealed class HttpRedirectTests : IDisposable
{
    readonly LoopbackServer first = new(), second = new();
    readonly CapturedLog log = new();

    public HttpRedirectTests()
    {
        Http.UseHandler(null);
        Http.timeout = Patience.Short;
    }

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
        Http.timeout = TimeSpan.FromSeconds(20);
        log.Dispose();
    }

    [Theory]
    [InlineData(301, "port")]
    [InlineData(302, "port")]
    [InlineData(307, "port")]
    [InlineData(308, "port")]
    [InlineData(301, "host")]
    [InlineData(302, "host")]
    [InlineData(307, "host")]
    [InlineData(308, "host")]
    [InlineData(302, "same")]
    [InlineData(307, "same")]
    public async Task A_redirect_answers_as_a_failure_and_nothing_is_sent_where_it_points(int status, string to)
    {
        string target = to switch
        {
            "port" => second.url,
            "host" => first.url.Replace("127.0.0.1", "localhost"),
            _ => first.url,
        } + "/caught";
        first.answer = r => r.pathAndQuery.StartsWith("/caught", StringComparison.Ordinal) ? (200, "", 0) : (status, "", 0);
        first.location = _ => target;
        string withSecrets = first.url.Replace("http://", "http://player:PASSWORD1@");

        var results = new[]
        {
            await Http.Get(withSecrets + "/api/highscore?ProjectIdentifier=SECRET2&PlayerId=SECRET3"),
            await Http.PostForm(first.url + "/sendy/subscribe", new Dictionary<string, string> { ["api_key"] = "SECRET4", ["email"] = "me@example.org" }),
            await Http.PostBody(first.url + "/api/reports", "SECRET5 save"u8.ToArray(), "application/octet-stream"),
        };

        Assert.All(results, r => Assert.Equal((false, status, "redirected"), (r.ok, r.status, r.error)));
        Assert.Equal(3, first.requests.Count);
        Assert.Empty(first.Of("/caught"));
        Assert.Empty(second.requests);
        Assert.Equal(3, log.Warnings.Count(w => w.Contains("was redirected (" + status + "); redirects are not followed")));
        Assert.Contains("Web request to " + first.url + "/api/highscore was redirected", log.Warnings.First());
        Assert.All(log.lines, l => Assert.DoesNotMatch("SECRET|PASSWORD|player|caught", l.message));
    }
}
