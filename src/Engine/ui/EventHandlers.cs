/*
 * Declares the event kinds a component can receive by implementing their interfaces. EventSystem
 * climbs from the hit object to the nearest one with an active handler of the kind, then calls the
 * handlers there in component order until one uses the event.
 */
namespace engine.ui;

public interface IEventHandler { }

public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }

public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }

public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// The data is null when SetSelected is called without a pointer event, so handlers have to allow
/// for it.
/// </summary>
public interface ISelectHandler : IEventHandler { void OnSelect(PointerEventData? e); }

public interface IDeselectHandler : IEventHandler { void OnDeselect(PointerEventData? e); }
