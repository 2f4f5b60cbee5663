/*
 * Holds the rich text that MenuSceneBuilder.BuildCreditsTemplate puts into the scrolling credits
 * label.
 */
namespace SevenAges.Game;

/// <summary>What the credits roll says.</summary>
public static class CreditsText
{
    /// <summary>
    /// The pieces are joined without newlines, so every line break has to be a br tag, and a new
    /// entry must bring its own. Size, colour, bold, underline and link tags need their closing
    /// tags, or the style runs on into the entries after it. The label's height is fitted to its
    /// content, so the text may grow freely.
    /// </summary>
    public const string text =
        "<size=+30><b>SEVEN AGES</b></size><br>" +
        "From the first atoms to the stars<br><br><br>" +
        "<b><#F7C843>Made by</color></b><br>" +
        "the Seven Ages team<br><br>" +
        "Every picture is drawn and every sound is played by the game's own code.<br><br><br>" +
        "<b><#F7C843>Built with</color></b><br><br>" +
        "<link=\"https://dotnet.microsoft.com/\"><u>.NET</u></link><br>MIT License<br><br>" +
        "<link=\"https://www.raylib.com/\"><u>raylib</u></link><br>zlib License<br><br>" +
        "<link=\"https://github.com/ChrisDill/Raylib-cs\"><u>Raylib-cs</u></link><br>zlib License<br><br>" +
        "<link=\"https://github.com/nkast/Aether.Physics2D\"><u>Aether.Physics2D</u></link><br>MIT License<br><br>" +
        "<link=\"https://github.com/dotnet/runtime\"><u>System.Formats.Nrbf</u></link><br>MIT License<br><br>" +
        "<link=\"https://dejavu-fonts.github.io/\"><u>DejaVu fonts</u></link><br>free licence (Bitstream Vera and Arev terms)<br><br><br>" +
        "<b><#F7C843>Thank you for playing!</color></b><br><br>" +
        "The universe took billions of years.<br>You did it in an afternoon.";
}
