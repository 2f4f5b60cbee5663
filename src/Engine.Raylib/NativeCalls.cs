using System.Reflection;
using System.Runtime.InteropServices;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Binds every native entry point the window can call (raylib's, its GL layer's and our own) on a thread of its own as
/// the window opens. The runtime binds an entry point at its first call and allocates on the calling thread doing so,
/// so a call first made in play (a glyph atlas too big for the shared page uploading a texture of its own) made
/// garbage in that frame.
/// </summary>
static class NativeCalls
{
    static readonly object gate = new();
    static Thread? binding;

    /// <summary>Starts the binding once a process; later calls do nothing.</summary>
    public static void BindAhead()
    {
        lock (gate)
        {
            if (binding != null) return;
            binding = new Thread(BindAll) { IsBackground = true, Name = "Native calls", Priority = ThreadPriority.BelowNormal };
            binding.Start();
        }
    }

    /// <summary>Waits until every entry point is bound (for tests).</summary>
    internal static void WaitBound()
    {
        Thread? t;
        lock (gate) t = binding;
        t?.Join();
    }

    static void BindAll()
    {
        Bind(typeof(Raylib_cs.Raylib));
        Bind(typeof(Raylib_cs.Rlgl));
        Bind(typeof(Raylib_cs.Raymath));
        foreach (var type in typeof(NativeCalls).Assembly.GetTypes()) Bind(type);
    }

    static void Bind(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            // An entry point this build of the library lacks (or a library this machine lacks) fails as it would when
            // called; nothing calls those.
            try { Marshal.Prelink(method); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException or MarshalDirectiveException) { }
        }
    }
}
