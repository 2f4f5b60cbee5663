using System.Linq.Expressions;
using static System.Linq.Expressions.Expression;

namespace SevenAges.Engine;

/// <summary>
/// Builds the writer's typed steps for the types of one saved model, once: each class's members in their
/// order, and the elements of each kind of array, list, set and map. Values are read straight from their
/// fields and written straight to the buffer, so a save boxes nothing and looks nothing up by reflection.
/// </summary>
internal static class SaveWriters
{
    static readonly System.Reflection.MethodInfo beginInline = Method(nameof(NrbfWriter.BeginInline)),
        writeReference = Method(nameof(NrbfWriter.WriteReference)),
        writeNull = Method(nameof(NrbfWriter.WriteNull)),
        writePrimitiveTyped = Method(nameof(NrbfWriter.WritePrimitiveTyped));

    static System.Reflection.MethodInfo Method(string name) => typeof(NrbfWriter).GetMethod(name)!;

    public static void Build(ICollection<SaveTypeInfo> infos)
    {
        foreach (var info in infos) info.memberType = info.MemberType;
        foreach (var info in infos)
        {
            switch (info.kind)
            {
                case SaveKind.Class:
                    info.writeMembers = Members(info);
                    break;
                case SaveKind.Array when info.element!.items is { } items:
                    // References go to the writer as they are; values get a typed step.
                    if (info.element.IsValueType || info.element.kind == SaveKind.Nullable) items.writeOne ??= One(info.element);
                    break;
                case SaveKind.Dictionary:
                    info.pairs = Pairs(info);
                    break;
            }
        }
    }

    static Action<NrbfWriter, object> Members(SaveTypeInfo info)
    {
        var w = Parameter(typeof(NrbfWriter), "w");
        var o = Parameter(typeof(object), "o");
        var t = Variable(info.type, "t");
        var body = new List<Expression> { Assign(t, Convert(o, info.type)) };
        foreach (var m in info.members) body.Add(Value(w, Field(t, m.field), m.type));
        body.Add(Empty());
        return Lambda<Action<NrbfWriter, object>>(Block([t], body), w, o).Compile();
    }

    static NrbfPairs Pairs(SaveTypeInfo map)
    {
        var pair = map.pair!;
        return (NrbfPairs)Activator.CreateInstance(typeof(NrbfPairs<,>).MakeGenericType(pair.element!.type, pair.value!.type),
            pair.shape, One(pair.element), One(pair.value))!;
    }

    /// <summary>An Action&lt;NrbfWriter, T&gt; writing one value of the type as a member or element.</summary>
    static Delegate One(SaveTypeInfo info)
    {
        var w = Parameter(typeof(NrbfWriter), "w");
        var v = Parameter(info.type, "v");
        return Lambda(typeof(Action<,>).MakeGenericType(typeof(NrbfWriter), info.type), Value(w, v, info), w, v).Compile();
    }

    /// <summary>A member or element value: raw for primitives, in place for enumerations, structs and "or none"
    /// values, a reference (or a string, or null) otherwise.</summary>
    static Expression Value(ParameterExpression w, Expression v, SaveTypeInfo info)
    {
        switch (info.kind)
        {
            case SaveKind.Primitive:
                return Call(w, Primitive(info.primitive), v);
            case SaveKind.Enum:
                return Block(Call(w, beginInline, Constant(info.shape)), Call(w, Primitive(info.primitive), Convert(v, Enum.GetUnderlyingType(info.type))));
            case SaveKind.Struct:
            {
                var s = Variable(info.type, "s");
                var body = new List<Expression> { Assign(s, v), Call(w, beginInline, Constant(info.shape)) };
                foreach (var m in info.members) body.Add(Value(w, Field(s, m.field), m.type));
                body.Add(Empty());
                return Block([s], body);
            }
            case SaveKind.Nullable:
            {
                var n = Variable(info.type, "n");
                var value = Property(n, "Value");
                var element = info.element!;
                // The framework writes a present number as a typed primitive, anything else as its own record.
                Expression some = element.kind == SaveKind.Primitive
                    ? Block(Call(w, writePrimitiveTyped, Constant(element.primitive)), Call(w, Primitive(element.primitive), value))
                    : Value(w, value, element);
                return Block([n], Assign(n, v), IfThenElse(Property(n, "HasValue"), some, Call(w, writeNull)));
            }
            case SaveKind.Pair:
                throw new SaveFormatException("Pairs are written by their map");
            default:
                return Call(w, writeReference, Convert(v, typeof(object)), Constant(info));
        }
    }

    static System.Reflection.MethodInfo Primitive(NrbfPrimitive code) =>
        typeof(NrbfWriter).GetMethod("Write" + code) ?? throw new SaveFormatException("Unknown primitive " + code);
}
