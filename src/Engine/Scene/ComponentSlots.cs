using System.Runtime.CompilerServices;

namespace SevenAges.Engine;

/// <summary>A component's slot in each of its world's <see cref="ComponentList"/>s (all enabled, then one per frame phase).</summary>
[InlineArray(Count)]
internal struct ComponentSlots
{
    public const int Count = 4;
    int first;
}
