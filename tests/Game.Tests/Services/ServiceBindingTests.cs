/*
 * Builds the whole game and checks that the container hands out the very components that sit in
 * the scene, and that services hold one another through their injected fields. Identity is
 * compared, because a second instance would pass a null check while keeping state of its own. Two
 * frames then run and the log is searched for binding trouble.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Services;

public class ServiceBindingTests
{
    [Fact]
    public void TheServicesAreBoundAndInjectedWithTheScenesInstances()
    {
        // Opened before the rig, so that messages logged while the game is being built are caught
        // as well.
        using var log = new LogCapture();
        using var rig = new GameRig();
        var systems = rig.scene.gameSystems;
        Assert.Same(systems.GetComponent<InputService>(), rig.Get<InputService>());
        Assert.Same(systems.GetComponent<CameraService>(), rig.Get<CameraService>());
        Assert.Same(systems.GetComponent<ObjectPool>(), rig.Get<ObjectPool>());
        Assert.Same(rig.scene.audioSystem.GetComponent<AudioService>(), rig.Get<AudioService>());

        var input = rig.Get<InputService>();
        Assert.Same(rig.Get<CameraService>(), input.cameraService);
        Assert.Same(rig.Get<TutorialModel>(), input.tutorialModel);
        var audio = rig.Get<AudioService>();
        Assert.Same(rig.Get<SettingsDataModel>(), audio.settings);
        Assert.Equal(GameSceneBuilder.sfxSourceCount, audio.sfxSources.Length);
        Assert.NotNull(audio.musicSource);

        var spawner = rig.Get<SpawnService>();
        Assert.Same(rig.Get<ObjectPool>(), spawner.objectPool);
        Assert.Same(rig.Get<ResourceLoaderService>(), spawner.loader);
        // Asked for twice: users of the changer must share one instance, since it remembers the
        // values it has written.
        Assert.Same(rig.Get<StringChanger>(), rig.Get<StringChanger>());
        Assert.NotNull(rig.Get<PaletteService>().primary);
        Assert.NotNull(rig.Get<CameraService>().Cam);

        rig.Frames(2);
        string[] mine = { "PaletteService", "ResourceLoaderService", "AudioService", "InputService", "SpawnService", "StringChanger", "CameraService", "ObjectPool" };
        // Warnings are matched whole and only for the services listed, so one about another
        // service does not fail the test. An error fails it by merely mentioning one of them.
        Assert.DoesNotContain(log.Of(LogLevel.Warning), w => mine.Any(m => w == "Service not built yet: " + m));
        Assert.DoesNotContain(log.Of(LogLevel.Error), e => mine.Any(e.Contains) || e.Contains("camera"));
    }
}
