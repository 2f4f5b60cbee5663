using SevenAges.Engine;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>A world of its own for each test, so grids and generators have somewhere to live.</summary>
public abstract class CivWorld : IDisposable
{
    protected readonly World world = new();

    public void Dispose()
    {
        world.Dispose();
        GC.SuppressFinalize(this);
    }
}
