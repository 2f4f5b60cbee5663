namespace SevenAges.Engine;

// Contact and trigger callbacks, delivered after the physics step to the enabled components of both objects.
public abstract partial class Component
{
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
}
