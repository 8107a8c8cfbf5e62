using System.Numerics;
using Data;
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Mergeboard;

public delegate void ItemUnlocked();

public delegate void ItemHeld(FoodItemDataHolder cell);

public delegate void ItemDropped(FoodItemDataHolder cell);

/// <summary>One board cell: at most one item (family and level), its charges and recharge timer, its covers.</summary>
/// <remarks>
/// The cell owns the state and moves its item picture; pictures, badges and covers' art are drawn by
/// <see cref="CellView"/>, which watches <see cref="ViewVersion"/>.
/// </remarks>
public class FoodItemDataHolder : Component, IPointerDownHandler, IPointerUpHandler, IShownItem
{
    private const float DataGlideDuration = 0.1f;

    // Settings
    /// <summary>The item picture; looked up as the first child when not set.</summary>
    public Transform? myFoodImage;
    public GameObject? hiddenImage;
    public GameObject? lockedImage;
    public GameObject? selectedIndicator;
    public GameObject? fillGlowParticles;
    /// <summary>Shown with the glow, above the item: a shape, so the mark does not rest on colour alone.</summary>
    public GameObject? fillReadyMark;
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
    private bool pictureShown;
    private Vector3 startLocalPosition;
    private Vector2 startAnchoredPosition;
    private bool startRecorded;
    private DragHandler? dragHandler;
    private readonly PictureScale scale = new();
    private float glideTime = -1f;
    private float glideDuration;
    private Vector3 glideFrom;
    private float revealTime = -1f;

    /// <summary>The one selected cell of the whole board.</summary>
    public static FoodItemDataHolder? currentlySelected
    {
        get => BoardSelection.Current.Cell;
        set => BoardSelection.Current.Cell = value;
    }

    public Action<FoodItemDataHolder>? itemTouchDownAction;
    public Action<FoodItemDataHolder>? itemTappedAction;
    public Action<FoodItemDataHolder>? itemBeginDragAction;
    public event ItemUnlocked? OnUnlock;
    public static event ItemHeld? OnItemHeld
    {
        add => BoardSelection.Current.Held += value;
        remove => BoardSelection.Current.Held -= value;
    }

    public static event ItemDropped? OnItemDropped
    {
        add => BoardSelection.Current.Dropped += value;
        remove => BoardSelection.Current.Dropped -= value;
    }

    /// <summary>Seconds the hidden cover takes to rise and fade when revealed.</summary>
    public const float RevealDuration = 0.3f;

    /// <summary>Rises on every change the view shows (item, covers, charges, selection, fill-ready).</summary>
    public int ViewVersion { get; private set; }

    public bool FillReady => fillReady;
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
    public bool IsEmpty => State.Family == MergeItemType.Unassigned;
    public bool HasDataBeenSet => hasDataBeenSet;
    public bool PictureShown => pictureShown;
    public MergeItemVariantData? GetMyMergeData() => myMergeData;

    /// <summary>Progress 0..1 of the hidden cover's reveal; -1 when none runs.</summary>
    public float RevealProgress => revealTime < 0 ? -1f : Math.Clamp(revealTime / RevealDuration, 0f, 1f);

    public virtual BasicItemData[] ItemsCanGenerate =>
        itemGenerationData != null ? itemGenerationData.generatorLevels[State.Level].generatesItems : Array.Empty<BasicItemData>();

    public virtual bool ChargeAvailable => State.Charges > 0 && ItemsCanGenerate.Length > 0;

    public bool IsSpawner => State.Family is MergeItemType.Fryer or MergeItemType.Grill or MergeItemType.DrinkMachine or MergeItemType.IceCreamMachine;

    public bool IsFinite => itemGenerationData == null || itemGenerationData.destroyOnEmpty;

    public int MaxCharges => itemGenerationData != null ? itemGenerationData.generatorLevels[State.Level].maxCharges : 0;

