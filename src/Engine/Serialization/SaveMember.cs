using System.Reflection;

namespace SevenAges.Engine;

/// <summary>A saved member: its name in the file (a field name, or an auto-property's backing field) and its field.</summary>
internal sealed class SaveMember
{
    public readonly string name;
    public readonly FieldInfo field;
    public SaveTypeInfo type = null!;

    public SaveMember(string name, FieldInfo field) { this.name = name; this.field = field; }
}
