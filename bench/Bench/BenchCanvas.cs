using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Bench;

/// <summary>The widget benches' screen: a portrait world of 540 by 960 with one scaled canvas.</summary>
static class BenchCanvas
{
    public static World NewWorld(out RectTransform canvas)
    {
        Log.WriteToConsole = false;
        var world = new World { screenWidth = 540, screenHeight = 960 };
        var canvasGo = GameObject.NewRect("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvas = (RectTransform)canvasGo.transform;
        return world;
    }

    /// <summary>Rests the pointer mid-screen and steps a few frames so layout and first steps are done.</summary>
    public static void Settle(World world, int frames)
    {
        world.input.Apply(new InputSnapshot { pointer = new Vector2(270, 480) });
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
    }
}
