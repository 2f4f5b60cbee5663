using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Colours a modal frame from the "UI" palette: face, outline and the shared underlay; again on every enable.</summary>
public sealed class Modal : Component
{
    UIColor color_ = UIColor.Green;
    /// <summary>The face, its outline and the underlay; set by the builder that makes them.</summary>
    public Graphic? background, outline, underlay;
    ColorPalette? uiPalette;

    /// <summary>Stores the colour and recolours, every time.</summary>
    public UIColor color { get => color_; set { color_ = value; UpdateColors(); } }

    protected override void OnEnable() => UpdateColors();

    void UpdateColors()
    {
        var palette = UIPalette.Resolve(ref uiPalette);
        if (palette == null) { Log.Warning(UIPalette.missingMessage); return; }
        if (background != null) background.color = palette.GetColor(UIPalette.Primary(color_));
        if (outline != null) outline.color = palette.GetColor(UIPalette.Dark(color_));
        if (underlay != null) underlay.color = palette.GetColor(UIPalette.modalUnderlay);
    }
}
