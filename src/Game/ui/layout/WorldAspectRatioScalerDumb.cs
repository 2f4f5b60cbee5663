using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Once at start, sets one component of the local scale to another component times a ratio.</summary>
public sealed class WorldAspectRatioScalerDumb : Component
{
    public enum VectorComponent { X = 0, Y = 1, Z = 2 }

    public VectorComponent source;
    public VectorComponent dest;
    public float ratio;

    protected override void Start()
    {
        var s = transform.localScale;
        float v = source switch { VectorComponent.X => s.X, VectorComponent.Y => s.Y, VectorComponent.Z => s.Z, _ => 0f } * ratio;
        switch (dest)
        {
            case VectorComponent.X: s.X = v; break;
            case VectorComponent.Y: s.Y = v; break;
            case VectorComponent.Z: s.Z = v; break;
        }
        transform.localScale = s;
    }
}
