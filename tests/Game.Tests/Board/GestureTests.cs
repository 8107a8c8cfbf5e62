/*
 * Plays press, drag and release on the cells of a fixture board, then checks the cell, its picture
 * and the static currentlySelected. The tests of dragging go through the fixture's pointer, which
 * needs one host step after the items are put down. The selection frame test calls the cell's
 * handlers directly instead, so that several taps fit into a single frame. Centre turns a cell
 * into the point the pointer aims at.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Mergeboard;

namespace Game.Tests.Board;

/// <summary>The cell's one gesture, through the pointer: what may be dragged, what only taps, and a lock mid-drag.</summary>
public class GestureTests
{
    [Theory]
    [InlineData("empty")]
    [InlineData("locked")]
    [InlineData("hidden")]
    public void A_cell_that_cannot_be_dragged_takes_the_gesture_as_a_tap_and_nothing_moves(string kind)
    {
        var f = BoardFixture.Empty();
        // The hidden case is locked as well, so a cover is tested on top of a lock and not by
        // itself.
        var cell = kind == "empty" ? f.Cell(0, 0) : f.Put(0, 0, MergeItemType.Burger, 0, locked: true, hidden: kind == "hidden");
        // The twin matches the burger in family and level, so a drag that did start would end in a
        // merge and raise it to level 1.
        var twin = f.Put(2, 2, MergeItemType.Burger, 0);
        int touches = 0, taps = 0;
        cell.itemTouchDownAction += _ => touches++;
        cell.itemTappedAction += _ => taps++;
        f.Host.Step();

        f.Drop(cell, Centre(twin));

        // The pointer travels to the twin, yet the cell reports one touch and one tap, as if it
        // had been released in place.
        Assert.Equal((1, 1), (touches, taps));
        Assert.Equal(kind == "empty" ? MergeItemType.Unassigned : MergeItemType.Burger, cell.TypeOfFood);
        Assert.Equal(0, twin.Level);
        Assert.Equal(cell.StartLocalPosition, cell.Picture.LocalPosition);
        Assert.False(cell.Dragging);
    }

    [Fact]
    public void A_lock_that_lands_mid_drag_sends_the_picture_home_and_the_release_drops_nothing()
    {
        var f = BoardFixture.Empty();
        var source = f.Put(0, 0, MergeItemType.Burger, 0);
        var twin = f.Put(3, 3, MergeItemType.Burger, 0);
        f.Host.Step();

        f.Press(source);
        // Stopping halfway leaves the picture clearly away from home, which proves that the drag
        // had begun before the lock lands.
        f.DragTo(Vector2.Lerp(Centre(source), Centre(twin), 0.5f));
        Assert.NotEqual(source.StartLocalPosition, source.Picture.LocalPosition);
        source.SetLockedState(true);
        // No frame is stepped between the lock and this check: the lock itself must bring the
        // picture back.
        Assert.Equal(source.StartLocalPosition, source.Picture.LocalPosition);
        // The pointer goes on to the matching twin after the lock. If the drag were still alive,
        // the release there would merge the two.
        f.DragTo(Centre(twin));
        f.Release();

        Assert.Equal((0, 0), (source.Level, twin.Level));
        Assert.False(source.IsEmpty);
        Assert.Equal(source.StartLocalPosition, source.Picture.LocalPosition);
        // Besides its place, the picture must have its normal size back and carry no Canvas of its
        // own.
        Assert.Equal(1f, source.Picture.LocalScale.X, 3);
        Assert.Null(source.Picture.GameObject.GetComponent<Canvas>());
    }

    [Fact]
    public void The_selection_belongs_to_the_board_and_a_cell_elsewhere_does_not_take_it()
    {
        var f = BoardFixture.Empty();
        var bun = f.Put(1, 1, MergeItemType.Burger, 0);
        f.Host.Step();
        f.Drop(bun, Centre(bun));
        Assert.Same(bun, FoodItemDataHolder.currentlySelected);

        // This cell is created outside the board's grid. Select marks the cell itself, but the
        // shared selection and the bun's own mark stay as they were.
        var loose = new GameObject("Loose").AddComponent<FoodItemDataHolder>();
        loose.SetData(MergeItemDataAccessor.GetVariantData(MergeItemType.Fries, 0), MergeItemType.Fries, 0);
        loose.Select();
        Assert.True(loose.IsSelected);
        Assert.True(bun.IsSelected);
        Assert.Same(bun, FoodItemDataHolder.currentlySelected);
    }

    [Fact]
    public void The_selection_frame_shows_what_the_frame_ended_with()
    {
        var f = BoardFixture.Empty();
        var a = f.Put(0, 0, MergeItemType.Burger, 1);
        var b = f.Put(1, 0, MergeItemType.Fries, 1);
        foreach (var c in new[] { a, b })
        {
            c.selectedIndicator = new GameObject("Selected");
            c.selectedIndicator.Transform.SetParent(c.Transform, false);
            c.selectedIndicator.SetActive(false);
        }
        // Tap steps no frame, while Shown steps one before it reads the indicators. Taps made
        // between two calls of Shown therefore fall into the same frame.
        void Tap(FoodItemDataHolder c) { c.OnPointerDown(); c.OnPointerUp(); }
        (bool, bool) Shown() { f.Host.Step(); return (a.selectedIndicator!.ActiveSelf, b.selectedIndicator!.ActiveSelf); }

        Tap(a);
        Assert.Equal((true, false), Shown());
        // Several taps in one frame: only where they ended shows.
        Tap(b);
        Tap(a);
        Tap(b);
        Assert.Equal((false, true), Shown());
        // Dragging hides the frame of a cell that is already selected, and the release brings it
        // back without another tap.
        b.OnPointerDown();
        b.OnDrag();
        Assert.Equal((false, false), Shown());
        b.OnPointerUp();
        Assert.Equal((false, true), Shown());
        // An emptied cell loses its frame, and an item landing there does not bring it back by itself.
        b.SetToEmpty();
        Assert.Equal((false, false), Shown());
        f.Put(1, 0, MergeItemType.Fries, 2);
        Assert.Equal((false, false), Shown());
        Tap(b);
        Assert.Equal((false, true), Shown());
    }

    /// <summary>
    /// Uses the picture's home position, not its current one, so the result stays the cell's centre
    /// even while the picture is being dragged.
    /// </summary>
    private static Vector2 Centre(FoodItemDataHolder cell) => new(cell.PictureHomePosition.X, cell.PictureHomePosition.Y);
}
