namespace SevenAges.Tests;

/// <summary>
/// Marks a test's thread of work, and the tasks and threads it starts, so what the log hears from a test running
/// beside it can be told apart. Linked into each test project.
/// </summary>
public static class TestFlow
{
    static readonly AsyncLocal<object?> mark = new();

    /// <summary>This thread of work's mark, made on the first ask.</summary>
    public static object Mark() => mark.Value ??= new object();

    /// <summary>True on the thread of work that made <paramref name="m"/> or one it started; false elsewhere, and on a
    /// thread that carries no mark (a native callback), whose lines no test can claim.</summary>
    public static bool Within(object m) => ReferenceEquals(mark.Value, m);
}
