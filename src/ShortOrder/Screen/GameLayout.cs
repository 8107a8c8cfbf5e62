using Engine;

namespace ShortOrder.Screen;

/// <summary>Where each part of the game screen sits, in the 1080 × 1920 reference space (origin top left, y down).</summary>
public static class GameLayout
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>Panels' corner radius.</summary>
    public const float Radius = 24f;

    public static readonly Rect TopBar = new(24, 24, 1032, 116);
    public static readonly Rect OrdersRow = new(24, 156, 1032, 340);

    /// <summary>Cell pitch of the 7 × 9 board.</summary>
    public const float Cell = 136f;
    public const int Columns = 7;
    public const int Rows = 9;
    public static readonly Rect Board = new((Width - Columns * Cell) / 2f, 516, Columns * Cell, Rows * Cell);

    public static readonly Rect SelectionPanel = new(24, 1748, 1032, 148);
}
