using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Atoms;

/// <summary>
/// Stage 1's scene objects the manager works with, made by <see cref="AtomsSceneBuilder"/> when the stage is first
/// shown and handed to <see cref="StageOneManager.SceneBuilt"/> once.
/// </summary>
public sealed class AtomsScene
{
    public required GameObject atomTemplate;
    public required UIText goalText;
    public required UIText maxSizeText;
    public required AtomRenderer goalAtomRenderer;
    public required AtomRenderer maxSizeAtomRenderer;
    public required Transform particleHolder;
    public required GameObject colliderHolder;
    public required KillOutsideBounds killOutsideBounds;
    public required StageOneBigText warningText;
    public required StageOneBigText successText;
    /// <summary>Where new atoms appear.</summary>
    public required RectTransform stageRectTransform;
    public required GradientColor backgroundGradient;
    public required AudioClip substageCompleteSound;
    public required AudioClip sunquakeSound;
    /// <summary>The stage's song, made on a worker thread.</summary>
    public required Task<AudioClip> music;
}
