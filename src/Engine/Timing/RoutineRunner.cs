using System.Collections;

namespace SevenAges.Engine;

/// <summary>Steps every routine of a world at its phase of the frame.</summary>
internal sealed class RoutineRunner
{
    readonly World world;
    readonly List<Coroutine> running = new();
    Coroutine[] buffer = new Coroutine[64];
    // Whether a routine may be waiting for a fixed step: most frames have none, and a frame has several steps.
    bool fixedWaiters;

    public RoutineRunner(World world) { this.world = world; }

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator root)
    {
        var co = new Coroutine(owner, root);
        (owner.routines ??= new List<Coroutine>()).Add(co);
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Resumes routines waiting on frames, time and conditions (after Update).</summary>
    public void StepUpdate() => Step(Coroutine.Wait.None);

    public void StepEndOfFrame() => Step(Coroutine.Wait.EndOfFrame);

    public void StepFixed() => Step(Coroutine.Wait.FixedStep);

    void Step(Coroutine.Wait phase)
    {
        if (phase == Coroutine.Wait.FixedStep)
        {
            if (!fixedWaiters) return;
            fixedWaiters = false; // each one resumed here says so again if it waits for the next step
        }
        int n = running.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Coroutine[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer);
        var clock = world.clock;
        for (int i = 0; i < n; i++)
        {
            var co = buffer[i];
            buffer[i] = null!;
            if (co.done) continue;
            // A wait never ends in the frame it began (end of frame and fixed steps excepted).
            bool later = clock.frameCount > co.waitFrame;
            bool ready = phase switch
            {
                Coroutine.Wait.EndOfFrame => co.wait == Coroutine.Wait.EndOfFrame,
                Coroutine.Wait.FixedStep => co.wait == Coroutine.Wait.FixedStep,
                _ => later && co.wait switch
                {
                    Coroutine.Wait.NextFrame => true,
                    Coroutine.Wait.GameTime => clock.timeAsDouble >= co.waitUntil - 1e-9,
                    Coroutine.Wait.RealTime => clock.unscaledTimeAsDouble >= co.waitUntil - 1e-9,
                    Coroutine.Wait.Until => Check(co, true),
                    Coroutine.Wait.While => Check(co, false),
                    Coroutine.Wait.Routine => co.awaited == null || co.awaited.done,
                    _ => false,
                },
            };
            if (ready) Advance(co);
        }
        running.RemoveAll(static c => c.done);
    }

    static bool Check(Coroutine co, bool want)
    {
        try { return co.condition!() == want; }
        catch (Exception e) { Log.Exception(e, "Routine condition failed on \"" + co.owner?.name + "\""); co.Stop(); return false; }
    }

    // A routine that keeps yielding things that finish at once would never give the frame back.
    const int MaxStepsPerAdvance = 10000;

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    void Advance(Coroutine co)
    {
        int steps = 0;
        co.waitFrame = world.clock.frameCount;
        while (!co.done)
        {
            if (++steps > MaxStepsPerAdvance)
            {
                Log.Error("Routine of \"" + co.owner?.name + "\" never waited; stopped");
                Finish(co);
                return;
            }
            if (co.stack.Count == 0) { Finish(co); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, "Exception in a routine of \"" + co.owner?.name + "\"");
                Finish(co);
                return;
            }
            if (co.done) return; // stopped from inside
            if (!moved) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: co.wait = Coroutine.Wait.NextFrame; return;
                case WaitForSeconds w: co.wait = Coroutine.Wait.GameTime; co.waitUntil = world.clock.timeAsDouble + w.seconds; return;
                // Real seconds count unscaled frame time, so headless runs stay repeatable.
                case WaitForSecondsRealtime w: co.wait = Coroutine.Wait.RealTime; co.waitUntil = world.clock.unscaledTimeAsDouble + w.seconds; return;
                case WaitForEndOfFrame: co.wait = Coroutine.Wait.EndOfFrame; return;
                case WaitForFixedUpdate: co.wait = Coroutine.Wait.FixedStep; fixedWaiters = true; return;
                case WaitUntil w: co.wait = Coroutine.Wait.Until; co.condition = w.condition; return;
                case WaitWhile w: co.wait = Coroutine.Wait.While; co.condition = w.condition; return;
                case IEnumerator nested: co.stack.Push(nested); continue;
                case Coroutine other:
                    if (other.done) continue;
                    co.wait = Coroutine.Wait.Routine; co.awaited = other; return;
                default: co.wait = Coroutine.Wait.NextFrame; return;
            }
        }
    }

    static void Finish(Coroutine co)
    {
        co.Stop();
        co.owner?.routines?.Remove(co);
    }

    /// <summary>Ends every routine of a component (deactivated or destroyed).</summary>
    public static void StopAll(Component c)
    {
        if (c.routines == null) return;
        foreach (var co in c.routines) co.Stop();
        c.routines.Clear();
    }
}
