using System.Numerics;

namespace SevenAges.Game;

/// <summary>A press released without becoming a drag; screen position of the release in pixels.</summary>
[Singleton]
public sealed class ClickSignal : SignalBase<Vector2> { }
