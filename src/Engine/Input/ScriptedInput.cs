using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Input for tests: set the state, and each frame the headless backend hands it to the world.</summary>
public sealed class ScriptedInput
{
    readonly InputSnapshot state = new();
    readonly List<Touch> pendingTouches = new();

    public Vector2 pointer { get => state.pointer; set => state.pointer = value; }
    public bool touchSupported { get => state.touchSupported; set => state.touchSupported = value; }

    public ScriptedInput MoveTo(float x, float y) { state.pointer = new Vector2(x, y); return this; }
    /// <summary>Holds a mouse button (0 left "Fire1", 1 right "Fire2", 2 middle) from the next frame on.</summary>
    public ScriptedInput Press(int button = 0) { SetButton(button, true); return this; }
    public ScriptedInput Release(int button = 0) { SetButton(button, false); return this; }

    void SetButton(int button, bool held)
    {
        if ((uint)button >= (uint)state.buttons.Length) { Log.Error("No mouse button " + button); return; }
        state.buttons[button] = held;
    }
    public ScriptedInput Scroll(float dy, float dx = 0) { state.wheel += new Vector2(dx, dy); return this; }
    /// <summary>Holds a key from the next frame on; a key not held yet is pressed after the text typed so far this frame.</summary>
    public ScriptedInput KeyDown(KeyCode k)
    {
        if (state.keys.Add(k)) state.presses.Add(new KeyPress(k, state.typed.Length));
        return this;
    }
    public ScriptedInput KeyUp(KeyCode k) { state.keys.Remove(k); return this; }
    public ScriptedInput Type(string text) { state.typed.Append(text); return this; }

    /// <summary>A touch for the next frame only; send one each frame while the finger is down.</summary>
    public ScriptedInput Touch(int fingerId, TouchPhase phase, float x, float y, float dx = 0, float dy = 0)
    {
        pendingTouches.Add(new Touch(fingerId, phase, new Vector2(x, y), new Vector2(dx, dy)));
        return this;
    }

    /// <summary>Copies this frame's state into the backend's snapshot, then forgets one-frame events.</summary>
    public void WriteTo(InputSnapshot s)
    {
        s.pointer = state.pointer;
        Array.Copy(state.buttons, s.buttons, 3);
        s.touchSupported = state.touchSupported;
        s.wheel = state.wheel;
        s.keys.Clear();
        foreach (var k in state.keys) s.keys.Add(k);
        s.typed.Clear();
        s.typed.Append(state.typed);
        s.presses.Clear();
        foreach (var p in state.presses) s.presses.Add(p);
        s.touches.Clear();
        foreach (var t in pendingTouches) s.touches.Add(t);
        pendingTouches.Clear();
        state.ClearFrameEvents();
    }
}
