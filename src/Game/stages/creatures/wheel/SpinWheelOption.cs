using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>One outcome on the wheel, covering <see cref="slots"/> of its twelve slots.</summary>
public record struct SpinWheelOption(Color color, int slots, string descrip, SpinEffect effect, int amt = 0);
