using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Mergeboard;

/// <summary>The gesture on a board cell: press, tap or drag, the picture following the pointer, and the drop report.</summary>
/// <remarks>
/// Sits on the cell object, so the press, the drag and the release of one gesture all reach this one component, also
/// on an empty or hidden cell that has no picture to press. Positions are UI world positions (reference space).
/// </remarks>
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
    /// <summary>The picture is on its way back home; the cell's view moves it, as it does every glide.</summary>
    public bool Resetting => Cell?.View.Gliding ?? false;

    private FoodItemDataHolder? Cell => cell ??= GetComponent<FoodItemDataHolder>();

    protected override void OnDisable() => Cancel();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Cell?.OnPointerDown();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Cell?.OnPointerUp();

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        // A locked, hidden or empty cell only takes taps.
        if (Cell == null || Cell.Locked || Cell.Hidden || Cell.IsEmpty) return;
        // Hold the picture by the point that was pressed, so it does not jump to the pointer.
        var p = Cell.Picture.Position;
        grab = new Vector2(p.X, p.Y) - e.PressPosition;
        // A new drag takes the picture from its glide home at once, rather than letting the press count as a tap.
        Cell.OnBeginDrag();
        dragStarted = true;
        Cell.Transform.SetAsLastSibling();
        // A canvas of its own lifts the picture over the orders and panels while it follows the pointer; it goes
        // again at the drop, since a nested canvas draws after its parent's other children (the covers).
        lift ??= Cell.Picture.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortOrder = liftSortOrder;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (Resetting || !dragStarted || Cell == null) return;
        Cell.OnDrag();
        Cell.View.Scale.Drag = DragPictureScale;
        var world = e.Position + grab;
        var pos = Cell.Picture.Position;
        if (!isDragging && Vector2.Distance(world, new Vector2(pos.X, pos.Y)) > dragThreshold) isDragging = true;
        if (isDragging) Cell.SetPictureWorld(new Vector3(world, pos.Z));
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e) => EndDrag(report: true);

    /// <summary>Ends a drag without a drop (a lock landed, the board went away); the picture is home at once.</summary>
    public void Cancel()
    {
        if (!dragStarted || Cell == null) return;
        EndDrag(report: false);
        InstantReset();
    }

    /// <summary>Glides the picture back to its rest position over a tenth of a second.</summary>
    public void ResetDragPos() => Cell?.View.GlideHome(ResetDuration);

    public void InstantReset() => Cell?.View.SnapHome();

    private void EndDrag(bool report)
    {
        if (!dragStarted || Cell == null) return;
        dragStarted = false;
        bool wasDragging = isDragging;
        isDragging = false;
        Cell.View.Scale.Drag = 1f;
        if (lift != null) { Destroy(lift); lift = null; }
        // The board decides and the views settle; nothing comes back here.
        if (report && wasDragging) MergeboardManager.Instance?.ReportItemDropped(Cell, this);
    }
}
