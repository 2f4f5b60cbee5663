using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The report's screenshot made on a worker from a read-back buffer that the next screenshot reuses.</summary>
public sealed class ReportScreenshotTests
{
    static CapturedFrame Frame(CapturedFrame.Pool pool, Color color)
    {
        var f = pool.Rent(64, 32);
        for (int i = 0; i < f.pixels.Length; i += 4)
            (f.pixels[i], f.pixels[i + 1], f.pixels[i + 2], f.pixels[i + 3]) = ((byte)(color.r * 255), (byte)(color.g * 255), (byte)(color.b * 255), 0);
        return f;
    }

    [Fact]
    public void The_menu_closed_and_opened_again_while_a_picture_is_made_keeps_only_the_second_and_every_buffer_goes_back()
    {
        var pool = new CapturedFrame.Pool();
        var capture = new FrameCapture();
        var client = new UserReportClient { frameCapture = capture };

        client.TakeScreenshot(1024, 1024);
        var first = Frame(pool, Color.red);
        capture.Deliver(first);
        // Closed and opened again before the first picture is ready.
        client.ClearScreenshots();
        client.TakeScreenshot(1024, 1024);
        var second = Frame(pool, Color.blue);
        if (first.isHeld) Assert.NotSame(first.pixels, second.pixels);
        capture.Deliver(second);

        UserReport? report = null;
        client.CreateUserReport(r => report = r);
        Assert.True(Patience.Until(() => report != null, Patience.Short, client.Update, pauseMilliseconds: 2), "no report");
        var picture = Assert.Single(report!.screenshots).picture;
        Assert.Equal((64, 32), (picture.width, picture.height));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), picture.GetPixel(5, 5));
        Assert.True(Patience.Until(() => !first.isHeld && !second.isHeld, Patience.Short, () => { }, pauseMilliseconds: 2), "a buffer was kept");

        // The next read-back fills a buffer a picture was made from: the report's picture stays as it was.
        var next = Frame(pool, Color.green);
        Assert.True(ReferenceEquals(next.pixels, first.pixels) || ReferenceEquals(next.pixels, second.pixels));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), picture.GetPixel(5, 5));
    }
}
