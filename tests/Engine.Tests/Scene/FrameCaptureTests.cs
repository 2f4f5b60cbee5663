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
        var answers = new List<CapturedFrame?>();
        FrameCapture.Of(host.World).Request(answers.Add);
        Assert.Empty(answers);
        host.RunFrame();
        Assert.Equal(2, drawnAt);
        Assert.Same(picture.pixels, Assert.Single(answers)!.pixels);
        host.RunFrame();
        Assert.Single(answers);
        Assert.Equal(2, drawnAt); // no more read-backs once nobody waits
    }

    [Fact]
    public void Headless_and_host_less_worlds_answer_with_no_picture()
    {
        using var host = HeadlessBackend.CreateHost();
        CapturedFrame? got = CapturedFrame.Of(new Texture2D(1, 1));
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

    [Fact]
    public void A_read_back_buffer_is_handed_out_again_only_once_every_receiver_has_let_it_go()
    {
        var pool = new CapturedFrame.Pool();
        var capture = new FrameCapture();
        CapturedFrame? kept = null;
        capture.Request(f => { kept = f; f!.Hold(); });
        capture.Request(_ => { }); // reads it during the answer only
        var first = pool.Rent(4, 2);
        capture.Deliver(first);
        Assert.Same(first, kept);
        Assert.True(first.isHeld);
        // A second screenshot while the first is still being worked on gets a buffer of its own.
        var second = pool.Rent(4, 2);
        Assert.NotSame(first.pixels, second.pixels);
        capture.Request(_ => { });
        capture.Deliver(second);
        Assert.False(second.isHeld);
        Assert.Same(second.pixels, pool.Rent(4, 2).pixels);

        first.Release();
        Assert.False(first.isHeld);
        Assert.Throws<InvalidOperationException>(first.Release);
        Assert.Throws<InvalidOperationException>(first.Hold);
        // Another size (the window resized) never gets an old buffer.
        Assert.Equal(6 * 3 * 4, pool.Rent(6, 3).pixels.Length);
        Assert.NotSame(first.pixels, pool.Rent(4, 2).pixels);

        // Delivered with nobody waiting, the frame still goes back.
        var unasked = pool.Rent(4, 2);
        capture.Deliver(unasked);
        Assert.False(unasked.isHeld);
    }

    [Theory]
    [InlineData(540, 960, 1024, 1024, 540, 960)]
    [InlineData(1280, 720, 1024, 1024, 1024, 576)]
    [InlineData(1080, 1920, 1024, 1024, 576, 1024)]
    [InlineData(7, 5, 3, 3, 3, 2)]
    public void A_frames_picture_is_its_own_opaque_copy_fitted_as_a_picture_of_the_same_pixels_would_be(int w, int h, int maxW, int maxH, int pw, int ph)
    {
        var rng = new System.Random(w * 31 + h);
        var bytes = new byte[w * h * 4];
        rng.NextBytes(bytes);
        var frame = new CapturedFrame(w, h, bytes);
        var opaque = new Texture2D(w, h);
        bytes.CopyTo(opaque.pixels, 0);
        for (int i = 3; i < opaque.pixels.Length; i += 4) opaque.pixels[i] = 255;
        var expected = TextureScaling.FitWithin(opaque, maxW, maxH);

        var picture = frame.FitWithin(maxW, maxH);
        Assert.Equal((pw, ph), (picture.width, picture.height));
        Assert.Equal(expected.pixels, picture.pixels);
        Assert.Equal("Screenshot", picture.name);
        // The frame's buffer is reused by the next read-back: the picture must not change with it.
        Array.Fill(bytes, (byte)1);
        Assert.Equal(expected.pixels, picture.pixels);
    }
}
