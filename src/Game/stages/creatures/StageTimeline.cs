namespace SevenAges.Game.Creatures;

/// <summary>
/// The stage's delayed steps (an outcome's close, a release's pause, the spin button's wait), advanced only
/// while the stage is shown and on game time, so a stage switch or a pause holds them and they go on after.
/// </summary>
public sealed class StageTimeline
{
    readonly List<(float remaining, Action step)> pending = new();
    readonly List<Action> due = new();

    public int Count => pending.Count;

    public void After(float seconds, Action step) => pending.Add((seconds, step));

    public void Clear() => pending.Clear();

    public void Advance(float dt)
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var (r, s) = pending[i];
            r -= dt;
            if (r <= 0f) due.Add(s);
            pending[i] = (r, s);
        }
        pending.RemoveAll(p => p.remaining <= 0f);
        // Steps run after the list settled: a step may schedule the next one.
        foreach (var s in due) s();
        due.Clear();
    }
}
