/*
 * Asks the player in the game's own interface whether notifications are wanted, and passes the
 * answer on through two callbacks. RegisterTemplate makes the built-in look available, Build
 * assembles it hidden, and Awake connects buttons and events. The manager assigns the callbacks,
 * then calls Display when a prompter asks for it. Showing and hiding both go through events, so
 * other listeners can follow them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace Zarn.LocalNotifications;

/// <summary>The game's own question before any notification: may it remind the player on this computer?</summary>
public sealed class LocalNotificationPermissionPopup : UiCanvas
{
    public const string Title = "Reminders";
    public const string Message = "May the game remind you on this computer when rewards are waiting? At most one a day, never at night.";
    public const string GrantLabel = "Remind me";
    public const string NotGrantedLabel = "Not now";
    public const string GrantButtonName = "NotificationsGrant";
    public const string NotGrantedButtonName = "NotificationsNotNow";
    public const int SortOrder = 940;

    public Action? requestGrantPermissionAction;
    public Action? notGrantedAction;
    public readonly UiEvent awakeEvent = new();
    public readonly UiEvent displayEvent = new();
    public readonly UiEvent hideEvent = new();

    public GameObject? screenObject;
    public Button? grantButton;
    public Button? notGrantedButton;

    public bool IsShown => screenObject is { ActiveSelf: true };

    protected override void Awake()
    {
        if (screenObject != null) ModalInput.Register(screenObject);
        grantButton?.OnClick.AddListener(OnGrantedPressed);
        notGrantedButton?.OnClick.AddListener(OnNotGrantedPressed);
        // The popup listens to its own events to switch the screen, so invoking displayEvent or
        // hideEvent directly has the same effect as Display or Hide.
        displayEvent.AddListener(() => screenObject?.SetActive(true));
        hideEvent.AddListener(() => screenObject?.SetActive(false));
        // Raised last, when the buttons and both screen listeners are already connected.
        awakeEvent.Invoke();
    }

    protected override void Update()
    {
        // Going back counts as "Not now", but only while the screen is up; otherwise any back
        // press would decline notifications.
        if (IsShown && Input.BackPressed) OnNotGrantedPressed();
    }

    public void Display() => displayEvent.Invoke();

    public void OnGrantedPressed()
    {
        // Hides before the callback, so the popup is already gone when the answer is acted on.
        hideEvent.Invoke();
        requestGrantPermissionAction?.Invoke();
    }

    public void OnNotGrantedPressed()
    {
        hideEvent.Invoke();
        notGrantedAction?.Invoke();
    }

    /// <summary>
    /// Closes without an answer: neither callback runs.
    /// </summary>
    public void Hide() => hideEvent.Invoke();

    /// <summary>The plain look, unless the program brought its own template.</summary>
    public static void RegisterTemplate()
    {
        string path = ZarnResourcesHelper.ZarnRelativeResourcesLocation + nameof(LocalNotificationPermissionPopup);
        // A template already at this path wins. The manager calls this during initialisation,
        // before it fetches the popup.
        if (Resources.Load<Template>(path) == null) Resources.Add(path, new Template(nameof(LocalNotificationPermissionPopup), Build));
    }

    private static GameObject Build(Transform? parent)
    {
        var canvas = Canvas.Create(nameof(LocalNotificationPermissionPopup), SortOrder);
        var popup = canvas.GameObject.AddComponent<LocalNotificationPermissionPopup>();
        var screen = FrameworkScreens.Blocker(canvas.RectTransform, "NotificationsScreen", FrameworkScreens.Dim);
        var panel = Ui.Image(screen, "NotificationsPanel", FrameworkScreens.PanelColour, Sprite.Rounded(96, 96, 36));
        panel.Type = ImageType.Sliced;
        // The buttons' position derives from this height: 620 - 168 = 452, and a button 120 high
        // then leaves a margin of 48. Across, 48 + 390 + 24 + 390 + 48 fills the 900, which is why
        // the second button starts at 462.
        var size = new Vector2(900, 620);
        Ui.PlaceCentre(panel.RectTransform, UiSpace.ReferenceSize / 2f, size);
        var p = panel.RectTransform;
        var title = Ui.Text(p, "NotificationsTitle", Title, 68, FrameworkScreens.Ink, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(804, 90));
        var message = Ui.Text(p, "NotificationsMessage", Message, 44, FrameworkScreens.Ink);
        message.Alignment = TextAlignment.Center;
        message.Wrap = true;
        message.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 158), new Vector2(804, 240));
        popup.grantButton = Ui.Button(p, GrantButtonName, GrantLabel, FrameworkScreens.Accent, labelSize: 48);
        popup.grantButton.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(48, size.Y - 168), new Vector2(390, 120));
        popup.notGrantedButton = Ui.Button(p, NotGrantedButtonName, NotGrantedLabel, FrameworkScreens.Quiet, labelSize: 48);
        popup.notGrantedButton.GetComponentInChildren<Text>(true)!.Color = FrameworkScreens.Ink;
        popup.notGrantedButton.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(462, size.Y - 168), new Vector2(390, 120));
        // Awake and IsShown work on this object and the two button fields, so a replacement
        // template must fill them as well.
        popup.screenObject = screen.GameObject;
        // Only the screen is switched off; the canvas object that carries the popup component is
        // left as it is.
        screen.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
