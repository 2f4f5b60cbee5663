namespace SevenAges.Tests;

/// <summary>
/// Tests of what is still the process's: the environment, the platform's hooks (browser, haptics, store review, the
/// HTTP handler, the network settings), the process's random generator and asset registry, the sorting layers, the
/// rich-text sprite resolver, the system font faces; tests that start processes and time them; and tests that count what one thread allocates
/// while a busy worker pool could hand that thread other work. They run one at a time, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneAtATimeCollection
{
    public const string Name = "One at a time";
}
