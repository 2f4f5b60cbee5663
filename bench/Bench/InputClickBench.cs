using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Tests;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// A press and its release through the input service: the frame that reads the release dispatches
/// ClickSignal inside its own update (the result counts the clicks heard, one per call). Target: a few
/// microseconds a click, no allocation.
/// </summary>
[MemoryDiagnoser]
public class InputClickBench
{
    World world = null!;
    readonly InputSnapshot pressed = new() { pointer = new Vector2(200, 300) };
    readonly InputSnapshot released = new() { pointer = new Vector2(200, 300) };
    int clicks;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World { screenWidth = 540, screenHeight = 960 };
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var systems = new GameObject("GameSystems");
        var cameraService = systems.AddComponent<CameraService>();
        var input = systems.AddComponent<InputService>();
        var click = new ClickSignal();
        Injected.Fill(input, new TutorialModel(), cameraService, new DragStartedSignal(), new DragEndedSignal(), click);
        click.AddListener(_ => clicks++);
        pressed.buttons[0] = true;
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int PressAndRelease()
    {
        int before = clicks;
        world.input.Apply(pressed);
        world.Step(1f / 60f);
        world.input.Apply(released);
        world.Step(1f / 60f);
        return clicks - before;
    }
}
