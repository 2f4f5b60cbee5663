namespace SevenAges.Game;

/// <summary>The main axis of a flexbox.</summary>
public enum FlexDirection { Row = 0, Column = 1 }
