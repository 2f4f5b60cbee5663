using BenchmarkDotNet.Running;

namespace SevenAges.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The painter's comparison needs a window, so it runs as a plain loop (see PainterHarness).
        if (args.Length > 0 && args[0] == "painter") { PainterHarness.Run(args); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
