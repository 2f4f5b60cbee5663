using System.Linq.Expressions;
using System.Reflection;

namespace SevenAges.Engine;

/// <summary>A saved member: its name in the file (a field name, or an auto-property's backing field) and its field.
/// The reader sets a member through reflection at first and compiles its typed steps once the member has been read
/// often: a first load in a fresh process reads most of the model's members a few times only, and would otherwise
/// wait for a compilation of each.</summary>
internal sealed class SaveMember
{
    /// <summary>Reads of one member before its typed steps are compiled. A late game's file reads most members a few
    /// times and a few dozen of them thousands of times; one compilation costs about as much as a few thousand reads
    /// through reflection, and reflection boxes each number it sets.</summary>
    internal const int CompileAfter = 256;

    public readonly string name;
    public readonly FieldInfo field;
    public SaveTypeInfo type = null!;
    Action<object, object?>? set_;
    Action<object, NrbfReader>? readPrimitive_;
    Action<object, long>? setEnum_;
    // Counted from any thread that reads with the policy: a lost count only compiles a little later.
    int reads;

    public SaveMember(string name, FieldInfo field)
    {
        this.name = name;
        this.field = field;
    }

    bool Often() => reads >= CompileAfter || ++reads >= CompileAfter;

    /// <summary>Stores a value read as an object.</summary>
    public void Set(object obj, object? value)
    {
        var set = set_ ?? (Often() ? set_ = CompileSet() : null);
        if (set != null) set(obj, value);
        else field.SetValue(obj, value);
    }

    /// <summary>Reads a primitive member's value from the reader's position into the field (the caller has checked
    /// the file's type code against the member's).</summary>
    public void ReadPrimitive(object obj, NrbfReader reader)
    {
        var read = readPrimitive_ ?? (Often() ? readPrimitive_ = CompileRead() : null);
        if (read != null) read(obj, reader);
        else field.SetValue(obj, reader.ReadPrimitive((byte)type.primitive));
    }

    /// <summary>Stores an enumeration member from its number.</summary>
    public void SetEnum(object obj, long raw)
    {
        var set = setEnum_ ?? (Often() ? setEnum_ = CompileSetEnum() : null);
        if (set != null) set(obj, raw);
        else field.SetValue(obj, Enum.ToObject(field.FieldType, raw));
    }

    Action<object, object?> CompileSet() => field.IsInitOnly
        ? field.SetValue // a read-only field is set only through reflection
        : Compile<Action<object, object?>>(typeof(object), v => Expression.Convert(v, field.FieldType));

    Action<object, long> CompileSetEnum() => field.IsInitOnly
        ? (o, raw) => field.SetValue(o, Enum.ToObject(field.FieldType, raw))
        : Compile<Action<object, long>>(typeof(long), v => Expression.Convert(Expression.Convert(v, Enum.GetUnderlyingType(field.FieldType)), field.FieldType));

    // The owner itself, or the value inside a boxed struct, changed in place.
    Expression Owner(ParameterExpression obj)
    {
        var owner = field.DeclaringType!;
        return owner.IsValueType ? Expression.Unbox(obj, owner) : Expression.Convert(obj, owner);
    }

    T Compile<T>(Type valueType, Func<ParameterExpression, Expression> convert) where T : Delegate
    {
        var obj = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(valueType);
        return Expression.Lambda<T>(Expression.Assign(Expression.Field(Owner(obj), field), convert(value)), obj, value).Compile();
    }

    Action<object, NrbfReader> CompileRead()
    {
        var obj = Expression.Parameter(typeof(object));
        var reader = Expression.Parameter(typeof(NrbfReader));
        var read = typeof(NrbfReader).GetMethod("Read" + field.FieldType.Name, Type.EmptyTypes);
        if (read == null || read.ReturnType != field.FieldType) throw new SaveFormatException($"{name}: the save cannot read a {field.FieldType} as a number");
        if (field.IsInitOnly) return (o, r) => field.SetValue(o, read.Invoke(r, null));
        return Expression.Lambda<Action<object, NrbfReader>>(Expression.Assign(Expression.Field(Owner(obj), field), Expression.Call(reader, read)), obj, reader).Compile();
    }
}
