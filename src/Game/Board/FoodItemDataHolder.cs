using System.Numerics;
using Data;
using Engine.Core;

namespace Mergeboard;

public delegate void ItemUnlocked();

public delegate void ItemHeld(FoodItemDataHolder cell);

public delegate void ItemDropped(FoodItemDataHolder cell);

/// <summary>One board cell: at most one item (family and level), its charges and recharge timer, its covers.</summary>
/// <remarks>
/// The item's state is the board model's <see cref="CellState"/>; the rules on charges and covers live here. What the
/// player sees, the picture's movements included, is <see cref="CellView"/>'s, which watches <see cref="ViewVersion"/>;
/// the pointer reaches the cell only through its <see cref="DragHandler"/>.
/// </remarks>
public class FoodItemDataHolder : Component, IShownItem
{
    private const float DataGlideDuration = 0.1f;

    // Settings
    /// <summary>The item picture; the view's when not set.</summary>
    public Transform? myFoodImage;
    public GameObject? hiddenImage;
    public GameObject? lockedImage;
    public GameObject? selectedIndicator;
    public GameObject? fillGlowParticles;
    /// <summary>Shown with the glow, above the item: a shape, so the mark does not rest on colour alone.</summary>
    public GameObject? fillReadyMark;
    /// <summary>Shown by the view while a charge is ready and no cover hides the item.</summary>
    public GameObject? chargeAvailableIcon;
    public VisualTimer? rechargeTimer;

    /// <summary>The cell's data, the board model's own cell.</summary>
    public CellState State { get; internal set; } = new();

    // State
    protected MergeItemVariantData? myMergeData;
    protected bool hasDataBeenSet;
    protected bool fillReady;
    protected DataItemGeneration? itemGenerationData;
    protected Func<MergeItemType, DataItemGeneration?>? updateGenerationData;
    private bool didDrag;
    private Action? refill;
    private CellView? view;
    private DragHandler? dragHandler;

    /// <summary>The one selected cell of the scene's board.</summary>
    public static FoodItemDataHolder? currentlySelected => MergeboardManager.Instance?.Selection.Cell;

    public Action<FoodItemDataHolder>? itemTouchDownAction;
    public Action<FoodItemDataHolder>? itemTappedAction;
    public Action<FoodItemDataHolder>? itemBeginDragAction;
    public event ItemUnlocked? OnUnlock;

    /// <summary>Every touch-down of a cell of the scene's board.</summary>
    public static event ItemHeld? OnItemHeld
    {
        add => SceneSelection.Held += value;
        remove { if (MergeboardManager.Instance is { } board) board.Selection.Held -= value; }
    }

    /// <summary>Every touch-up of a cell of the scene's board.</summary>
    public static event ItemDropped? OnItemDropped
    {
        add => SceneSelection.Dropped += value;
        remove { if (MergeboardManager.Instance is { } board) board.Selection.Dropped -= value; }
    }

    /// <summary>Rises on every change the view shows (item, covers, charges, selection, fill-ready).</summary>
    public int ViewVersion { get; private set; }

    /// <summary>The selection this cell takes part in: its board's, or one of its own until a board takes the cell.</summary>
    public BoardSelection Selection { get; internal set; } = new();

    /// <summary>What the player sees of the cell, and the picture's movements.</summary>
    public CellView View => view ??= GetComponent<CellView>() ?? GameObject.AddComponent<CellView>();

    public bool FillReady => fillReady;

    /// <summary>The board's index of free items this cell keeps itself filed in; none until a board takes the cell.</summary>
    internal FreeItemIndex? FreeItems
    {
        get => freeItems;
        set
        {
            freeItems = value;
            IndexedKind = FreeItemIndex.NotFree;
            value?.Update(this);
        }
    }

    private FreeItemIndex? freeItems;

    /// <summary>The kind the index has this cell under (the index's own bookkeeping).</summary>
    internal int IndexedKind = FreeItemIndex.NotFree;
    public bool Hidden => State.Hidden;

