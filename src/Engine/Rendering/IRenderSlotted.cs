namespace SevenAges.Engine;

/// <summary>A component kept at a slot of a <see cref="RenderSlots{T}"/> list; -1 when it holds none.</summary>
internal interface IRenderSlotted
{
    ref int RenderSlot { get; }
}
