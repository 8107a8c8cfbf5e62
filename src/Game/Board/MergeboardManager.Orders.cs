/*
 * Matches the requests of open orders against the board's items and records the result on both
 * sides: each request gets a state, and matching cells get the current pass number. It also
 * advances the tutorial once an order is ready.
 */
using Tutorial;

namespace Mergeboard;

// The board's side of the orders: which board items the open orders can take.
public sealed partial class MergeboardManager
{
    partial void MarkRequestedItems()
    {
        var orders = OrderManager.Instance?.Orders;
        if (orders == null) return;
        foreach (var order in orders)
        {
            if (order.Completed) continue;
            // Claims last for one order only, so several orders may count on the same cell.
            claimed.Clear();
            foreach (var requested in order.RequestedFoodItems)
            {
                requested.SetFillReady(false);
                if (requested.StateOfOrderItem == StateOfOrderItem.Empty) continue;
                // The pattern rejects a missing list as well as an empty one.
                if (FillableListFor(requested.TypeOfFood, requested.Level, create: false) is not { Count: > 0 } cells)
                {
                    requested.SetStateOfOrderItem(StateOfOrderItem.Awaiting);
                    continue;
                }
                bool found = false;
                foreach (var c in cells)
                {
                    // A cell serves one request per order: if an order asks twice for an item the
                    // board holds once, the first request becomes Fillable and the second stays
                    // Awaiting.
                    if (!found && !claimed.Contains(c))
                    {
                        claimed.Add(c);
                        found = true;
                        requested.SetFillReady(true);
                        requested.SetStateOfOrderItem(StateOfOrderItem.Fillable);
                    }
                    // Surplus matches are stamped too; raising the pass number later makes old
                    // stamps stale without clearing them.
                    c.FillReadyPass = fillReadyPass;
                }
                if (!found) requested.SetStateOfOrderItem(StateOfOrderItem.Awaiting);
            }
        }
    }

    partial void CompleteSpawnedMerge2()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.CurrentStep == "SpawnedMerge2" && OrderManager.Instance?.FindReadyOrder() != null)
            tutorial.TryComplete("SpawnedMerge2");
    }

    private bool HasFillableOrder()
    {
        var orders = OrderManager.Instance?.Orders;
        if (orders == null) return false;
        // One waiting request with a free match is enough; the rest of its order may still lack
        // items.
        foreach (var order in orders)
            foreach (var requested in order.RequestedFoodItems)
                if (requested.StateOfOrderItem == StateOfOrderItem.Awaiting && GetFirstMatch(requested) != null) return true;
        return false;
    }

}
