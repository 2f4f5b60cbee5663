using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>One parallax layer of the walk: it moves 1/<see cref="moveRatio"/> of a scene per scene and may drift on its own.</summary>
public class CreatureSceneLayer
{
    public GameObject? holder;
    public float moveRatio = 1f;
    public string name = "";
    public float autoScrollSpeed;
    float scrollOffset;

    public float ScrollOffset { get => scrollOffset; set => scrollOffset = value; }
}
