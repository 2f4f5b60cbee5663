namespace SevenAges.Engine.Tests.Injection;

public class InjectionBinderTests
{
    public class Model { }
    public class ServiceA { [Inject] public ServiceB b = null!; [Inject] public Model model { get; set; } = null!; public static int made; public ServiceA() => made++; }
    public class ServiceB { [Inject] public ServiceA a = null!; }
    public class BaseHolder { [Inject] Model? hidden = null; public Model? Hidden => hidden; }
    public class DerivedHolder : BaseHolder { [Inject] public ServiceA a = null!; }
    public class NeedsMissing { [Inject] public Uri? missing; }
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
        ServiceA.made = 0;

        var holder = new DerivedHolder();
        Assert.Equal(0, ServiceA.made);
        binder.Inject(holder);
        Assert.Equal(1, ServiceA.made);
        Assert.Same(model, holder.Hidden); // private member of a base class
        Assert.Same(model, holder.a.model);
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
        Assert.Null(a.model);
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
        Assert.Throws<ArgumentException>(() => binder.Bind<Rules>().To<Model>());
    }

    [Fact]
    public void MissingBindingIsLoggedAndLeavesTheMemberEmpty()
    {
        using var log = new CapturedLog();
        var target = new NeedsMissing();
        new InjectionBinder().Inject(target);
        Assert.Null(target.missing);
        Assert.Contains(log.Errors, e => e.Contains("No binding for Uri") && e.Contains("NeedsMissing.missing"));
    }
}
