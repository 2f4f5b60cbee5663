using System.Numerics;

namespace SevenAges.Engine;

/// <summary>One live particle (position in the system's simulation space).</summary>
public struct Particle
{
    public Vector2 position, velocity;
    public float age, lifetime, size, rotation;
    public Color color;

    public readonly float normalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
