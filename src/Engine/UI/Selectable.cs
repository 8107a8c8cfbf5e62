using Engine.Core;
using Engine.Events;
using Engine.Rendering;

namespace Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>A control with normal, hover, pressed and disabled looks, shown on its target graphic.</summary>
/// <remarks>Pressed holds while the pointer that went down on it is down and over it. A canvas group above that is not
/// interactable disables it like its own <see cref="Interactable"/>.</remarks>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private bool hovered, down;
    private int downPointer = -1;
    private SelectionState shown = (SelectionState)(-1);
    // The groups above, resolved while the groups and the hierarchy are as they were: the state is asked every frame.
    private int groupsSeen, hierarchySeen;
    private bool groupsInteractable;

    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public RectTransform RectTransform => (RectTransform)Transform;

    private Color normalColor = Color.White, highlightedColor = new(0.96f, 0.96f, 0.96f);
    private Color pressedColor = new(0.78f, 0.78f, 0.78f), disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private Sprite? normalSprite, highlightedSprite, pressedSprite, disabledSprite;

    // A changed look shows at once, in whatever state the control is.
    public Color NormalColor { get => normalColor; set { normalColor = value; Refresh(); } }
    public Color HighlightedColor { get => highlightedColor; set { highlightedColor = value; Refresh(); } }
    public Color PressedColor { get => pressedColor; set { pressedColor = value; Refresh(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; Refresh(); } }

    public Sprite? NormalSprite { get => normalSprite; set { normalSprite = value; Refresh(); } }
    public Sprite? HighlightedSprite { get => highlightedSprite; set { highlightedSprite = value; Refresh(); } }
    public Sprite? PressedSprite { get => pressedSprite; set { pressedSprite = value; Refresh(); } }
    public Sprite? DisabledSprite { get => disabledSprite; set { disabledSprite = value; Refresh(); } }

    /// <summary>Greys the target out (greyscale material) while disabled.</summary>
    public bool GreyWhenDisabled { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) { down = false; } ApplyState(); }
    }

    /// <summary>Own flag and every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        int groups = CanvasGroup.Version, hierarchy = Transform.HierarchyVersion;
        if (groups != groupsSeen || hierarchy != hierarchySeen)
        {
            CanvasGroup.Resolve(Transform, out _, out groupsInteractable, out _);
            groupsSeen = groups;
            hierarchySeen = hierarchy;
        }
        return groupsInteractable;
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (down && hovered) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (NormalSprite == null && TargetGraphic is Image img) NormalSprite = img.Sprite;
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void Update() => ApplyState();

    protected internal override void OnDisable()
    {
        hovered = false;
        down = false;
        downPointer = -1;
        shown = (SelectionState)(-1);
        ApplyLook(SelectionState.Normal);
    }

    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData e) { hovered = false; ApplyState(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        down = true;
        downPointer = e.PointerId;
        hovered = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != downPointer) return;
        down = false;
        downPointer = -1;
        // A finger that lifts leaves; the mouse keeps hovering.
        if (e.PointerId != 0) hovered = false;
        ApplyState();
    }

    private void Refresh()
    {
        shown = (SelectionState)(-1);
        if (GameObject.ActiveInHierarchy) ApplyState();
    }

    /// <summary>Shows the current state on the target graphic if it changed.</summary>
    protected void ApplyState()
    {
        var s = State;
        if (s == shown) return;
        shown = s;
        ApplyLook(s);
    }

    private void ApplyLook(SelectionState s)
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (Transition == Transition.ColorTint)
        {
            g.Color = s switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
        }
        else if (Transition == Transition.SpriteSwap && g is Image img)
        {
            img.Sprite = s switch
            {
                SelectionState.Highlighted => HighlightedSprite ?? NormalSprite,
                SelectionState.Pressed => PressedSprite ?? NormalSprite,
                SelectionState.Disabled => DisabledSprite ?? NormalSprite,
                _ => NormalSprite,
            };
        }
        if (GreyWhenDisabled) g.Material = s == SelectionState.Disabled ? Material.Greyscale : Material.Default;
    }
}
