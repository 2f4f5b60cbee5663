using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Stage 2's scene objects the manager works with, made by <see cref="MoleculesSceneBuilder"/> when the stage is
/// first shown and handed to <see cref="StageTwoManager.SceneBuilt"/> once.
/// </summary>
public sealed class MoleculesScene
{
    public required UIFilledBar scoreBar;
    /// <summary>One item of the sequence display.</summary>
    public required GameObject atomTemplate;
    public required RectTransform sequenceIndicator;
    public required Transform atomHolder;
    public required Transform enemyHolder;
    /// <summary>The player's snake.</summary>
    public required Snake snake;
    public required OrthographicZoom zoomComp;
    public required RectTransform displaySeqHolder;
    public required UIContentLooper snakeSequenceLooper;
    public required JoystickControl joystickControl;
    public required BoostDisplay boostDisplay;
    public required ObjectRepositioner objectRepositioner;
    public required BgSpawner[] bgSpawners;
    public required StageOneBigText successText;
    public required StageOneBigText cellUnlockedText;
}
