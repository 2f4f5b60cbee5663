namespace SevenAges.Engine;

/// <summary>Continuous sweeps fast bodies against every other body, so they cannot pass through thin ones.</summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }
