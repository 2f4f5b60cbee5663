namespace SevenAges.Game;

/// <summary>Where a flexbox puts its items along the main axis.</summary>
public enum JustifyContent { Stretch = 0, Start = 1, Center = 2, End = 3 }
