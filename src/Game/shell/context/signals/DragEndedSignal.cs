using System.Numerics;

namespace SevenAges.Game;

/// <summary>A drag ended: screen position in pixels, and whether a finger is still down.</summary>
[Singleton]
public sealed class DragEndedSignal : SignalBase<Vector2, bool> { }
