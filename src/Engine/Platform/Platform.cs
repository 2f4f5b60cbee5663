using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;

namespace SevenAges.Engine;

/// <summary>What the game asks of the machine: the data folder, version, platform, device id, build kind, browser and log.</summary>
public static class Platform
{
    public const string DataDirVariable = "SEVENAGES_DATA_DIR";
    public const string LogFileName = "Player.log";
    const string DeviceIdFile = "device-id";

    static string? version_;
    static bool? debug_;
    // One reference, so a thread never reads one folder's id with another's folder.
    static Tuple<string, string>? device_;
    // A folder of this thread of work's own, carried into what it starts: games run side by side in one process
    // (tests) each keep theirs, where the environment is the process's.
    static readonly AsyncLocal<string?> dataFolder = new();

    /// <summary>
    /// The folder given to <see cref="UseDataFolder"/> on this thread of work, else SEVENAGES_DATA_DIR when set, else the
    /// local application data folder + "SevenAges"; created on demand.
    /// </summary>
    public static string dataPath
    {
        get
        {
            var dir = dataFolder.Value ?? Environment.GetEnvironmentVariable(DataDirVariable);
            if (string.IsNullOrWhiteSpace(dir))
            {
                var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
                if (string.IsNullOrEmpty(local)) local = Path.GetTempPath();
                dir = Path.Combine(local, "SevenAges");
            }
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Points <see cref="dataPath"/> at <paramref name="dir"/> for this thread of work and the tasks and threads it
    /// starts from now on; null goes back to the environment's. Returns the folder it replaces.</summary>
    public static string? UseDataFolder(string? dir)
    {
        var was = dataFolder.Value;
        dataFolder.Value = dir;
        return was;
    }

    /// <summary>The game's version, "1.0.0" (the informational version without any build suffix).</summary>
    public static string version => version_ ??= VersionOf(Assembly.GetEntryAssembly() ?? typeof(Platform).Assembly);

    internal static string VersionOf(Assembly a)
    {
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = a.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    public static string platformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>True when the game was built in Debug (the cheat panel shows only then).</summary>
    public static bool isDebugBuild => debug_ ??= IsDebug(Assembly.GetEntryAssembly() ?? typeof(Platform).Assembly);

    internal static bool IsDebug(Assembly a) => a.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;

    /// <summary>
    /// A random id made on first use and kept in the data folder's "device-id" file. It identifies an
    /// installation for feedback reports; it is never derived from the hardware.
    /// </summary>
    public static string deviceId
    {
        get
        {
            var dir = dataPath;
            if (device_ is { } d && d.Item1 == dir) return d.Item2;
            var file = Path.Combine(dir, DeviceIdFile);
            string? id = null;
            // Only a short file can hold an id; a longer one is damaged and made again, unread.
            try { if (File.Exists(file) && BoundedFile.Read(file, 256, out _) is { } bytes) id = System.Text.Encoding.UTF8.GetString(bytes).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not read the device id: " + e.Message); }
            if (id == null || !IsDeviceId(id))
            {
                id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                try { File.WriteAllText(file, id); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not keep the device id: " + e.Message); }
            }
            device_ = Tuple.Create(dir, id);
            return id;
        }
    }

    static bool IsDeviceId(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>What opens a checked web address; tests replace it to record instead of launching.</summary>
    public static Action<string> urlOpener { get; set; } = Launch;

    public static void ResetUrlOpener() => urlOpener = Launch;

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused with an error.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryCheckUrl(url, out var address))
        {
            Log.Error("Refused to open a link that is not an http or https address");
            return false;
        }
        try { urlOpener(address); return true; }
        catch (Exception e) { Log.Error("Could not open the browser: " + e.Message); return false; }
    }

    /// <summary>The normalised address when url is an absolute http(s) address with a host.</summary>
    internal static bool TryCheckUrl(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        address = u.AbsoluteUri;
        return true;
    }

    /// <summary>The browser launch for a checked address: one argument, never a shell command line.</summary>
    internal static ProcessStartInfo StartInfoFor(string address)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(address) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        return psi;
    }

    static void Launch(string address) => Process.Start(StartInfoFor(address))?.Dispose();

    /// <summary>Sends the log to "Player.log" in the data folder (the last run's log kept as "Player-prev.log").</summary>
    public static string StartLog()
    {
        var dir = dataPath;
        var path = Path.Combine(dir, LogFileName);
        try { if (File.Exists(path)) File.Move(path, Path.Combine(dir, "Player-prev.log"), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep writing over it */ }
        Log.AttachFile(path);
        Log.Info("Seven Ages " + version + " on " + platformName);
        return path;
    }
}
