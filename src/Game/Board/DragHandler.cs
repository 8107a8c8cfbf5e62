using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Mergeboard;

/// <summary>Drags a cell's item picture with the pointer and reports the drop to the board.</summary>
/// <remarks>Sits on the picture object; the cell is its parent. Positions are UI world positions (reference space).</remarks>
public sealed class DragHandler : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float DragPictureScale = 1.5f;
    private const float ResetDuration = 0.1f;

    // Settings
    /// <summary>How far the pointer must move from the picture before the picture follows it.</summary>
    public float dragThreshold = BoardMetrics.DragThreshold;
    /// <summary>Sort order of the dragged picture's canvas.</summary>
    public int liftSortOrder = 80;

    // State
    private bool isDragging;
    private bool dragStarted;
    private FoodItemDataHolder? cell;
    private Vector2 grab;
    private Canvas? lift;

    public Vector3 StartPosition => Cell?.StartLocalPosition ?? default;
    public bool IsDragging => isDragging;
    /// <summary>The picture is on its way back home; the cell moves it, as it does every glide.</summary>
    public bool Resetting => Cell?.Gliding ?? false;

    private FoodItemDataHolder? Cell => cell ??= GetComponentInParent<FoodItemDataHolder>();

    protected override void OnDisable()
    {
        // A lock that lands mid-drag must not leave the picture hanging at the pointer.
        if (dragStarted && Cell != null) { EndDrag(report: false); InstantReset(); }
    }

    // Presses on the picture reach the cell from here, so that the press and the drag share one object and a
    // drag's start is not taken for a release.
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Cell?.OnPointerDown();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Cell?.OnPointerUp();

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        OnBeginDrag();
        // Hold the picture by the point that was pressed, so it does not jump to the pointer.
        var p = Transform.Position;
        grab = new Vector2(p.X, p.Y) - e.PressPosition;
    }

    void IDragHandler.OnDrag(PointerEventData e) => OnDrag(e.Position);

    void IEndDragHandler.OnEndDrag(PointerEventData e) => OnEndDrag();

    public void OnBeginDrag()
    {
        grab = Vector2.Zero;
        if (!Enabled || Cell == null) return;
        // A new drag takes the picture from its glide home at once, rather than letting the press count as a tap.
        Cell.StopGlide();
        dragStarted = true;
        Cell.OnBeginDrag();
        Cell.Transform.SetAsLastSibling();
        // A canvas of its own lifts the picture over the orders and panels while it follows the pointer; it goes
        // again at the drop, since a nested canvas draws after its parent's other children (the covers).
        lift ??= GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortOrder = liftSortOrder;
    }

    /// <summary>The pointer moved while pressed; <paramref name="pointer"/> is its UI world position.</summary>
    public void OnDrag(Vector2 pointer)
    {
        var world = pointer + grab;
        if (Resetting || !dragStarted || Cell == null) return;
        Cell.OnDrag();
        if (Cell.Locked) return;
        Cell.SetDragScale(DragPictureScale);
        var pos = Transform.Position;
        if (!isDragging && Vector2.Distance(world, new Vector2(pos.X, pos.Y)) > dragThreshold) isDragging = true;
        if (isDragging) Cell.SetPictureWorld(new Vector3(world, pos.Z));
    }

    public void OnEndDrag() => EndDrag(report: true);

    /// <summary>Glides the picture back to its rest position over a tenth of a second.</summary>
    public void ResetDragPos() => Cell?.GlideHome(ResetDuration);

    public void InstantReset() => Cell?.SnapHome();

    private void EndDrag(bool report)
    {
        if (Resetting || !dragStarted || Cell == null) return;
        dragStarted = false;
        bool wasDragging = isDragging;
        isDragging = false;
        Cell.SetDragScale(1f);
        if (lift != null) { Destroy(lift); lift = null; }
        // The board decides and the cells settle; nothing comes back here.
        if (report && wasDragging) MergeboardManager.Instance?.ReportItemDropped(Cell, this);
    }
}
