using Boosts;
using Engine.Core;
using Save;
using Zarn.Save;

namespace Staff;

/// <summary>The roster and the slots; persists members' levels and each slot's member and timers.</summary>
public sealed class StaffManager : Component
{
    public const string StaffDataSaveKey = "StaffDataSaveKey";
    /// <summary>Each member's entry on its game value is under this prefix and its ID.</summary>
    public const string ModifierSourcePrefix = "Staff.";

    // Settings
    public StaffMemberData[] staffRoster = Array.Empty<StaffMemberData>();
    public StaffSlot[] staffSlots = Array.Empty<StaffSlot>();

    [ManagedSaveValue(StaffDataSaveKey, false)]
    public SaveValueStaffData? saveValueStaffData;

    // A slot's saved member that its slot could not take at start (the player's level reads lower than when they
    // were seated, say from a damaged save): kept and saved as it was, and seated once the slot opens.
    private StaffSlotData?[] held = Array.Empty<StaffSlotData?>();

    /// <summary>Raised whenever any member's level or points change.</summary>
    public event Action? OnStaffUpdated;

    public static StaffManager? Instance => SceneManager.FindService<StaffManager>();

    public StaffMemberData[] StaffRoster => staffRoster;
    public StaffSlot[] StaffSlots => staffSlots;

    public int UnlockedStaffCount
    {
        get
        {
            int n = 0;
            foreach (var m in staffRoster) if (m.Level > 0) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        // The roster names its pictures; the catalogue's hook usually taught the serializer to read them already.
        Data.SpriteReferenceConverter.Register();
        if (staffRoster.Length == 0)
            staffRoster = Resources.Load<StaffRosterData>(StaffRosterData.ResourcePath)?.members
                ?? throw new InvalidOperationException("No StaffRosterData found at " + StaffRosterData.ResourcePath + ".");
        foreach (var m in staffRoster)
        {
            m.ResetState();
            m.OnLevelChange += RaiseStaffUpdated;
            m.OnBoostStart += amount => ApplyBoost(m, amount);
            m.OnBoostEnd += _ => RemoveBoost(m);
        }
        for (int i = 0; i < staffSlots.Length; i++)
        {
            var slot = staffSlots[i];
            slot.BoostTimer ??= MakeTimer("StaffBoostTimer" + i);
            slot.CooldownTimer ??= MakeTimer("StaffCooldownTimer" + i);
            slot.AssignStaffMember(null);
        }
    }

    protected override void Start()
    {
        saveValueStaffData ??= SaveValue.CreateInstance<SaveValueStaffData>(StaffDataSaveKey);
        saveValueStaffData?.SetGrabSaveValueFunction(BuildSaveData);
        Restore();
        if (LevelSystem.LevelManager.Instance is { } levels) levels.OnLevelShown += SeatHeld;
    }

    protected override void OnDestroy()
    {
        if (LevelSystem.LevelManager.Instance is { } levels) levels.OnLevelShown -= SeatHeld;
    }

    public StaffMemberData? FindStaffMember(string id)
    {
        foreach (var m in staffRoster) if (m.ID == id) return m;
        return null;
    }

    /// <summary>The slot a member sits in, or -1.</summary>
    public int SlotOf(StaffMemberData member)
    {
        for (int i = 0; i < staffSlots.Length; i++) if (staffSlots[i].CurrentlyAssignedMember == member) return i;
        return -1;
    }

    public SaveableStaffData BuildSaveData()
    {
        var data = new SaveableStaffData();
        foreach (var m in staffRoster) data.StaffData[m.ID] = new StaffMemberSaveData { Level = m.Level, LevelPoints = m.LevelPoints };
        data.SlotData = new StaffSlotData[staffSlots.Length];
        for (int i = 0; i < staffSlots.Length; i++)
        {
            var s = staffSlots[i];
            if (s.CurrentlyAssignedMember == null && i < held.Length && held[i] is { } kept
                && FindStaffMember(kept.AssignedMemberID) is { } waiting && SlotOf(waiting) < 0)
            {
                data.SlotData[i] = kept;
                continue;
            }
            data.SlotData[i] = new StaffSlotData
            {
                AssignedMemberID = s.CurrentlyAssignedMember?.ID ?? "",
                BoostTimerProgress = s.BoostTimeLeft,
                CooldownTimerProgress = s.CooldownTimeLeft,
            };
        }
        return data;
    }

    private void Restore()
    {
        var data = saveValueStaffData?.Value;
        if (data == null) return;
        foreach (var (id, saved) in data.StaffData)
        {
            if (FindStaffMember(id) is not { } m) continue;
            m.SetLevel(saved.Level);
            m.SetLevelPoints(saved.LevelPoints);
        }
        for (int i = 0; i < staffSlots.Length && i < data.SlotData.Length; i++)
        {
            var saved = data.SlotData[i];
            var slot = staffSlots[i];
            var m = saved.AssignedMemberID.Length > 0 ? FindStaffMember(saved.AssignedMemberID) : null;
            if (m == null || !m.Unlocked) continue;
            if (!slot.IsOpen)
            {
                if (held.Length != staffSlots.Length) held = new StaffSlotData?[staffSlots.Length];
                held[i] = saved;
                continue;
            }
            slot.AssignStaffMember(m);
            if (saved.BoostTimerProgress > 0) slot.SetBoostWithTime(saved.BoostTimerProgress);
            if (saved.CooldownTimerProgress > 0) slot.SetCooldownWithTime(saved.CooldownTimerProgress);
        }
    }

    private void SeatHeld(int level)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i] is not { } saved || !staffSlots[i].IsOpen) continue;
            held[i] = null;
            // Seated afresh: the saved timers belong to a time the slot was not running.
            if (staffSlots[i].CurrentlyAssignedMember == null && FindStaffMember(saved.AssignedMemberID) is { } m && SlotOf(m) < 0)
                staffSlots[i].AssignStaffMember(m);
        }
    }

    private void RaiseStaffUpdated()
    {
        foreach (var s in staffSlots) s.RefreshPassiveAmount();
        OnStaffUpdated?.Invoke();
    }

    // The ability's receivers read their value's stack; a member has one entry there, so its end removes exactly its start.
    private static void ApplyBoost(StaffMemberData m, float amount)
    {
        if (m.boostValueId.Length == 0) return;
        GameModifiers.Instance?.Get(m.boostValueId).Set(ModifierSourcePrefix + m.ID, add: amount);
    }

    private static void RemoveBoost(StaffMemberData m)
    {
        if (m.boostValueId.Length == 0) return;
        GameModifiers.Instance?.Get(m.boostValueId).Remove(ModifierSourcePrefix + m.ID);
    }

    private VisualTimer MakeTimer(string name) => new GameObject(name, new Transform(), Transform).AddComponent<VisualTimer>();
}
