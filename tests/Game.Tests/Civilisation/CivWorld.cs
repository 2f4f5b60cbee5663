using SevenAges.Engine;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>A headless host of its own for each test, so grids and cities have a world and frames can pass.</summary>
public abstract class CivWorld : IDisposable
{
    protected readonly GameHost host = HeadlessBackend.CreateHost();
    protected World world => host.World;

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
