namespace SevenAges.Game.Civilisation;

/// <summary>A city on the map. Bare for now: a cell only needs to know that one stands on it.</summary>
public class HexCity : InjectedView
{
}
