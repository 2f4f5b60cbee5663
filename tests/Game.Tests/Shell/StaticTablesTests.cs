using System.Reflection;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The game's public statics are constants and read-only tables: a settable static or a table any code can
/// change would be state shared by every world in the process.
/// </summary>
public class StaticTablesTests
{
    [Fact]
    public void NoPublicStaticOfTheGameCanBeChangedFromOutside()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(GameScene).Assembly.GetTypes().Where(t => t.IsVisible))
        {
            const BindingFlags publicStatic = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(publicStatic))
            {
                if (!f.IsLiteral && !f.IsInitOnly) offenders.Add(type.Name + "." + f.Name + " can be set");
                else if (Changeable(f.FieldType)) offenders.Add(type.Name + "." + f.Name + " is a " + f.FieldType.Name + " anyone can change");
            }
            foreach (var p in type.GetProperties(publicStatic))
                if (p.SetMethod is { IsPublic: true }) offenders.Add(type.Name + "." + p.Name + " can be set");
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Theory]
    [InlineData(typeof(int[]), true)]
    [InlineData(typeof(List<string>), true)]
    [InlineData(typeof(Dictionary<int, string>), true)]
    [InlineData(typeof(HashSet<int>), true)]
    [InlineData(typeof(IReadOnlyDictionary<int, string>), false)]
    [InlineData(typeof(IReadOnlyList<string>), false)]
    [InlineData(typeof(System.Collections.Immutable.ImmutableArray<int>), false)]
    [InlineData(typeof(System.Collections.Frozen.FrozenDictionary<int, string>), false)]
    [InlineData(typeof(string), false)]
    public void TheCheckKnowsAChangeableTable(Type type, bool changeable) => Assert.Equal(changeable, Changeable(type));

    // Arrays and the mutable collections; the immutable and frozen ones implement the same interfaces read-only.
    static bool Changeable(Type t) =>
        t.IsArray || (t.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen")
            && !t.IsInterface && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));
}
