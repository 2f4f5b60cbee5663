namespace SevenAges.Engine;

/// <summary>One member's entry in a class record's type table.</summary>
internal readonly record struct NrbfMemberType(byte binaryType, NrbfPrimitive primitive, string? className, string? library)
{
    public const byte Primitive = 0, String = 1, SystemClass = 3, Class = 4, StringArray = 6, PrimitiveArray = 7;
}
