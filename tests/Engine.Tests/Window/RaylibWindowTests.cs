using System.Numerics;
using SevenAges.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibWindowTests
{
    readonly RaylibBackend backend;

    public RaylibWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void OpensPortraitAndPresentsFrames()
    {
        using var world = new World();
        Assert.Equal(540, backend.ScreenWidth);
        Assert.Equal(960, backend.ScreenHeight);
        Assert.False(backend.CloseRequested);
        backend.CaptureNextFrame();
        backend.Present(world);
        var shot = backend.LastCapture;
        Assert.NotNull(shot);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
    }

    [Theory]
    [InlineData(0, 0, 0, 960)]
    [InlineData(100, 200, 100, 760)]
    [InlineData(539, 959, 539, 1)]
    public void PointerCountsUpFromTheBottom(int x, int yFromTop, float expectX, float expectY)
    {
        RL.SetMousePosition(x, yFromTop);
        var snapshot = new InputSnapshot();
        backend.PollInput(snapshot);
        Assert.Equal(new Vector2(expectX, expectY), snapshot.pointer);
    }
}
