/*
 * Checks how an atom looks for a given proton count: label, underlay, sprite, tint and number
 * sprite, plus the static element tables behind them. Most tests build a Display, which owns a
 * GameRig and wires an AtomRenderer to its text and sprite children by hand. They then set the
 * size and read the results at once, with no frame between, because the setter itself refreshes.
 * The last test uses a StageOneRig to look at the atoms inside real tutorial panels.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Services;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Tests.Atoms;

public class AtomRendererTests
{
    sealed class Display : IDisposable
    {
        public readonly GameRig rig = new();
        public readonly AtomRenderer atom;
        public readonly SpriteRenderer sprite;

        public Display(bool withNumber = false)
        {
            AtomArt.Register();
            var go = GameObject.NewChild("Atom", rig.scene.root.transform);
            sprite = go.AddComponent<SpriteRenderer>();
            atom = go.AddComponent<AtomRenderer>();
            atom.text = GameObject.NewChild("Label", go.transform).AddComponent<TextRenderer>();
            atom.textUnderlay = GameObject.NewChild("Underlay", go.transform).AddComponent<TextRenderer>();
            // Left unset by default, so the tests that do not ask for it also run the renderer
            // without a number sprite.
            if (withNumber) atom.numberRenderer = GameObject.NewChild("Number", go.transform).AddComponent<SpriteRenderer>();
            rig.Frame();
        }

        public void Dispose() => rig.Dispose();
    }

    static Color Group(string name) => PaletteLibrary.Find("Stage1")!.GetColor(name);

    /// <summary>
    /// Four is too light for a label or a number sprite; five is the first count here with both.
    /// Thirty-three lies past the table's end at 32: the symbol between the size tags is empty, the
    /// picture stays at atom 10 and the group falls back to hydrogen.
    /// </summary>
    [Theory]
    [InlineData(4, "", "atom 4", "alkalineEarth", false)]
    [InlineData(5, "5<size=-3>B</size>", "atom 5", "transitionMetals", false)]
    [InlineData(9, "9<size=-3>F</size>", "atom 9", "flourine", false)]
    [InlineData(10, "10<size=-3>Ne</size>", "atom 10", "nobleGasses", true)]
    [InlineData(33, "33<size=-3></size>", "atom 10", "hydrogen", true)]
    public void LabelSpriteAndColourFollowTheCount(int protons, string label, string spriteName, string group, bool tinted)
    {
        using var d = new Display(withNumber: true);
        d.atom.size = protons;
        Assert.Equal(label, d.atom.label);
        Assert.Equal(label, d.atom.textUnderlay!.text);
        Assert.Equal(spriteName, d.sprite.sprite!.name);
        Assert.Equal(tinted ? Group(group) : Color.white, d.sprite.color);
        // The underlay always takes the group's colour, darkened.
        Assert.Equal(Group(group) * Colors.mediumGray, d.atom.textUnderlay.color);
        // Depth grows by a thousandth per proton, so 33 sits at 0.033 and atoms of different
        // counts get different depths.
        Assert.Equal(protons * 0.001f, d.sprite.transform.localPosition.Z, 5);
        if (protons < 5) Assert.Null(d.atom.numberRenderer!.sprite);
        else Assert.Equal("number " + protons, d.atom.numberRenderer!.sprite!.name);
    }

    [Fact]
    public void OverridesAndHiddenLabels()
    {
        using var d = new Display();
        d.atom.size = 6;
        d.atom.showTextSize = false;
        Assert.Equal("", d.atom.label);
        d.atom.showTextSize = true;
        d.atom.overrideText = "?";
        // The override must survive a change of size, not just the moment it is set.
        d.atom.size = 2;
        Assert.Equal("?", d.atom.label);
        d.atom.overrideText = "";
        d.atom.size = 7;
        Assert.Equal("7<size=-3>N</size>", d.atom.label);
        // No size is set after this, so the colour has to reach the text from the override alone.
        d.atom.overrideColor = Colors.golden;
        Assert.Equal(Colors.golden, d.atom.text!.color);
    }

    [Fact]
    public void TheSameCountRefreshesNothingAndAnEarlyCountWaitsForTheLoader()
    {
        using var d = new Display();
        d.atom.size = 6;
        // A marker: had setting 6 again refreshed the atom, the label would read 6 and C instead.
        d.atom.text!.text = "scribbled";
        d.atom.size = 6;
        Assert.Equal("scribbled", d.atom.label);

        var go = new GameObject("Loose");
        var sprite = go.AddComponent<SpriteRenderer>();
        var loose = go.AddComponent<AtomRenderer>();
        var loader = loose.loader!;
        // The loader is taken away before the size is set, so the setter cannot fetch a picture
        // and has to leave needsUpdate raised for a later frame.
        Injected.Clear<ResourceLoaderService>(loose);
        loose.size = 3;
        Assert.True(loose.needsUpdate);
        Injected.Fill(loose, loader);
        d.rig.Frame();
        Assert.False(loose.needsUpdate);
        Assert.Equal("atom 3", sprite.sprite!.name);
    }

    [Fact]
    public void TheElementTableNamesThirtyTwoElements()
    {
        // Names are compared letter by letter, so a changed spelling in the table has to be
        // changed here too.
        Assert.Equal(32, AtomRenderer.elementNames.Count);
        Assert.Equal(("He", "Helium"), (AtomRenderer.elementMap[2], AtomRenderer.elementNames[2]));
        Assert.Equal(("F", "Flourine"), (AtomRenderer.elementMap[9], AtomRenderer.elementNames[9]));
        Assert.Equal(("Ge", "Gerranium"), (AtomRenderer.elementMap[32], AtomRenderer.elementNames[32]));
        Assert.Equal("Nickle", AtomRenderer.elementNames[28]);
        Assert.Equal("hydrogen", AtomRenderer.ColorGroup(0));
        Assert.Equal("transition", AtomRenderer.ColorGroup(26));
    }

    [Fact]
    public void EachAtomPictureIsDifferent()
    {
        using var d = new Display();
        var loader = d.rig.Get<ResourceLoaderService>();
        var pictures = Enumerable.Range(1, 10).Select(n => loader.particleSvgMap[n]!.texture.pixels).ToList();
        // Starting b after a compares each pair once and no picture with itself, 45 pairs for ten
        // pictures.
        for (int a = 0; a < pictures.Count; a++)
            for (int b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].AsSpan().SequenceEqual(pictures[b]), $"atoms {a + 1} and {b + 1} look the same");
    }

    /// <summary>
    /// Panel 0 stands for the tutorial already open at the start; another number is shown after
    /// completing that one. The label is a format string whose {0} takes the first atom's own
    /// atomNameSizeChange.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 1, 2 }, "")]
    [InlineData(101, new[] { 6, 3, 3 }, "6<size={0}>C</size>")]
    public void TheTutorialsDrawTheirAtomsWithTheFieldsOwnArt(int panel, int[] sizes, string bigLabel)
    {
        using var rig = new StageOneRig(tutorials: true);
        var tutorials = rig.Get<TutorialSystem>();
        if (panel != 0)
        {
            tutorials.CompleteOpenTutorial();
            Assert.True(tutorials.ShowTutorial(panel, 0f, false));
        }
        rig.Frames(2);
        var atoms = tutorials.activeTutorial!.GetComponentsInChildren<AtomRenderer>();
        Assert.Equal(sizes, atoms.Select(a => a.size));
        Assert.All(atoms, a => Assert.Equal("atom " + a.size, a.imageRenderer!.sprite!.name));
        Assert.Equal(string.Format(bigLabel, atoms[0].atomNameSizeChange), atoms[0].label);
        Assert.DoesNotContain(tutorials.activeTutorial.GetComponentsInChildren<UIText>(), t => t.text is "H" or "He" or "!");
    }
}
