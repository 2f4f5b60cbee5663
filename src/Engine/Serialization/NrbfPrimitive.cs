namespace SevenAges.Engine;

/// <summary>The record format's codes for primitive values.</summary>
internal enum NrbfPrimitive : byte
{
    None = 0, Boolean = 1, Byte = 2, Char = 3, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9,
    SByte = 10, Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16,
}
