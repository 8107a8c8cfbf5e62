namespace Engine.Events;

/// <summary>The pointer came over this object (or a child of it).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A pointer went down over this object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down over this object was released, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Pressed and released over this object, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer pressed over this object moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>The pointer dragging this object moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The pointer dragging this object was released or cancelled.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Something dragged was released over this object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>The wheel turned over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
