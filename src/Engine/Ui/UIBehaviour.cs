namespace SevenAges.Engine.Ui;

/// <summary>
/// Base of the toolkit's components: hooks for changes of the rectangle's size, of the parent, of the
/// children and of canvas groups above. Hooks reach only enabled components on active objects.
/// </summary>
public abstract class UIBehaviour : Component
{
    /// <summary>This object's rectangle, or null on an object made without one.</summary>
    public RectTransform? rectTransform => gameObjectOrNull?.transform as RectTransform;

    protected internal virtual void OnRectTransformDimensionsChange() { }
    protected internal virtual void OnTransformParentChanged() { }
    protected internal virtual void OnTransformChildrenChanged() { }
    protected internal virtual void OnCanvasGroupChanged() { }

    internal void RectDimensionsChanged() => Guard(static b => b.OnRectTransformDimensionsChange(), "OnRectTransformDimensionsChange");
    internal void TransformParentChanged() => Guard(static b => b.OnTransformParentChanged(), "OnTransformParentChanged");
    internal void TransformChildrenChanged() => Guard(static b => b.OnTransformChildrenChanged(), "OnTransformChildrenChanged");
    internal void CanvasGroupChanged() => Guard(static b => b.OnCanvasGroupChanged(), "OnCanvasGroupChanged");

    void Guard(Action<UIBehaviour> f, string what)
    {
        try { f(this); }
        catch (Exception e) { Log.Exception(e, "Exception in " + GetType().Name + "." + what + " on \"" + name + "\""); }
    }
}
