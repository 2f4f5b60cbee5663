using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>A carried child: its figure, the figure's animation and its record.</summary>
public class ChildCreature
{
    public GameObject? childObject { get; set; }
    public ChildCreatureData data { get; set; } = new();
    public Animator? animator { get; set; }
}
