using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Stage 7's scene objects the manager works with, made by <see cref="GalaxySceneBuilder"/> when the stage is first
/// shown and handed to <see cref="StageSevenManager.SceneBuilt"/> once.
/// </summary>
public sealed class GalaxyScene
{
    /// <summary>The stage's scene objects; the clock runs only while they are shown.</summary>
    public required GameObject stageObjects;
    public required GalaxyGenerator galaxyGenerator;
    public required GalaxySpawner galaxySpawner;
    public required CameraPanner camPanner;
    public required GalaxyTransitioner galaxyTransitioner;
    public required CelestialManager celestialManager;
    public required StarManager starManager;
    public required GalaxyResourceSelect resourcePicker;
    public required GalaxyRouteManager galaxyRouteManager;
    public required GalaxyTransportShipsManager transportShipsManager;
    public required GalaxyClock galaxyClock;
    /// <summary>Where ship objects are placed.</summary>
    public required Transform shipHolder;
    public required AudioClip buildingFinishedClip;
    public required AudioClip systemColonizedClip;
    /// <summary>The stage's music, made on a worker thread: the audio service plays it once it is ready.</summary>
    public required Func<Task<AudioClip>> music;
}
