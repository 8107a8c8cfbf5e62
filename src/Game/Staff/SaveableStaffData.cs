using Zarn.Save;
using Zarn.Serialization;

namespace Save;

/// <summary>The staff as stored: every member's level and points, and each slot's member and timers.</summary>
public sealed class SaveableStaffData
{
    public SerializableDictionary<string, StaffMemberSaveData> StaffData = new();
    public StaffSlotData[] SlotData = Array.Empty<StaffSlotData>();
}

public sealed class StaffMemberSaveData
{
    public int Level;
    public int LevelPoints;
}

public sealed class StaffSlotData
{
    /// <summary>Empty when the slot is empty.</summary>
    public string AssignedMemberID = "";
    /// <summary>Seconds of boost left; 0 when none.</summary>
    public double BoostTimerProgress;
    /// <summary>Seconds of cooldown left; 0 when none.</summary>
    public double CooldownTimerProgress;
}

public sealed class SaveValueStaffData : SaveValue<SaveableStaffData>
{
    // A member's level and points change a few times a session, the slots' timers at every save: the members' text is
    // kept while every id, level and points are as last encoded, and only the slots are encoded again. The whole reads
    // as the serializer's text of the value.
    private string? membersText;
    private (string id, int level, int points)[] members = [];

    protected override string Encode(SaveableStaffData value)
    {
        if (membersText == null || !SameMembers(value.StaffData))
        {
            membersText = Serializer.Serialize(value.StaffData);
            members = new (string, int, int)[value.StaffData.list.Count];
            for (int i = 0; i < members.Length; i++)
            {
                var p = value.StaffData.list[i];
                members[i] = (p.Key, p.Value?.Level ?? -1, p.Value?.LevelPoints ?? -1);
            }
        }
        string slots = slotsText.Of(value.SlotData);
        if (whole == null || !ReferenceEquals(membersText, wholeMembers) || !ReferenceEquals(slots, wholeSlots))
        {
            whole = "{\"StaffData\":" + membersText + ",\"SlotData\":" + slots + "}";
            wholeMembers = membersText;
            wholeSlots = slots;
        }
        return whole;
    }

    // The slots' text hands back last time's string while it reads the same: the whole is kept while both parts are.
    private readonly KeptText slotsText = new();
    private string? whole, wholeMembers, wholeSlots;

    private bool SameMembers(SerializableDictionary<string, StaffMemberSaveData> data)
    {
        var list = data.list;
        if (list.Count != members.Length) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var (id, level, points) = members[i];
            // A member saved as null would read back as -1 here and never match: it is encoded again.
            if (list[i].Value is not { } m || m.Level != level || m.LevelPoints != points || !string.Equals(list[i].Key, id, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
