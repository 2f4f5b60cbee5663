using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Values with weights, drawn by one float draw over the running sums in insertion order. Adding a value
/// again overwrites its running sum but keeps its place.
/// </summary>
public class WeightedProbabilityTable<T> where T : struct
{
    // Insertion order is the draw order, so it is kept in a list beside the sums.
    readonly List<T> order = new();
    readonly List<float> sums = new();
    float sum;

    public int Count => order.Count;

    public void Add(float probability, T value)
    {
        sum += probability;
        int i = order.IndexOf(value);
        if (i >= 0) sums[i] = sum;
        else { order.Add(value); sums.Add(sum); }
    }

    public void Clear()
    {
        order.Clear();
        sums.Clear();
        sum = 0f;
    }

    public T GetNext(RandomGenerator random)
    {
        float x = random.Range(0f, sum);
        for (int i = 0; i < order.Count; i++)
            if (sums[i] >= x) return order[i];
        return order.Count > 0 ? order[^1] : default;
    }
}
