namespace SevenAges.Engine;

/// <summary>A handle on a particle system's emission: keep it (var e = ps.emission;) and switch it on and off.</summary>
public readonly struct ParticleEmission
{
    readonly ParticleSystem system;

    public ParticleEmission(ParticleSystem system) { this.system = system; }

    public bool enabled { get => system.emissionEnabled; set => system.emissionEnabled = value; }
    public float rateOverTime { get => system.rateOverTime; set => system.rateOverTime = value; }
    public int burstCount => system.bursts.Count;
}
