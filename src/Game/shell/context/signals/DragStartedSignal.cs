using System.Numerics;

namespace SevenAges.Game;

/// <summary>A press became a drag; screen position where it began, in pixels.</summary>
[Singleton]
public sealed class DragStartedSignal : SignalBase<Vector2> { }
