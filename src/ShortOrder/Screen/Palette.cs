using Engine.Core;

namespace ShortOrder.Screen;

/// <summary>The game's colours, in one place.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color Cherry = Color.Hex("#E8434B");
    public static readonly Color Teal = Color.Hex("#2BB5A8");
    public static readonly Color Mustard = Color.Hex("#F5B82E");
    public static readonly Color Chocolate = Color.Hex("#4A2C2A");
    public static readonly Color SoftGrey = Color.Hex("#D9CBB8");

    /// <summary>The board behind the cells: a little darker than the tiles.</summary>
    public static readonly Color BoardBack = Color.Hex("#E9D9BF");
    public static readonly Color Tile = Color.Hex("#FBF1DF");
    public static readonly Color Shadow = new(0.29f, 0.17f, 0.16f, 0.18f);
}
