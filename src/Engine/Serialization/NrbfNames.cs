using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Text;

namespace SevenAges.Engine;

/// <summary>
/// Type and library names as the framework writes them (core types under their historical library names),
/// and the matching keys that compare a record's type with ours by full name and simple library name only,
/// so that a new build number of our own assemblies still reads old saves.
/// </summary>
internal static class NrbfNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static string LibraryOf(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsConstructedGenericType) t = t.GetGenericTypeDefinition();
        var forwarded = t.GetCustomAttribute<TypeForwardedFromAttribute>(false);
        return forwarded?.AssemblyFullName ?? t.Assembly.FullName!;
    }

    public static string NameOf(Type t)
    {
        if (t.IsArray) return NameOf(t.GetElementType()!) + "[]";
        if (!t.IsConstructedGenericType) return t.FullName!;
        return Generic<Type>(t.GetGenericTypeDefinition().FullName, t.GetGenericArguments(), a => NameOf(a) + ", " + LibraryOf(a));
    }

    public static string KeyOf(Type t) => KeyName(t) + ", " + Simple(LibraryOf(t));

    static string KeyName(Type t)
    {
        if (t.IsArray) return KeyName(t.GetElementType()!) + "[]";
        if (!t.IsConstructedGenericType) return t.FullName!;
        return Generic<Type>(t.GetGenericTypeDefinition().FullName, t.GetGenericArguments(), KeyOf);
    }

    public static string KeyOf(TypeName t) => KeyName(t) + ", " + (t.AssemblyName?.Name ?? "mscorlib");

    /// <summary>The key of a class record's name, whose library the file names apart.</summary>
    public static string KeyOf(TypeName t, string library) => KeyName(t) + ", " + Simple(library);

    static string KeyName(TypeName t)
    {
        if (t.IsSZArray) return KeyName(t.GetElementType()) + "[]";
        if (t.IsArray || t.IsPointer || t.IsByRef) throw new SaveFormatException("The save holds an unsupported type: " + t.FullName);
        if (!t.IsConstructedGenericType) return t.FullName;
        return Generic<TypeName>(t.GetGenericTypeDefinition().FullName, t.GetGenericArguments().AsSpan(), KeyOf);
    }

    /// <summary>"Definition[[arg],[arg]]", the bracketed form of a constructed generic type.</summary>
    static string Generic<T>(string? definition, ReadOnlySpan<T> args, Func<T, string> argText)
    {
        var sb = new StringBuilder(definition).Append('[');
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(argText(args[i])).Append(']');
        }
        return sb.Append(']').ToString();
    }

    static string Simple(string library)
    {
        int comma = library.IndexOf(',');
        return comma < 0 ? library : library[..comma];
    }
}
