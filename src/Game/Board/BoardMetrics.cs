namespace Mergeboard;

/// <summary>The board's measures, read by the screen that lays it out, the board's drop rules and the tests alike.</summary>
public static class BoardMetrics
{
    /// <summary>Reference pixels between two cells' centres; a board unit is a tenth of it.</summary>
    public const float CellPitch = 124f;

    /// <summary>
    /// Drop radius in board units: a picture let go anywhere over a cell, corners included (half the diagonal is
    /// 7.07), lands on that cell; the nearest cell wins where two are in reach.
    /// </summary>
    public const float DropRadius = 7.1f;

    /// <summary>
    /// How far past the engine's start of a drag the pointer must move before the picture follows: nothing, since the
    /// engine already waits for a deliberate move before it calls a press a drag.
    /// </summary>
    public const float DragThreshold = 0f;
}
