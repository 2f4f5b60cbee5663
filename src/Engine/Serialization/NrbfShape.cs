namespace SevenAges.Engine;

/// <summary>The metadata of a class record: name, library and typed member list. Later records of the same shape refer to the first.</summary>
internal sealed class NrbfShape
{
    public readonly string name;
    /// <summary>Null for classes of the core library, which carry no library record.</summary>
    public readonly string? library;
    public readonly string[] memberNames;
    public readonly NrbfMemberType[] memberTypes;
    /// <summary>Its place among the shapes of its policy, by which a writer notes which shapes it has written.</summary>
    public readonly int index;

    public NrbfShape(int index, string name, string? library, string[] memberNames, NrbfMemberType[] memberTypes)
    {
        this.index = index;
        this.name = name;
        this.library = library;
        this.memberNames = memberNames;
        this.memberTypes = memberTypes;
    }
}
