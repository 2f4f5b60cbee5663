using BenchmarkDotNet.Running;

namespace SevenAges.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The painter's comparison needs a window, so it runs as a plain loop (see PainterHarness).
        if (args.Length > 0 && args[0] == "painter") { PainterHarness.Run(args); return; }
        if (args.Length > 0 && args[0] == "startup") { StartupHarness.Run(args); return; }
        if (args.Length > 0 && args[0] == "window") { WindowBench.Run(args); return; }
        if (args.Length > 0 && args[0] == "window-case") { WindowBench.RunCase(args); return; }
        // Writes the late game's save into a data folder, to play or look at: richsave DIR.
        if (args.Length > 1 && args[0] == "richsave")
        {
            SevenAges.Engine.Log.WriteToConsole = false;
            Console.WriteLine(RichSave.WriteTo(args[1]));
            Console.WriteLine(RichSave.Describe());
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
