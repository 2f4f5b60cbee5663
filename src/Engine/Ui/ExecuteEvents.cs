/*
 * Routes UI events to components through their handler interfaces. The static delegates each pair
 * one interface with the method to call on it, and passing one to Execute or ExecuteHierarchy
 * fixes T, the interface searched for. Execute works on a single object, while ExecuteHierarchy
 * first finds the receiver with GetEventHandler, which climbs the parents testing CanHandleEvent,
 * and then runs Execute on it. No state is kept between calls.
 */
namespace SevenAges.Engine.Ui;

/// <summary>Delivers an event to the enabled handlers on an object, or on the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// These lambdas capture nothing and sit in readonly fields, so sending an event reuses one
    /// delegate instead of creating another.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = static (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>Calls every enabled T on the object; true when there was one.</summary>
    public static bool Execute<T, D>(GameObject? target, D eventData, Action<T, D> functor) where T : class, IEventSystemHandler
    {
        // A dead or inactive target counts as unhandled: the caller gets false and no component is
        // looked at.
        if (!EngineObject.IsAlive(target) || !target!.activeInHierarchy) return false;
        var comps = target.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.isActiveAndEnabled) continue;
            // Set before the call, so a handler that throws still counts as having received the
            // event.
            any = true;
            // Caught per component, so one failing handler is logged and those after it still get
            // the event.
            try { functor(h, eventData); }
            catch (Exception e) { Log.Exception(e, "Exception in " + c.GetType().Name + " handling an interface event on \"" + target.name + "\""); }
        }
        return any;
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upwards that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T, D>(GameObject? root, D eventData, Action<T, D> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        // The result is not needed: the event stops at this object even if its handler threw, and
        // parents further up are not tried.
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root)) return null;
        // The search includes root itself, so from a label inside a button it reaches the button
        // when only the button has an enabled T.
        for (var t = root!.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // The object is not checked here, so callers must pass a live one.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }
}
