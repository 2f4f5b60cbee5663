using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Molecules;

/// <summary>On a snake's first member: shows the colour of the element needed next and eats what it runs into.</summary>
public class SnakeHead : InjectedView
{
    public Snake? snake;
    public Color color = Color.white;
    public AtomRenderer? atomRenderer;
    SpriteRenderer? headRenderer;

    protected override void Awake()
    {
        base.Awake();
        atomRenderer = GetComponentInChildren<AtomRenderer>(true);
        headRenderer = atomRenderer?.GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (headRenderer != null) headRenderer.color = color;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var nom = collision.collider?.GetComponentInChildren<AtomRenderer>();
        if (nom != null && snake != null) snake.Eat(nom, collision);
    }
}
