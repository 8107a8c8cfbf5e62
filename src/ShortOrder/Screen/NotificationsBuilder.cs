using Engine.Core;
using Engine.UI;
using Zarn.LocalNotifications;

namespace ShortOrder.Screen;

/// <summary>The come-back notifications in the game scene, and what the options' switch means for them.</summary>
public static class NotificationsBuilder
{
    public const string UnavailableLabel = "Notifications (none here)";

    public static void Build(Scene scene, OptionsBuilder.OptionsScreen options)
    {
        scene.Services.Register(new GameObject(nameof(NotificationHandler)).AddComponent<NotificationHandler>());
        if (options.Menu.NotificationToggle is not { } toggle) return;
        if (LocalNotificationManager.UnavailableReason != null)
        {
            // The switch says why instead of promising reminders that cannot come.
            if (toggle.Transform.Parent?.Find("NotificationToggleRowLabel")?.GameObject.GetComponent<Text>() is { } label)
                label.Value = UnavailableLabel;
            toggle.Interactable = false;
            toggle.GameObject.AddComponent<ShownOff>().toggle = toggle;
            return;
        }
        // Turning it on is the player's yes to reminders; turning it off cancels what is pending.
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on) LocalNotificationManager.RequestPermission();
            else LocalNotificationManager.Decline();
        });
    }

    /// <summary>Shows the switch off once the options menu has set it from the store.</summary>
    private sealed class ShownOff : Component
    {
        public Toggle? toggle;

        protected override void Start() => toggle?.SetIsOnWithoutNotify(false);
    }
}
