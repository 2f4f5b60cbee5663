using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Colours a modal frame from the "UI" palette: face, outline and the shared underlay; again on every enable.</summary>
public sealed class Modal : Component
{
    UIColor color_ = UIColor.Green;
    Graphic? background, outline, underlay;
    ColorPalette? uiPalette;

    /// <summary>Stores the colour and recolours, every time.</summary>
    public UIColor color { get => color_; set { color_ = value; UpdateColors(); } }

    protected override void OnEnable() => UpdateColors();

    void UpdateColors()
    {
        background ??= Child("Background");
        outline ??= Child("Outline");
        underlay ??= Child("Underlay");
        var palette = UIPalette.Resolve(ref uiPalette);
        if (palette == null) { Log.Warning(UIPalette.missingMessage); return; }
        if (background != null) background.color = palette.GetColor(UIPalette.Primary(color_));
        if (outline != null) outline.color = palette.GetColor(UIPalette.Dark(color_));
        if (underlay != null) underlay.color = palette.GetColor(UIPalette.modalUnderlay);
    }

    Graphic? Child(string name) => transform.Find(name)?.GetComponent<Graphic>();
}
