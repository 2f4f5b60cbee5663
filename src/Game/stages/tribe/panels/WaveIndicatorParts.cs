using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>Sits on the strip entry's template and names its parts, so every copy knows its own without a search by name.</summary>
public class WaveIndicatorParts : Component
{
    public VectorImage? background;
    public Button? button;
    public UIText? waveNumberText;
    public UIText? waveTypeText;
}
