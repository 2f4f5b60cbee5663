using System.Numerics;
using System.Text;

namespace SevenAges.Engine;

/// <summary>What a backend read from the devices for one frame. Reused every frame.</summary>
public sealed class InputSnapshot
{
    public Vector2 pointer;
    /// <summary>Held mouse buttons: 0 left ("Fire1"), 1 right ("Fire2"), 2 middle.</summary>
    public readonly bool[] buttons = new bool[3];
    public readonly List<Touch> touches = new();
    public bool touchSupported;
    public Vector2 wheel;
    public readonly HashSet<KeyCode> keys = new();
    public readonly StringBuilder typed = new();
    /// <summary>This frame's key presses in the order they came, each placed among the typed characters.</summary>
    public readonly List<KeyPress> presses = new();

    public void ClearFrameEvents()
    {
        wheel = Vector2.Zero;
        typed.Clear();
        presses.Clear();
    }
}
