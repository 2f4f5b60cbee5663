using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>
/// Draws a quad wherever it is (it has no box, so the render pass never leaves it out), then makes its one change to
/// the scene: how a test changes the scene in the middle of a pass.
/// </summary>
sealed class Meddler : Renderer
{
    public Action? whenDrawn;

    protected internal override void Submit(DrawList list)
    {
        list.AddQuad(transform.localToWorld2D, new Rect(-0.2f, -0.2f, 0.4f, 0.4f), null, new Rect(0, 0, 1, 1), Color.white);
        var change = whenDrawn;
        whenDrawn = null;
        change?.Invoke();
    }
}
