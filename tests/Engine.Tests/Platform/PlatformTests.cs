namespace SevenAges.Engine.Tests;

[Collection(OneAtATimeCollection.Name)]
public class PlatformTests
{
    [Fact]
    public void Data_folder_comes_from_the_variable_unless_this_thread_of_work_has_its_own_and_is_created()
    {
        var previous = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
        var fromVariable = Path.Combine(Path.GetTempPath(), "sevenages-variable-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable(Platform.DataDirVariable, fromVariable);
            Assert.Equal(Path.GetFullPath(fromVariable), Platform.dataPath);
            Assert.True(Directory.Exists(fromVariable));
            using (var dir = new ScopedDataDir())
            {
                Assert.False(Directory.Exists(dir.path));
                Assert.Equal(Path.GetFullPath(dir.path), Platform.dataPath);
                Assert.True(Directory.Exists(dir.path));
                // A task started from here keeps the folder; one started elsewhere meanwhile does not see it.
                Assert.Equal(Path.GetFullPath(dir.path), OnThread(() => Platform.dataPath, carried: true));
                Assert.Equal(Path.GetFullPath(fromVariable), OnThread(() => Platform.dataPath, carried: false));
            }
            Assert.Equal(Path.GetFullPath(fromVariable), Platform.dataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Platform.DataDirVariable, previous);
            Directory.Delete(fromVariable, true);
        }
    }

    static T OnThread<T>(Func<T> f, bool carried)
    {
        T result = default!;
        var t = new Thread(() => result = f());
        if (carried) t.Start(); else t.UnsafeStart();
        t.Join();
        return result;
    }

