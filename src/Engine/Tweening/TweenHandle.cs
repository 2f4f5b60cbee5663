namespace SevenAges.Engine;

/// <summary>
/// A reference to one started tween, for configuring it fluently or cancelling it.
/// Once the tween ends its record is reused, and an old handle quietly does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRecord? rec;
    readonly int id;

    internal TweenHandle(TweenRecord record) { rec = record; id = record.id; }

    internal TweenRecord? record => Live;

    TweenRecord? Live => rec != null && rec.id == id && rec.alive ? rec : null;

    public bool isActive => Live != null;

    public TweenHandle SetEase(Ease ease) { if (Live is { } r) r.ease = ease; return this; }

    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r)
        {
            if (!float.IsFinite(seconds) || seconds < 0f) Log.Error("Ignored an invalid tween delay " + seconds);
            else r.delay = seconds;
        }
        return this;
    }

    /// <summary>Runs on real time: it keeps going while the game is paused (time scale 0).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { if (Live is { } r) r.unscaled = unscaled; return this; }

    public TweenHandle OnComplete(Action action) { if (Live is { } r) r.onComplete = action; return this; }

    /// <summary>Plays the tween this many times in all (-1 forever); yoyo runs every other play backwards.</summary>
    public TweenHandle SetLoops(int plays, bool yoyo = false)
    {
        if (Live is { } r)
        {
            r.loopsLeft = plays < 0 ? -1 : Math.Max(0, plays - 1);
            r.yoyo = yoyo;
        }
        return this;
    }

    /// <summary>Cancels this tween where it stands; with complete it first jumps to the end and runs the completion callback.</summary>
    public void Cancel(bool complete = false)
    {
        if (Live is { } r) TweenSystem.Stop(r, complete);
    }
}
