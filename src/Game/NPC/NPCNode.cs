using Engine.Core;

namespace NPC;

/// <summary>The little loop a seated figure plays at its spot.</summary>
public enum IdleMotion { Bob, Sip, PageTurn, Sway }

/// <summary>A spot where a customer figure can be: a stool, a seat, a place at the jukebox.</summary>
/// <remarks>It registers with the manager whenever it is enabled (also again after being disabled), so a spot of an area
/// that opens later joins once the area's spots are switched on.</remarks>
public sealed class NPCNode : Component
{
    public GameObject? inUseAnimation;
    public IdleMotion interactionAnimation = IdleMotion.Bob;

    private bool inUse;

    public bool InUse => inUse;

    public IdleMotion InteractionAnimation => interactionAnimation;

    protected override void OnEnable() => NPCManager.Instance?.AddNode(this);

    protected override void OnDisable() => NPCManager.Instance?.RemoveNode(this);

    public void OnAssigned()
    {
        inUse = true;
        inUseAnimation?.SetActive(true);
    }

    public void OnUnassigned()
    {
        inUse = false;
        inUseAnimation?.SetActive(false);
    }
}
