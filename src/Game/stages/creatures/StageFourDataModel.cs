using SevenAges.Game.Creatures;

namespace SevenAges.Game;

/// <summary>
/// Stage 4's saved model. Partial: the stage adds its creature, scene and adaptation members beside it.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageFourDataModel
{
    public int mapSeed;
    /// <summary>Lives for continuing after a death; raised by stage 3, released children and cheats.</summary>
    public int creatureLives { get; set; }
    public int sceneMoveCount;
    public int totalSceneMoveCount;
    public int runsCompleted;
    public int totalChildCount;
    public List<int> runLengths = new();

    /// <summary>The adaptations passed on at the last death; null until the first death.</summary>
    public List<CreatureModifierId>? savedCreatureMods { get; set; }
    /// <summary>The bonus adaptations of the children released in this run.</summary>
    public List<CreatureModifierId> childrenBonusMods = new();
    /// <summary>The player's creature; null until the stage is first set up.</summary>
    public CreatureData? creatureData;
    /// <summary>The scene the creature stands in, stored when the game saves.</summary>
    public CreatureSceneData? currentSceneData;
    /// <summary>A child was released in this run; cleared by the continue.</summary>
    public bool procreated;
    /// <summary>A move was started but not yet paid for: a save taken mid-move pays it on load.</summary>
    public bool movePending;
    /// <summary>The death panel is up and the genetics were passed on; cleared by the continue.</summary>
    public bool deathRecorded;
}
