namespace SevenAges.Engine;

/// <summary>Force acts over the next fixed step; Impulse changes the momentum at once.</summary>
public enum ForceMode2D { Force, Impulse }
