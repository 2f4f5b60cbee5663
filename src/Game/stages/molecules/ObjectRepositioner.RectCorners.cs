using System.Numerics;

namespace SevenAges.Game.Molecules;

public partial class ObjectRepositioner
{
    /// <summary>The four corners of the camera's view in the world.</summary>
    public record struct RectCorners
    {
        public Vector2 topLeft;
        public Vector2 topRight;
        public Vector2 bottomRight;
        public Vector2 bottomLeft;
    }
}
