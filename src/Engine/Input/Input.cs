/*
 * Forwards each static read to the RawInput of the current world, looked up again on every call,
 * so the answers switch as soon as World.Current does.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>The current world's raw input, as the game reads it.</summary>
public static class Input
{
    /// <summary>
    /// Answers while no world is current: no snapshot is applied to it here, so nothing is held,
    /// touchCount is 0 and mousePresent keeps its default of true.
    /// </summary>
    static readonly RawInput none = new();
    static RawInput R => World.Current?.input ?? none;

    public static Vector2 mousePosition => R.mousePosition;
    public static Vector2 mouseScrollDelta => R.mouseScrollDelta;
    public static bool touchSupported => R.touchSupported;
    public static bool mousePresent => R.mousePresent;
    public static int touchCount => R.touchCount;
    public static string inputString => R.inputString;
    /// <summary>
    /// The index must lie in 0 to touchCount - 1 or the list throws, whereas a mouse button outside
    /// 0 to 2 just reads false.
    /// </summary>
    public static Touch GetTouch(int i) => R.GetTouch(i);
    public static bool GetMouseButton(int b) => R.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => R.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => R.GetMouseButtonUp(b);
    public static bool GetButton(string n) => R.GetButton(n);
    public static bool GetButtonDown(string n) => R.GetButtonDown(n);
    public static bool GetButtonUp(string n) => R.GetButtonUp(n);
    public static bool GetKey(KeyCode k) => R.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => R.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => R.GetKeyUp(k);
    public static bool IsPointerOverUi(int pointerId = -1) => R.IsPointerOverUi(pointerId);
}
