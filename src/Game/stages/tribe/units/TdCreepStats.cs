using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>The numbers of one unit kind and the pace of its waves; read from "Archetypes/5/CreepStats/{kind}".</summary>
public class TdCreepStats
{
    public TdCreepType creepType;
    public int hp;
    public float hpPerWave;
    public float speed;
    public int popDamage;
    public int money;
    public float bossHpMultiplier = 1f, bossSpeedMultiplier = 1f, bossPopDamageMultiplier = 1f;
    public int bossMoney;
    public float perCreepDelay = 1f;
    public int creepsPerSpawnPoint;
    public float creepsPerWaveMultiplier;
    public Color color = Color.white;
    /// <summary>The name of the song played while a wave of this kind runs; synthesised when first asked for.</summary>
    public string musicName = "";

    public Task<AudioClip>? music => TribeSounds.Song(musicName);
}
