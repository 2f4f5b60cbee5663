// Shared with stage 2 and saved in stage 3's model, so it keeps the game's namespace.
namespace SevenAges.Game;

/// <summary>What the player has won for one beat type: its bonus, and whether its tutorial song was played through.</summary>
[Serializable]
public class BeatTypeData
{
    /// <summary>Beats of this type score double and wear the bonus mark; set by stage 2's progress, never cleared but by a reset.</summary>
    public bool bonus;
    public bool completedTutorial;
}
