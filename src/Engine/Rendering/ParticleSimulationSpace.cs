namespace SevenAges.Engine;

/// <summary>Local: particles move with the emitter. World: they stay where they were emitted.</summary>
public enum ParticleSimulationSpace { Local, World }
