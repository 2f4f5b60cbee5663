namespace SevenAges.Game;

/// <summary>The type is left out of the view and signal naming conventions.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ManualMapSignalAttribute : Attribute { }
