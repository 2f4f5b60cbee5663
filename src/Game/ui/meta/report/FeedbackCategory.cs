namespace SevenAges.Game;

/// <summary>What a feedback report is about; sent by name.</summary>
public enum FeedbackCategory { Gameplay = 0, Bug = 1, Performance = 2, Suggestion = 3 }
