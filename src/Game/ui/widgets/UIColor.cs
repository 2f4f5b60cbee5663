namespace SevenAges.Game;

/// <summary>
/// Colour names of buttons and modal frames in the "UI" palette: each names an entry of its name followed by
/// "Primary" (face) and one followed by "Dark" (outline). A selected button shows Green, a disabled one Gray.
/// </summary>
public enum UIColor
{
    Green = 0,
    DarkPurple = 1,
    LightPurple = 2,
    Gray = 3,
    Red = 4,
    Blue = 5,
    Yellow = 6,
}
