using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

public class InputServiceTests : IDisposable
{
    readonly GameRig rig = new();
    readonly InputService input;
    readonly HashSet<int> fingersOverUi = new();
    bool mouseOverUi;

    public InputServiceTests()
    {
        input = rig.Get<InputService>();
        rig.world.input.pointerOverUi = id => id == -1 ? mouseOverUi : fingersOverUi.Contains(id);
    }

    public void Dispose() => rig.Dispose();

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Mouse frames, one per step: "x,y" held at, "x,y up" released at, "x,y ui" held over the interface,
    /// "x,y up ui" released over it, "x,y*n" the same frame n times.
    /// </summary>
    void RunMouse(string script)
    {
        foreach (var raw in script.Split('|', StringSplitOptions.TrimEntries))
        {
            var step = raw;
            int times = 1;
            int star = step.IndexOf('*');
            if (star >= 0) { times = int.Parse(step[(star + 1)..], CultureInfo.InvariantCulture); step = step[..star]; }
            var parts = step.Split(' ');
            var xy = parts[0].Split(',');
            rig.input.MoveTo(F(xy[0]), F(xy[1]));
            if (parts.Contains("up")) rig.input.Release(); else rig.input.Press();
            mouseOverUi = parts.Contains("ui");
            rig.Frames(times);
        }
    }

    /// <summary>
    /// Touch frames: touches separated by ";" as "finger phase x,y" with phases B(egan) M(oved)
    /// S(tationary) E(nded); "-" is a frame without touches; "*n" repeats the frame.
    /// </summary>
    void RunTouch(string script)
    {
        rig.input.touchSupported = true;
        foreach (var raw in script.Split('|', StringSplitOptions.TrimEntries))
        {
            var step = raw;
            int times = 1;
            int star = step.IndexOf('*');
            if (star >= 0) { times = int.Parse(step[(star + 1)..], CultureInfo.InvariantCulture); step = step[..star]; }
            for (int n = 0; n < times; n++)
            {
                if (step != "-")
                    foreach (var t in step.Split(';', StringSplitOptions.TrimEntries))
                    {
                        var parts = t.Split(' ');
                        var xy = parts[2].Split(',');
                        var phase = parts[1] switch { "B" => TouchPhase.Began, "M" => TouchPhase.Moved, "S" => TouchPhase.Stationary, _ => TouchPhase.Ended };
                        rig.input.Touch(int.Parse(parts[0], CultureInfo.InvariantCulture), phase, F(xy[0]), F(xy[1]));
                    }
                rig.Frame();
            }
        }
    }

    [Theory]
    // A quick press and release: one click where it was released, in the frame of the release.
    [InlineData("10,10*5 | 10,10 up", "click 10,10@6")]
    // Moved no more than 1.5 px: still a click.
    [InlineData("10,10 | 11.5,10 | 11.5,10 up", "click 11.5,10@3")]
    // Moved further: a drag from where the press began, ended where it was released.
    [InlineData("10,10 | 12,10 | 40,10 | 40,10 up", "start 10,10@2; end 40,10@4")]
    // Held still for more than a second (61 frames of 1/60 s): a drag without any movement.
    [InlineData("10,10*60 | 10,10 | 10,10 up", "start 10,10@61; end 10,10@62")]
    [InlineData("10,10*60 | 10,10 up", "click 10,10@61")]
    // Pressed over the interface: counts from the frame it leaves, and starts there.
    [InlineData("10,10 ui*3 | 50,50 | 50,50 up", "click 50,50@5")]
    [InlineData("10,10 ui*3 | 50,50 | 80,50 | 80,50 up", "start 50,50@5; end 80,50@6")]
    // A held press that moves over the interface ends there as if released.
    [InlineData("10,10 | 10,10 ui | 10,10 up ui", "click 10,10@2")]
    [InlineData("10,10 | 30,10 | 60,10 ui | 60,10 up", "start 10,10@2; end 60,10@3")]
    public void MouseTable(string script, string expected)
    {
        RunMouse(script);
        Assert.Equal(expected, string.Join("; ", rig.events));
    }

