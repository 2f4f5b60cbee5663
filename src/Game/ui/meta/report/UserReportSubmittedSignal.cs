namespace SevenAges.Game;

/// <summary>A report's send finished (the victory screen asks for the high-score table on a delivered high-score report).</summary>
[Singleton]
public sealed class UserReportSubmittedSignal : SignalBase<UserReportSubmittedData> { }
