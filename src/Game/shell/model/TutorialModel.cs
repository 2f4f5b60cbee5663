namespace SevenAges.Game;

/// <summary>Which tutorial panels and once-only hints were completed, and the open panel.</summary>
[Serializable]
[Singleton]
public class TutorialModel
{
    public Dictionary<int, bool> tutorialsCompleted = new();
    public Dictionary<string, bool> popoutTutorialsCompleted = new();
    /// <summary>True while a tutorial panel is open; input queries answer nothing then.</summary>
    public bool paused { get; set; }
    public int activeTutorialIdx = -1;
}
