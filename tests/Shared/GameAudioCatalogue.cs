/*
 * Builds a list of named audio entries, each pairing a delegate that fetches a clip with its kind
 * and, where given, its tempo and length. Creating an entry does not run its delegate: the clip is
 * asked for when a caller invokes make, and any wait or failure surfaces there. All joins the
 * fixed entries, two groups made in loops and the result of StageThreeSongs, which can also be
 * called alone. StageThreeSongs empties and refills the shared asset registry, so either call
 * changes state that other code in the process may be using.
 */
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Atoms;
using SevenAges.Game.Cells;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Creatures;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Molecules;
using SevenAges.Game.Tribe;

namespace SevenAges.Tests;

/// <summary>What a clip is to the mix: a looping song, a song played once, or an effect.</summary>
public enum GameAudioKind { LoopedSong, Song, Effect }

/// <summary>
/// One clip the game makes: how to make it (from the game's own sound code, through the asset registry),
/// what it is, and for a song its tempo and length in 4/4 bars as its score writes them.
/// </summary>
public sealed record GameAudio(string name, GameAudioKind kind, Func<AudioClip> make, int bpm = 0, float bars = 0)
{
    /// <summary>
    /// Replaces the text a record generates, which would list every property, the delegate
    /// included, with the bare name.
    /// </summary>
    public override string ToString() => name;
}

/// <summary>Every song and effect of the game, for tests and benchmarks that go over all of them.</summary>
public static class GameAudioCatalogue
{
    /// <summary>
    /// Blocks the thread that invokes make until the rendering task ends. GetResult rethrows the
    /// task's own exception rather than an AggregateException. The null-forgiving mark checks
    /// nothing at run time, so a null task throws here.
    /// </summary>
    static AudioClip Song(Task<AudioClip>? making) => making!.GetAwaiter().GetResult();

    /// <summary>
    /// Each name is both the key handed to TribeSounds.Song and the end of the entry's label, so
    /// renaming one changes which song is requested. For example, "boss" becomes "stage 5 song
    /// boss" at 84 bpm.
    /// </summary>
    static readonly (string name, int bpm)[] waveSongs =
        [("normal", 96), ("fast", 132), ("group", 108), ("immune", 90), ("spawn", 116), ("flying", 104), ("boss", 84), ("friendly", 100)];

