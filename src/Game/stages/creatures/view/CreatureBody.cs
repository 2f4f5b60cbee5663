using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>Where a body's parts go, and its head.</summary>
public class CreatureBody : Component
{
    public Transform? backPartHolder, tailPartHolder, headPartHolder;
    public SpriteRenderer? headRenderer;
    /// <summary>The shapes painted in the creature's own colours: hide first, belly second.</summary>
    public ShapeRenderer[] skin = [];
    public ShapeRenderer[] belly = [];
}
