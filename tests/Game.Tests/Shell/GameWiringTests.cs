using System.Reflection;
using System.Runtime.CompilerServices;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>The whole game wired under the strict injector: nothing unbound, nothing left empty, nothing re-set from outside.</summary>
public class GameWiringTests
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Optional members the whole game may leave empty, as "Type.member" (none today).</summary>
    static readonly HashSet<string> mayStayEmpty = new();

    static IEnumerable<MemberInfo> InjectedMembers(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMembers(Declared))
                if (m is FieldInfo or PropertyInfo && m.IsDefined(typeof(InjectAttribute), false)) yield return m;
    }

    static StageRig WholeGame(out GameObject copies)
    {
        // A player's first start with every stage unlocked: the first frame builds stage 1, the rest are built here.
        var rig = new StageRig(1, prepare: m => Array.Fill(m.stageData.stagesUnlocked, true));
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++) rig.transitions.BuildStage(stage);
        rig.Frame();
        // Every template, as the stages make copies of them while they play.
        copies = new GameObject("Copies");
        foreach (var template in Assets.LoadAll<GameObject>("Archetypes"))
            EngineObject.Instantiate(template, copies.transform);
        return rig;
    }

    [Fact]
    public void EveryStageAndTemplateBuildsWithEveryViewRegisteredAndEveryInjectedMemberFilled()
    {
        using var rig = WholeGame(out var copies);

        var context = Context.Of(rig.host.World)!;
        var empty = new List<string>();
        var unregistered = new List<string>();
        int views = 0;
        foreach (var holder in new[] { rig.scene.root, copies })
            foreach (var view in holder.GetComponentsInChildren<View>(true))
            {
                views++;
                if (!context.IsRegistered(view)) unregistered.Add(view.GetType().Name + " on \"" + view.name + "\"");
                foreach (var m in InjectedMembers(view.GetType()))
                {
                    var value = m is FieldInfo f ? f.GetValue(view) : ((PropertyInfo)m).GetValue(view);
                    string name = m.DeclaringType!.Name + "." + m.Name;
                    if (value == null && !mayStayEmpty.Contains(name)) empty.Add(name + " on \"" + view.name + "\"");
                }
            }
        Assert.True(views > 300, views + " views"); // the shell, seven stages and their templates
        Assert.Empty(unregistered);
        Assert.Empty(empty.Distinct());
        Assert.DoesNotContain(rig.Errors, e => e.Contains(nameof(InjectionException)));
    }

    [Fact]
    public void DestroyingTheWholeGameLeavesNoListenerOnAnySignal()
    {
        using var rig = WholeGame(out var copies);
        rig.Frame();

        var binder = Context.Of(rig.host.World)!.injectionBinder;
        var signals = typeof(GameDataModel).Assembly.GetTypes()
            .Where(t => typeof(BaseSignal).IsAssignableFrom(t) && !t.IsAbstract && binder.HasBinding(t))
            .Select(t => (BaseSignal)binder.GetInstance(t)!).ToList();
        Assert.Contains(signals, s => s.ListenerCount > 0);

        EngineObject.DestroyImmediate(copies);
        EngineObject.DestroyImmediate(rig.scene.root);
        Assert.Empty(signals.Where(s => s.ListenerCount > 0).Select(s => s.GetType().Name + " " + s.ListenerCount));
    }

    [Fact]
    public void NoInjectedMemberOfTheGameCanBeSetFromOutside()
    {
        var open = new List<string>();
        foreach (var type in typeof(GameDataModel).Assembly.GetTypes())
            foreach (var m in type.GetMembers(Declared))
            {
                if (!m.IsDefined(typeof(InjectAttribute), false)) continue;
                bool settable = m switch
                {
                    FieldInfo f => !f.IsPrivate,
                    // Init-only (the save's root model, whose members the save writes) is set as the object is made.
                    PropertyInfo p => p.SetMethod is { } set && !set.IsPrivate
                        && !set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)),
                    _ => false,
                };
                if (settable) open.Add(type.Name + "." + m.Name);
            }
        Assert.Empty(open);
    }
}
