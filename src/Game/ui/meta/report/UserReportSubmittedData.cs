namespace SevenAges.Game;

/// <summary>How a report's send ended, with the very report that was sent.</summary>
public readonly record struct UserReportSubmittedData(bool success, UserReport userReport);
