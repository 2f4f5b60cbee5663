using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Markers that keep their size through the view modes sleep between changes, and wake in time for each.</summary>
public class ZoomScaleTests
{
    sealed class ModeSwitch : Component
    {
        public Action? update, late;
        protected override void Update() { var a = update; update = null; a?.Invoke(); }
        protected override void LateUpdate() { var a = late; late = null; a?.Invoke(); }
    }

    sealed class SystemModeSwitch(int order) : IFrameSystem
    {
        public Action? update, late;
        public int Order => order;
        void IFrameSystem.Update() { var a = update; update = null; a?.Invoke(); }
        void IFrameSystem.LateUpdate() { var a = late; late = null; a?.Invoke(); }
    }

    static float Expected(GalaxyScalesWithZoom s, GalaxyViewMode mode) => s.scales.TryGetValue(mode, out var v) ? v : 1f;
    static float Scale(GalaxyScalesWithZoom s) => (s.overrideTransform ?? s.transform).localScale.X;

    /// <summary>
    /// The view mode changes in one of the places a frame can change it; each marker takes the new mode's scale in the
    /// LateUpdate that first runs after the change, as it did when every marker looked every frame (a change made in a
    /// LateUpdate reaches the markers after it in the next frame, as it reaches those before it).
    /// </summary>
    [Theory]
    [InlineData("between frames", false)]
    [InlineData("an Update", false)]
    [InlineData("a system's Update, beside the interface's clicks", false)]
    [InlineData("a LateUpdate", true)]
    [InlineData("a system's LateUpdate", true)]
    public void EveryMarkerTakesTheNewModesScaleInTheFrameItAlwaysDid(string where, bool nextFrame)
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var world = rig.host.World;
        m.scene!.galaxyTransitioner.TransitionToGalaxy(null, true);
        rig.Frames(60);
        var markers = m.scene.galaxySpawner.transform.root.GetComponentsInChildren<GalaxyScalesWithZoom>(false).ToList();
        Assert.True(markers.Count > 10);
        Assert.All(markers, s => Assert.True(s.updatesAsleep));
        Assert.All(markers, s => Assert.Equal(Expected(s, GalaxyViewMode.Galaxy), Scale(s)));

        var host = new GameObject("Mode switch");
        var sw = host.AddComponent<ModeSwitch>();
        var sys = new SystemModeSwitch(1000);
        world.AddSystem(sys);
        var late = GameObject.NewChild("Late marker", host.transform).AddComponent<GalaxyScalesWithZoom>();
        late.scales = new Dictionary<GalaxyViewMode, float> { [GalaxyViewMode.Galaxy] = 0.5f, [GalaxyViewMode.System] = 0.25f };
        rig.Frames(2);
        Assert.True(late.updatesAsleep);
        Assert.Equal(0.5f, Scale(late));

        void Switch() => model.viewMode = GalaxyViewMode.System;
        switch (where)
        {
            case "between frames": Switch(); break;
            case "an Update": sw.update = Switch; break;
            case "a LateUpdate": sw.late = Switch; break;
            case "a system's LateUpdate": sys.late = Switch; break;
            default: sys.update = Switch; break;
        }
        rig.Frame();
        var seen = nextFrame ? GalaxyViewMode.Galaxy : GalaxyViewMode.System;
        Assert.All(markers, s => Assert.Equal(Expected(s, seen), Scale(s)));
        Assert.Equal(Expected(late, seen), Scale(late));
        rig.Frame();
        Assert.All(markers.Append(late), s => Assert.Equal(Expected(s, GalaxyViewMode.System), Scale(s)));
        rig.Frame();
        Assert.All(markers.Append(late), s => Assert.True(s.updatesAsleep));

        // A new table, a marker switched off and on while asleep: each is applied at the next LateUpdate.
        late.scales = new Dictionary<GalaxyViewMode, float> { [GalaxyViewMode.System] = 0.75f };
        var off = markers[0];
        off.gameObject.SetActive(false);
        (off.overrideTransform ?? off.transform).localScale = new System.Numerics.Vector3(3f, 3f, 3f);
        off.gameObject.SetActive(true);
        rig.Frame();
        Assert.Equal(0.75f, Scale(late));
        Assert.Equal(Expected(off, GalaxyViewMode.System), Scale(off));
        Assert.True(off.updatesAsleep && late.updatesAsleep);
        model.viewMode = GalaxyViewMode.Galaxy;
        rig.Frame();
        Assert.All(markers, s => Assert.Equal(Expected(s, GalaxyViewMode.Galaxy), Scale(s)));
        Assert.Equal(1f, Scale(late));
    }
}
