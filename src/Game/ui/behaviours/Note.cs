using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>A comment left on a scene object for whoever reads the scene; does nothing.</summary>
public class Note : Component
{
    public string Notes = "Comment Here.";
}
