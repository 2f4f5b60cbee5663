using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// The game's unseeded draws (see <see cref="RandomGenerator"/> for the exact draws): the current world's generator
/// (<see cref="World.random"/>), or the process's own, seeded from the clock, where no world is current. Seeded
/// generation draws from a <see cref="RandomGenerator"/> of its own instead, so no draw made here, from any thread,
/// shifts a seeded result.
/// </summary>
public static class Random
{
    static readonly RandomGenerator process = new((int)(uint)System.Diagnostics.Stopwatch.GetTimestamp());

    static RandomGenerator G => World.Current?.random ?? process;

    public static RandomState state { get => G.state; set => G.state = value; }
    public static void InitState(int seed) => G.InitState(seed);
    public static uint NextUInt() => G.NextUInt();
    public static float value => G.value;
    public static int Range(int a, int b) => G.Range(a, b);
    public static float Range(float a, float b) => G.Range(a, b);
    public static Vector2 insideUnitCircle => G.insideUnitCircle;
    public static Vector3 onUnitSphere => G.onUnitSphere;
}