    public double RemainingRechargeTime => rechargeTimer != null ? rechargeTimer.GetRemainingTime() : 0;

    /// <summary>Full recharge time of the current generator level; 0 for other items.</summary>
    public float RechargeDuration => itemGenerationData != null && ItemsCanGenerate.Length > 0 ? itemGenerationData.generatorLevels[State.Level].rechargeTime : 0f;

    /// <summary>The item picture's transform.</summary>
    public Transform Picture => myFoodImage ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    /// <summary>The picture's world position when at rest.</summary>
    public Vector3 PictureHomePosition
    {
        get
        {
            RecordStart();
            var parent = Picture.Parent;
            return parent == null ? startLocalPosition : parent.TransformPoint(startLocalPosition);
        }
    }

    protected override void Awake()
    {
        dragHandler = Picture.GameObject.GetComponent<DragHandler>();
        RecordStart();
    }

    protected override void Start()
    {
        RecordStart();
        if (dragHandler != null && State.Locked) dragHandler.Enabled = false;
        Touch();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (glideTime >= 0f) StepGlide(dt);
        bool scaleChanged = scale.Animating;
        scale.Step(dt);
        if (revealTime >= 0f)
        {
            revealTime += dt;
            if (revealTime >= RevealDuration)
            {
                revealTime = -1f;
                hiddenImage?.SetActive(false);
            }
            Touch();
        }
        if (scaleChanged) ApplyScale();
    }

    // ---- Items ----

