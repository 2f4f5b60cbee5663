using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>Sends raylib's own warnings and errors (window system, graphics driver, sound) to the game's log.</summary>
static unsafe class RaylibLog
{
    const int BufferSize = 1024;

    /// <summary>Routes raylib's messages to <see cref="Log"/> where the C library's formatter can be reached.</summary>
    public static void Attach()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The message arrives as a printf format and its argument list; only the C library can format it,
        // and only on Linux do we know its name and how the list is passed.
        if (!OperatingSystem.IsLinux()) return;
        RL.SetTraceLogCallback(&OnMessage);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            byte* buffer = stackalloc byte[BufferSize];
            // One pass only: the argument list cannot be walked twice.
            int n = vsnprintf(buffer, BufferSize, format, args);
            string text = n <= 0 ? "" : System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, BufferSize - 1));
            var logLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(logLevel, "raylib: " + text);
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }
}
