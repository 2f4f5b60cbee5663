/*
 * Gives interface tests a small world with scripted input. Calls on the input field only change
 * the script; Step copies it through the reused snapshot into the world and then advances a frame,
 * so input set between steps is seen by the next one.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

/// <summary>A world with one overlay canvas at constant pixel size (canvas units are pixels), stepped at 60 fps.</summary>
sealed class UiWorld : IDisposable
{
    public readonly World world;
    public readonly RectTransform root;
    public readonly ScriptedInput input = new();
    readonly InputSnapshot snapshot = new();

    public UiWorld(int width = 750, int height = 1334)
    {
        world = new World { screenWidth = width, screenHeight = height };
        var go = GameObject.NewRect("Canvas");
        go.AddComponent<Canvas>();
        root = (RectTransform)go.transform;
        // Lays the canvas out at once, so the root has its size before the first Step.
        UiSystem.Of(world).ForceUpdateCanvases();
    }

    public RectTransform Rect(string name, Transform? parent = null, float w = 100, float h = 100)
    {
        // Without a parent the rectangle hangs directly under the canvas.
        var rt = (RectTransform)GameObject.NewRect(name, parent ?? root).transform;
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public void Step(float dt = 1f / 60f)
    {
        input.WriteTo(snapshot);
        world.input.Apply(snapshot);
        world.Step(dt);
    }

    public void Steps(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Step(dt);
    }

    public void Dispose() => world.Dispose();
}
