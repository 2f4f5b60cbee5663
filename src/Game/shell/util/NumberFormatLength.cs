namespace SevenAges.Game;

/// <summary>How long a number text may be.</summary>
public enum NumberFormatLength
{
    Normal = 0,
    Short = 1,
    SuperShort = 2,
}
