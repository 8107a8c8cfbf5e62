using Engine.Core;

namespace ShortOrder.Screen;

/// <summary>Where each part of the game screen sits, in the 1080 × 1920 reference space (origin top left, y down).</summary>
/// <remarks>From the top: the diner's facade, the top bar resting on its sill, the orders, the board, the panel.</remarks>
public static class GameLayout
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>The least size of any text, labels that shrink to fit included: the smallest window shows it at 12 pixels.</summary>
    public const float SmallestText = 24f;

    /// <summary>Panels' corner radius.</summary>
    public const float Radius = 24f;

    /// <summary>The drawn diner front; the top bar overlaps its sill.</summary>
    public static readonly Rect Backdrop = new(0, 0, Width, 206);

    /// <summary>Cell pitch of the 7 × 9 board.</summary>
    public const float Cell = Mergeboard.BoardMetrics.CellPitch;
    public const int Columns = 7;
    public const int Rows = 9;
    public static readonly Rect Board = new((Width - Columns * Cell) / 2f, 642, Columns * Cell, Rows * Cell);

    /// <summary>The board's backing reaches this far past its cells.</summary>
    public const float BoardPad = 14f;

    /// <summary>The bar, the orders and the panel line up with the board's backing, so the screen reads as one column.</summary>
    public static readonly Rect TopBar = new(Board.X - BoardPad, 178, Board.Width + 2 * BoardPad, 104);
    public static readonly Rect OrdersRow = new(Board.X - BoardPad, 294, Board.Width + 2 * BoardPad, 320);
    public static readonly Rect SelectionPanel = new(Board.X - BoardPad, 1784, Board.Width + 2 * BoardPad, 120);
}
