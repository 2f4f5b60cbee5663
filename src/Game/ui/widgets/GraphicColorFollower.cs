using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Keeps its graphic in another graphic's colour (a bar's frame in the colour of its track).</summary>
public sealed class GraphicColorFollower : Component
{
    public Graphic? source;
    Graphic? own;

    protected override void Awake() => own = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (source != null && own != null && own.color != source.color) own.color = source.color;
    }
}
