// Shared with stage 2 and saved in stage 3's model, so it keeps the game's namespace.
namespace SevenAges.Game;

/// <summary>The kind of a scheduled beat. Values above <see cref="Double"/> are never scheduled.</summary>
public enum BeatType
{
    /// <summary>Tap the cell once.</summary>
    Single = 0,
    /// <summary>Drag the roller along its path to the end.</summary>
    Slide = 1,
    /// <summary>Tap every cell of a row.</summary>
    Multi = 2,
    /// <summary>Drag the roller to the end of its path and back.</summary>
    SlideReverse = 3,
    /// <summary>Tap the cell twice.</summary>
    Double = 4,
}
