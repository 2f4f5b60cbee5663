using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The shell's scene objects, handed to the areas that add their own objects and components.</summary>
public sealed class GameScene
{
    /// <summary>The root object with <see cref="GameSignalsRoot"/>; everything else lies below it.</summary>
    public required GameObject root;
    /// <summary>Holds the scene's services (input, saving, transitions, pool, camera, statistics...).</summary>
    public required GameObject gameSystems;
    /// <summary>The interface canvas.</summary>
    public required GameObject cameraCanvas;
    public required GameObject audioSystem;
    /// <summary>Children "1" to "7" carry the stage managers (inactive until the transitions wake them).</summary>
    public required GameObject stageManagers;
    /// <summary>Children "1" to "7" hold each stage's scene objects (shown one at a time).</summary>
    public required GameObject stages;

    public GameObject StageManager(int stage) => stageManagers.transform.GetChild(stage - 1).gameObject;
    public GameObject StageObjects(int stage) => stages.transform.GetChild(stage - 1).gameObject;
}
