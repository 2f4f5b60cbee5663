using System.Reflection;
using System.Runtime.Serialization;

namespace SevenAges.Bench;

/// <summary>
/// Lets the framework's formatter write the model's unmarked comparers that hold no state (our save writes
/// them as empty records): such an object is written with no data and read back as a fresh instance.
/// </summary>
#pragma warning disable SYSLIB0050
sealed class StatelessSurrogates : SurrogateSelector, ISerializationSurrogate
{
    public override ISerializationSurrogate? GetSurrogate(Type type, StreamingContext context, out ISurrogateSelector selector)
    {
        selector = this;
        if (!type.IsSerializable && type.IsClass && type.Assembly != typeof(object).Assembly && IsStateless(type)) return this;
        return base.GetSurrogate(type, context, out selector);
    }

    static bool IsStateless(Type t)
    {
        for (var d = t; d != null && d != typeof(object); d = d.BaseType)
            if (d.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length > 0) return false;
        return true;
    }

    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context) { }

    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) => obj;
}
#pragma warning restore SYSLIB0050
