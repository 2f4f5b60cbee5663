using System.Reflection;

namespace SevenAges.Engine;

/// <summary>Everything the writer and the reader need to know about one type of the saved model.</summary>
internal sealed class SaveTypeInfo
{
    public readonly Type type;
    public readonly SaveKind kind;
    /// <summary>Name and library as written; library is null for the core library's types.</summary>
    public readonly string recordName;
    public readonly string? library;
    /// <summary>What a record's type must match, see <see cref="NrbfNames.KeyOf(Type)"/>.</summary>
    public readonly string key;

    public NrbfPrimitive primitive;
    /// <summary>Element of arrays, lists and sets; key of maps and pairs.</summary>
    public SaveTypeInfo? element;
    /// <summary>Value of maps and pairs.</summary>
    public SaveTypeInfo? value;
    /// <summary>The element array lists and sets are written with.</summary>
    public SaveTypeInfo? itemsArray;
    public SaveTypeInfo? pair, pairArray;
    public SaveMember[] members = [];

    public NrbfShape? shape;
    /// <summary>Maps and sets leave their contents out when empty, as the framework does.</summary>
    public NrbfShape? emptyShape;

    public ConstructorInfo? plainConstructor, comparerConstructor;
    public PropertyInfo? comparerProperty;
    public object? defaultComparer;
    public Type? comparerInterface;
    public NrbfShape? defaultComparerShape;
    public HashSet<string> defaultComparerKeys = new();
    public List<SaveTypeInfo> customComparers = new();

    /// <summary>What the reader fills, by member name in the file: the members of classes and structs, or the
    /// fixed members of containers, enums and pairs (see <see cref="NrbfReader"/>).</summary>
    public Dictionary<string, int> slots = new();
    public Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> slotsByName;
    /// <summary>Writes the members of an instance of this class, typed (see <see cref="SaveWriters"/>).</summary>
    public Action<NrbfWriter, object>? writeMembers;
    /// <summary>Writes and fills the elements of arrays, lists and sets of this element type.</summary>
    public NrbfItems? items;
    /// <summary>Writes the pairs of maps of this type.</summary>
    public NrbfPairs? pairs;
    /// <summary>How a member or element of this type is described (<see cref="MemberType"/>), worked out once.</summary>
    public NrbfMemberType memberType;

    /// <summary>An upper estimate of one instance's heap size, which the reader charges against its budget.</summary>
    public int instanceBytes = 64;

    public SaveTypeInfo(Type type, SaveKind kind)
    {
        this.type = type;
        this.kind = kind;
        recordName = NrbfNames.NameOf(type);
        string lib = NrbfNames.LibraryOf(type);
        library = lib == NrbfNames.CoreLibrary ? null : lib;
        key = NrbfNames.KeyOf(type);
    }

    public bool IsValueType => kind is SaveKind.Primitive or SaveKind.Enum or SaveKind.Struct or SaveKind.Pair;

    /// <summary>How a member of this type is described in a class record.</summary>
    public NrbfMemberType MemberType
    {
        get
        {
            switch (kind)
            {
                case SaveKind.Primitive: return new(NrbfMemberType.Primitive, primitive, null, null);
                case SaveKind.String: return new(NrbfMemberType.String, NrbfPrimitive.None, null, null);
                case SaveKind.Array when element!.kind == SaveKind.Primitive:
                    return new(NrbfMemberType.PrimitiveArray, element.primitive, null, null);
                case SaveKind.Array when element!.kind == SaveKind.String:
                    return new(NrbfMemberType.StringArray, NrbfPrimitive.None, null, null);
                default:
                    return library == null
                        ? new(NrbfMemberType.SystemClass, NrbfPrimitive.None, recordName, null)
                        : new(NrbfMemberType.Class, NrbfPrimitive.None, recordName, library);
            }
        }
    }

    public override string ToString() => type.ToString();
}
