namespace SevenAges.Game.Tribe;

/// <summary>Called with the wave number of a tapped strip entry.</summary>
public delegate void ClickWaveIndicatorCb(int waveNumber);
