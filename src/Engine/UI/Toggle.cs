/*
 * Holds an on/off state that clicks or code can change, and shows it by activating another object.
 * Changes go through Toggle.Set, which on switching on has the group switch its other members off
 * before this toggle's own listeners are called. Those members are set to false, which never calls
 * back into the group, so the chain ends there.
 */
using Engine.Core;
using Engine.Events;

namespace Engine.UI;

/// <summary>An on/off control; a click flips it. Toggles in a <see cref="ToggleGroup"/> are exclusive.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set { group?.Remove(this); group = value; group?.Add(this); }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Set returns early when nothing changes, so the starting state has to be shown here.
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Applies to clicks only; code can still switch the last toggle off.
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (value) group?.TurnOthersOff(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        // A graphic on the toggle's own object is left alone, since deactivating it would switch
        // off the toggle too.
        if (Graphic != null && Graphic.GameObject != GameObject) Graphic.GameObject.SetActive(isOn);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        // Listeners run inside this loop and may change the list, which would make a foreach
        // throw.
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on) toggles[i].IsOn = false;
    }
}
