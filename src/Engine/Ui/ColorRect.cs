namespace SevenAges.Engine.Ui;

/// <summary>A plain rectangle of colour over the whole rectangle (panels, underlays, fades).</summary>
public sealed class ColorRect : MaskableGraphic { }
