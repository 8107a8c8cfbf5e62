/// <summary>One open order as it is saved: the customer's portrait and the requested item slots in slot order.</summary>
public sealed class OrderData
{
    public int characterSpriteID;
    public OrderSlotData[] orderSlots = [];

    public OrderData() { }

    public OrderData(int characterSpriteID, OrderSlotData[] orderSlots)
    {
        this.characterSpriteID = characterSpriteID;
        this.orderSlots = orderSlots;
    }

    /// <summary>The saved form of a card: its portrait's index and each requested item's family, level and state.</summary>
    public OrderData(PersonOrderingFood card)
    {
        characterSpriteID = card.ProfilePicID;
        var items = card.RequestedFoodItems;
        orderSlots = new OrderSlotData[items.Length];
        for (int i = 0; i < items.Length; i++)
            orderSlots[i] = new OrderSlotData(items[i].TypeOfFood, items[i].Level, items[i].StateOfOrderItem);
    }
}
