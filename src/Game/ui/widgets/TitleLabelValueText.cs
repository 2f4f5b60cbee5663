using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Holder of three texts that a panel fills (a title, a label and a value).</summary>
public sealed class TitleLabelValueText : Component
{
    public UIText? title;
    public UIText? label;
    public UIText? value;
}
