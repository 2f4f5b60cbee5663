/*
 * Picks the closing text for a victory count and writes the years of the run into it.
 */
using System.Collections.Immutable;

namespace SevenAges.Game;

/// <summary>The crawl after each victory; "&lt;&gt;" stands for the galactic years of the run.</summary>
public static class VictoryText
{
    /// <summary>
    /// The order matters, because For turns the victory count into an index here. An entry without
    /// the placeholder is shown unchanged.
    /// </summary>
    public static readonly ImmutableArray<string> VictoryTexts =
    [
        "Your civilization explored every corner of the galaxy it could reach, and in doing so it learned the secrets of the universe."
        + "<br><br>It spent <> years harvesting the resources of the stars, layer upon layer around their light."
        + "<br><br>Today it completed the last step to a new reality and a new way to live. For those who follow, there is no turning back.",

        "Generation after generation toiled to build the machine, never to see it finished. It would change what they are."
        + "<br><br>Their hands laid the foundations, their children raised the walls, and their children's children wrapped the stars."
        + "<br><br>Only a chosen few live to see it wake. They carry everyone who came before them.",

        "No life was ever found beyond the stars: nothing more than primordial molecules, drifting in the dark."
        + "<br><br>And so, after <> years, your civilization can choose its own fate. Once chosen, there is no turning back.",

        "You have seen this ending before. If you have an idea for a better one, send it to us through the Feedback form in the menu, and look out for the players' creations next time.",
    ];

    /// <summary>The text for this victory count: the first for 0, the last from the fifth on.</summary>
    public static string For(uint victoryCount, float galaxyYears)
    {
        // Counts 0 and 1 give index 0, 2 gives 1, and 4 or more give 3. Zero is handled apart
        // because subtracting 1 from an unsigned 0 would wrap to a huge number and select the last
        // text.
        int index = (int)Math.Clamp(victoryCount == 0 ? 0 : victoryCount - 1, 0, VictoryTexts.Length - 1);
        // The invariant culture keeps the comma as separator on every system: 12345.6 becomes
        // 12,346.
        string years = MathF.Round(galaxyYears).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        return VictoryTexts[index].Replace("<>", years, StringComparison.Ordinal);
    }
}
