using System.Linq.Expressions;
using System.Reflection;

namespace SevenAges.Engine;

/// <summary>A saved member: its name in the file (a field name, or an auto-property's backing field) and its field.
/// The reader's typed steps are compiled on first use.</summary>
internal sealed class SaveMember
{
    public readonly string name;
    public readonly FieldInfo field;
    public SaveTypeInfo type = null!;
    Action<object, object?>? set_;
    Action<object, NrbfReader>? readPrimitive_;
    Action<object, long>? setEnum_;

    public SaveMember(string name, FieldInfo field)
    {
        this.name = name;
        this.field = field;
    }

    /// <summary>Stores a value read as an object.</summary>
    public Action<object, object?> set => set_ ??= this.field.IsInitOnly
        ? this.field.SetValue // a read-only field is set only through reflection
        : Compile<Action<object, object?>>(typeof(object), v => Expression.Convert(v, this.field.FieldType));

    /// <summary>Reads a primitive member's value from the reader's position into the field, unboxed (the caller has
    /// checked the file's type code).</summary>
    public Action<object, NrbfReader> readPrimitive => readPrimitive_ ??= CompileRead();

    /// <summary>Stores an enumeration member from its number.</summary>
    public Action<object, long> setEnum => setEnum_ ??= this.field.IsInitOnly
        ? (o, raw) => this.field.SetValue(o, Enum.ToObject(this.field.FieldType, raw))
        : Compile<Action<object, long>>(typeof(long), v => Expression.Convert(Expression.Convert(v, Enum.GetUnderlyingType(this.field.FieldType)), this.field.FieldType));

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
