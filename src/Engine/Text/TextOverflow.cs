namespace SevenAges.Engine;

/// <summary>What happens to lines below the box: drawn anyway, dropped, or dropped with "…" ending the last kept line.</summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }
