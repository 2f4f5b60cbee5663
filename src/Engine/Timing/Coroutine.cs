using System.Collections;

namespace SevenAges.Engine;

/// <summary>A running routine. It ends when its enumerator does, when stopped, or when its owner goes inactive or is destroyed.</summary>
public sealed class Coroutine
{
    internal static readonly Coroutine Finished = new(null, null) { done = true };

    internal readonly Component? owner;
    // The innermost enumerator runs; finished ones pop back to their caller.
    internal readonly Stack<IEnumerator> stack = new();
    internal enum Wait { None, NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Routine }
    internal Wait wait;
    internal double waitUntil;
    internal int waitFrame;
    internal Func<bool>? condition;
    internal Coroutine? awaited;
    internal bool done;

    internal readonly IEnumerator? root;

    internal Coroutine(Component? owner, IEnumerator? root)
    {
        this.owner = owner;
        this.root = root;
        if (root != null) stack.Push(root);
    }

    public bool isDone => done;

    internal void Stop()
    {
        done = true;
        stack.Clear();
        condition = null;
        awaited = null;
    }
}
