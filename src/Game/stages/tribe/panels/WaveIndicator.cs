using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>One entry of the wave strip: its object, background, button and the two texts "WaveNumber" and "WaveType".</summary>
public class WaveIndicator
{
    public GameObject? indicatorObject;
    public RectTransform? indicatorRect;
    public VectorImage? background;
    public Button? button;
    public UIText? waveNumberText;
    public UIText? waveTypeText;
    public int waveNumber;
}
