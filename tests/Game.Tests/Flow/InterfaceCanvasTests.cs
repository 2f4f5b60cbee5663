/*
 * Checks that the canvas handed out by injection is the scene's root canvas, and that the canvases
 * directly below it cover it exactly while sorting on their own.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Flow;

public class InterfaceCanvasTests
{
    [Fact]
    public void TheInterfaceCanvasIsBoundAndTheCanvasesBelowItFillItAsLayersOfTheirOwn()
    {
        using var f = new FlowFixture().Start();
        var root = f.scene.cameraCanvas.GetComponent<Canvas>()!;
        Assert.Same(root, Context.Of(f.world)!.injectionBinder.GetInstance<Canvas>());
        Assert.True(root.isRootCanvas);
        var rootRect = (RectTransform)root.transform;
        // Only direct children are looked at, and OfType drops those without a canvas, for which
        // GetComponent gives null.
        var layers = f.scene.cameraCanvas.transform.Children.Select(c => c.GetComponent<Canvas>()).OfType<Canvas>().ToList();
        Assert.Contains(layers, c => c.name == "StageButtonsCanvas");
        Assert.Contains(layers, c => c.name == "TutorialCanvas");
        Assert.Contains(layers, c => c.name == "MenuCanvas");
        foreach (var c in layers)
        {
            // The canvas name is the failure message, since the loop covers several layers.
            Assert.True(c.overrideSorting, c.name);
            var rt = (RectTransform)c.transform;
            Assert.Equal(rootRect.rect.size, rt.rect.size);
            Assert.Equal(rootRect.position, rt.position);
        }
    }
}
