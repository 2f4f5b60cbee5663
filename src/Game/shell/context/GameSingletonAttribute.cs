namespace SevenAges.Game;

/// <summary>A marker nothing carries and nothing reads.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GameSingletonAttribute : Attribute { }
