using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Gives the top bar the colour of each stage as a transition begins.</summary>
public class TopBgColor : StageBgColor
{
    public VectorImage? bgImage;

    protected override void OnTransitionStart(StageTransitionData data)
    {
        var palette = paletteService?.topBg;
        if (palette == null || bgImage == null || palette.Count == 0) return;
        bgImage.color = palette.GetColor(data.stage - 1);
    }
}
