namespace SevenAges.Engine;

/// <summary>How a type is laid out in the save file.</summary>
internal enum SaveKind { Primitive, String, Enum, Struct, Class, Array, List, Dictionary, HashSet, Pair, Nullable }
