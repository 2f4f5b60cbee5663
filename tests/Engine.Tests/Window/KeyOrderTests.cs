using Raylib_cs;
using SevenAges.Engine.Raylib;

namespace SevenAges.Engine.Tests.Window;

/// <summary>The window's key presses put back among the characters typed in the same frame, headless.</summary>
public class KeyOrderTests
{
    public static TheoryData<KeyboardKey[], string, bool, string> Cases => new()
    {
        // letters and keys that type nothing, in the order pressed
        { [KeyboardKey.A, KeyboardKey.Enter, KeyboardKey.B, KeyboardKey.Backspace, KeyboardKey.C], "abc", false, "A@1 Return@1 B@2 Backspace@2 C@3" },
        { [KeyboardKey.Enter, KeyboardKey.A], "a", false, "Return@0 A@1" },
        // a held key's repeats have no press of their own and came before the new key
        { [KeyboardKey.Backspace], "xx", false, "Backspace@2" },
        { [KeyboardKey.Enter, KeyboardKey.B], "xxb", false, "Return@2 B@3" },
        // a sign key the game does not name still stands for its character
        { [KeyboardKey.A, KeyboardKey.Comma, KeyboardKey.Backspace], "a,", false, "A@1 Backspace@2" },
        // a dead key and its letter make one character
        { [KeyboardKey.Apostrophe, KeyboardKey.E, KeyboardKey.Enter], "\u00e9", false, "E@1 Return@1" },
        // with Control held keys type nothing
        { [KeyboardKey.LeftControl, KeyboardKey.V], "", true, "LeftControl@0 V@0" },
        { [KeyboardKey.Kp1, KeyboardKey.KpEnter, KeyboardKey.Kp2], "12", false, "KeypadEnter@1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Key_presses_fall_between_the_characters_typed_before_and_after_them(KeyboardKey[] pressed, string typed, bool chord, string expected)
    {
        var s = new InputSnapshot();
        s.typed.Append(typed);
        var ends = Enumerable.Range(1, typed.Length).ToArray();
        RaylibInput.PlacePresses(s, pressed.Select(k => (int)k).ToArray(), ends, chord);
        Assert.Equal(expected, string.Join(" ", s.presses.Select(p => p.key + "@" + p.textIndex)));
    }
}