    /// <summary>
    /// Does its work at the call, not on enumeration, and returns a new list each time. Whatever
    /// the caller had put in the asset registry beforehand is cleared along the way.
    /// </summary>
    public static IEnumerable<GameAudio> All()
    {
        // The two trailing numbers are bpm and bars, and both stay 0 when left out. Stage 1 music
        // at 84 and 8 means 32 beats, about 22.9 seconds. The fight repeat is an Effect yet
        // carries 150 and 1, which is 4 beats or 1.6 seconds, so tell songs apart by kind and not
        // by a non-zero tempo.
        var list = new List<GameAudio>
        {
            new("ui click", GameAudioKind.Effect, () => GameSounds.click),
            new("ui toggle", GameAudioKind.Effect, () => GameSounds.toggle),
            new("ui unlock", GameAudioKind.Effect, () => GameSounds.unlock),
            new("victory", GameAudioKind.Effect, () => VictorySounds.victory),
            new("victory firework pop", GameAudioKind.Effect, () => VictorySounds.fireworkPop),

            new("stage 1 music", GameAudioKind.LoopedSong, () => Song(AtomSounds.musicRendering), 84, 8),
            new("stage 1 combine", GameAudioKind.Effect, () => AtomSounds.combine),
            new("stage 1 combine goal", GameAudioKind.Effect, () => AtomSounds.combineGoal),
            new("stage 1 split", GameAudioKind.Effect, () => AtomSounds.split),
            new("stage 1 shoot", GameAudioKind.Effect, () => AtomSounds.shoot),
            new("stage 1 charge up", GameAudioKind.Effect, () => AtomSounds.chargeUp),
            new("stage 1 substage complete", GameAudioKind.Effect, () => AtomSounds.substageComplete),
            new("stage 1 sunquake", GameAudioKind.Effect, () => AtomSounds.sunquake),

            new("stage 2 music", GameAudioKind.LoopedSong, () => Song(MoleculeSounds.musicRendering), 96, 8),
            new("stage 2 break", GameAudioKind.Effect, () => MoleculeSounds.breakSound),
            new("stage 2 substage complete", GameAudioKind.Effect, () => MoleculeSounds.substageComplete),
            new("stage 2 molecule bonus", GameAudioKind.Effect, () => MoleculeSounds.moleculeBonus),

            new("stage 3 hit", GameAudioKind.Effect, () => CellSounds.hit),
            new("stage 3 miss", GameAudioKind.Effect, () => CellSounds.miss),
            new("stage 3 life", GameAudioKind.Effect, () => CellSounds.life),
            new("stage 3 countdown", GameAudioKind.Effect, () => CellSounds.countdown),

            new("stage 4 music", GameAudioKind.LoopedSong, () => Song(CreatureSounds.musicRendering), 104, 16),
            new("stage 4 upgrade time", GameAudioKind.Effect, () => CreatureSounds.upgradeTime),
            new("stage 4 upgrade selected", GameAudioKind.Effect, () => CreatureSounds.upgradeSelected),
            new("stage 4 mate successful", GameAudioKind.Effect, () => CreatureSounds.mateSuccessful),
            new("stage 4 eat", GameAudioKind.Effect, () => CreatureSounds.eat),
            new("stage 4 walk", GameAudioKind.Effect, () => CreatureSounds.walk),
            new("stage 4 die", GameAudioKind.Effect, () => CreatureSounds.die),
            new("stage 4 child released", GameAudioKind.Effect, () => CreatureSounds.childReleased),
            new("stage 4 creature spawn", GameAudioKind.Effect, () => CreatureSounds.creatureSpawn),
            new("stage 4 fight intro", GameAudioKind.Effect, () => CreatureSounds.fightIntro),
            new("stage 4 fight repeat", GameAudioKind.Effect, () => CreatureSounds.fightRepeat, 150, 1),
            new("stage 4 fight outro", GameAudioKind.Effect, () => CreatureSounds.fightOutro),
            new("stage 4 flapper click", GameAudioKind.Effect, () => CreatureSounds.flapperClick),

            new("stage 5 ambient", GameAudioKind.LoopedSong, () => Song(TribeSounds.ambientMusic), 72, 8),
            new("stage 5 creep die", GameAudioKind.Effect, () => TribeSounds.creepDie),
            new("stage 5 creep arrived", GameAudioKind.Effect, () => TribeSounds.creepCompletePath),
            new("stage 5 start wave", GameAudioKind.Effect, () => TribeSounds.startWave),
            new("stage 5 tower built", GameAudioKind.Effect, () => TribeSounds.towerBuilt),
            new("stage 5 tower upgrade", GameAudioKind.Effect, () => TribeSounds.towerUpgrade),
            new("stage 5 tower sold", GameAudioKind.Effect, () => TribeSounds.towerSold),
            new("stage 5 wave completed", GameAudioKind.Effect, () => TribeSounds.waveCompleted),
            new("stage 5 defeated", GameAudioKind.Effect, () => TribeSounds.defeated),

            new("stage 6 music", GameAudioKind.LoopedSong, () => Song(CivilisationSounds.musicRendering), 84, 8),
            new("stage 6 city founded", GameAudioKind.Effect, () => CivilisationSounds.cityFounded),
            new("stage 6 building finished", GameAudioKind.Effect, () => CivilisationSounds.buildingFinished),
            new("stage 6 border growth", GameAudioKind.Effect, () => CivilisationSounds.borderGrowth),
            new("stage 6 research done", GameAudioKind.Effect, () => CivilisationSounds.researchDone),
            new("stage 6 scout finished", GameAudioKind.Effect, () => CivilisationSounds.scoutFinished),

            new("stage 7 music", GameAudioKind.LoopedSong, () => Song(GalaxySounds.musicRendering), 66, 8),
            new("stage 7 building finished", GameAudioKind.Effect, () => GalaxySounds.buildingFinished),
            new("stage 7 system colonized", GameAudioKind.Effect, () => GalaxySounds.systemColonized),
            new("stage 7 pause", GameAudioKind.Effect, () => GalaxySounds.pause),
            new("stage 7 resume", GameAudioKind.Effect, () => GalaxySounds.resume),
            new("stage 7 scanning", GameAudioKind.Effect, () => GalaxySounds.scanning),
            new("stage 7 reveal", GameAudioKind.Effect, () => GalaxySounds.reveal),
            new("stage 7 route connect", GameAudioKind.Effect, () => RouteSounds.connect),
            new("stage 7 route disconnect", GameAudioKind.Effect, () => RouteSounds.disconnect),
        };
        // Labels count from 1 while the array counts from 0: "stage 2 eat 1" plays eatSounds[0].
        for (int i = 0; i < MoleculeSounds.eatSoundCount; i++)
        {
            // A for loop has one variable for all its passes. Without this copy every delegate
            // would see its final value, eatSoundCount, instead of its own index.
            int step = i;
            list.Add(new("stage 2 eat " + (i + 1), GameAudioKind.Effect, () => MoleculeSounds.eatSounds[step]));
        }
        // No copy is needed here, since foreach gives each pass its own name and bpm. Every wave
        // song is entered as 8 bars.
        foreach (var (name, bpm) in waveSongs)
            list.Add(new("stage 5 song " + name, GameAudioKind.LoopedSong, () => Song(TribeSounds.Song(name)), bpm, 8));
        // AddRange walks the lazy query once, so the list holds finished entries.
        list.AddRange(StageThreeSongs());
        return list;
    }

    /// <summary>Stage 3's songs as its data files give them: the ones played through once and the looping tutorials.</summary>
    public static IEnumerable<GameAudio> StageThreeSongs()
    {
        // Must come before the registration, or it would wipe the songs that the lookups below
        // depend on.
        Assets.Clear();
        SongLibrary.RegisterAll(CellsSceneBuilder.songLayout);
        // ToList runs the lookups now, while the registry holds what was just registered; left
        // lazy, they would read whatever it holds later. Each BeatType value needs a tutorial
        // registered under the folder path plus the value's name, and one that loads as null
        // throws here.
        var songs = Assets.LoadAll<GameObject>(SongLibrary.songFolder).Select(g => g.GetComponent<SongTemplate>()!.music!)
            .Concat(Enum.GetValues<BeatType>().Select(t => Assets.Load<GameObject>(SongLibrary.tutorialFolder + t)!.GetComponent<SongTemplate>()!.music!))
            .ToList();
        // The loop flag alone picks both label and kind, whichever folder the song came from. The
        // query is lazy, so each enumeration makes new entries over the same songs, and m.clip is
        // not read until make runs.
        return songs.Select(m => new GameAudio("stage 3 " + (m.loop ? "tutorial " : "song ") + m.name,
            m.loop ? GameAudioKind.LoopedSong : GameAudioKind.Song, () => m.clip, m.bpm, m.bars));
    }
}
