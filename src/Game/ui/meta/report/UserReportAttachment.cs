namespace SevenAges.Game;

/// <summary>A file sent with a report.</summary>
public sealed record UserReportAttachment(string name, string fileName, string contentType, byte[] data);
