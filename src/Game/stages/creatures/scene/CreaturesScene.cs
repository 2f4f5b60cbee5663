using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Stage 4's scene objects the manager works with, made by <see cref="CreaturesSceneBuilder"/> when the stage is
/// first shown and handed to <see cref="StageFourManager.SceneBuilt"/> once.
/// </summary>
public sealed class CreaturesScene
{
    public required UIFilledBar hpBar, enemyHpBar;
    public required UIText livesText, powerText, speedText, moveCountText;
    public required CreatureSceneManager sceneManager;
    public required ShinyButton moveButton, eatButton, fightButton, mateButton, spinButton, forageButton, upgradeSelectionSkipButton, deadContinueButton;
    public required SpinWheel spinWheel;
    public required GameObject spinWheelPanel;
    public required GameObject upgradeSelectionPanel;
    public required RectTransform upgradeSelectionContentParent;
    public required GameObject deadScreen;
    public required UIText deadGeneticsText, deadHelpText;
    public required ParticleSystem mateEffect, fightEffect;
    public required GameObject effectsHolder;
    /// <summary>The player's creature; the manager puts a fresh copy in its place at every start.</summary>
    public required Creature creature;
    public required AudioIntroRepeatOutro fightAudio;
}
