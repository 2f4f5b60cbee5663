using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Molecules;

/// <summary>An atom in a stage-2 tutorial picture, drawn as the element it is set to: the scarce element panel
/// sets it to the element its text names.</summary>
public sealed class TutorialAtom : Component
{
    public VectorImage? glow, atom;
    public UIText? label;

    public void Show(int protons)
    {
        var color = AtomRenderer.ColorMap(protons);
        if (glow != null) glow.shape = VectorShape.Ellipse(color.WithAlpha(0.2f));
        if (atom != null) atom.shape = VectorShape.Ellipse(color, 4f, new Color(1f, 1f, 1f, 0.8f));
        if (label != null) label.text = AtomRenderer.elementMap.TryGetValue(protons, out var s) ? s : "";
    }
}
