namespace SevenAges.Game;

/// <summary>The type gets one instance at start-up, bound for injection.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SingletonAttribute : Attribute { }