    /// <summary>The board's fill-ready pass that last claimed this cell (the board's own bookkeeping).</summary>
    internal int FillReadyPass;
    public bool Locked => State.Locked;
    public int Row => State.Row;
    public int Column => State.Column;
    public int CurrentCharge => State.Charges;
    public int Level => State.Level;
    public MergeItemType TypeOfFood => State.Family;
    public bool Dragging => didDrag;
    public bool IsEmpty => State.IsEmpty;
    public MergeItemVariantData? GetMyMergeData() => myMergeData;

    /// <summary>What the item makes when tapped, at its level; none for an item that is no generator.</summary>
    /// <remarks>Read for every cell in every scan of the board, so it is looked up once per item, not per call.</remarks>
    public virtual BasicItemData[] ItemsCanGenerate => generates;

    private BasicItemData[] generates = Array.Empty<BasicItemData>();

    public virtual bool ChargeAvailable => State.Charges > 0 && ItemsCanGenerate.Length > 0;

    public bool IsSpawner => State.Family is MergeItemType.Fryer or MergeItemType.Grill or MergeItemType.DrinkMachine or MergeItemType.IceCreamMachine;

    public bool IsFinite => itemGenerationData == null || itemGenerationData.destroyOnEmpty;

    public int MaxCharges => itemGenerationData != null ? itemGenerationData.generatorLevels[State.Level].maxCharges : 0;

    public double RemainingRechargeTime => rechargeTimer != null ? rechargeTimer.GetRemainingTime() : 0;

    /// <summary>Full recharge time of the current generator level; 0 for other items.</summary>
    public float RechargeDuration => itemGenerationData != null && ItemsCanGenerate.Length > 0 ? itemGenerationData.generatorLevels[State.Level].rechargeTime : 0f;

    /// <summary>The item picture's transform.</summary>
    public Transform Picture => myFoodImage ??= View.Picture;

    /// <summary>Where the picture rests, in its parent's space.</summary>
    public Vector3 StartLocalPosition => View.RestLocal;

    /// <summary>The picture's world position when at rest.</summary>
    public Vector3 PictureHomePosition => View.RestWorld;

    protected override void Awake()
    {
        if (myFoodImage != null) View.Picture = myFoodImage;
        dragHandler = GetComponent<DragHandler>();
    }

    protected override void Start() => Touch();

    // ---- Items ----

