using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>Values with probabilities; GetNext takes one draw of the global generator.</summary>
public class ProbabilityTable<T>
{
    readonly List<(T value, float probability)> entries = new();

    public int Count => entries.Count;

    public void Add(T value, float probability) => entries.Add((value, probability));

    /// <summary>The first value, in insertion order, whose running sum exceeds the draw; else the last value.</summary>
    public T GetNext()
    {
        if (entries.Count == 0) throw new InvalidOperationException("ProbabilityTable is empty");
        float u = GlobalRandom.Range(0f, 1f);
        float sum = 0f;
        foreach (var (value, p) in entries)
        {
            sum += p;
            if (sum > u) return value;
        }
        return entries[^1].value;
    }
}
