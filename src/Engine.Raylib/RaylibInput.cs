using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Reads raylib's devices into the engine's snapshot. raylib counts y down from the top; the engine
/// counts up from the bottom: input flips here, drawing in the painter, and nowhere else.
/// </summary>
sealed class RaylibInput : IDisposable
{
    static readonly (KeyCode key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    static readonly Dictionary<KeyboardKey, KeyCode> keyOf = keyMap.ToDictionary(k => k.raylib, k => k.key);

    readonly X11ButtonPresses? serverPresses = OperatingSystem.IsLinux() ? X11ButtonPresses.TryOpen() : null;

    public void Read(InputSnapshot s, int screenWidth, int screenHeight)
    {
        var mouse = RL.GetMousePosition();
        s.pointer = ToEngine(mouse, screenHeight);
        // A press the window missed (released within the same frame) counts as held for this frame, when
        // it happened over the focused window.
        Span<bool> missed = stackalloc bool[3];
        serverPresses?.Drain(missed);
        bool over = false;
        if ((missed[0] || missed[1] || missed[2]) && RL.IsWindowFocused()
            && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < screenWidth && mouse.Y < screenHeight)
        {
            var corner = RL.GetWindowPosition();
            over = serverPresses!.PointerInside((int)corner.X, (int)corner.Y, screenWidth, screenHeight);
        }
        s.buttons[0] = RL.IsMouseButtonDown(MouseButton.Left) || (over && missed[0]);
        s.buttons[1] = RL.IsMouseButtonDown(MouseButton.Right) || (over && missed[1]);
        s.buttons[2] = RL.IsMouseButtonDown(MouseButton.Middle) || (over && missed[2]);
        // The desktop platform has no real touch screen: raylib mirrors the mouse as touch 0, which would
        // make every click arrive twice. Touches stay empty here.
        s.touchSupported = false;
        s.touches.Clear();
        s.wheel = RL.GetMouseWheelMoveV();
        s.keys.Clear();
        foreach (var (key, raylib) in keyMap)
            if (RL.IsKeyDown(raylib)) s.keys.Add(key);
        // A key pressed and released within one frame is no longer down, but raylib queued its press:
        // it counts as held for this frame, so the game still sees it go down and up.
        Span<int> pressed = stackalloc int[QueueRoom];
        int pressCount = 0;
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if (pressCount < pressed.Length) pressed[pressCount++] = k;
            if (keyOf.TryGetValue((KeyboardKey)k, out var key)) s.keys.Add(key);
        }
        s.typed.Clear();
        Span<char> utf16 = stackalloc char[2];
        // Where each character ends in the typed text, to place the key presses among them.
        Span<int> ends = stackalloc int[QueueRoom];
        int charCount = 0;
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 32 || !Rune.IsValid(c)) continue;
            s.typed.Append(utf16[..new Rune(c).EncodeToUtf16(utf16)]);
            if (charCount < ends.Length) ends[charCount++] = s.typed.Length;
        }
        PlacePresses(s, pressed[..pressCount], ends[..charCount], RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
            || RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
    }

    // More than raylib queues in a frame.
    const int QueueRoom = 64;

    /// <summary>
    /// raylib hands over the frame's key presses and its characters as two queues, each in order. A key that
    /// types (a letter, a digit, space, a sign) made the next character, so a key that does not (Return,
    /// Backspace, an arrow) falls after the characters of the typing keys pressed before it. Characters with no
    /// press of their own (the repeats of a held key, which stop once another key goes down) come first. With
    /// Control or Alt held, keys type nothing.
    /// </summary>
    internal static void PlacePresses(InputSnapshot s, ReadOnlySpan<int> pressed, ReadOnlySpan<int> ends, bool chord)
    {
        s.presses.Clear();
        int typing = 0;
        if (!chord) foreach (int k in pressed) if (Types(k)) typing++;
        int next = Math.Max(0, ends.Length - typing);
        foreach (int k in pressed)
        {
            if (!chord && Types(k)) next = Math.Min(next + 1, ends.Length);
            if (keyOf.TryGetValue((KeyboardKey)k, out var key)) s.presses.Add(new KeyPress(key, next == 0 ? 0 : ends[next - 1]));
        }
    }

    // The printable keys (space to the backtick) and the keypad's digits and signs.
    static bool Types(int raylibKey) =>
        raylibKey is >= (int)KeyboardKey.Space and <= (int)KeyboardKey.Grave
        || raylibKey is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.KpAdd || raylibKey == (int)KeyboardKey.KpEqual;

    public void Dispose() => serverPresses?.Dispose();

    /// <summary>A raylib window position (top-left origin, y down) in engine pixels (bottom-left origin, y up).</summary>
    public static Vector2 ToEngine(Vector2 raylib, int screenHeight) => new(raylib.X, screenHeight - raylib.Y);

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        map.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Plus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        });
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
