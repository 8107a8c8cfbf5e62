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

public sealed class SaveValueStaffData : SaveValue<SaveableStaffData> { }
