using System.Numerics;

namespace SevenAges.Game.Molecules;

/// <summary>
/// The ring of a snake head's past positions: <see cref="Add"/> writes the newest, <see cref="Get"/> reads back in time
/// (0 the newest, −1 the one before), <see cref="GetNextInLine"/> finds the point a given path length behind.
/// </summary>
public sealed class PositionList
{
    // The ring is the first Count slots; the rest is room it grows into without making a new array.
    Vector2[] positions = new Vector2[32];
    int count = 32;
    /// <summary>The slot written next.</summary>
    public int headIndex;

    public int Count => count;

    public void Add(Vector2 p)
    {
        positions[headIndex] = p;
        headIndex = (headIndex + 1) % count;
    }

    /// <summary>The point <paramref name="headIndexOffset"/> entries from the newest (0 the newest, negative back in time).</summary>
    public Vector2 Get(int headIndexOffset)
    {
        int n = count;
        int index = (headIndexOffset + headIndex - 1) % n;
        if (index < 0) index += n;
        return positions[index];
    }

    /// <summary>Room for a ring of <paramref name="points"/> made now, so growing to it later makes nothing; the ring is unchanged.</summary>
    public void Reserve(int points)
    {
        if (points <= positions.Length || points > MaxPoints) return;
        Array.Resize(ref positions, points);
    }

    const int MaxPoints = 1 << 20;

    /// <summary>
    /// Makes room for <paramref name="lengthMult"/> × (<paramref name="snakeLength"/> + 1) points; never shrinks. The
    /// path is kept in order, newest first, and the new room is filled with the oldest point: a walk back that runs
    /// past the recorded path stays where the path began instead of jumping elsewhere.
    /// </summary>
    public void SetSnakeSize(int snakeLength, int lengthMult)
    {
        long wanted = (long)lengthMult * (Math.Max(snakeLength, 0) + 1L);
        if (wanted <= count || wanted > MaxPoints) return;
        int n = count, grown = (int)wanted;
        if (grown > positions.Length) Array.Resize(ref positions, (int)Math.Min(Math.Max(grown, 2L * positions.Length), MaxPoints));
        var ring = positions.AsSpan();
        var oldest = ring[headIndex];
        // Oldest to newest, so the newest lands in the last slot and the next one is written at 0.
        ring[..headIndex].Reverse();
        ring[headIndex..n].Reverse();
        ring[..n].Reverse();
        int fill = grown - n;
        ring[..n].CopyTo(ring[fill..]);
        ring[..fill].Fill(oldest);
        count = grown;
        headIndex = 0;
    }

    /// <summary>
    /// Walks back from the newest point; at the first step where the path length walked exceeds
    /// <paramref name="idealDistance"/>, the point on that step exactly that far along the path; the oldest point
    /// visited when the path is shorter.
    /// </summary>
    public Vector2 GetNextInLine(float idealDistance)
    {
        float sum = 0f;
        var newer = Get(0);
        int n = count;
        for (int k = 1; k < n; k++)
        {
            var older = Get(-k);
            float step = Vector2.Distance(newer, older);
            sum += step;
            // The overshoot is measured back from the older end, so long steps (a slow frame, a boost) keep their spacing.
            if (sum > idealDistance) return Vector2.Lerp(newer, older, step > 0f ? Math.Clamp(1f - (sum - idealDistance) / step, 0f, 1f) : 0f);
            newer = older;
        }
        return newer;
    }
}