    /// <summary>Puts an item in the cell with full charges.</summary>
    public virtual void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel)
    {
        SetData(variant, family, itemLevel, int.MaxValue);
        // Full charges leave nothing to recharge: a countdown kept from the previous item would refill early.
        rechargeTimer?.Deactivate();
    }

    /// <summary>Puts an item in the cell and keeps the given charge, clamped to the generator's range.</summary>
    public virtual void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel, int charge)
    {
        View.GlideHome(DataGlideDuration);
        myMergeData = variant;
        hasDataBeenSet = true;
        State.Family = family;
        State.Level = itemLevel;
        freeItems?.Update(this);
        itemGenerationData = updateGenerationData?.Invoke(family);
        generates = itemGenerationData != null ? itemGenerationData.generatorLevels[State.Level].generatesItems : Array.Empty<BasicItemData>();
        State.Charges = Math.Clamp(charge, 0, MaxCharges);
        SetUpTimer();
        UpdateChargeIcon();
        View.Scale.CancelSquish();
    }

    /// <summary>Merge into this cell (true) or move the previous cell's item into this empty one (false).</summary>
    public virtual bool LevelUpViaMerge(FoodItemDataHolder previousOne)
    {
        if (!IsEmpty)
        {
            int next = State.Level + 1;
            SetData(MergeItemDataAccessor.GetVariantData(State.Family, next), State.Family, next);
            BoardSounds.Play("ItemMerge");
            if (State.Locked) Unlock();
            return true;
        }

        SetPictureWorld(previousOne.Picture.Position);
        // A moved item keeps a countdown only if one runs.
        Take(previousOne.Item, restartIdle: false);
        previousOne.rechargeTimer?.Deactivate();
        BoardSounds.Play("ItemDrop");
        return false;
    }

    /// <summary>Exchanges the two cells' items, charges and recharge times; the pictures glide to their new homes.</summary>
    public void Swap(FoodItemDataHolder other)
    {
        var (mine, theirs) = (Item, other.Item);
        var myPos = Picture.Position;
        SetPictureWorld(other.Picture.Position);
        other.SetPictureWorld(myPos);
        Take(theirs, restartIdle: true);
        other.Take(mine, restartIdle: true);
        BoardSounds.Play("ItemDrop");
    }

    /// <summary>Empties the cell; its covers and the board's selection stay as they are.</summary>
    public void SetToEmpty()
    {
        myMergeData = null;
        State.Family = MergeItemType.Unassigned;
        State.Level = 0;
        freeItems?.Update(this);
        State.Charges = 0;
        itemGenerationData = null;
        generates = Array.Empty<BasicItemData>();
        if (rechargeTimer != null)
        {
            rechargeTimer.Setup(0.1f, null, null);
            // An emptied cell keeps no countdown that would later refill whatever lands here.
            rechargeTimer.Deactivate();
        }
        SelectionShown = false;
        View.Scale.SetPulsing(false);
        Touch();
    }

    // ---- Covers and highlights ----

    /// <summary>Lifts the hidden cover; the cell stays locked.</summary>
    public void Reveal()
    {
        if (!State.Hidden) return;
        State.Hidden = false;
        freeItems?.Update(this);
        View.PlayReveal();
        BoardSounds.Play("SlotReveal");
        Touch();
    }

    /// <summary>Breaks the lock with the shatter effect.</summary>
    public void Unlock()
    {
        if (!State.Locked) return;
        SetLockedState(false);
        BoardEffects.Spawn("IceShatterParticles", Transform.Position);
        BoardSounds.Play("IceBreak");
    }

    public void SetLockedState(bool value)
    {
        State.Locked = value;
        freeItems?.Update(this);
        lockedImage?.SetActive(value);
        // A lock that lands mid-drag must not leave the picture hanging at the pointer.
        if (value) dragHandler?.Cancel();
        else OnUnlock?.Invoke();
        Touch();
    }

    public void SetHiddenState(bool value)
    {
        State.Hidden = value;
        freeItems?.Update(this);
        hiddenImage?.SetActive(value);
        View.StopReveal();
        if (value) SetLockedState(true);
        Touch();
    }

    public void SetFillReady(bool value)
    {
        if (fillReady == value) return;
        fillReady = value;
        fillGlowParticles?.SetActive(value);
        fillReadyMark?.SetActive(value);
        Touch();
    }

    public void Select()
    {
        if (IsEmpty) return;
        Selection.Select(this);
        ShowSelection(true);
        Touch();
    }

    public void Deselect()
    {
        Selection.Release(this);
        SelectionShown = false;
        Touch();
    }

    public bool IsSelected => Selection.Cell == this;

    /// <summary>
    /// Whether the selection frame shows. The view puts it on screen at the end of the frame: one tap selects,
    /// deselects, drags and drops within a frame, and switching the frame at each step was a large part of a busy one.
    /// </summary>
    internal bool SelectionShown { get; private set; }

    private void ShowSelection(bool on)
    {
        SelectionShown = on;
        // The view applies it; a cell without one yet gets it now.
        _ = View;
    }

    // ---- Charges ----

    public bool ConsumeCharge()
    {
        if (State.Charges <= 0) return false;
        State.Charges--;
        UpdateChargeIcon();
        if (State.Charges > 0) return true;
        if (IsFinite) SetToEmpty();
        else rechargeTimer?.Activate();
        return true;
    }

    public void AddCharge(int value)
    {
        State.Charges += value;
        if (itemGenerationData != null) State.Charges = Math.Clamp(State.Charges, 0, MaxCharges);
        UpdateChargeIcon();
    }

    /// <summary>Sets the charges; a recharging generator ends with its maximum.</summary>
    public void SetCharge(int value)
    {
        State.Charges = value;
        if (itemGenerationData != null)
        {
            if (rechargeTimer != null && rechargeTimer.IsActive) rechargeTimer.SetRemainingTime(0);
            State.Charges = Math.Clamp(State.Charges, 0, MaxCharges);
        }
        UpdateChargeIcon();
    }

    /// <summary>Moves a running recharge countdown; reaching zero refills the generator.</summary>
    public void IncrementRechargeTimer(float amount)
    {
        if (rechargeTimer == null || rechargeTimer.GetRemainingTime() <= 0) return;
        rechargeTimer.IncrementTimer(amount);
    }

    public void SetTimerRemainingCooldown(double t)
    {
        if (t <= 0 || rechargeTimer == null) return;
        rechargeTimer.SetRemainingTime(t);
        rechargeTimer.Activate();
    }

    public void SetUpdateGenerationDataFunction(Func<MergeItemType, DataItemGeneration?>? function) => updateGenerationData = function;

    // ---- Motion (the view's) ----

    public void Squish()
    {
        if (!State.Locked) View.Scale.Squish();
    }

    public void Pop() => View.Scale.Pop();

    public void SetPictureWorld(Vector3 world) => View.PlaceWorld(world);

    // ---- Pointer input, as the drag handler reports it ----

    public void OnPointerDown()
    {
        Selection.Held?.Invoke(this);
        itemTouchDownAction?.Invoke(this);
        didDrag = false;
    }

    public void OnBeginDrag() => View.Hold();

    public void OnDrag()
    {
        if (didDrag || State.Locked) return;
        itemBeginDragAction?.Invoke(this);
        SelectionShown = false;
        didDrag = true;
        Touch();
    }

    public void OnPointerUp()
    {
        if (!didDrag) itemTappedAction?.Invoke(this);
        didDrag = false;
        Selection.Dropped?.Invoke(this);
        if (IsSelected) ShowSelection(true);
        Touch();
    }

    // ---- Helpers ----

    protected void Touch() => ViewVersion++;

    private static BoardSelection SceneSelection =>
        MergeboardManager.Instance?.Selection ?? throw new InvalidOperationException("The scene has no MergeboardManager whose cells could be heard.");

    /// <summary>The item as it leaves the cell for another: what it is, its charges and its countdown.</summary>
    private (MergeItemVariantData? data, MergeItemType family, int level, int charges, double recharge) Item =>
        (myMergeData, State.Family, State.Level, State.Charges, RemainingRechargeTime);

    // An item that keeps no countdown starts one where restartIdle says a spent generator recharges at once.
    private void Take((MergeItemVariantData? data, MergeItemType family, int level, int charges, double recharge) item, bool restartIdle)
    {
        if (item.family == MergeItemType.Unassigned || item.data == null) { SetToEmpty(); return; }
        SetData(item.data, item.family, item.level, item.charges);
        if (rechargeTimer == null) return;
        if (State.Charges == 0 && ItemsCanGenerate.Length > 0 && (item.recharge > 0 || restartIdle))
        {
            if (item.recharge > 0) rechargeTimer.SetRemainingTime(item.recharge);
            rechargeTimer.Activate();
        }
        else rechargeTimer.Deactivate();
    }

    private void SetUpTimer()
    {
        if (rechargeTimer == null) return;
        if (itemGenerationData != null && ItemsCanGenerate.Length > 0)
        {
            var genLevel = itemGenerationData.generatorLevels[State.Level];
            // The item cannot change before the refill without setting the timer up again, so its maximum is the one read then.
            rechargeTimer.Setup(genLevel.rechargeTime / (float)Math.Max(0.1, Boosts.GameModifiers.ApplyTo("GeneratorRechargeSpeed", 1)), null, refill ??= () => SetCharge(MaxCharges));
        }
        else rechargeTimer.Setup(0.1f, null, null);
    }

    // The view shows the charge icon; the picture pulses while a charge is ready.
    private void UpdateChargeIcon()
    {
        View.Scale.SetPulsing(ChargeAvailable);
        Touch();
    }
}
