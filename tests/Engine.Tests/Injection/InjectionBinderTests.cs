/*
 * Checks InjectionBinder on its own, without a scene: bindings are declared with Bind and then
 * ToValue or ToSingleton, and Inject or GetInstance resolves them. The small nested classes each
 * stand for one shape of dependency, such as a cycle, a private base member, an optional member or
 * a constructor that throws. Each test makes its own binder, so bindings do not carry over, but
 * ServiceA.made is static and does.
 */
namespace SevenAges.Engine.Tests.Injection;

public class InjectionBinderTests
{
    public class Model { }
    /// <summary>
    /// Forms a cycle with ServiceB, and takes one member as a field and one as a property. The
    /// constructor count shows when and how often an instance is made.
    /// </summary>
    public class ServiceA { [Inject] public ServiceB b = null!; [Inject] public Model model { get; set; } = null!; public static int made; public ServiceA() => made++; }
    public class ServiceB { [Inject] public ServiceA a = null!; }
    public class BaseHolder { [Inject] Model? hidden = null; public Model? Hidden => hidden; }
    public class DerivedHolder : BaseHolder { [Inject] public ServiceA a = null!; }
    public class NeedsMissing { [Inject] public Uri? missing; }
    /// <summary>
    /// Mixes an optional member left unbound, an optional one that is bound, and a required one, so
    /// a single Inject covers all three cases.
    /// </summary>
    public class MayMiss { [Inject(optional: true)] public Uri? maybe; [Inject(optional: true)] public Model? model; [Inject] public ServiceB b = null!; }
    public class Broken { public Broken() => throw new FormatException("bad table"); }
    public class NeedsBroken { [Inject] public Broken broken = null!; }
    public class Deep { [Inject] public NeedsMissing inner = null!; }
    public class Rules { }
    public class Special : Rules { }

    [Fact]
    public void LazySingletonIsMadeOnceOnFirstInjectionAndCyclesResolve()
    {
        var binder = new InjectionBinder();
        var model = new Model();
        binder.Bind<Model>().ToValue(model);
        binder.Bind<ServiceA>().ToSingleton();
        binder.Bind<ServiceB>().ToSingleton();
        // Other tests construct ServiceA too, so the static count has to start from zero here.
        ServiceA.made = 0;

        var holder = new DerivedHolder();
        // Declaring the singletons has made nothing yet; the first injection below does.
        Assert.Equal(0, ServiceA.made);
        binder.Inject(holder);
        Assert.Equal(1, ServiceA.made);
        Assert.Same(model, holder.Hidden); // private member of a base class
        Assert.Same(model, holder.a.model);
        // The instance of ServiceA that is still being filled is handed to ServiceB. Making a new
        // one for each request would go round the cycle without end.
        Assert.Same(holder.a, holder.a.b.a);
        Assert.Same(holder.a, binder.GetInstance<ServiceA>());
        Assert.Equal(1, ServiceA.made);
    }

    [Fact]
    public void ValueBindingIsInjectedOnceOnFirstUse()
    {
        var binder = new InjectionBinder();
        binder.Bind<Model>().ToValue(new Model());
        var a = new ServiceA();
        binder.Bind<ServiceA>().ToValue(a);
        binder.Bind<ServiceB>().ToSingleton();
        // Binding a ready-made value does not fill its members.
        Assert.Null(a.model);
        // Making ServiceB asks for ServiceA, whose members are filled at that point, and its b is
        // the very ServiceB being made.
        var b = binder.GetInstance<ServiceB>()!;
        Assert.Same(a, b.a);
        Assert.NotNull(a.model);
        Assert.Same(b, a.b);
    }

    [Fact]
    public void KeyCanBeBoundToADerivedType()
    {
        var binder = new InjectionBinder();
        binder.Bind<Rules>().To<Special>().ToSingleton();
        Assert.IsType<Special>(binder.GetInstance<Rules>());
        // Model does not derive from Rules, and the mismatch is refused while binding, before
        // anything is resolved.
        Assert.Throws<ArgumentException>(() => binder.Bind<Rules>().To<Model>());
    }

    [Fact]
    public void AnUnboundMemberOrKeyFailsNamingTheTypeAndTheMember()
    {
        var binder = new InjectionBinder();
        var e = Assert.Throws<InjectionException>(() => binder.Inject(new NeedsMissing()));
        Assert.Equal("No binding for Uri injected into NeedsMissing.missing", e.Message);
        // GetInstance asks for a key directly, with no member involved, so the message stops at
        // the type.
        Assert.Equal("No binding for Uri", Assert.Throws<InjectionException>(() => binder.GetInstance<Uri>()).Message);

        // Through a singleton made on the way, and a singleton that cannot be made.
        binder.Bind<NeedsMissing>().ToSingleton();
        binder.Bind<Broken>().ToSingleton();
        // The path reads from the missing type outwards: the member that wanted it first, then the
        // member that led there.
        Assert.Equal("No binding for Uri injected into NeedsMissing.missing injected into Deep.inner",
            Assert.Throws<InjectionException>(() => binder.Inject(new Deep())).Message);
        e = Assert.Throws<InjectionException>(() => binder.Inject(new NeedsBroken()));
        Assert.Equal("Could not create Broken injected into NeedsBroken.broken", e.Message);
        // The constructor's own exception is kept directly as the inner one, so the cause can
        // still be read.
        Assert.IsType<FormatException>(e.InnerException);
    }

    [Fact]
    public void AnOptionalMemberLeftUnboundKeepsItsValueWithoutAFailure()
    {
        using var log = new CapturedLog();
        var binder = new InjectionBinder();
        binder.Bind<ServiceA>().ToSingleton();
        binder.Bind<ServiceB>().ToSingleton();
        binder.Bind<Model>().ToValue(new Model());
        var kept = new Uri("https://example.org/");
        // Filled beforehand to tell a member left alone from one overwritten with null.
        var target = new MayMiss { maybe = kept };
        binder.Inject(target);
        Assert.Same(kept, target.maybe);
        Assert.Same(binder.GetInstance<Model>(), target.model); // optional, and bound: filled as any other
        // An unbound optional member must not end the injection early: the required member is
        // still filled, and its own members with it.
        Assert.NotNull(target.b.a);
        Assert.Empty(log.Errors);
    }
}