    [Fact]
    public void Data_folder_defaults_to_local_application_data()
    {
        var previous = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(Platform.DataDirVariable, null);
            var path = Platform.dataPath;
            Assert.Equal("SevenAges", Path.GetFileName(path));
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (local.Length > 0) Assert.Equal(Path.GetFullPath(Path.Combine(local, "SevenAges")), path);
        }
        finally { Environment.SetEnvironmentVariable(Platform.DataDirVariable, previous); }
    }

    [Fact]
    public void Device_id_is_made_once_kept_and_remade_when_the_file_is_damaged()
    {
        string first;
        using (var dir = new ScopedDataDir())
        {
            first = Platform.deviceId;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, File.ReadAllText(Path.Combine(dir.path, "device-id")));
            Assert.Equal(first, Platform.deviceId);
        }
        using (var dir = new ScopedDataDir())
        {
            Directory.CreateDirectory(dir.path);
            File.WriteAllText(Path.Combine(dir.path, "device-id"), first + "\n");
            Assert.Equal(first, Platform.deviceId); // read back, not remade

            File.WriteAllText(Path.Combine(dir.path, "device-id"), "not an id");
            using var other = new ScopedDataDir();
            var fresh = Platform.deviceId;
            Assert.NotEqual(first, fresh);
        }
        using (var dir = new ScopedDataDir(create: true))
        {
            // Too long to be read: made again, never read whole.
            File.WriteAllText(Path.Combine(dir.path, "device-id"), first + new string(' ', 10 * 1024 * 1024));
            var remade = Platform.deviceId;
            Assert.NotEqual(first, remade);
            Assert.Equal(remade, File.ReadAllText(Path.Combine(dir.path, "device-id")));
        }
    }

    [Fact]
    public void Version_build_flag_and_platform_name()
    {
        Assert.Equal("1.0.0", Platform.VersionOf(typeof(Platform).Assembly));
        Assert.DoesNotContain("+", Platform.version);
#if DEBUG
        Assert.True(Platform.IsDebug(typeof(PlatformTests).Assembly));
#else
        Assert.False(Platform.IsDebug(typeof(PlatformTests).Assembly));
#endif
        Assert.Contains(Platform.platformName, new[] { "Linux", "Windows", "OSX" });
    }

    [Theory]
    [InlineData("https://example.org/learn?a=1&b=2", "https://example.org/learn?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  https://example.org/a b ", "https://example.org/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("example.org", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("--help", null)]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("https:///nohost", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_absolute_web_addresses_are_opened(string? url, string? opened)
    {
        var seen = new List<string>();
        using var log = new CapturedLog();
        Platform.urlOpener = seen.Add;
        try
        {
            Assert.Equal(opened != null, Platform.OpenUrl(url));
            Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, seen);
            Assert.Equal(opened == null, log.Has(LogLevel.Error, "Refused to open"));
        }
        finally { Platform.ResetUrlOpener(); }
    }

    [Fact]
    public void Browser_gets_the_address_as_one_argument_without_a_shell()
    {
        var psi = Platform.StartInfoFor("https://example.org/a;b&c|d");
        if (OperatingSystem.IsWindows())
        {
            Assert.True(psi.UseShellExecute);
            Assert.Equal("https://example.org/a;b&c|d", psi.FileName);
        }
        else
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            Assert.Equal(new[] { "https://example.org/a;b&c|d" }, psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        using var log = new CapturedLog();
        Platform.urlOpener = _ => throw new InvalidOperationException("no browser");
        try { Assert.False(Platform.OpenUrl("https://example.org")); }
        finally { Platform.ResetUrlOpener(); }
        Assert.True(log.Has(LogLevel.Error, "no browser"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_dropped_once_and_logging_goes_on()
    {
        if (!File.Exists("/dev/full")) return; // the always-full device of Linux stands for a full disk
        using var log = new CapturedLog();
        Log.AttachFile("/dev/full");
        try
        {
            Log.Info("first");
            Log.Error("second");
        }
        finally { Log.DetachFile(); }
        var dropped = Assert.Single(log.lines, l => l.message.StartsWith(Log.FileDroppedMessage, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, dropped.level);
        Assert.Equal(new[] { "first", "second" }, log.lines.Where(l => l != dropped).Select(l => l.message));
    }

    sealed class ExceptionHearer
    {
        public readonly List<string> heard = new();
        public readonly Action<string, string> onException;
        public ExceptionHearer() => onException = (message, _) => heard.Add(message);
    }

    [Fact]
    public void An_exception_listener_is_heard_while_its_owner_lives_and_does_not_keep_a_dropped_owner_alive()
    {
        using var log = new CapturedLog();
        var kept = new ExceptionHearer();
        Log.AddExceptionListener(kept.onException);
        var dropped = AddDroppedHearer();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.TryGetTarget(out _));

        Log.Exception(new InvalidOperationException("boom"));
        Log.RemoveExceptionListener(kept.onException);
        Log.Exception(new InvalidOperationException("after"));
        Assert.Equal(new[] { "InvalidOperationException: boom" }, kept.heard);
    }

    // Apart, so no local of the test keeps the hearer reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<ExceptionHearer> AddDroppedHearer()
    {
        var h = new ExceptionHearer();
        Log.AddExceptionListener(h.onException);
        return new WeakReference<ExceptionHearer>(h);
    }

    [Fact]
    public void Log_goes_to_the_player_log_and_the_previous_one_is_kept()
    {
        using var dir = new ScopedDataDir();
        using var log = new CapturedLog();
        try
        {
            var path = Platform.StartLog();
            Assert.Equal(Path.Combine(Platform.dataPath, "Player.log"), path);
            Log.Warning("first run");
            Platform.StartLog();
            Log.Error("second run");
        }
        finally { Log.DetachFile(); }
        var now = File.ReadAllText(Path.Combine(dir.path, "Player.log"));
        var prev = File.ReadAllText(Path.Combine(dir.path, "Player-prev.log"));
        Assert.Contains("[error] second run", now);
        Assert.DoesNotContain("first run", now);
        Assert.Contains("[warning] first run", prev);
        Assert.Contains(log.lines, l => l.message == "second run");
    }

    [Fact]
    public void Haptics_report_while_enabled_and_are_unsupported_on_desktop()
    {
        var seen = new List<HapticFeedback>();
        Action<HapticFeedback> h = seen.Add;
        Haptics.played += h;
        try
        {
            Assert.False(Haptics.isSupported);
            Haptics.LightImpact();
            Haptics.Success();
            Haptics.Vibrate(0.5f, 0.5f, 0.2f);
            Haptics.enabled = false;
            Haptics.Failure();
            Haptics.enabled = true;
            using var log = new CapturedLog();
            Haptics.Vibrate(float.NaN, 0, 1);
            Assert.Single(log.Errors);
        }
        finally { Haptics.played -= h; Haptics.enabled = true; }
        Assert.Equal(new[] { HapticFeedback.LightImpact, HapticFeedback.Success, HapticFeedback.Continuous }, seen);
    }
}
