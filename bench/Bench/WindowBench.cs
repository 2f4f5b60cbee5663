using System.Diagnostics;
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Game;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Galaxy;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Bench;

/// <summary>
/// Every stage of the late game in the window, by the main thread's CPU time a frame: each case is a process of its
/// own that opens the window as the game does, loads the <see cref="RichSave"/> (stage 7 shown), switches to its stage
/// through the stage buttons' path, waits for the stage to finish spawning, then times every frame. The cases take
/// turns, round after round, so a change in the machine's load reaches them all alike:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release -- window [rounds] [frames]</c>.
/// Targets: each stage's median within 1.5 × stage 1's, its p99 within 2 × its own median, 0 B a frame.
/// </summary>
public static class WindowBench
{
    const int Width = 540, Height = 960;
    const int SettleFrames = 300, MaxSpawnFrames = 3000;

    /// <summary>A raw raylib window clearing and presenting: the floor under every case.</summary>
    const string RawCase = "raw";
    static readonly string[] Cases = [RawCase, "1", "2", "3", "4", "5", "6", "7", "7 galaxy"];

    public static void Run(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 900;
        Log.WriteToConsole = false;
        string root = Path.Combine(Path.GetTempPath(), "sevenages-window-" + Guid.NewGuid().ToString("N"));
        string save = RichSave.WriteTo(Path.Combine(root, "save"));
        Console.WriteLine("// " + RichSave.Describe());
        var samples = Cases.ToDictionary(c => c, _ => new List<(double cpu, long bytes, double wall)>());
        try
        {
            for (int r = 0; r < rounds; r++)
                foreach (var c in Cases)
                {
                    string output = Path.Combine(root, "frames.txt");
                    var start = StartSelf(["window-case", c, save, frames.ToString(CultureInfo.InvariantCulture), output]);
                    using var child = Process.Start(start)!;
                    string said = child.StandardOutput.ReadToEnd();
                    child.WaitForExit();
                    if (child.ExitCode != 0 || !File.Exists(output))
                    {
                        Console.WriteLine($"// case {c} failed (exit {child.ExitCode}): {said.Trim()}");
                        continue;
                    }
                    if (said.Length > 0) Console.Write("// " + c + ": " + said);
                    foreach (var line in File.ReadLines(output))
                    {
                        var p = line.Split('\t');
                        samples[c].Add((double.Parse(p[0], CultureInfo.InvariantCulture), long.Parse(p[1], CultureInfo.InvariantCulture), double.Parse(p[2], CultureInfo.InvariantCulture)));
                    }
                    File.Delete(output);
                }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        Report(samples, rounds);
    }

    static void Report(Dictionary<string, List<(double cpu, long bytes, double wall)>> samples, int rounds)
    {
        double stageOne = Median(samples["1"].Select(s => s.cpu).ToList());
        Console.WriteLine($"{rounds} rounds; main-thread CPU ms a frame");
        Console.WriteLine("case     | frames | median | p99   | p99/median | median/stage 1 | B a frame (mean) | frames allocating | most in a frame | wall median ms");
        foreach (var (c, list) in samples)
        {
            if (list.Count == 0) continue;
            var cpu = list.Select(s => s.cpu).ToList();
            double median = Median(cpu), p99 = Percentile(cpu, 0.99);
            long total = list.Sum(s => s.bytes), most = list.Max(s => s.bytes);
            int allocating = list.Count(s => s.bytes > 0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c,-8} | {list.Count,6} | {median,6:F2} | {p99,5:F2} | {p99 / median,10:F2} | {median / stageOne,14:F2} | {(double)total / list.Count,16:F0} | {allocating,17} | {most,15} | {Median(list.Select(s => s.wall).ToList()),6:F2}"));
        }
    }

    static double Median(List<double> v) => Percentile(v, 0.5);

    static double Percentile(List<double> v, double q)
    {
        if (v.Count == 0) return double.NaN;
        var sorted = v.OrderBy(x => x).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * sorted.Length))];
    }

    /// <summary>This bench again in a process of its own, run the way this one was (the app host, or dotnet and the dll).</summary>
    static ProcessStartInfo StartSelf(string[] args)
    {
        string host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>One case: window-case CASE SAVE FRAMES OUTPUT. A case named "N menu" opens the menu over stage N
    /// just before its first timed frame (its first frames are the open's cost; not among the rounds' cases).</summary>
    public static void RunCase(string[] args)
    {
        string name = args[1], save = args[2], output = args[4];
        int frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        Log.WriteToConsole = false;
        var cpu = new double[frames];
        var bytes = new long[frames];
        var wall = new double[frames];
        if (name == RawCase) RawFrames(cpu, bytes, wall);
        else GameFrames(name, save, cpu, bytes, wall);
        using var w = new StreamWriter(output);
        for (int i = 0; i < frames; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cpu[i]:F4}\t{bytes[i]}\t{wall[i]:F4}"));
    }

    static void RawFrames(double[] cpu, long[] bytes, double[] wall)
    {
        using var backend = new RaylibBackend(Width, Height);
        RL.SetTargetFPS(0);
        var clear = new Raylib_cs.Color(0, 0, 0, 255);
        var sw = new Stopwatch();
        for (int i = -SettleFrames; i < cpu.Length; i++)
        {
            double t0 = ThreadClock.CpuMs();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(clear);
            RL.EndDrawing();
            if (i < 0) continue;
            cpu[i] = ThreadClock.CpuMs() - t0;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            wall[i] = sw.Elapsed.TotalMilliseconds;
        }
    }

    static void GameFrames(string name, string save, double[] cpu, long[] bytes, double[] wall)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sevenages-window-case-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.Copy(save, Path.Combine(dir, GameSaverService.defaultSaveName));
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        try
        {
            // As the game starts: the save read early, the scene built while the window opens, the sound device opened.
            var world = new World();
            EarlySaveRead.Of(world).Begin(GameSaverService.defaultSavePath);
            var mixer = AudioMixer.For(world);
            var building = Task.Run(() => GameSceneBuilder.Build(world));
            var window = new RaylibBackend(Width, Height);
            RL.SetTargetFPS(0);
            var backend = new PacedBackend(window);
            using var host = new GameHost(backend, world);
            mixer.UseDevice(RaylibAudioDevice.Open(mixer));
            var scene = building.GetAwaiter().GetResult();
            var sw = Stopwatch.StartNew();
            host.RunFrame();
            backend.lastFrameSeconds = sw.Elapsed.TotalSeconds;

            var binder = Context.Of(world)!.injectionBinder;
            int stage = int.Parse(name.Split(' ')[0], CultureInfo.InvariantCulture);
            if (stage != binder.GetInstance<StageTransitionModel>()!.activeStage)
                scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!.ClickStage(stage);
            int spawning = 0;
            for (; spawning < MaxSpawnFrames && !Settled(scene, stage); spawning++) Frame(host, backend, sw);
            if (stage == 7)
            {
                var manager = scene.StageManager(7).GetComponent<StageSevenManager>()!;
                if (name.EndsWith("galaxy", StringComparison.Ordinal)) manager.scene!.galaxyTransitioner.TransitionToGalaxy(null, true);
                // The late game at play: the clock at its fastest, the transports flying.
                binder.GetInstance<StageSevenDataModel>()!.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
            }
            for (int i = 0; i < SettleFrames; i++) Frame(host, backend, sw);
            // The menu opened by its button just before the first timed frame: the open, its report and the menu shown.
            if (name.EndsWith("menu", StringComparison.Ordinal)) scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!.Toggle();
            for (int i = 0; i < cpu.Length; i++)
            {
                double t0 = ThreadClock.CpuMs();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Frame(host, backend, sw);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
                cpu[i] = ThreadClock.CpuMs() - t0;
                wall[i] = backend.lastFrameSeconds * 1000.0;
            }
            Console.WriteLine($"spawned in {spawning} frames");
            host.Quit();
            mixer.Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Frame(GameHost host, PacedBackend backend, Stopwatch sw)
    {
        sw.Restart();
        host.RunFrame();
        backend.lastFrameSeconds = sw.Elapsed.TotalSeconds;
    }

    // Stages 6 and 7 make their views over many frames after they are shown.
    static bool Settled(GameScene scene, int stage) => stage switch
    {
        6 => scene.StageManager(6).GetComponent<StageSixManager>()?.scene?.grid is { FinishedSpawningCells: true },
        7 => scene.StageManager(7).GetComponent<StageSevenManager>() is { Galaxy: { } g, scene.galaxySpawner.spawningStars: false } && g.bgStars.Count >= g.bgStarData.Count,
        _ => true,
    };

    /// <summary>
    /// The window as the game sees it at 60 frames a second, without the frame limiter (which would spin the thread
    /// being timed): a frame's step is a 60th of a second, or the last frame's own time when that was longer; the
    /// window keeps its focus, so no focus save lands among the frames.
    /// </summary>
    sealed class PacedBackend(RaylibBackend window) : IBackend
    {
        public double lastFrameSeconds;
        public string Name => window.Name;
        public int ScreenWidth => window.ScreenWidth;
        public int ScreenHeight => window.ScreenHeight;
        public bool CloseRequested => window.CloseRequested;
        public bool HasFocus => true;
        public float NextFrameDelta() => (float)Math.Max(1.0 / 60.0, lastFrameSeconds);
        public void PollInput(InputSnapshot snapshot) => window.PollInput(snapshot);
        public void Present(World world) => window.Present(world);
        public void RequestCapture() => window.RequestCapture();
        public CapturedFrame? TakeCapture() => window.TakeCapture();
        public string Clipboard { get => window.Clipboard; set => window.Clipboard = value; }
        public void Dispose() => window.Dispose();
    }
}
