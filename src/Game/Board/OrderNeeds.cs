namespace Mergeboard;

/// <summary>What the open orders still wait for, so that the hint and the generator pointer lead towards it.</summary>
public sealed class OrderNeeds
{
    private readonly List<(MergeItemType type, int level)> wanted = new();

    public bool Any => wanted.Count > 0;

    /// <summary>Reads the requests that no board item fills yet.</summary>
    public void Refresh(OrderManager? orders)
    {
        wanted.Clear();
        if (orders == null) return;
        // Indexed: this runs with every hint and board change, and a foreach over the interface allocates.
        var list = orders.Orders;
        for (int i = 0; i < list.Count; i++)
        {
            var order = list[i];
            if (order.Completed) continue;
            foreach (var r in order.RequestedFoodItems)
                if (r.StateOfOrderItem == StateOfOrderItem.Awaiting) wanted.Add((r.TypeOfFood, r.Level));
        }
    }

    /// <summary>Whether merging two of these brings an awaited request closer: same family, below its level.</summary>
    public bool Leads(MergeItemType type, int level)
    {
        foreach (var w in wanted)
            if (w.type == type && level < w.level) return true;
        return false;
    }

    /// <summary>Whether the cell makes an item of a family some request waits for.</summary>
    public bool Makes(FoodItemDataHolder generator)
    {
        foreach (var kind in generator.ItemsCanGenerate)
            foreach (var w in wanted)
                if (w.type == kind.ItemType && kind.Level <= w.level) return true;
        return false;
    }
}
