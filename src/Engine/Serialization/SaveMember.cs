using System.Linq.Expressions;
using System.Reflection;

namespace SevenAges.Engine;

/// <summary>A saved member: its name in the file (a field name, or an auto-property's backing field) and its field.</summary>
internal sealed class SaveMember
{
    public readonly string name;
    public readonly FieldInfo field;
    public SaveTypeInfo type = null!;
    public readonly Func<object, object?> get;
    public readonly Action<object, object?> set;

    public SaveMember(string name, FieldInfo field)
    {
        this.name = name;
        this.field = field;
        var owner = field.DeclaringType!;
        var obj = Expression.Parameter(typeof(object));
        get = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(Expression.Field(Expression.Convert(obj, owner), field), typeof(object)), obj).Compile();
        if (owner.IsValueType || field.IsInitOnly)
        {
            // A boxed value is changed in place only through reflection.
            set = field.SetValue;
            return;
        }
        var value = Expression.Parameter(typeof(object));
        set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(Expression.Field(Expression.Convert(obj, owner), field), Expression.Convert(value, field.FieldType)), obj, value).Compile();
    }
}
