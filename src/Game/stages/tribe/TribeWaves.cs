namespace SevenAges.Game.Tribe;

/// <summary>
/// Stage 5's wave schedule: each wave's kind and size, the waves running side by side, the batches that leave the four
/// spawn points, the bonus for starting a wave early, and a wave's completion once its spawning has ended and its last
/// unit is gone. Made by the stage manager once it is injected and kept with it; running waves are never saved.
/// </summary>
public sealed class TribeWaves
{
    readonly StageRulesService rules;
    readonly MetaGameDataModel meta;
    readonly List<TdCreep> creeps;
    readonly Func<TdCreepType, Int2, int, int, List<TdTile>?, TdCreep?> spawn;
    readonly Action<int> completed;
    readonly TdCreepStats?[] stats = new TdCreepStats?[8];
    readonly List<int> finishedSpawning = new();

    /// <summary>The running waves by number, in the table's insertion order (a new wave takes the slot of the last one removed).</summary>
    public readonly Dictionary<int, WaveData> running = new();
    public int lastStartedWave;
    /// <summary>The run's highest completed wave: waves may complete out of order.</summary>
    public int runBestWave;

    /// <param name="creeps">Every live unit, shared with the board: a wave completes when none of it is left.</param>
    /// <param name="spawn">Places one unit (type, spawn point, path, wave, no tile path), as the manager's <c>SpawnCreep</c>.</param>
    /// <param name="completed">Told the number of a wave that has just completed.</param>
    public TribeWaves(StageRulesService rules, MetaGameDataModel meta, List<TdCreep> creeps,
        Func<TdCreepType, Int2, int, int, List<TdTile>?, TdCreep?> spawn, Action<int> completed)
    {
        this.rules = rules;
        this.meta = meta;
        this.creeps = creeps;
        this.spawn = spawn;
        this.completed = completed;
    }

    public void LoadStats(ResourceLoaderService loader)
    {
        TribeRecords.Ensure();
        for (var k = TdCreepType.Normal; k <= TdCreepType.Friendly; k++)
            stats[(int)k] = loader.Load<TdCreepStats>(StageFiveManager.GetCreepStatsPath(k));
    }

    public TdCreepStats? Stats(TdCreepType kind) => stats[(int)kind];

    public StageFiveRulesProps Rules(int wave) => rules.GetStageFiveRules(wave, meta.victoryCount);

    /// <summary>The kind a unit of that type is made as: a boss takes its wave's boss sub-type.</summary>
    public TdCreepType UnitKind(TdCreepType type, int wave) =>
        type == TdCreepType.Boss ? TdCreep.GetBossSubType(wave, meta.victoryCount, rules) : type;

    public TdCreepType WaveKind(int wave) => UnitKind(Rules(wave).creepType, wave);

    /// <summary>Units the wave sends from all four spawn points together, always a multiple of 4.</summary>
    public int TotalToSpawn(int wave)
    {
        var r = Rules(wave);
        if (r.creepType == TdCreepType.Boss && WaveKind(wave) == TdCreepType.Group) return 4 * (wave / 10 + 2);
        var s = stats[(int)r.creepType];
        if (s == null) return 0;
        return 4 * (s.creepsPerSpawnPoint + r.additionalCreepsPerWave
                    + (int)MathF.Round(s.creepsPerWaveMultiplier * wave, MidpointRounding.ToEven));
    }

    public bool full => running.Count >= StageFiveManager.maxWavesInProgress;

    /// <summary>Stores the next wave as running, its first batch due at once; <paramref name="previous"/> is the wave before it while that still runs.</summary>
    public WaveData StartNext(out WaveData? previous)
    {
        int w = ++lastStartedWave;
        var s = stats[(int)Rules(w).creepType];
        int total = TotalToSpawn(w);
        var data = new WaveData
        {
            waveNumber = w, totalSpawned = 0, totalToSpawn = total, inProgress = true, spawning = true,
            spawnAccum = float.MaxValue, totalTimeAccum = 0f, waveSpawnTime = (s?.perCreepDelay ?? 1f) * (total / 4),
        };
        previous = running.GetValueOrDefault(w - 1);
        running[w] = data;
        return data;
    }

    /// <summary>
    /// Money for starting <paramref name="wave"/> while the wave before it still runs: its spawn time left times the wave
    /// number, halves to even, plus a seventh of the money the live units carry; 0 when nothing of it is left.
    /// </summary>
    public int EarlyStartBonus(WaveData? previous, int wave)
    {
        if (previous == null || creeps.Count == 0) return 0;
        int liveMoney = 0;
        foreach (var c in creeps) if (c != null && c.alive) liveMoney += c.money;
        return (int)MathF.Round((previous.waveSpawnTime - previous.totalTimeAccum) * wave, MidpointRounding.ToEven) + liveMoney / 7;
    }

    /// <summary>
    /// One frame of the spawning waves, in the table's order: a batch leaves every spawn point once the wave's delay has
    /// passed since the last (the rest of the frame beyond the delay is dropped); a wave whose total has left stops spawning.
    /// </summary>
    public void Advance(float dt)
    {
        var points = StageFiveManager.creepSpawnPoints;
        foreach (var w in running.Values)
        {
            if (!w.spawning) continue;
            var kind = Rules(w.waveNumber).creepType;
            var s = stats[(int)kind];
            if (s == null) { w.spawning = false; finishedSpawning.Add(w.waveNumber); continue; }
            w.totalTimeAccum += dt;
            w.spawnAccum += dt;
            if (w.spawnAccum >= s.perCreepDelay && w.totalSpawned < w.totalToSpawn)
            {
                w.spawnAccum = 0f;
                for (int i = 0; i < points.Length; i++)
                {
                    spawn(kind, points[i], i / 2, w.waveNumber, null);
                    w.totalSpawned++;
                }
            }
            // At or past the total: a total of 0 must not spawn forever.
            if (w.totalSpawned >= w.totalToSpawn)
            {
                w.spawning = false;
                finishedSpawning.Add(w.waveNumber);
            }
        }
        if (finishedSpawning.Count == 0) return;
        foreach (int wave in finishedSpawning) CheckComplete(wave);
        finishedSpawning.Clear();
    }

    /// <summary>Completes a wave whose spawning ended once no unit of it is alive.</summary>
    public void CheckComplete(int wave)
    {
        if (!running.TryGetValue(wave, out var w) || w.spawning) return;
        foreach (var c in creeps)
            if (c != null && c.alive && c.waveNumber == wave) return;
        completed(wave);
    }

    /// <summary>A completed wave stops running and counts toward the run's best.</summary>
    public void Completed(int wave)
    {
        running.Remove(wave);
        runBestWave = Math.Max(runBestWave, wave);
    }

    /// <summary>A new run: nothing running, no wave started or completed.</summary>
    public void ResetRun()
    {
        running.Clear();
        lastStartedWave = runBestWave = 0;
    }
}
