using System.Diagnostics;
using System.Reflection;

namespace SevenAges.Tests;

/// <summary>
/// The test assembly started again as a program: a module initializer in it sees the environment the test
/// sets and acts as the child. Linked into each test project.
/// </summary>
static class TestChild
{
    /// <summary>The start of a child with its output redirected; the caller adds its environment.</summary>
    public static ProcessStartInfo StartInfo(Assembly testAssembly)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(testAssembly.Location);
        return start;
    }

    /// <summary>
    /// The child's first line, or null when none came in time. Read on a thread of its own: an async read
    /// waits for the thread pool, which a parallel test run can starve for longer than any timeout.
    /// </summary>
    public static string? FirstLine(Process child, TimeSpan timeout)
    {
        string? line = null;
        var reader = new Thread(() => line = child.StandardOutput.ReadLine()) { IsBackground = true };
        reader.Start();
        return reader.Join(timeout) ? line : null;
    }
}
