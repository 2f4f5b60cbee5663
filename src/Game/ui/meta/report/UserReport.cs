namespace SevenAges.Game;

/// <summary>A report on its way to the report service: the summary, categories, fields in the order added,
/// the screenshots (PNG) and files.</summary>
public sealed class UserReport
{
    public const string highScoreCategory = "High Score";
    public const string exceptionCategory = "Exception";

    public string projectIdentifier = "";
    public string summary = "";
    public readonly List<string> categories = new();
    public readonly List<KeyValuePair<string, string>> fields = new();
    public readonly List<UserReportScreenshot> screenshots = new();
    public readonly List<UserReportAttachment> attachments = new();

    public void AddField(string name, string value) => fields.Add(new(name, value));
}
