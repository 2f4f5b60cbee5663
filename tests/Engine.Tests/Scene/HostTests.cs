/*
 * Drives a GameHost with a headless backend and scripted input, so frames run on demand without a
 * window. A test scripts input or sets a backend flag, calls RunFrame or Run, then reads the
 * static Input, Screen and Time, the captured log or the probe journal. The OnPresent hook lets a
 * test act in the middle of a frame, after the late updates. The journal is static and outlives
 * the test instance, so the constructor empties it before each test.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests;

[Collection(LifecycleProbe.Collection)]
public sealed class HostTests : IDisposable
{
    readonly GameHost host = HeadlessBackend.CreateHost(540, 960);
    readonly HeadlessBackend backend;
    readonly ScriptedInput input;
    readonly CapturedLog log = new();

    public HostTests()
    {
        backend = (HeadlessBackend)host.Backend;
        input = backend.Input;
        LifecycleProbe.journal.Clear();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_pointer_is_in_pixels_from_the_bottom_left()
    {
        input.MoveTo(10, 950);
        host.RunFrame();
        Assert.Equal(new Vector2(10, 950), Input.mousePosition);
        Assert.True(Input.mousePosition.Y > Screen.height / 2); // near the top of the window
        Assert.Equal(540, Screen.width);
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.safeArea);

        input.MoveTo(float.NaN, 3); // a broken reading keeps the last good position
        host.RunFrame();
        Assert.Equal(new Vector2(10, 950), Input.mousePosition);
    }

    [Fact]
    public void Buttons_are_down_and_up_for_one_frame_and_held_between()
    {
        // Each entry joins four readings: Fire1 down, held and up, then Fire2 held. The first
        // frame after the press gives "TrueTrueFalseFalse".
        var frames = new List<string>();
        void Read() => frames.Add($"{Input.GetButtonDown("Fire1")}{Input.GetButton("Fire1")}{Input.GetButtonUp("Fire1")}{Input.GetButton("Fire2")}");
        input.Press(0);
        host.RunFrame(); Read();
        host.RunFrame(); Read();
        // Both changes reach the same frame, so Fire1 reads as up and no longer held while Fire2
        // is already held.
        input.Release(0).Press(1);
        host.RunFrame(); Read();
        host.RunFrame(); Read();
        Assert.Equal(new[] { "TrueTrueFalseFalse", "FalseTrueFalseFalse", "FalseFalseTrueTrue", "FalseFalseFalseTrue" }, frames);
        Assert.True(Input.GetMouseButton(1));

        Assert.False(Input.GetButton("Jump"));
        Assert.Contains(log.Errors, m => m.Contains("Input button Jump is not set up"));
        // No frame runs after this call: the bad button number is reported at once, not when the
        // input is delivered.
        input.Press(7);
        Assert.Contains(log.Errors, m => m.Contains("No mouse button 7"));
    }

    [Fact]
    public void Keys_text_wheel_and_touches()
    {
        input.KeyDown(KeyCode.Space).Type("hé").Scroll(2).Touch(3, TouchPhase.Began, 5, 6);
        host.RunFrame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.Equal("hé", Input.inputString);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(new Vector2(5, 6), Input.GetTouch(0).position);
        Assert.Equal(3, Input.GetTouch(0).fingerId);

        // Only the key release is scripted for the second frame. Text, wheel and touches must
        // therefore empty by themselves, the touch even without an Ended phase.
        input.KeyUp(KeyCode.Space);
        host.RunFrame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal("", Input.inputString);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Interface_hook_and_clipboard_go_through_the_world()
    {
        Assert.False(Input.IsPointerOverUi());
        // The call without an argument reaches the hook as id -1, which is why it answers true
        // here and id 2 does not. With no hook set the answer was false.
        host.World.input.pointerOverUi = id => id == -1;
        Assert.True(Input.IsPointerOverUi());
        Assert.False(Input.IsPointerOverUi(2));
        host.World.input.clipboard = "copied";
        Assert.Equal("copied", backend.Clipboard);
    }

    [Fact]
    public void A_frame_presents_after_drawing_and_before_the_end_of_frame()
    {
        var order = new List<string>();
        LifecycleProbe.On(new GameObject("P"), "p", (_, what) => { if (what is "LateUpdate" or "OnDestroy") order.Add(what); });
        backend.OnPresent = w =>
        {
            order.Add("present");
            // Destroy is deferred, so OnDestroy comes after "present" in the list. The throw below
            // must neither stop that cleanup nor keep the frame from being counted.
            EngineObject.Destroy(w.Roots[0]);
            throw new InvalidOperationException("gpu lost");
        };
        host.RunFrame();
        Assert.Equal(new[] { "LateUpdate", "present", "OnDestroy" }, order);
        Assert.Contains(log.Errors, m => m.StartsWith("Drawing the frame failed") && m.Contains("gpu lost"));
        Assert.Equal(1, backend.FramesPresented);
    }

    [Fact]
    public void Focus_follows_the_backend_and_closing_runs_quit_once()
    {
        LifecycleProbe.On(new GameObject("P"), "p");
        host.RunFrame();
        backend.HasFocus = false;
        host.RunFrame();
        backend.IsPaused = true;
        host.RunFrame();
        host.RunFrame();
        backend.IsPaused = false;
        int frames = 0;
        // Four frames have run by now, the paused ones included. Run adds three before the close
        // request ends it, which gives the 7 checked below.
        backend.OnPresent = _ => { if (++frames == 3) backend.CloseRequested = true; };
        host.Run();
        host.Quit();
        var calls = LifecycleProbe.Take().Where(c => !c.EndsWith("Update")).ToArray();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Focus:False", "p.Pause:True", "p.Pause:False", "p.Quit" }, calls);
        Assert.Equal(7, backend.FramesPresented);
        Assert.Equal(7, Time.frameCount);
    }

    [Fact]
    public void A_quit_request_from_another_thread_stops_the_loop()
    {
        backend.OnPresent = _ =>
        {
            if (Time.frameCount != 2) return;
            var t = new Thread(host.RequestQuit); // as a signal handler would
            t.Start();
            // Joining makes sure the request has arrived before frame 2 finishes presenting;
            // otherwise the loop could run on to a third frame.
            t.Join();
        };
        host.Run();
        Assert.True(host.QuitRequested);
        Assert.Equal(2, Time.frameCount);
        // The request stays in force after Run returns, so none of these five frames runs.
        host.RunFrames(5);
        Assert.Equal(2, Time.frameCount);
    }
}
