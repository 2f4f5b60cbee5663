/*
 * Tests running a world's first frame before there is a host, and what GameHost then does with it.
 * Scene sets up a Counter that writes its calls and frame numbers to the journal, FirstFrameAhead
 * runs frame 1, and the host's first RunFrame either draws that frame or ends it undrawn. The
 * journal shows whether a frame ran twice, the backend counts frames presented, and the log counts
 * the "First frame drawn" lines.
 */
namespace SevenAges.Engine.Tests;

public sealed class FirstFrameAheadTests : IDisposable
{
    readonly CapturedLog log = new();
    readonly World world = new();
    readonly List<string> journal = new();

    sealed class Counter : Component
    {
        public List<string>? journal;
        public GameObject? doomed;
        protected internal override void Start() => journal?.Add("Start " + Time.frameCount);
        protected internal override void Update()
        {
            journal?.Add("Update " + Time.frameCount);
            // Destruction waits for the end of the frame, so the tests can tell from this object
            // whether the host ended the frame it was given.
            if (doomed != null) { Destroy(doomed); doomed = null; }
        }
    }

    public FirstFrameAheadTests()
    {
        world.clock.UseFrameTimeAsRealTime();
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    GameObject Scene()
    {
        var doomed = new GameObject("Doomed");
        var c = new GameObject("Counter").AddComponent<Counter>();
        c.journal = journal;
        c.doomed = doomed;
        return doomed;
    }

    int FirstFrameLines => log.lines.Count(l => l.message.StartsWith("First frame drawn", StringComparison.Ordinal));

    [Fact]
    public async Task A_first_frame_run_ahead_on_a_worker_is_drawn_by_the_host_once_and_not_run_again()
    {
        var doomed = Scene();
        // Awaited, so the worker is done with the world before the host takes it over.
        await Task.Run(() => FirstFrameAhead.Of(world).Run(world, 540, 960));
        Assert.Equal(["Start 1", "Update 1"], journal);

        var backend = new HeadlessBackend();
        using var host = new GameHost(backend, world);
        host.RunFrame();
        Assert.Equal(1, backend.FramesPresented);
        Assert.Equal(1, FirstFrameLines);
        Assert.Equal(["Start 1", "Update 1"], journal);
        Assert.True(doomed.isDestroyed); // the frame was ended
        host.RunFrame();
        Assert.Equal(["Start 1", "Update 1", "Update 2"], journal);
        Assert.Equal(2, backend.FramesPresented);
        Assert.Equal(1, FirstFrameLines);
    }

    [Fact]
    public void A_frame_laid_out_for_another_size_than_the_window_is_ended_undrawn_and_the_next_is_the_first_drawn()
    {
        var doomed = Scene();
        FirstFrameAhead.Of(world).Run(world, 540, 960);
        var backend = new HeadlessBackend { ScreenWidth = 1280, ScreenHeight = 720 };
        using var host = new GameHost(backend, world);
        host.RunFrame();
        // Laid out for 540 x 960 but the window is 1280 x 720, so this call presents nothing;
        // frame 2 below is the first one shown.
        Assert.Equal(0, backend.FramesPresented);
        Assert.Equal(0, FirstFrameLines);
        Assert.True(doomed.isDestroyed);
        host.RunFrame();
        Assert.Equal(["Start 1", "Update 1", "Update 2"], journal);
        Assert.Equal(1, backend.FramesPresented);
        Assert.Equal(1, FirstFrameLines);
        Assert.Equal(1280, world.screenWidth);
    }
}
