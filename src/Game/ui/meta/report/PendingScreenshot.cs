namespace SevenAges.Game;

/// <summary>A screenshot the report client asked for: the frame's answer, then the PNG being written on a worker.</summary>
sealed class PendingScreenshot
{
    /// <summary>The client's clear count when it was asked for; a later clear drops it.</summary>
    public int round;
    public Task<UserReportScreenshot>? encoding;
}