    /// <summary>Puts an item in the cell with full charges.</summary>
    public virtual void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel)
    {
        SetDataCommon(variant, family, itemLevel);
        State.Charges = MaxCharges;
        SetUpTimer();
        // Full charges leave nothing to recharge: a countdown kept from the previous item would refill early.
        rechargeTimer?.Deactivate();
        AfterData();
    }

    /// <summary>Puts an item in the cell and keeps the given charge, clamped to the generator's range.</summary>
    public virtual void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel, int charge)
    {
        SetDataCommon(variant, family, itemLevel);
        State.Charges = Math.Clamp(charge, 0, MaxCharges);
        SetUpTimer();
        AfterData();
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
        SetData(previousOne.myMergeData!, previousOne.State.Family, previousOne.State.Level, previousOne.State.Charges);
        double remaining = previousOne.RemainingRechargeTime;
        if (rechargeTimer != null)
        {
            if (remaining > 0 && State.Charges == 0 && ItemsCanGenerate.Length > 0)
            {
                rechargeTimer.SetRemainingTime(remaining);
                rechargeTimer.Activate();
            }
            else rechargeTimer.Deactivate();
        }
        previousOne.rechargeTimer?.Deactivate();
        BoardSounds.Play("ItemDrop");
        return false;
    }

    /// <summary>Exchanges the two cells' items, charges and recharge times; the pictures glide to their new homes.</summary>
    public void Swap(FoodItemDataHolder other)
    {
        var myPos = Picture.Position;
        var otherPos = other.Picture.Position;
        var (aData, aType, aLevel, aCharge, aTime) = (myMergeData, State.Family, State.Level, State.Charges, RemainingRechargeTime);
        var (bData, bType, bLevel, bCharge, bTime) = (other.myMergeData, other.State.Family, other.State.Level, other.State.Charges, other.RemainingRechargeTime);

        SetPictureWorld(otherPos);
        other.SetPictureWorld(myPos);
        Put(this, bData, bType, bLevel, bCharge, bTime);
        Put(other, aData, aType, aLevel, aCharge, aTime);
        BoardSounds.Play("ItemDrop");

        static void Put(FoodItemDataHolder cell, MergeItemVariantData? data, MergeItemType type, int lvl, int charge, double time)
        {
            if (type == MergeItemType.Unassigned || data == null) { cell.SetToEmpty(); return; }
            cell.SetData(data, type, lvl, charge);
            if (cell.rechargeTimer == null) return;
            if (cell.State.Charges == 0 && cell.ItemsCanGenerate.Length > 0)
            {
                if (time > 0) cell.rechargeTimer.SetRemainingTime(time);
                cell.rechargeTimer.Activate();
            }
            else cell.rechargeTimer.Deactivate();
        }
    }

    /// <summary>Empties the cell; its covers and the board's selection stay as they are.</summary>
    public void SetToEmpty()
    {
        pictureShown = false;
        myMergeData = null;
        State.Family = MergeItemType.Unassigned;
        State.Level = 0;
        State.Charges = 0;
        itemGenerationData = null;
        if (rechargeTimer != null)
        {
            rechargeTimer.Setup(0.1f, null, null);
            // An emptied cell keeps no countdown that would later refill whatever lands here.
            rechargeTimer.Deactivate();
        }
        chargeAvailableIcon?.SetActive(false);
        selectedIndicator?.SetActive(false);
        StopPulse();
        Touch();
    }

    // ---- Covers and highlights ----

    /// <summary>Lifts the hidden cover; the cell stays locked.</summary>
    public void Reveal()
    {
        if (!State.Hidden) return;
        State.Hidden = false;
        revealTime = 0f;
        BoardSounds.Play("SlotReveal");
        Touch();
    }

    /// <summary>Breaks the lock with the shatter effect.</summary>
    public void Unlock()
    {
        if (!State.Locked) return;
        State.Locked = false;
        lockedImage?.SetActive(false);
        OnUnlock?.Invoke();
        if (dragHandler != null) dragHandler.Enabled = true;
        BoardEffects.Spawn("IceShatterParticles", Transform.Position);
        BoardSounds.Play("IceBreak");
        Touch();
    }

    public void SetLockedState(bool value)
    {
        State.Locked = value;
        lockedImage?.SetActive(value);
        if (dragHandler != null) dragHandler.Enabled = !value;
        if (!value) OnUnlock?.Invoke();
        Touch();
    }

    public void SetHiddenState(bool value)
    {
        State.Hidden = value;
        revealTime = -1f;
        hiddenImage?.SetActive(value);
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
        BoardSelection.Current.Select(this);
        selectedIndicator?.SetActive(true);
        Touch();
    }

    public void Deselect()
    {
        BoardSelection.Current.Release(this);
        selectedIndicator?.SetActive(false);
        Touch();
    }

    public bool IsSelected => currentlySelected == this;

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

    // ---- Motion ----

    public void Squish()
    {
        if (State.Locked) return;
        scale.Squish();
    }

    /// <summary>The picture pops in: from nothing past full size and back.</summary>
    public void Pop()
    {
        scale.Pop();
        ApplyScale();
    }

    public void SetUpdateGenerationDataFunction(Func<MergeItemType, DataItemGeneration?>? function) => updateGenerationData = function;

    /// <summary>Scale the drag applies on top of the squish and pulse.</summary>
    public void SetDragScale(float scale)
    {
        this.scale.Drag = scale;
        ApplyScale();
    }

    /// <summary>Glides the picture home from wherever it is now.</summary>
    public void GlideHome(float duration) => StartGlide(duration);

    /// <summary>Puts the picture home at once, ending any glide.</summary>
    public void SnapHome()
    {
        StopGlide();
        SetPictureLocal(StartLocalPosition);
    }

    /// <summary>True while the picture glides home; the one glide the board's pictures have.</summary>
    public bool Gliding => glideTime >= 0f;

    public void StartGlide(float duration)
    {
        RecordStart();
        glideFrom = PictureLocal;
        glideDuration = duration;
        glideTime = 0f;
    }

    public void StopGlide() => glideTime = -1f;

    /// <summary>The picture's local position relative to its parent.</summary>
    public Vector3 PictureLocal => Picture.LocalPosition;

    /// <summary>Where the picture rests, in its parent's space.</summary>
    public Vector3 StartLocalPosition
    {
        get { RecordStart(); return startLocalPosition; }
    }

    /// <summary>Places the picture in its parent's space without disturbing its anchoring.</summary>
    public void SetPictureLocal(Vector3 local)
    {
        RecordStart();
        if (Picture is RectTransform rt)
            rt.AnchoredPosition = startAnchoredPosition + new Vector2(local.X - startLocalPosition.X, local.Y - startLocalPosition.Y);
        else Picture.LocalPosition = local;
    }

    public void SetPictureWorld(Vector3 world)
    {
        var parent = Picture.Parent;
        SetPictureLocal(parent == null ? world : parent.InverseTransformPoint(world));
    }

    /// <summary>Pauses the squish while the item is dragged.</summary>
    public void PauseSquish() => scale.PauseSquish();

    // ---- Pointer input ----

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPointerDown();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnPointerUp();

    public void OnPointerDown()
    {
        BoardSelection.Current.Held?.Invoke(this);
        itemTouchDownAction?.Invoke(this);
        didDrag = false;
    }

    public void OnBeginDrag() => PauseSquish();

    public void OnDrag()
    {
        if (didDrag || State.Locked) return;
        itemBeginDragAction?.Invoke(this);
        selectedIndicator?.SetActive(false);
        didDrag = true;
        Touch();
    }

    public void OnPointerUp()
    {
        if (!didDrag) itemTappedAction?.Invoke(this);
        didDrag = false;
        BoardSelection.Current.Dropped?.Invoke(this);
        if (currentlySelected == this) selectedIndicator?.SetActive(true);
        Touch();
    }

    // ---- Helpers ----

    protected void Touch() => ViewVersion++;

    private void SetDataCommon(MergeItemVariantData variant, MergeItemType family, int itemLevel)
    {
        GlideHome(DataGlideDuration);
        myMergeData = variant;
        pictureShown = true;
        hasDataBeenSet = true;
        State.Family = family;
        State.Level = itemLevel;
        itemGenerationData = updateGenerationData?.Invoke(family);
    }

    private void SetUpTimer()
    {
        if (rechargeTimer == null) return;
        if (itemGenerationData != null && ItemsCanGenerate.Length > 0)
        {
            var genLevel = itemGenerationData.generatorLevels[State.Level];
            int max = genLevel.maxCharges;
            rechargeTimer.Setup(genLevel.rechargeTime / (float)Math.Max(0.1, Boosts.GameModifiers.ApplyTo("GeneratorRechargeSpeed", 1)), null, () => SetCharge(max));
        }
        else rechargeTimer.Setup(0.1f, null, null);
    }

    private void AfterData()
    {
        UpdateChargeIcon();
        scale.CancelSquish();
        ApplyScale();
        Touch();
    }

    private void UpdateChargeIcon()
    {
        bool available = ChargeAvailable;
        chargeAvailableIcon?.SetActive(available);
        if (available) scale.SetPulsing(true);
        else StopPulse();
        Touch();
    }

    private void StopPulse()
    {
        if (!scale.Pulsing) return;
        scale.SetPulsing(false);
        ApplyScale();
    }

    private void ApplyScale()
    {
        float v = scale.Value;
        Picture.LocalScale = new Vector3(v, v, 1f);
    }

    private void StepGlide(float dt)
    {
        glideTime += dt;
        float t = glideDuration <= 0 ? 1f : Math.Clamp(glideTime / glideDuration, 0f, 1f);
        SetPictureLocal(Vector3.Lerp(glideFrom, startLocalPosition, t));
        if (t >= 1f) glideTime = -1f;
    }

    private void RecordStart()
    {
        if (startRecorded) return;
        startRecorded = true;
        startLocalPosition = Picture.LocalPosition;
        if (Picture is RectTransform rt) startAnchoredPosition = rt.AnchoredPosition;
    }
}
