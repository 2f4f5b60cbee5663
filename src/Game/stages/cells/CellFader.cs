using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// Fades a pooled cell's renderers to clear through setters made once, so a beat that fades every use
/// makes no garbage. Made in the owner's Awake: a copy must fade its own renderers, not its original's.
/// </summary>
public sealed class CellFader
{
    readonly SpriteRenderer[] targets;
    readonly Action<Color>[] setters;

    public CellFader(SpriteRenderer?[] renderers, SpriteRenderer? extra)
    {
        var list = new List<SpriteRenderer>(renderers.Length + 1);
        foreach (var r in renderers) if (r != null) list.Add(r);
        if (extra != null) list.Add(extra);
        targets = list.ToArray();
        setters = new Action<Color>[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var r = targets[i];
            setters[i] = c => r.color = c;
        }
    }

    public void FadeOut(float time, float delay)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            var r = targets[i];
            var from = r.color;
            Tween.ColorTo(r, from, from.WithAlpha(0f), time, setters[i]).SetDelay(delay);
        }
    }
}
