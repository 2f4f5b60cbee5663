namespace SevenAges.Game;

public sealed partial class ObjectPool
{
    /// <summary>When the pools listed on the scene object are made.</summary>
    public enum StartupPoolMode
    {
        AtCreation = 0,
        AtFirstFrame = 1,
        CallManually = 2,
    }
}
