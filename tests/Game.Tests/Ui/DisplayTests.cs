/*
 * Checks a resource cost display and a backdrop that scales with the camera's view.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

public sealed class DisplayTests
{
    /// <summary>
    /// Without an available amount the text keeps its 0.5 gray. Having exactly the cost, 1500,
    /// counts as enough and gives a red channel of 1; one less gives 0.267.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f, "1,500")]
    [InlineData(1500, 1f, "1,500")]
    [InlineData(1499, 0.267f, "1,500")]
    public void ResourceDisplayColoursTheAmountOnlyWithAnAvailableAmount(int? available, float red, string text)
    {
        Assets.Clear();
        using var w = new UiWorld();
        var icon = TextureRaster.CreateCircle(16, Color.white);
        // The icon is registered under the path for wood, so the loader finds this very instance
        // and no file is needed.
        Assets.Register(GameResource.resourceIconPaths[GameResourceType.Wood], icon);
        var d = WidgetFactory.CreateResourceDisplay(w.root);
        d.costText!.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        d.resource = new GameResource { type = GameResourceType.Wood, amount = 1500 };
        d.loader = new ResourceLoaderService();
        d.availableAmount = available;
        d.numberFormat = NumberFormatLength.Normal;
        d.Init();
        Assert.Same(icon, d.resourceIcon!.sprite);
        Assert.Equal(1500.Format(NumberFormatLength.Normal), d.costText.text);
        Assert.Equal(red, d.costText.color.r, 2);
        _ = text;
        Assets.Clear();
    }

    [Fact]
    public void ScaleToScreenSizeFollowsTheCameraRectangle()
    {
        using var g = new GameWorld();
        var go = new GameObject("Backdrop");
        go.transform.localScale = new Vector3(1, 1, 7);
        var s = go.AddComponent<ScaleToScreenSize>();
        s.percentage = new Vector2(0.5f, 1f);
        s.additionalMargin = new Vector2(1f, 2f);
        g.Step();
        var r = g.Get<CameraService>().cameraWorldRect;
        // Each axis is the camera size times its percentage, plus the margin. Z keeps its 7 until
        // controlZ is set, and then takes the same value as Y.
        Assert.Equal(r.width * 0.5f + 1f, go.transform.localScale.X, 3);
        Assert.Equal(r.height + 2f, go.transform.localScale.Y, 3);
        Assert.Equal(7f, go.transform.localScale.Z);
        s.controlZ = true;
        g.Step();
        Assert.Equal(r.height + 2f, go.transform.localScale.Z, 3);
    }
}
