using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Builds the game's scene into a world. Everything is composed below an inactive root and then
/// activated at once, so the root's context is built first and every component is injected before
/// its own Awake runs.
/// </summary>
public static class GameSceneBuilder
{
    public static GameScene Build(World world)
    {
        world.MakeCurrent();
        var root = new GameObject("Game");
        root.SetActive(false);
        var signalsRoot = root.AddComponent<GameSignalsRoot>();

        var scene = new GameScene
        {
            root = root,
            gameSystems = GameObject.NewChild("GameSystems", root.transform),
            cameraCanvas = GameObject.NewRect("Camera Canvas", root.transform),
            audioSystem = GameObject.NewChild("AudioSystem", root.transform),
            stageManagers = GameObject.NewChild("StageManagers", root.transform),
            stages = GameObject.NewChild("Stages", root.transform),
        };

        scene.gameSystems.AddComponent<StatsSystem>();
        scene.gameSystems.AddComponent<ObjectPool>();
        scene.gameSystems.AddComponent<InputService>();
        scene.gameSystems.AddComponent<CameraService>();
        WidgetSceneBuilder.Build(scene);
        AddMainCamera(root);
        AddAudio(scene.audioSystem);
        AddStageManagers(scene);
        FlowSceneBuilder.Build(scene);
        MetaSceneBuilder.Build(scene);
        AddInterfaceCanvas(scene.cameraCanvas);

        signalsRoot.scene = scene;
        root.SetActive(true);
        return scene;
    }

    public const int sfxSourceCount = 8;

    // One music source and a row of effect sources, each on a child of its own.
    static void AddAudio(GameObject audioSystem)
    {
        var audio = audioSystem.AddComponent<AudioService>();
        audio.musicSource = GameObject.NewChild("Music", audioSystem.transform).AddComponent<AudioSource>();
        audio.sfxSources = new AudioSource[sfxSourceCount];
        for (int i = 0; i < sfxSourceCount; i++)
            audio.sfxSources[i] = GameObject.NewChild("Sfx " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), audioSystem.transform).AddComponent<AudioSource>();
    }

    // Every stage is drawn through this one orthographic camera; CameraService hands it out. The shake
    // moves the holder, so whatever places the camera itself (panning, resets) keeps its own position.
    static void AddMainCamera(GameObject root)
    {
        var holder = GameObject.NewChild("Camera Holder", root.transform);
        holder.AddComponent<CameraMovementView>().shakerHolder = holder;
        var go = GameObject.NewChild("Main Camera", holder.transform);
        go.tag = "MainCamera";
        go.transform.position = Constants.defaultCameraPosition;
        go.AddComponent<Camera>().orthographicSize = Constants.defaultCameraOrthoSize;
    }

    // The interface canvas fits the window from the portrait reference; the canvases below it (stage
    // buttons, tutorials, menu, floating texts) fill it and keep their own sorting orders as layers.
    static void AddInterfaceCanvas(GameObject cameraCanvas)
    {
        cameraCanvas.AddComponent<Canvas>();
        cameraCanvas.AddComponent<CanvasScaler>();
        foreach (var child in cameraCanvas.transform.Children)
        {
            var canvas = child.GetComponent<Canvas>();
            if (canvas == null || child is not RectTransform rt) continue;
            canvas.overrideSorting = true;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            rt.localScale = Vector3.One;
        }
    }

    // Every stage's manager exists from the start, so it hears the other stages' signals; its scene
    // objects are built when the stage is first shown (StageTransitionService.BuildStage).
    static void AddStageManagers(GameScene scene)
    {
        foreach (var stage in GameStages.all)
        {
            string name = stage.number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var holder = GameObject.NewChild(name, scene.stageManagers.transform);
            holder.SetActive(false);
            var objects = GameObject.NewChild(name, scene.stages.transform);
            objects.SetActive(false);
            stage.AddManager(holder);
            stage.RegisterAssets();
        }
    }
}
