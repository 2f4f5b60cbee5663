using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Stage 6's scene objects the manager works with, made by <see cref="CivilisationSceneBuilder"/> when the stage
/// is first shown and handed to <see cref="StageSixManager.SceneBuilt"/> once.
/// </summary>
public sealed class CivilisationScene
{
    public required HexMapGenerator mapGenerator;
    public required HexGrid grid;
    public required CameraPanner camPanner;
    public required CityManager cityManager;
    public required TechManager techManager;
    public required HexPanelManager panelManager;
    public required ShinyButton buildQueueEmptyButton;
    /// <summary>The stage's music, made on a worker thread on first use.</summary>
    public required Func<Task<AudioClip>> music;
    /// <summary>The template of a map resource icon, pooled.</summary>
    public required GameObject resourceIconTemplate;
}
