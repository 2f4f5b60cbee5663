using SevenAges.Engine;

namespace SevenAges.Engine.Tests.Scene;

/// <summary>Screenshot requests: answered after the frame is drawn, with nothing when no picture can be had.</summary>
public sealed class FrameCaptureTests
{
    [Fact]
    public void A_request_is_answered_with_the_frame_drawn_after_it_and_only_once()
    {
        using var host = HeadlessBackend.CreateHost();
        var backend = (HeadlessBackend)host.Backend;
        var picture = new Texture2D(2, 2);
        int drawnAt = -1;
        backend.captureFrame = () => { drawnAt = backend.FramesPresented; return picture; };
        host.RunFrame();
        var answers = new List<Texture2D?>();
        FrameCapture.Of(host.World).Request(answers.Add);
        Assert.Empty(answers);
        host.RunFrame();
        Assert.Equal(2, drawnAt);
        Assert.Same(picture, Assert.Single(answers));
        host.RunFrame();
        Assert.Single(answers);
        Assert.Equal(2, drawnAt); // no more read-backs once nobody waits
    }

    [Fact]
    public void Headless_and_host_less_worlds_answer_with_no_picture()
    {
        using var host = HeadlessBackend.CreateHost();
        Texture2D? got = new Texture2D(1, 1);
        FrameCapture.Of(host.World).Request(t => got = t);
        host.RunFrame();
        Assert.Null(got);

        using var world = new World();
        world.MakeCurrent();
        bool answered = false;
        FrameCapture.Of(world).Request(t => answered = t == null);
        world.Step();
        Assert.True(answered);
    }
}
