using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

public partial class Snake
{
    /// <summary>One atom of a snake: index 0 is the head, the tail is last.</summary>
    public sealed class SnakeMember
    {
        public GameObject memberObject = null!;
        public Transform transform = null!;
        /// <summary>None for the head.</summary>
        public SnakeSegment? snakeSegment;
        /// <summary>Proton count; for the head, the element needed next.</summary>
        public int size;
        public bool isHead;
        /// <summary>The link toward the member ahead; none for the head.</summary>
        public SnakeLink? link;
    }
}
