using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Tweens;
using Engine.UI;
using Zarn.UI;

namespace Loot;

/// <summary>The card box waiting to be opened; a tap shakes it, pops it open and lets the cards out.</summary>
public sealed class StaffBox : Component, IPointerClickHandler
{
    public const string HitSound = "BoxHit";
    public const string OpenSound = "BoxOpen";
    /// <summary>Seconds from the tap to the lid coming off.</summary>
    public const float OpenTime = 0.6f;

    // Settings
    public Transform? lid;
    public GameObject? particleHolder;
    /// <summary>What takes the tap; off once tapped, so a second tap does nothing.</summary>
    public Graphic? collider;
    public Image? body;
    public Image? lidImage;
    /// <summary>What shakes on the tap: the box itself, or its 3D model.</summary>
    public Transform? shakeTarget;
    /// <summary>How far the lid flies off, in its parent's space (up the screen, or up in the world).</summary>
    public Vector3 lidLift = new(0, -260, 0);
    /// <summary>The 3D model's body and lid, tinted with the box kind's colour.</summary>
    public Engine.World.MeshRenderer? bodyMesh;
    public Engine.World.MeshRenderer? lidMesh;

    private bool opened;
    private Vector3? lidHome;
    private Quaternion? shakeHome;

    public event Action? OnClick;
    public event Action? OnBoxOpen;

    public bool Opened => opened;

    public void OnPointerClick(PointerEventData e) => Open();

    public void Open()
    {
        if (opened || collider is { RaycastTarget: false }) return;
        if (collider != null) collider.RaycastTarget = false;
        opened = true;
        if (lid != null) lidHome ??= lid.LocalPosition;
        shakeHome ??= (shakeTarget ?? Transform).LocalRotation;
        OnClick?.Invoke();
        AudioManager.Instance?.Play(HitSound);
        (shakeTarget ?? Transform).TweenShakeRotation(OpenTime, new Vector3(0, 0, 12), 14);
        Tween.DelayedCall(OpenTime, () =>
        {
            if (!GameObject.ActiveInHierarchy) return;
            lid?.TweenLocalMove(lid.LocalPosition + lidLift, 0.3f).SetEase(Ease.OutQuad);
            particleHolder?.SetActive(true);
            AudioManager.Instance?.Play(OpenSound);
            OnBoxOpen?.Invoke();
        });
    }

    public void Reset()
    {
        opened = false;
        var shaken = shakeTarget ?? Transform;
        Tween.Kill(shaken);
        shaken.LocalRotation = shakeHome ??= shaken.LocalRotation;
        if (lid != null && lidHome is { } home)
        {
            Tween.Kill(lid);
            lid.LocalPosition = home;
        }
        particleHolder?.SetActive(false);
        if (collider != null) collider.RaycastTarget = true;
    }

}
