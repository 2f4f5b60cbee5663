using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Builds the game's scene into the current world.</summary>
public static class GameSceneBuilder
{
    public static void Build(World world)
    {
    }
}