    [Theory]
    // A tap: one click at release.
    [InlineData("0 B 10,10 | 0 S 10,10 | -", "click 10,10@3")]
    // A touch that moves: a drag, ended with the finger lifted.
    [InlineData("0 B 10,10 | 0 M 11,10 | 0 M 30,10 | -", "start 10,10@2; end 30,10@4")]
    // Began over the interface: neither click nor drag.
    [InlineData("0 B 10,10 ui | 0 M 40,10 | -", "")]
    // The first finger lifts while another is down and moving: the drag ends with a finger still down and
    // the held time restarts; the press the other finger took over never drags, and ends in a click.
    [InlineData("0 B 10,10 | 0 M 40,10 | 1 M 80,80 | 1 M 90,80 | -",
        "start 10,10@2; end 80,80 held@3; end 90,80 held@4; click 90,80@5")]
    // A pinch whose first finger came down alone: drag ends while two fingers are down, a click when the last lifts.
    [InlineData("0 B 10,10 | 0 S 10,10; 1 B 50,50 | 0 S 10,10; 1 S 60,60 | 0 E 10,10; 1 S 60,60 | 1 S 60,60 | -",
        "end 10,10 held@2; end 10,10 held@3; end 10,10 held@4; end 60,60 held@5; click 60,60@6")]
    // Three fingers end any drag every frame.
    [InlineData("0 B 10,10 | 0 M 40,10 | 0 S 40,10; 1 B 1,1; 2 B 2,2 | -", "start 10,10@2; end 40,10 held@3; click 40,10@4")]
    public void TouchTable(string script, string expected)
    {
        // "ui" after a touch marks that finger as over the interface for the whole script.
        script = MarkFingersOverUi(script);
        RunTouch(script);
        Assert.Equal(expected, string.Join("; ", rig.events));
    }

    string MarkFingersOverUi(string script)
    {
        var parts = script.Split('|');
        for (int i = 0; i < parts.Length; i++)
        {
            var touches = parts[i].Split(';');
            for (int t = 0; t < touches.Length; t++)
            {
                var s = touches[t].Trim();
                if (!s.EndsWith(" ui", StringComparison.Ordinal)) continue;
                fingersOverUi.Add(int.Parse(s.Split(' ')[0], CultureInfo.InvariantCulture));
                touches[t] = s[..^3];
            }
            parts[i] = string.Join(";", touches);
        }
        return string.Join("|", parts);
    }

    /// <summary>Notes, in its late update, whether the frame's click had already arrived.</summary>
    public class LateProbe : Component
    {
        public readonly List<(int frame, bool clickSeen)> lates = new();
        public bool clickSeen;
        protected override void LateUpdate()
        {
            lates.Add((Time.frameCount, clickSeen));
            clickSeen = false;
        }
    }

    [Fact]
    public void AClickReachesItsListenersInTheFrameOfTheRelease()
    {
        var probe = new GameObject("Probe").AddComponent<LateProbe>();
        int clickFrame = -1;
        rig.Get<ClickSignal>().AddListener(_ => { clickFrame = Time.frameCount; probe.clickSeen = true; });
        rig.input.MoveTo(100, 100).Press();
        rig.Frames(3);
        rig.input.Release();
        rig.Frame(); // the frame that reads the release
        int releaseFrame = Time.frameCount;
        Assert.Equal(releaseFrame, clickFrame);
        // Heard during that frame's updates, before its late updates.
        Assert.Contains((releaseFrame, true), probe.lates);
        Assert.Single(probe.lates, l => l.clickSeen);
    }

    [Fact]
    public void TheInterfaceFlagStaysUntilATouchBeginsElsewhere()
    {
        fingersOverUi.Add(0);
        RunTouch("0 B 10,10 | -");
        Assert.True(input.startedTouchOnSceneObject);
        Assert.True(input.IsPointerOverSceneObject()); // no touch: the flag answers
        RunTouch("- | 1 B 50,50 | -");
        Assert.False(input.startedTouchOnSceneObject);
        Assert.Equal(new[] { "click 50,50@5" }, rig.events);
    }

    [Fact]
    public void APinchZoomsByTheChangeOfFingerDistance()
    {
        var zooms = new List<float>();
        rig.input.touchSupported = true;
        void Frame(TouchPhase p0, float x0, TouchPhase p1, float x1)
        {
            rig.input.Touch(0, p0, x0, 0).Touch(1, p1, x1, 0);
            rig.Frame();
            zooms.Add(input.zoomDelta);
        }
        Frame(TouchPhase.Stationary, 0, TouchPhase.Began, 100);
        Frame(TouchPhase.Moved, 0, TouchPhase.Moved, 120);
        Frame(TouchPhase.Moved, 10, TouchPhase.Moved, 110);
        Assert.Equal(new[] { 0f, 20 * 0.05f, -20 * 0.05f }, zooms);
        Assert.Equal(3, rig.events.Count(e => e.StartsWith("end ") && e.Contains(" held")));
        rig.Frame();
        Assert.Equal(0f, input.zoomDelta);
    }

