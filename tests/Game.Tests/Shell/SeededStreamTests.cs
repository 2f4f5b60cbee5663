/*
 * Hashes what each seeded generator makes and demands the same hash while a second thread keeps
 * drawing from the global generator. Rig turns a name into a function that generates and hashes
 * once, plus whatever must be disposed afterwards. The test takes one hash in quiet, starts
 * ForeignDraws, and then repeats the function until enough runs have overlapped with foreign
 * draws. Each function must therefore give the same hash every time it is called.
 */
using System.Text;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Creatures;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Galaxy.Tests;
using SevenAges.Game.Tests.Civilisation;
using SevenAges.Game.Tests.Creatures;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// Every seeded generator draws from a stream of its own, so draws from the global generator made meanwhile,
/// here by another thread as while the scene is built on a worker, never shift what a seed makes.
/// </summary>
[Collection(OneAtATimeCollection.Name)]
public class SeededStreamTests
{
    /// <summary>
    /// The names have to match the cases in Rig. "creature offers" has none of its own and is
    /// served by the default branch, as any other unlisted name would be.
    /// </summary>
    public static TheoryData<string> Generators => new() { "galaxy", "map", "road bends", "creature scenes", "creature offers" };

    [Theory]
    [MemberData(nameof(Generators))]
    public void DrawsFromAnotherThreadMeanwhileNeverShiftASeededWorld(string generator)
    {
        var (generate, rig) = Rig(generator);
        // The rig may be null, which using accepts. The foreign thread is declared inside the
        // block, so it is stopped before the rig's host goes away.
        using (rig)
        {
            uint quiet = generate();
            using var foreign = new ForeignDraws();
            // Until the other thread has drawn during three generations (a loaded machine may pause it).
            int overlapped = 0;
            for (int i = 0; overlapped < 3 && i < 1000; i++)
            {
                // A count that rose during the generation shows that the two really overlapped.
                // The hash is checked on every pass, but only overlapping passes count towards the
                // three.
                long before = foreign.Count;
                Assert.Equal(quiet, generate());
                if (foreign.Count > before) overlapped++;
            }
            // Fails when 1000 passes brought fewer than three overlaps, since equal hashes would
            // then prove little.
            Assert.Equal(3, overlapped);
        }
    }

    static (Func<uint> generate, IDisposable? rig) Rig(string generator)
    {
        switch (generator)
        {
            case "galaxy":
                return (() => GalaxyDigest.Of(new GalaxyGenerator { useFixedSeed = true, seed = 2024 }.GenerateMap()), null);
            case "map":
            {
                var host = HeadlessBackend.CreateHost();
                return (() => CivMaps.Hash(CivMaps.Generated(424242)), host);
            }
            case "road bends":
            {
                var host = HeadlessBackend.CreateHost();
                Assets.Clear();
                // Registration has to follow the clearing of the assets, because the road template
                // is loaded by path in each run below.
                CivilisationSceneBuilder.RegisterAssets();
                return (() =>
                {
                    var grid = CivMaps.Flat(20, 14);
                    grid.roadHolder = new GameObject("Roads");
                    grid.roadTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.roadTemplatePath)!.GetComponent<HexRiverOrRoad>();
                    var line = grid.SpawnRiverOrRoad(CityBuildingId.StoneRoad)!;
                    // Integer division makes the road step up a row every three columns: row 4 for
                    // x = 1 and 2, row 5 for 3 to 5, and row 9 at 15 and 16, all within the 20 by
                    // 14 grid.
                    line.SetTilePoints(Enumerable.Range(1, 16).Select(x => grid.GetCell(x, 4 + x / 3)).ToList());
                    uint h = StableHash.OffsetBasis;
                    // Every control point goes into the hash in order, so a single shifted bend
                    // changes the result.
                    for (int k = 0; k < line.spline!.ControlPointCount; k++)
                    {
                        var p = line.spline.GetControlPoint(k);
                        h = StableHash.Add(StableHash.Add(h, p.X), p.Y);
                    }
                    return h;
                }, new Disposing(() => { host.Dispose(); Assets.Clear(); }));
            }
            case "creature scenes":
            {
                var rig = new StageFourRig();
                // Two below int.MaxValue, so the scenes are made from a seed at the very top of
                // the range.
                rig.model.mapSeed = 2147483645;
                return (() =>
                {
                    rig.world.Reset();
                    var sb = new StringBuilder();
                    foreach (var s in rig.world.Scenes) sb.Append(s.bg2Type).Append((int)s.data.groundFood);
                    return StableHash.Of(sb.ToString());
                }, rig);
            }
            default:
            {
                var creature = new CreatureData();
                creature.Reset();
                var model = new StageFourDataModel { runsCompleted = 2, totalChildCount = 1 };
                // The creature and the model are shared by all runs, so the hash can only repeat
                // if asking for offers leaves them unchanged. Seeds 0 to 199 are used, with one
                // flag alternating between even and odd.
                return (() =>
                {
                    uint h = StableHash.OffsetBasis;
                    for (int seed = 0; seed < 200; seed++)
                        foreach (var m in creature.getAvailableMods(model, 20, seed, 99, seed % 2 == 0, false))
                            h = StableHash.Add(h, (int)m.id);
                    return h;
                }, null);
            }
        }
    }

    /// <summary>
    /// Lets a case hand back its clean-up as a lambda.
    /// </summary>
    sealed class Disposing(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    /// <summary>Another thread drawing from the global generator without pause until disposed; the generator is put back after.</summary>
    sealed class ForeignDraws : IDisposable
    {
        readonly Thread thread;
        /// <summary>
        /// Field initialisers run before the constructor body, so this is the state from before the
        /// thread's first draw.
        /// </summary>
        readonly RandomState saved = SevenAges.Engine.Random.state;
        /// <summary>
        /// Volatile, so that the drawing loop sees the change made by the disposing thread.
        /// </summary>
        volatile bool stop;
        long count;

        public ForeignDraws()
        {
            thread = new Thread(() =>
            {
                while (!stop)
                {
                    SevenAges.Engine.Random.NextUInt();
                    Interlocked.Increment(ref count);
                }
            }) { IsBackground = true };
            thread.Start();
            // Returns only once the thread has drawn, so the test does not start against an idle
            // one.
            SpinWait.SpinUntil(() => Count > 0);
        }

        public long Count => Interlocked.Read(ref count);

        public void Dispose()
        {
            stop = true;
            // The thread must have ended before the state is put back; a draw still under way
            // could otherwise move it again.
            thread.Join();
            SevenAges.Engine.Random.state = saved;
        }
    }
}
