using Engine.Core;
using Engine.UI;
using Zarn.IdleTime;
using Zarn.Serialization;
using Zarn.UI;

namespace Mergeboard;

/// <summary>One place beside the board for an item, its charges and its recharge; some start locked and are bought.</summary>
public sealed class ItemStorageSlot : Component
{
    // Settings
    public Image? itemIcon;
    public GameObject? lockedObject;
    public bool locked;
    public float unlockCost;
    public BoardWarning? boardFullWarning;
    public ResourceDependentButton? unlockButton;
    public Button? button;

    // State
    private BasicItemData storedItem = new(MergeItemType.Unassigned, 0, 0);
    private int charge;
    private double rechargeTimeRemaining;
    private DateTime addedDateTime = DateTime.MinValue;
    private bool started;

    public bool Locked => locked;
    public ResourceDependentButton? UnlockButton => unlockButton;
    public bool Available => !locked && storedItem.ItemType == MergeItemType.Unassigned;
    public bool IsEmpty => storedItem.ItemType == MergeItemType.Unassigned;
    public BasicItemData StoredItem => storedItem;
    public int Charge => charge;
    public double RechargeTimeRemaining => rechargeTimeRemaining;

    protected override void Start()
    {
        button?.OnClick.AddListener(OnClick);
        started = true;
        if (!locked) UnlockSlot();
        else lockedObject?.SetActive(true);
        unlockButton?.Setup(unlockCost, Buy);
        ItemStorageManager.Instance?.UpdateNextPurchasableSlot();
    }

    /// <summary>The buy button: takes the gems, and only then opens the slot.</summary>
    public void Buy()
    {
        if (!locked) return;
        if (ResourceManager.Instance?.RemoveResource(Resource.Gems, unlockCost) != true) return;
        UnlockSlot();
    }

    public void UnlockSlot()
    {
        locked = false;
        unlockButton?.GameObject.SetActive(false);
        lockedObject?.SetActive(false);
        if (started) ItemStorageManager.Instance?.UpdateNextPurchasableSlot();
    }

    public void SetItem(StorageSlotData record)
    {
        storedItem = record.StoredItem;
        locked = record.Locked;
        charge = record.Charge;
        rechargeTimeRemaining = record.RechargeTimeRemaining;
        addedDateTime = record.AddedDateTime.DateTime;
        ShowIcon();
    }

    public void SetItem(FoodItemDataHolder cell)
    {
        storedItem = new BasicItemData(cell.TypeOfFood, cell.Level, 0);
        charge = cell.CurrentCharge;
        rechargeTimeRemaining = cell.RemainingRechargeTime;
        addedDateTime = TamperResistantClock.Now;
        ShowIcon();
    }

    /// <summary>Puts the item into <paramref name="target"/> with what time did to its recharge, and empties the slot.</summary>
    public void RetrieveItem(FoodItemDataHolder target)
    {
        var variant = MergeItemDataAccessor.GetVariantData(storedItem.ItemType, storedItem.Level);
        target.SetData(variant, storedItem.ItemType, storedItem.Level);
        var (c, left) = StorageRules.Retrieved(charge, rechargeTimeRemaining, TamperResistantClock.Now - addedDateTime, target.MaxCharges);
        if (target.MaxCharges > 0) target.SetCharge(c);
        if (left > 0) target.SetTimerRemainingCooldown(left);
        storedItem = new BasicItemData(MergeItemType.Unassigned, 0, 0);
        charge = 0;
        rechargeTimeRemaining = 0;
        ShowIcon();
    }

    public StorageSlotData GetSlotData() => new()
    {
        StoredItem = storedItem,
        Locked = locked,
        Charge = charge,
        RechargeTimeRemaining = rechargeTimeRemaining,
        AddedDateTime = new SerializableDateTime(addedDateTime),
    };

    /// <summary>A tap on a filled slot puts its item on a free cell of the board.</summary>
    public void OnClick()
    {
        if (IsEmpty || locked) return;
        var board = MergeboardManager.Instance;
        if (board == null) return;
        if (!board.CanSpawnItem())
        {
            boardFullWarning?.Show();
            return;
        }
        // A free cell, not any empty one: a locked or hidden empty cell would hide the item under its cover.
        var target = board.FindFreeSlot();
        if (target == null) return;
        RetrieveItem(target);
        target.Pop();
        board.UpdateFillableOrders();
        board.RefreshSelectedRollout();
        AudioManager.Instance?.Play("StorageRemove");
        ItemStorageManager.Instance?.ReportChanged();
    }

    private void ShowIcon()
    {
        if (itemIcon == null) return;
        bool filled = !IsEmpty;
        if (filled) itemIcon.Sprite = MergeItemDataAccessor.GetVariantData(storedItem.ItemType, storedItem.Level).physicalObject;
        itemIcon.GameObject.SetActive(filled);
    }
}
