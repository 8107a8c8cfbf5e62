/// <summary>Where a requested item of an order stands against the board.</summary>
public enum StateOfOrderItem
{
    /// <summary>No matching item on the board.</summary>
    Awaiting = 0,

    /// <summary>A matching board item is available.</summary>
    Fillable = 1,

    /// <summary>The order does not use this slot.</summary>
    Empty = 2,
}