    [Fact]
    public void TheWheelZoomsOneStepPerUnit()
    {
        rig.Frame();
        Assert.Equal(0f, input.zoomDelta);
        rig.input.Scroll(2);
        rig.Frame();
        Assert.Equal(2f, input.zoomDelta);
        input.mouseZoomStep = 0.5f;
        Assert.Equal(1f, input.zoomDelta);
    }

    [Fact]
    public void QueriesAnswerNothingWhileATutorialPanelIsOpen()
    {
        var tutorial = rig.Get<TutorialModel>();
        var body = new GameObject("Target").AddComponent<BoxCollider2D>();
        body.size = new Vector2(100, 100);
        rig.input.MoveTo(270, 480).Press();
        rig.Frame();
        Assert.True(input.GetButtonDown("Fire1", true) && input.ButtonIsDown("Fire1", false));
        Assert.Equal((Vector2.Zero, 0), input.GetTouchDown(true));
        Assert.True(input.GetTouchBeganOnCollider(body, true));

        tutorial.paused = true;
        Assert.False(input.GetButtonDown("Fire1", true) || input.ButtonIsDown("Fire1", false));
        Assert.Null(input.GetTouchDown(false));
        Assert.False(input.GetTouchBeganOnCollider(body, false));
        rig.input.Release().Scroll(1);
        rig.Frame();
        Assert.False(input.GetButtonUp("Fire1", false));
        Assert.Null(input.GetTouchUp(false));
        // Positions and the zoom keep answering.
        Assert.Equal(Vector2.Zero, input.pointerWorldPosition);
        Assert.Equal(new Vector2(270, 480), input.GetTouchScreenPosition(3));
        Assert.Equal(1f, input.zoomDelta);
        // The press that was running when the panel opened counts as released then; a press while it is open gives nothing.
        Assert.Equal(new[] { "click 270,480@2" }, rig.events);
        rig.input.Press();
        rig.Frames(2);
        rig.input.Release();
        rig.Frame();
        Assert.Single(rig.events);
    }

    [Fact]
    public void TouchQueriesFindTheFirstTouchInPhaseAndSkipTheInterface()
    {
        fingersOverUi.Add(4);
        rig.input.touchSupported = true;
        rig.input.Touch(4, TouchPhase.Began, 270, 480).Touch(5, TouchPhase.Began, 270 + 96, 480).Touch(6, TouchPhase.Ended, 270, 480 + 96);
        rig.Frame();
        Assert.Equal((Vector2.Zero, 4), input.GetTouchDown(false));
        Assert.Equal((new Vector2(1, 0), 5), input.GetTouchDown(true));
        Assert.Equal((new Vector2(0, 1), 6), input.GetTouchUp(true));
        Assert.Equal(new Vector2(366, 480), input.GetTouchScreenPosition(5));
        Assert.Null(input.GetTouchScreenPosition(9));
        Assert.Equal(3, input.pointerPositions.Count);
        Assert.True(input.IsPointerOverSceneObject(4) && !input.IsPointerOverSceneObject(5));
        Assert.True(input.IsPointerOverSceneObject()); // the first touch's finger
    }

    [Fact]
    public void APressOnARealInterfacePanelGivesNoClickAndOneBesideItDoes()
    {
        // The toolkit's own answer, not the scripted one: a panel on the left of the screen's middle.
        rig.world.input.pointerOverUi = SevenAges.Engine.Ui.UiSystem.Of(rig.world).eventSystem.IsPointerOverGameObject;
        var canvasGo = GameObject.NewRect("Test Canvas");
        canvasGo.AddComponent<SevenAges.Engine.Ui.Canvas>();
        var panel = GameObject.NewRect("Panel", canvasGo.transform);
        panel.AddComponent<SevenAges.Engine.Ui.Image>();
        var rt = (RectTransform)panel.transform;
        rt.anchorMin = new Vector2(0f, 0.3f);
        rt.anchorMax = new Vector2(0.4f, 0.6f);
        rt.sizeDelta = Vector2.Zero;
        rig.Frame();
        rig.events.Clear();

        RunMouse("100,400 | 100,400 | 100,400 up");
        Assert.Empty(rig.events);
        Assert.True(input.IsPointerOverSceneObject(null));
        RunMouse("400,400 | 400,400 | 400,400 up");
        Assert.Single(rig.events);
        Assert.StartsWith("click 400,400", rig.events[0]);
    }

    [Fact]
    public void WorldPositionsGoThroughTheMainCamera()
    {
        var cam = rig.Get<CameraService>().Cam!;
        cam.transform.position = new Vector3(10, 20, -10);
        cam.orthographicSize = 10; // 48 px a unit on the 960 px tall screen
        Assert.Equal(new Vector2(11, 19), input.GetPointerWorldPosition(new Vector3(270 + 48, 480 - 48, 0)));
    }
}
