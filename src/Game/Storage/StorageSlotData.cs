using Zarn.Serialization;

namespace Mergeboard;

/// <summary>The persisted state of one storage slot; an <see cref="MergeItemType.Unassigned"/> item is an empty slot.</summary>
public sealed class StorageSlotData
{
    public BasicItemData StoredItem;
    public bool Locked;
    public int Charge;
    /// <summary>Seconds of recharge left when stored; 0 when none was running.</summary>
    public double RechargeTimeRemaining;
    public SerializableDateTime AddedDateTime = new(DateTime.MinValue);
}

/// <summary>What time does to a stored generator.</summary>
public static class StorageRules
{
    /// <summary>
    /// The charge and the recharge left when an item stored with <paramref name="charge"/> and
    /// <paramref name="rechargeRemaining"/> seconds comes back <paramref name="elapsed"/> later: a recharge that time
    /// finished gives full charges (<paramref name="maxCharges"/>), never more.
    /// </summary>
    public static (int charge, double rechargeLeft) Retrieved(int charge, double rechargeRemaining, TimeSpan elapsed, int maxCharges)
    {
        if (rechargeRemaining <= 0) return (charge, 0);
        // A clock set back counts as no time passed.
        double rest = rechargeRemaining - Math.Max(0, Math.Floor(elapsed.TotalSeconds));
        return rest > 0 ? (charge, rest) : (maxCharges, 0);
    }
}
