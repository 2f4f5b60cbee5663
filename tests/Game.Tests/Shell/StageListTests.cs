/*
 * Checks that the seven stages stay separate from the rest of the game, in source text and in
 * reflected types, and that a started game builds only the stage it shows. The two name arrays run
 * in parallel: index i belongs to stage i + 1, which is how the tests get from a stage to its
 * namespace and folder. One test reads the C# sources from disk, so it needs the checkout above
 * the test binaries. Another reflects over the game assembly, and the last starts a whole game
 * through StageRig.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace SevenAges.Game.Tests.Shell;

public class StageListTests
{
    static readonly string[] stageNamespaces = ["Atoms", "Molecules", "Cells", "Creatures", "Tribe", "Civilisation", "Galaxy"];
    static readonly string[] stageFolders = ["atoms", "molecules", "cells", "creatures", "tribe", "civilisation", "galaxy"];

    [Fact]
    public void TheSevenStagesAreListedInOrderEachInItsOwnNamespaceWithItsOwnModel()
    {
        var gameData = SaveFixtures.FreshModel();
        Assert.Equal(7, GameStages.all.Count);
        for (int i = 0; i < 7; i++)
        {
            var stage = GameStages.all[i];
            Assert.Equal(i + 1, stage.number);
            Assert.Same(stage, GameStages.Of(i + 1));
            Assert.Equal("SevenAges.Game." + stageNamespaces[i], stage.GetType().Namespace);
            var live = stage.Model(gameData);
            // The stage must hand out the very object stored in the game data, not a copy. The
            // property is looked up by name, stage1Data to stage7Data, so a rename there breaks
            // this line and not the build.
            Assert.Same(typeof(GameDataModel).GetProperty("stage" + (i + 1) + "Data")!.GetValue(gameData), live);
            Assert.IsType(live.GetType(), stage.NewModel());
            Assert.NotSame(live, stage.NewModel());
        }
        // The numbers just outside 1 to 7 give null instead of throwing.
        Assert.Null(GameStages.Of(0));
        Assert.Null(GameStages.Of(8));
    }

    static string SourceRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file. At the top of
        // the drive Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SevenAges.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Game");
    }

    // Comments and string literals may mention a stage; only code counts.
    static string Code(string source) =>
        Regex.Replace(source, @"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""", "", RegexOptions.Singleline);

    /// <summary>
    /// The shell, the interface and the parts stages share sit outside the stages' namespaces, so a stage's types
    /// are out of their reach unless a file names the stage's namespace: only the stage list does.
    /// </summary>
    [Fact]
    public void TheShellAndTheInterfaceNameNoStagesOwnTypes()
    {
        string root = SourceRoot();
        string names = string.Join("|", stageNamespaces);
        // Matches either the full namespace, as in "using SevenAges.Game.Tribe;", or a short stage
        // name followed by a dot and an identifier, as in "Tribe.TowerView". The word boundary
        // lets "MyTribe.X" through, and a bare "Tribe" without a dot does not count.
        var stageName = new Regex(@"\bSevenAges\s*\.\s*Game\s*\.\s*(?:" + names + @")\b|\b(?:" + names + @")\s*\.\s*[A-Za-z_]");
        var offenders = new List<string>();
        int scanned = 0;
        foreach (var area in new[] { "shell", "ui", "shared" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, area), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform make the exempt path below comparable and the
                // messages uniform.
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative == "shell/stages/GameStages.cs") continue;
                scanned++;
                foreach (Match m in stageName.Matches(Code(File.ReadAllText(file))))
                    offenders.Add(relative + ": " + m.Value);
            }
        // Without this floor, a scan that found next to no files would pass with an empty offender
        // list.
        Assert.True(scanned > 100, "the scan found the sources");
        Assert.Empty(offenders);

        // Every type a stage declares lives in its folder, in its namespace or (saved models) the root one.
        var assembly = typeof(GameStages).Assembly;
        foreach (var type in assembly.GetTypes())
        {
            // "SevenAges.Game.Tribe" becomes "Tribe", index 4. A type with no namespace, or in any
            // other one, gives -1 and is skipped.
            int i = Array.IndexOf(stageNamespaces, type.Namespace?.Replace("SevenAges.Game.", ""));
            // A nested type sits in its outer type's file, and a name with '<' cannot be written
            // in C#, so neither has a file of its own to find.
            if (i < 0 || type.IsNested || type.Name.Contains('<')) continue;
            // Reflection names a generic type like "Pool`1", so the part before the backtick is
            // the file name. Both no match and two matches fail.
            var files = Directory.GetFiles(Path.Combine(root, "stages", stageFolders[i]), type.Name.Split('`')[0] + ".cs", SearchOption.AllDirectories);
            Assert.True(files.Length == 1, type.FullName + " is not in stages/" + stageFolders[i]);
        }
    }

    [Fact]
    public void ShellMembersAndSignaturesNameNoStageType()
    {
        var assembly = typeof(GameStages).Assembly;
        bool IsStageType(Type t)
        {
            // Unwraps arrays, by-ref and pointer types first and looks into generic arguments
            // next, so a stage type inside List<T[]> is still found.
            if (t.HasElementType) return IsStageType(t.GetElementType()!);
            if (t.IsGenericType && t.GetGenericArguments().Any(IsStageType)) return true;
            return t.Assembly == assembly && t.Namespace != null && stageNamespaces.Any(n => t.Namespace == "SevenAges.Game." + n);
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var offenders = new List<string>();
        // A stage's saved model keeps the root namespace for the save's sake and may hold its own stage's saved records.
        var ownModels = GameStages.all.ToDictionary(s => s.NewModel().GetType(), s => "SevenAges.Game." + stageNamespaces[s.number - 1]);
        bool Foreign(Type owner, Type t)
        {
            if (!IsStageType(t)) return false;
            if (!ownModels.TryGetValue(owner, out var ns)) return true;
            // A generic type is the owner's own when each stage type among its arguments is. A
            // dictionary with one argument from another stage is therefore foreign.
            bool Own(Type x) => x.HasElementType ? Own(x.GetElementType()!)
                : x.IsGenericType ? x.GetGenericArguments().All(a => !IsStageType(a) || Own(a))
                : x.Namespace == ns;
            return !Own(t);
        }
        foreach (var type in assembly.GetTypes().Where(t => t.Namespace == "SevenAges.Game" && t != typeof(GameStages)))
        {
            if (type.BaseType != null && IsStageType(type.BaseType)) offenders.Add(type.Name + " base");
            foreach (var f in type.GetFields(all)) if (Foreign(type, f.FieldType)) offenders.Add(type.Name + "." + f.Name);
            foreach (var p in type.GetProperties(all)) if (Foreign(type, p.PropertyType)) offenders.Add(type.Name + "." + p.Name);
            // Property accessors are methods too, so one offending property can be listed more
            // than once.
            foreach (var m in type.GetMethods(all))
                if (Foreign(type, m.ReturnType) || m.GetParameters().Any(p => Foreign(type, p.ParameterType))) offenders.Add(type.Name + "." + m.Name + "()");
        }
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    public void AtStartUpOnlyTheSavedStageIsBuiltAndEveryManagerIsAwake(int active)
    {
        using var rig = new StageRig(active);
        Assert.Empty(rig.Errors);
        Assert.Equal(active, rig.Get<StageTransitionModel>().activeStage);
        for (int stage = 1; stage <= 7; stage++)
        {
            Assert.Equal(stage == active, rig.transitions.IsStageBuilt(stage));
            Assert.Equal(stage == active, rig.scene.StageObjects(stage).activeSelf);
            // A manager is registered for injection even while its stage's scene is still unbuilt.
            Assert.True(((InjectedView)rig.Manager<IStageManager>(stage)).registeredWithContext);
        }
        if (active != 1) Assert.Equal(0, rig.scene.StageObjects(1).transform.childCount);

        // Shown later, a stage is built then, once.
        rig.transitions.TransitionTo(1, false);
        rig.Frame();
        Assert.True(rig.transitions.IsStageBuilt(1));
        // The child count shows whether a build ran again: leaving stage 1 and coming back must
        // not add objects.
        int built = rig.scene.StageObjects(1).transform.childCount;
        Assert.True(built > 0);
        rig.transitions.TransitionTo(active, false);
        rig.transitions.TransitionTo(1, false);
        Assert.Equal(built, rig.scene.StageObjects(1).transform.childCount);
        Assert.Empty(rig.Errors);
    }
}
