/*
 * Tests hover, right click and back on a board with pop-ups laid over it. Setup builds the scene
 * inside the fixture's callback: a pop-up manager, the item pop-up under a full-screen shade, a
 * second pop-up, and a hover ring in each grid cell. It then makes the Mouse class the input
 * source. A test sets the mouse's fields and steps the host, and that frame reads them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.UI;
using Mergeboard;
using Zarn.UI;

namespace Game.Tests.Board;

/// <summary>The mouse on the board: hover lights a cell, a right click opens the item's pop-up, back closes it.</summary>
public class MouseOnBoardTests
{
    /// <summary>
    /// A scripted input source. It reports one pointer while Position is set and none while it is
    /// null.
    /// </summary>
    private sealed class Mouse : IInputSource
    {
        public Vector2? Position;
        public bool Secondary, Back;

        public void ReadPointers(List<RawPointer> into)
        {
            if (Position is { } p) into.Add(new RawPointer(0, p, false));
        }

        public bool BackPressed => Take(ref Back);
        public float WheelDelta => 0f;
        public bool SecondaryPressed => Take(ref Secondary);
        public bool KeyPressed(string key) => false;

        /// <summary>
        /// Reads a press and clears it, so one press is seen by one read. A flag set before a step
        /// does not fire again in the next.
        /// </summary>
        private static bool Take(ref bool flag)
        {
            bool was = flag;
            flag = false;
            return was;
        }
    }

    private sealed class Setup
    {
        public readonly BoardFixture Board;
        public readonly Mouse Mouse = new();
        public OrderInfoScreen Info = null!;
        public UIPopup Other = null!;
        public readonly List<Image> Highlights = new();

        public Setup()
        {
            Board = BoardFixture.Empty(_ =>
            {
                new GameObject("UIManager").AddComponent<UIManager>().RegisterInScene();
                var popups = Canvas.Create("Popups", 200).RectTransform;
                var shade = Ui.Image(popups, "ItemInfo", Color.Black.WithAlpha(0.4f));
                shade.RectTransform.Stretch();
                // The pop-up is registered as a scene service and also handed to the shortcut
                // below, so both routes lead to the same screen.
                Info = shade.GameObject.Scene.Services.Register(shade.GameObject.AddComponent<OrderInfoScreen>());
                Info.orderName = Ui.Text(shade.RectTransform, "Name", "", 40, Color.Black);
                // Both pop-ups start inactive, so the board is uncovered until a test opens one.
                shade.GameObject.SetActive(false);
                var other = new GameObject("Other");
                Other = other.AddComponent<UIPopup>();
                other.SetActive(false);
                var grid = GameObject.Find("Grid")!.Transform;
                grid.Parent!.GameObject.AddComponent<ItemInfoShortcut>().infoScreen = Info;
                foreach (var child in grid.Children)
                {
                    var ring = Ui.Image(child, "Hover", Color.White);
                    // The ring lies over its cell. As a raycast target it could catch the pointer
                    // in the cell's place.
                    ring.RaycastTarget = false;
                    child.GameObject.AddComponent<HoverHighlight>().highlight = ring;
                    // Rings are added in the order of the grid's children, which lets a test find
                    // a cell's ring by its index.
                    Highlights.Add(ring);
                }
            });
            // The source is static, so it is shared beyond this Setup: the steps that follow read
            // this mouse.
            Input.Source = Mouse;
        }

        /// <summary>
        /// The pointer rests on the cell for one frame before the press, so the click comes at a
        /// place the UI has already seen.
        /// </summary>
        public void RightClick(int column, int row)
        {
            Mouse.Position = BoardFixture.Centre(column, row);
            Board.Host.Step();
            Mouse.Secondary = true;
            Board.Host.Step();
        }

        public void PressBack()
        {
            Mouse.Back = true;
            Board.Host.Step();
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void A_right_click_opens_the_pop_up_of_a_plain_or_locked_item_but_never_tells_what_hides_under_a_cover(bool locked, bool hidden, bool opens)
    {
        var s = new Setup();
        var item = s.Board.Put(3, 4, MergeItemType.Burger, 2, locked, hidden);
        s.RightClick(3, 4);
        Assert.Equal(opens, s.Info.IsShowing);
        // The name is compared only where the pop-up opens; for a hidden item it is enough that
        // nothing shows.
        if (opens) Assert.Equal(item.GetMyMergeData()!.name, s.Info.orderName!.Value);
    }

    [Fact]
    public void A_right_click_on_an_empty_cell_or_beside_the_board_opens_nothing()
    {
        var s = new Setup();
        // Nothing was put on the board, so this cell is empty.
        s.RightClick(1, 1);
        Assert.False(s.Info.IsShowing);
        // A point near the screen's corner, outside the grid, with the same two steps as
        // RightClick.
        s.Mouse.Position = new Vector2(20, 20);
        s.Board.Host.Step();
        s.Mouse.Secondary = true;
        s.Board.Host.Step();
        Assert.False(s.Info.IsShowing);
    }

    [Fact]
    public void A_shown_pop_up_takes_the_right_click_and_back_closes_the_top_pop_up_first()
    {
        var s = new Setup();
        // The two burgers differ in level, so their names can tell which of them the pop-up is
        // showing.
        s.Board.Put(3, 4, MergeItemType.Burger, 0);
        s.Board.Put(2, 2, MergeItemType.Burger, 1);
        s.RightClick(3, 4);
        Assert.True(s.Info.IsShowing);
        // The shade lies over the board: a second right click must not swap the pop-up's item.
        string shown = s.Info.orderName!.Value;
        s.RightClick(2, 2);
        Assert.Equal(shown, s.Info.orderName.Value);

        // Shown after the item pop-up, so it is on top and the first back must close it alone.
        s.Other.Show();
        s.PressBack();
        Assert.False(s.Other.IsShowing);
        Assert.True(s.Info.IsShowing);
        s.PressBack();
        Assert.False(s.Info.IsShowing);
        // Back also has to stop at the pop-ups: neither press may quit the game.
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void Only_the_cell_under_the_mouse_lights_and_a_hidden_cell_stays_dark()
    {
        var s = new Setup();
        s.Board.Put(2, 2, MergeItemType.Burger, 0);
        s.Board.Put(4, 2, MergeItemType.Burger, 0, hidden: true);
        s.Mouse.Position = BoardFixture.Centre(2, 2);
        // Half a second gives the highlight time to reach full alpha, which is checked below.
        s.Board.Host.StepSeconds(0.5);
        // Seven cells to a row: column 2 of row 2 is ring 2 * 7 + 2 = 16.
        Assert.True(s.Highlights[2 * 7 + 2].Enabled);
        Assert.Equal(1f, s.Highlights[2 * 7 + 2].Alpha, 3);
        Assert.Equal(1, s.Highlights.Count(h => h.Enabled));

        s.Mouse.Position = BoardFixture.Centre(4, 2);
        s.Board.Host.StepSeconds(0.5);
        // Moving on to the hidden cell must put out the earlier ring as well as leave the new one
        // dark.
        Assert.DoesNotContain(s.Highlights, h => h.Enabled);
    }
}
