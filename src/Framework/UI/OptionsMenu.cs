using Engine.Core;
using Engine.Preferences;
using Engine.UI;

namespace Zarn.UI;

/// <summary>The options: sound, music and notification switches, and the version of the game.</summary>
public sealed class OptionsMenu : Component
{
    /// <summary>Store key of the notifications switch (1 on, 0 off; on by default); the notifications read it.</summary>
    public const string NotificationsOnKey = "NotificationsOn";

    // Settings
    public Toggle? sfxToggle;
    public Toggle? musicToggle;
    public Toggle? notificationToggle;
    public Text? versionLabel;
    public string version = "";

    // State
    private bool muted;

    public Toggle? SfxToggle => sfxToggle;
    public Toggle? MusicToggle => musicToggle;
    public Toggle? NotificationToggle => notificationToggle;
    public bool Muted => muted;

    public static bool NotificationsOn => Prefs.Store.GetInt(NotificationsOnKey, 1) != 0;

    protected override void Awake()
    {
        AudioManager.BindToggles(musicToggle, sfxToggle);
        if (notificationToggle != null)
        {
            notificationToggle.SetIsOnWithoutNotify(NotificationsOn);
            notificationToggle.OnValueChanged.AddListener(on => Prefs.Store.SetInt(NotificationsOnKey, on ? 1 : 0));
        }
    }

    protected override void Start()
    {
        if (versionLabel != null) versionLabel.Value = "Ver" + version;
    }

    public void MuteAudio(bool mute) => muted = mute;
}
