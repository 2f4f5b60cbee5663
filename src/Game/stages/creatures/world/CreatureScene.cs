using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>One generated scene of the run with the views and scenery placed in it.</summary>
public class CreatureScene
{
    public CreatureSceneData data = new();
    public Creature? enemyCreature { get; set; }
    public Creature? mate { get; set; }
    public readonly List<Transform> sceneTransforms = new();
    /// <summary>The background kind this scene belongs to; every layer's pieces are matched by it.</summary>
    public string bg2Type = "";
}
