/*
 * Tests behaviours that depend on services of the running game, so the whole scene is built into
 * the World and services are taken from its context. The culling tests put a row of children at
 * known x positions and compare which are active after the view is measured or moved. The colour
 * test sends stage transition signals and compares the results with the palettes.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Behaviours;

/// <summary>Behaviours that take the camera or the palettes from the game's context.</summary>
public class SceneViewBehaviourTests : IDisposable
{
    readonly World world = new();
    readonly GameScene scene;

    public SceneViewBehaviourTests() => scene = GameSceneBuilder.Build(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The context is found through the world, so the scene must have been built into it first; the
    /// constructor sees to that.
    /// </summary>
    T Get<T>() where T : class => Context.Of(world)!.injectionBinder.GetInstance<T>()!;
    Camera Cam => Get<CameraService>().Cam!;

    /// <summary>
    /// Puts the holder beside the stages in the scene tree, with one child per x in the given
    /// order, so the flags from Active line up with the arguments.
    /// </summary>
    GameObject Holder(string name, params float[] xs)
    {
        var holder = GameObject.NewChild(name, scene.stages.transform.parent!);
        foreach (var x in xs)
        {
            var c = GameObject.NewChild("c", holder.transform);
            c.transform.localPosition = new Vector3(x, 0, 0);
        }
        return holder;
    }

    static bool[] Active(GameObject holder) => holder.transform.Children.Select(c => c.gameObject.activeSelf).ToArray();

    [Fact]
    public void Children_outside_the_camera_view_go_inactive_until_it_moves_or_the_watcher_is_disabled()
    {
        // One frame runs before the camera's world rectangle is read.
        world.Step();
        var view = Get<CameraService>().cameraWorldRect;
        float edge = view.xMax;
        var holder = Holder("watched", 0f, edge + 0.5f, edge + 1.5f);
        var watcher = holder.AddComponent<DeactivateChildrenOutsideCamera>();
        watcher.childrenToWatch = holder.transform;
        watcher.margin = new Vector2(1f, 0f);
        // The fields were set after the component was added. Switching it off and on makes it
        // check the children again with those values, with no step needed.
        watcher.enabled = false;
        watcher.enabled = true;
        // The margin widens the view by 1, so the child 0.5 past the edge stays active and the one
        // 1.5 past it does not.
        Assert.Equal(new[] { true, true, false }, Active(holder));

        // A camera that stands still leaves the children alone.
        holder.transform.GetChild(2).gameObject.SetActive(true);
        world.Step();
        Assert.True(holder.transform.GetChild(2).gameObject.activeSelf);

        Cam.transform.position += new Vector3(-10f, 0, 0);
        world.Step();
        world.Step();
        Assert.Equal(new[] { false, false, false }, Active(holder));

        watcher.enabled = false;
        Assert.Equal(new[] { true, true, true }, Active(holder));
    }

    [Fact]
    public void Children_beyond_half_the_view_width_by_local_x_go_inactive_and_the_edge_stays()
    {
        world.Step();
        float half = Get<CameraService>().cameraWorldRect.width / 2f;
        // The two children exactly at half the width must stay active; those 0.01 further out must
        // not.
        var holder = Holder("row", -half, 0f, half, half + 0.01f, -half - 0.01f);
        holder.transform.position = new Vector3(100f, 0, 0); // local x counts, not the world
        holder.AddComponent<DisableChildrenOutsideScreenSize>();
        world.Step();
        Assert.Equal(new[] { true, true, true, false, false }, Active(holder));
    }

    [Fact]
    public void Stage_colours_follow_the_transition_start()
    {
        var palettes = Get<PaletteService>();
        var camBg = scene.gameSystems.GetComponent<CameraBgColor>()!;
        var canvas = GameObject.NewRect("c");
        canvas.AddComponent<Canvas>();
        var top = GameObject.NewRect("top", canvas.transform).AddComponent<VectorImage>();
        var topBg = top.gameObject.AddComponent<TopBgColor>();
        topBg.bgImage = top;

        Get<StageTransitionStartSignal>().Dispatch(new StageTransitionData { stage = 3 });
        // Stages count from 1 and palette entries from 0, so stage 3 takes colour 2.
        Assert.Equal(palettes.cameraBackground!.GetColor(2), Cam.backgroundColor);
        Assert.Equal(palettes.topBg!.GetColor(2), top.color);
        Get<StageTransitionStartSignal>().Dispatch(new StageTransitionData { stage = 7 });
        Assert.Equal(palettes.cameraBackground!.GetColor(6), Cam.backgroundColor);

        // Once its object is destroyed, CameraBgColor must no longer react to the signal. If it
        // did, stage 1 would set colour 0 below.
        EngineObject.DestroyImmediate(camBg.gameObject);
        Get<StageTransitionStartSignal>().Dispatch(new StageTransitionData { stage = 1 });
        Assert.Equal(palettes.cameraBackground!.GetColor(6), Cam.backgroundColor);
    }
}
