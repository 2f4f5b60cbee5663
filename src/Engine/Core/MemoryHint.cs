using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SevenAges.Engine;

/// <summary>
/// Asks the processor to start loading an object before it is read, so that the reads of many scattered objects
/// overlap instead of waiting one after another. Only a hint: nothing is read, nothing can fail, and where the
/// processor has no such instruction nothing happens.
/// </summary>
internal static class MemoryHint
{
    /// <summary>The cache lines of <paramref name="o"/> from <paramref name="offset"/> bytes in, <paramref name="lines"/> of them.</summary>
    public static unsafe void Fetch(object o, int offset, int lines)
    {
        if (!Sse.IsSupported) return;
        // The object's address as it is now; should the collector move it meanwhile, the hint only loads what it left.
        byte* p = (byte*)Unsafe.As<object, nint>(ref o) + offset;
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }
}
