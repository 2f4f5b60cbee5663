namespace SevenAges.Game;

/// <summary>Where one flexbox item sits on the cross axis, and whether it fills it.</summary>
public enum AlignSelf { Stretch = 0, Start = 1, Center = 2, End = 3 }
