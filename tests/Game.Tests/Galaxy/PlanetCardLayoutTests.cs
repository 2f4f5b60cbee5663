/*
 * Checks on the planet card that the atmosphere value neither crowds its label nor runs into the
 * resource column. It measures the drawn glyphs instead of the text boxes, since a box can be
 * wider than the words in it. Ink gives the edges in screen units, and the test turns the gap back
 * into card units before judging it.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Galaxy;

public class PlanetCardLayoutTests
{
    /// <summary>Where a text's ink starts and ends on one of its lines, in screen units.</summary>
    static (float left, float right) Ink(UIText t, int line)
    {
        var layout = t.textInfo;
        var l = layout.lines[line];
        var glyphs = layout.glyphs;
        float left = float.MaxValue, right = float.MinValue;
        for (int g = l.firstGlyph; g < l.firstGlyph + l.glyphCount; g++)
        {
            // Spaces have no ink and would push the edges outwards. A line of nothing but spaces
            // leaves both extremes at their starting values, so it must not be measured.
            if (glyphs[g].isWhitespace) continue;
            left = MathF.Min(left, glyphs[g].bl.X);
            right = MathF.Max(right, glyphs[g].br.X);
        }
        var rt = (RectTransform)t.transform;
        var local = rt.rect;
        var world = rt.worldRect;
        float scale = world.width / local.width;
        // Moves a glyph edge from the text's own rectangle to the screen. With a local rectangle
        // from -100, 200 wide, shown from 50 at 400 wide, the scale is 2 and an edge at -40 lands
        // at 50 + 60 * 2 = 170.
        return (world.xMin + (left - local.xMin) * scale, world.xMin + (right - local.xMin) * scale);
    }

    [Theory]
    [InlineData("Thin & Standard")]
    [InlineData("Superdense & Suffocating")]
    [InlineData("Dense & Deadly")]
    [InlineData("None")]
    public void The_atmosphere_keeps_clear_of_its_label_and_of_the_resources(string air)
    {
        using var rig = new StageRig(7);
        rig.Frames(3);
        var planet = rig.scene.StageObjects(7).GetComponentInChildren<CelestialManager>(true)!;
        var keys = planet.planetOverlay!.transform.Find("Keys")!.GetComponent<UIText>()!;
        var value = planet.atmosphereValueText!;
        value.text = air;
        var rt = (RectTransform)keys.transform;
        float scale = rt.worldRect.width / rt.rect.width;
        // The labels share one text, and its second line is the atmosphere label, so adding a
        // label above it moves this index.
        var label = Ink(keys, 1);
        var ink = Ink(value, 0);
        // A space or more between them, in the card's own units, as the other label and value pairs have.
        Assert.True((ink.left - label.right) / scale >= 10f, $"\"{air}\" starts {(ink.left - label.right) / scale} after \"Atmosphere\" ends");
        float resources = ((RectTransform)planet.resourceTitleText!.transform).worldRect.xMin;
        Assert.True(ink.right <= resources, $"\"{air}\" runs to {ink.right}, into the resources at {resources}");
    }
}
