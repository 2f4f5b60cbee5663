namespace SevenAges.Game;

/// <summary>A mood and the button that sends the report with it.</summary>
public sealed class SubmitEntry
{
    public SubmitEmotion emotion;
    public ShinyButton? button;
}
