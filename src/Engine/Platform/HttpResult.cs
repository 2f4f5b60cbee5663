namespace SevenAges.Engine;

/// <summary>The answer to a web request. ok only for a 2xx status; error says what went wrong otherwise.</summary>
public sealed class HttpResult
{
    public bool ok { get; init; }
    /// <summary>The HTTP status, or 0 when no answer came (refused address, no network, timeout).</summary>
    public int status { get; init; }
    public string text { get; init; } = "";
    public string error { get; init; } = "";
}
