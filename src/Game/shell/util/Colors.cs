/*
 * Holds the palette as ready-made colours, most of them read from hex text once when the class is
 * initialised, and two button colour sets built from it. Static fields are set from top to bottom,
 * so a colour must stand above whatever uses it. A hex text that cannot be read raises no error
 * but turns the entry magenta.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>The game's fixed colours.</summary>
public static class Colors
{
    /// <summary>
    /// The colour below is read from this text, so the two cannot drift apart.
    /// </summary>
    public const string goldenHex = "F5C10A";

    public static readonly Color golden = goldenHex.HexToColor();
    public static readonly Color lightGray = "ABABAB".HexToColor();
    /// <summary>
    /// Lower-case digits read the same as upper-case ones: c8 is 200, or about 0.78 per channel.
    /// </summary>
    public static readonly Color mediumLightGray = "c8c8c8".HexToColor();
    public static readonly Color mediumGray = "777777".HexToColor();
    public static readonly Color darkGray = "444444".HexToColor();
    public static readonly Color red = "FF3D48".HexToColor();
    public static readonly Color pink = "FF3DB1".HexToColor();
    public static readonly Color purple = "D73DFF".HexToColor();
    public static readonly Color darkPurple = "520045".HexToColor();
    public static readonly Color bluepurple = "5C3DFF".HexToColor();
    public static readonly Color blue = "3D74FF".HexToColor();
    public static readonly Color teal = "3DDFFF".HexToColor();
    public static readonly Color mint = "3DFFAD".HexToColor();
    public static readonly Color green = "3DFF56".HexToColor();
    public static readonly Color neon = "A5FF3D".HexToColor();
    public static readonly Color yellow = "FFE53D".HexToColor();
    public static readonly Color orange = "FF9B3D".HexToColor();
    public static readonly Color burntorange = "FF623D".HexToColor();
    /// <summary>
    /// This and buttonDisabled feed the two colour blocks further down and must stay above them;
    /// moved below, they would be read before they are set.
    /// </summary>
    public static readonly Color buttonBlue = "3288BD".HexToColor();
    public static readonly Color buttonDisabled = "607D8B".HexToColor();
    public static readonly Color greenGrass = "6DAA2D".HexToColor();
    public static readonly Color friendlyGreen = "04BE1F".HexToColor();
    public static readonly Color water = "39A3D8".HexToColor();
    public static readonly Color lake = "2AD8DB".HexToColor();
    public static readonly Color woodBrown = "3D2200".HexToColor();
    public static readonly Color land = "553A1D".HexToColor();
    public static readonly Color sand = "F1B678".HexToColor();
    public static readonly Color snow = "CCECEF".HexToColor();
    public static readonly Color tundra = "8FBFA3".HexToColor();
    public static readonly Color stone = "6A3026".HexToColor();
    public static readonly Color shallows = "1CA8F8".HexToColor();
    /// <summary>
    /// Black with no alpha. A plain blend from here to opaque white passes through grey.
    /// </summary>
    public static readonly Color transparent = new(0, 0, 0, 0);
    /// <summary>
    /// Invisible like transparent but white underneath, so a blend to opaque white changes the
    /// alpha alone.
    /// </summary>
    public static readonly Color transparentWhite = new(1, 1, 1, 0);
    /// <summary>
    /// The number in these names is the alpha in hundredths: 15 is 0.15.
    /// </summary>
    public static readonly Color transparentWhite15 = new(1, 1, 1, 0.15f);
    public static readonly Color transparentWhite50 = new(1, 1, 1, 0.5f);
    public static readonly Color transparentBlack50 = new(0, 0, 0, 0.5f);
    /// <summary>
    /// Half-opaque pure channels, not see-through versions of the red, green and blue above.
    /// </summary>
    public static readonly Color transparentRed = new(1, 0, 0, 0.5f);
    public static readonly Color transparentGreen = new(0, 1, 0, 0.5f);
    public static readonly Color transparentBlue = new(0, 0, 1, 0.5f);
    /// <summary>
    /// The Text colours are shades of their own: redText is B50000 where red is FF3D48.
    /// </summary>
    public static readonly Color redText = "B50000".HexToColor();
    public static readonly Color orangeText = "E33E0C".HexToColor();
    public static readonly Color purpleText = "66004B".HexToColor();
    public static readonly Color greenText = "05BF6B".HexToColor();
    public static readonly Color nearBlack = "000914".HexToColor();

    /// <summary>An enabled button: blue in every state but disabled.</summary>
    public static readonly ColorBlock interactableColorBlock = new()
    {
        normalColor = buttonBlue,
        highlightedColor = buttonBlue,
        pressedColor = buttonBlue,
        selectedColor = buttonBlue,
        disabledColor = buttonDisabled,
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>A button that cannot be used: grey in every state.</summary>
    public static readonly ColorBlock nonInteractableColorBlock = new()
    {
        normalColor = buttonDisabled,
        highlightedColor = buttonDisabled,
        pressedColor = buttonDisabled,
        selectedColor = buttonDisabled,
        disabledColor = buttonDisabled,
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>r, g and b from three draws of the global generator, in that order; alpha 1.</summary>
    public static Color random
    {
        // Each read makes a new colour and moves the global generator on by three draws, so keep
        // the result if the same colour is needed twice, and mind that an extra read shifts later
        // draws of a seeded run.
        get
        {
            float r = GlobalRandom.Range(0f, 1f);
            float g = GlobalRandom.Range(0f, 1f);
            float b = GlobalRandom.Range(0f, 1f);
            return new Color(r, g, b, 1f);
        }
    }
}
