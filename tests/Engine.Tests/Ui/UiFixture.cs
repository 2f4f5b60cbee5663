/*
 * Gives the interface tests a world with one canvas, scripted input and short helpers for adding
 * elements. Tests queue input, then call Step, which carries it into the world and runs a frame.
 * Dispose ends the world.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

/// <summary>A world with one overlay canvas at a chosen window size; constant pixel size unless scaled.</summary>
sealed class UiFixture : IDisposable
{
    public readonly World world;
    public readonly Canvas canvas;
    public readonly RectTransform root;
    public readonly ScriptedInput input = new();
    readonly InputSnapshot snapshot = new();

    public UiFixture(int width = 750, int height = 1334, bool scaler = false)
    {
        // The world comes first because NewRect is not told which world to use.
        world = new World { screenWidth = width, screenHeight = height };
        var go = GameObject.NewRect("Canvas");
        canvas = go.AddComponent<Canvas>();
        if (scaler) go.AddComponent<CanvasScaler>();
        root = (RectTransform)go.transform;
        // Sizes the root now, so elements can be measured before the first frame.
        UiSystem.Of(world).ForceUpdateCanvases();
    }

    public UiSystem ui => UiSystem.Of(world);

    public RectTransform Rect(string name, Transform? parent = null, float w = 100, float h = 100)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent ?? root).transform;
        // This is the final size only while the anchors meet in one point.
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public T Add<T>(string name, Transform? parent = null, float w = 100, float h = 100) where T : Component, new() =>
        Rect(name, parent, w, h).gameObject.AddComponent<T>();

    /// <summary>Runs one frame with the scripted input.</summary>
    public void Step(float dt = 1f / 60f)
    {
        // Input has to be applied before the world steps, or the frame would not see it.
        input.WriteTo(snapshot);
        world.input.Apply(snapshot);
        world.Step(dt);
    }

    public void Dispose() => world.Dispose();
}
