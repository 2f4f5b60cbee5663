namespace SevenAges.Game;

/// <summary>How a flexbox spends its spacing: not at all, around every item, or only between items.</summary>
public enum ContentSpacing { None = 0, SpaceAround = 1, SpaceBetween = 2 }
