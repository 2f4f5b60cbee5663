namespace SevenAges.Engine.Tests;

/// <summary>The settings file read once a session, within its size limit, and never into the log.</summary>
[Collection(OneAtATimeCollection.Name)]
public sealed class NetworkSettingsTests : IDisposable
{
    const string url = "https://reports.example.org", project = "0f8fad5b-d9cb-469f-a165-70867728950e";
    const string apiKey = "SECRETabcdef01234567", listId = "SECRETABCDEFGHIJKLMNOP";
    static readonly string[] names =
    {
        NetworkSettings.ReportUrl, NetworkSettings.ReportProjectId, NetworkSettings.NewsletterUrl,
        NetworkSettings.NewsletterApiKey, NetworkSettings.NewsletterListId,
    };
    readonly (string name, string? old)[] saved = names.Select(n => (n, Environment.GetEnvironmentVariable(n))).ToArray();
    readonly ScopedDataDir dir = new("settings", create: true);
    readonly CapturedLog log = new();

    public NetworkSettingsTests()
    {
        foreach (var n in names) Environment.SetEnvironmentVariable(n, null);
    }

    public void Dispose()
    {
        foreach (var (n, old) in saved) Environment.SetEnvironmentVariable(n, old);
        log.Dispose();
        dir.Dispose();
    }

    string file => Path.Combine(dir.path, NetworkSettings.FileName);

    void Write(string json) => File.WriteAllText(file, json);

    static string Settings(string reportUrl) =>
        "{\"" + NetworkSettings.ReportUrl + "\": \"" + reportUrl + "/\", \"" + NetworkSettings.ReportProjectId + "\": \"" + project + "\", \""
        + NetworkSettings.NewsletterApiKey + "\": \"" + apiKey + "\", \"" + NetworkSettings.NewsletterListId + "\": \"" + listId + "\"}";

    static void LookUpEverything(int times)
    {
        for (int i = 0; i < times; i++)
        {
            NetworkSettings.Url(NetworkSettings.ReportUrl);
            NetworkSettings.Uuid(NetworkSettings.ReportProjectId);
            NetworkSettings.Url(NetworkSettings.NewsletterUrl);
            NetworkSettings.Key(NetworkSettings.NewsletterApiKey, 20);
            NetworkSettings.Key(NetworkSettings.NewsletterListId, 22);
        }
    }

    [Fact]
    public void The_file_is_read_once_for_every_lookup_of_the_session_and_the_environment_comes_first()
    {
        Write("\uFEFF" + Settings(url));
        int before = NetworkSettings.fileReads;
        LookUpEverything(1000);
        Assert.Equal(url, NetworkSettings.Url(NetworkSettings.ReportUrl));
        Assert.Equal(project, NetworkSettings.Uuid(NetworkSettings.ReportProjectId));
        Assert.Equal(apiKey, NetworkSettings.Key(NetworkSettings.NewsletterApiKey, 20));
        Assert.Equal(listId, NetworkSettings.Key(NetworkSettings.NewsletterListId, 22));
        Assert.Equal("", NetworkSettings.Url(NetworkSettings.NewsletterUrl));

        Write(Settings("https://changed.example.org"));
        Environment.SetEnvironmentVariable(NetworkSettings.NewsletterUrl, " https://news.example.org ");
        Assert.Equal(url, NetworkSettings.Url(NetworkSettings.ReportUrl));
        Assert.Equal("https://news.example.org", NetworkSettings.Url(NetworkSettings.NewsletterUrl));
        Assert.Equal(1, NetworkSettings.fileReads - before);
        Assert.Empty(log.lines);
    }

    [Fact]
    public void A_preloaded_file_is_read_on_a_worker_and_lookups_wait_for_nothing_more()
    {
        Write(Settings(url));
        int before = NetworkSettings.fileReads;
        NetworkSettings.Preload();
        Assert.True(Patience.Until(() => NetworkSettings.fileReads != before, Patience.Short), "the worker never read the file");
        LookUpEverything(100);
        Assert.Equal(url, NetworkSettings.Url(NetworkSettings.ReportUrl));
        Assert.Equal(1, NetworkSettings.fileReads - before);
    }

    [Theory]
    [InlineData(10 * 1024 * 1024, "settings.json is 10,485,760 bytes, over the 65,536-byte limit; it is not read")]
    [InlineData(NetworkSettings.MaxFileBytes + 1, "settings.json is 65,537 bytes, over the 65,536-byte limit; it is not read")]
    [InlineData(0, "Unreadable settings.json: JsonReaderException")]
    [InlineData(-1, "Unreadable settings.json: JsonReaderException")]
    public void A_file_too_large_empty_or_broken_is_refused_once_with_one_line_and_no_value_in_it(int size, string line)
    {
        // A real settings file padded out with spaces, so only its size is wrong.
        var json = Settings(url);
        Write(size < 0 ? json[..^1] + ", \"" + NetworkSettings.NewsletterUrl + "\": SECRET" : size == 0 ? "" : json + new string(' ', size - json.Length));
        int before = NetworkSettings.fileReads;
        LookUpEverything(200);
        Assert.Equal("", NetworkSettings.Url(NetworkSettings.ReportUrl));
        Assert.Equal("", NetworkSettings.Key(NetworkSettings.NewsletterApiKey, 20));
        Assert.Equal(1, NetworkSettings.fileReads - before);
        Assert.Equal(line, Assert.Single(log.lines).message);
    }
}
