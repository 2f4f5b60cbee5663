namespace SevenAges.Engine;

/// <summary>
/// The metadata of one class record as the file states it: where its name and member names are, each
/// member's type code, and the record's length up to its first value. Which model type and members it
/// stands for is worked out once, when a record of this layout is first mapped.
/// </summary>
internal sealed class NrbfLayout
{
    public int nameOffset;
    /// <summary>The library record's id; -1 for the core library's classes.</summary>
    public int libraryId = -1;
    public int memberCount;
    public int memberNamesOffset;
    /// <summary>Bytes from the record's type code to its first member value.</summary>
    public int headerLength;
    public byte[] binaryTypes = [];
    /// <summary>The primitive code of primitive members and primitive-array members; 0 for the others.</summary>
    public byte[] primitives = [];

    public bool resolved;
    /// <summary>The model type of the records; null when it is outside the model.</summary>
    public SaveTypeInfo? info;
    /// <summary>Per file member, the index of the model member (or fixed slot of a container) it fills; -1 when ignored.</summary>
    public int[] slots = [];
    /// <summary>The type's key (see <see cref="NrbfNames"/>), once asked for.</summary>
    public string? key;
}
