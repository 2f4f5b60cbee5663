namespace SevenAges.Engine;

/// <summary>The haptic patterns the game plays.</summary>
public enum HapticFeedback { LightImpact, MediumImpact, SoftImpact, RigidImpact, Success, Failure, Continuous }
