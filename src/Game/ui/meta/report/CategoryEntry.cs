namespace SevenAges.Game;

/// <summary>A category and the switch that picks it.</summary>
public sealed class CategoryEntry
{
    public FeedbackCategory category;
    public Switch? toggle;
}
