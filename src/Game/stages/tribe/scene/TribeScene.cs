using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Stage 5's scene objects the manager works with, made by <see cref="TribeSceneBuilder"/> when the stage is
/// first shown and handed to <see cref="StageFiveManager.SceneBuilt"/> once.
/// </summary>
public sealed class TribeScene
{
    /// <summary>The stage's scene objects; the stage stands still while they are hidden.</summary>
    public required GameObject stageObjects;
    public required ShinyButton nextWaveButton;
    public required GameObject tileTemplate, lineTemplate, pathLineTemplate, pathNumCreepsTemplate;
    public required GameObject gameOverScreen;
    public required UIText gameOverText;
    public required ShinyButton gameOverContinueButton;
    public required WaveDisplay waveDisplay;
    public required FilledBar hqPopBar;
    public required UIText populationText, oreText, woodText, moneyText;
    public required Transform gridHolder, buildingHolder, creepHolder, shotHolder, pathLinesHolder;
    public required TowerSelection towerSelection;
    /// <summary>The calm loop between waves; made on a worker thread and joined when ready.</summary>
    public required Task<AudioClip> ambientMusic;
}
