namespace SevenAges.Game.Tribe;

/// <summary>One running wave of stage 5; lives from the next-wave button to its completion, never saved.</summary>
public class WaveData
{
    public int waveNumber;
    public bool inProgress, spawning;
    public int totalSpawned, totalToSpawn;
    public float spawnAccum, waveSpawnTime, totalTimeAccum;
}
