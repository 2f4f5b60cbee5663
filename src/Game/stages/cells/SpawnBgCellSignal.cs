using System.Numerics;

namespace SevenAges.Game.Cells;

/// <summary>A background cell for one half of a split beat (or one cell of a row): type, world position, rotation in degrees, delay in seconds.</summary>
[Singleton]
public sealed class SpawnBgCellSignal : SignalBase<BeatType, Vector2, float, float> { }
