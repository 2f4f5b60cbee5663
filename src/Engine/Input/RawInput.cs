using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// The frame's raw input: pointer in pixels from the bottom-left (y up), named buttons with this frame's
/// presses and releases, touches, the wheel and keys. The interface toolkit fills <see cref="pointerOverUi"/>.
/// </summary>
public sealed class RawInput
{
    readonly bool[] held = new bool[3], prev = new bool[3];
    readonly List<Touch> touches = new();
    readonly HashSet<KeyCode> keys = new(), prevKeys = new();
    readonly List<KeyPress> presses = new();
    string typed = "";

    public Vector2 mousePosition { get; private set; }
    /// <summary>Whether any frame has had a pointer position yet (a first frame made ahead of the window has none).</summary>
    public bool pointerKnown { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public bool touchSupported { get; private set; }
    public bool mousePresent { get; set; } = true;
    public int touchCount => touches.Count;
    public string inputString => typed;

    /// <summary>Answers whether a pointer (-1 the mouse, else a finger id) is over an interface element.</summary>
    public Func<int, bool>? pointerOverUi;

    /// <summary>Clipboard text, through the backend where it has one.</summary>
    public Func<string>? getClipboard;
    public Action<string>? setClipboard;
    string localClipboard = "";

    public string clipboard
    {
        get => getClipboard?.Invoke() ?? localClipboard;
        set { if (setClipboard != null) setClipboard(value); else localClipboard = value; }
    }

    public void Apply(InputSnapshot s)
    {
        Array.Copy(held, prev, held.Length);
        Array.Copy(s.buttons, held, held.Length);
        // Plain loops: UnionWith boxes the set's enumerator, and a steady frame allocates nothing.
        prevKeys.Clear();
        foreach (var k in keys) prevKeys.Add(k);
        keys.Clear();
        foreach (var k in s.keys) keys.Add(k);
        if (Mathf.IsFinite(s.pointer)) { mousePosition = s.pointer; pointerKnown = true; }
        mouseScrollDelta = Mathf.IsFinite(s.wheel) ? s.wheel : Vector2.Zero;
        touches.Clear();
        foreach (var t in s.touches) touches.Add(t);
        touchSupported = s.touchSupported;
        typed = s.typed.Length == 0 ? "" : s.typed.ToString();
        presses.Clear();
        foreach (var p in s.presses) presses.Add(p with { textIndex = Math.Clamp(p.textIndex, 0, typed.Length) });
        // A key that is down now and was not before, and that the backend did not place, went down after the text.
        foreach (var k in keys)
            if (!prevKeys.Contains(k) && !Pressed(k)) presses.Add(new KeyPress(k, typed.Length));
    }

    bool Pressed(KeyCode k)
    {
        foreach (var p in presses) if (p.key == k) return true;
        return false;
    }

    /// <summary>This frame's key presses in the order they came, each placed among the characters of <see cref="inputString"/>.</summary>
    public int keyPressCount => presses.Count;
    public KeyPress GetKeyPress(int index) => presses[index];

    public bool IsPointerOverUi(int pointerId = -1) => pointerOverUi?.Invoke(pointerId) ?? false;

    public Touch GetTouch(int index) => touches[index];

    public bool GetMouseButton(int b) => (uint)b < 3 && held[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && held[b] && !prev[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !held[b] && prev[b];

    public bool GetButton(string name) => GetMouseButton(ButtonIndex(name));
    public bool GetButtonDown(string name) => GetMouseButtonDown(ButtonIndex(name));
    public bool GetButtonUp(string name) => GetMouseButtonUp(ButtonIndex(name));

    static int ButtonIndex(string name) => name switch
    {
        "Fire1" => 0,
        "Fire2" => 1,
        "Fire3" => 2,
        _ => Unknown(name),
    };

    static int Unknown(string name)
    {
        Log.Error("Input button " + name + " is not set up");
        return -1;
    }

    public bool GetKey(KeyCode k) => keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => keys.Contains(k) && !prevKeys.Contains(k);
    public bool GetKeyUp(KeyCode k) => !keys.Contains(k) && prevKeys.Contains(k);
}
