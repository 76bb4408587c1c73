/*
 * Forwards pointer events from a hit area to handlers on other objects in its ancestor chain. On
 * creation a target records the other targets found from its own object upwards, and separately
 * the handlers on its own object. An event reaching it does not use its own handler lists: it goes
 * through the recorded targets and calls theirs. Those lists therefore serve the targets further
 * down, and forwarding depends on a flag read at each event.
 */
using engine;
using engine.ui;

namespace voskador.modules.controls;

/// <summary>
/// An invisible hit area for a child element that hands the pointer events hitting it on to the handlers of the
/// raycast targets above it, or swallows them when it does not propagate.
/// </summary>
public class ControlRaycastTarget : Graphic, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Holds references to the targets, nearest first, and not copies of their handler lists, so a
    /// parent may fill its lists after this target is created.
    /// </summary>
    public List<ControlRaycastTarget> parentTargets = new();
    public List<IPointerEnterHandler> enterHandlers = new();
    public List<IPointerExitHandler> exitHandlers = new();
    public List<IPointerDownHandler> downHandlers = new();
    public List<IPointerUpHandler> upHandlers = new();
    public List<IPointerClickHandler> clickHandlers = new();
    public List<IScrollHandler> scrollHandlers = new();
    public List<IBeginDragHandler> beginDragHandlers = new();
    public List<IDragHandler> dragHandlers = new();
    public List<IEndDragHandler> endDragHandlers = new();
    /// <summary>
    /// Checked on each event, so it can be switched at run time without collecting again.
    /// </summary>
    public bool propagateToParent;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Collected once: later changes of the hierarchy are not seen.
        parentTargets.Clear();
        // The climb starts at this object itself, so another target on the same object counts as a
        // parent too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips only this object and keeps climbing: with an inactive middle parent, an active
            // grandparent's targets are still recorded.
            if (!t.Object.ActiveInHierarchy) continue;
            foreach (var c in t.Object.Components)
                if (c is ControlRaycastTarget target && !ReferenceEquals(target, this)) parentTargets.Add(target);
        }
        Collect(enterHandlers);
        Collect(exitHandlers);
        Collect(downHandlers);
        Collect(upHandlers);
        Collect(clickHandlers);
        Collect(scrollHandlers);
        Collect(beginDragHandlers);
        Collect(dragHandlers);
        Collect(endDragHandlers);
    }

    private void Collect<T>(List<T> list) where T : class
    {
        list.Clear();
        foreach (var c in Object.Components)
            if (c is T handler) list.Add(handler);
    }

    // Invisible: it only takes hits.
    protected override void Draw(ref DrawContext ctx) { }

    /// <summary>
    /// The static lambda captures nothing, so forwarding creates no closure per event. The eight
    /// methods below work the same way, each with its own handler list.
    /// </summary>
    public void OnPointerEnter(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.enterHandlers, e, static (h, d) => h.OnPointerEnter(d)); }
    public void OnPointerExit(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.exitHandlers, e, static (h, d) => h.OnPointerExit(d)); }
    public void OnPointerDown(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.downHandlers, e, static (h, d) => h.OnPointerDown(d)); }
    public void OnPointerUp(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.upHandlers, e, static (h, d) => h.OnPointerUp(d)); }
    public void OnPointerClick(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.clickHandlers, e, static (h, d) => h.OnPointerClick(d)); }
    public void OnScroll(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.scrollHandlers, e, static (h, d) => h.OnScroll(d)); }
    public void OnBeginDrag(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.beginDragHandlers, e, static (h, d) => h.OnBeginDrag(d)); }
    public void OnDrag(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.dragHandlers, e, static (h, d) => h.OnDrag(d)); }
    public void OnEndDrag(PointerEventData e) { if (propagateToParent) foreach (var p in parentTargets) Call(p.endDragHandlers, e, static (h, d) => h.OnEndDrag(d)); }

    private static void Call<T>(List<T> handlers, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        // Indexing tolerates a handler that changes the list during the call, where a foreach
        // would throw.
        for (int i = 0; i < handlers.Count; i++)
        {
            // The lists are collected only once, so whether a handler is active and enabled has to
            // be tested at each call.
            if (handlers[i] is not Component { IsActiveAndEnabled: true }) continue;
            // One handler's exception is logged against that handler, and the rest still receive
            // the event.
            try { call(handlers[i], e); }
            catch (Exception ex) { Log.Exception(ex, handlers[i]); }
        }
    }
}
