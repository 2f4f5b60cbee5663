using SevenAges.Engine;

namespace SevenAges.Game;

public sealed partial class ObjectPool
{
    /// <summary>A pool to make at start-up: a template and how many copies to make in advance.</summary>
    [Serializable]
    public sealed class StartupPool
    {
        public int size;
        public GameObject? template;
    }
}
