using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// The global random generator (see <see cref="RandomGenerator"/> for the exact draws), for the game's
/// unseeded draws. Seeded from the clock when the engine starts. Seeded generation draws from a
/// <see cref="RandomGenerator"/> of its own instead, so no draw made here, from any thread, shifts a seeded result.
/// </summary>
public static class Random
{
    static readonly RandomGenerator g = new((int)(uint)System.Diagnostics.Stopwatch.GetTimestamp());

    public static RandomState state { get => g.state; set => g.state = value; }
    public static void InitState(int seed) => g.InitState(seed);
    public static uint NextUInt() => g.NextUInt();
    public static float value => g.value;
    public static int Range(int a, int b) => g.Range(a, b);
    public static float Range(float a, float b) => g.Range(a, b);
    public static Vector2 insideUnitCircle => g.insideUnitCircle;
    public static Vector3 onUnitSphere => g.onUnitSphere;
}
