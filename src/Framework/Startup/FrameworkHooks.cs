using Zarn.Data;
using Zarn.General;
using Zarn.IdleTime;
using Zarn.Save;

namespace Zarn;

/// <summary>The framework's own start-up hooks, in their fixed order.</summary>
/// <remarks>
/// The program registers these one by one in its hook list (game hooks go between them where their order puts
/// them); tests take <see cref="All"/>. The save manager's hook runs before the offline-timer manager's: both get
/// the value "OfflineTimerManagerTimerInfos", and the grab function must sit on the one save-all writes.
/// </remarks>
public static class FrameworkHooks
{
    public static IReadOnlyList<(string name, Action hook)> All { get; } = new (string, Action)[]
    {
        ("SceneLoader.Initialize", SceneLoader.Initialize),
        ("ApplicationEventBroadcaster.Initialize", ApplicationEventBroadcaster.Initialize),
        ("SaveManager.Initialize", SaveManager.Initialize),
        ("DataAccessor.Initialize", DataAccessor.Initialize),
        ("IdleTimeManager.Initialize", IdleTimeManager.Initialize),
        ("OfflineTimerManager.Initialize", OfflineTimerManager.Initialize),
        ("DailyRewardManager.Initialize", Zarn.IdleTime.DailyReward.DailyRewardManager.Initialize),
        ("UiController.Initialize", UI.UiController.Initialize),
        ("Dialog.Initialize", NativeDialog.Dialog.Initialize),
    };

    /// <summary>
    /// The privacy requests' hooks: with them the first scene asks for consent, so only the program and the tests
    /// of the first start take them.
    /// </summary>
    public static IReadOnlyList<(string name, Action hook)> Privacy { get; } = new (string, Action)[]
    {
        ("PrivacyManager.Initialize", Zarn.Privacy.PrivacyManager.Initialize),
        ("GDPRManager.Initialize", Zarn.Privacy.GDPRManager.Initialize),
        ("GDPRAcceptListener.Initialize", Zarn.Privacy.GDPRAcceptListener.Initialize),
    };

    /// <summary>
    /// Analytics, attribution, the social SDK, the cheat check and local notifications: the first four wait for consent, so a test takes them with
    /// <see cref="Privacy"/>.
    /// </summary>
    public static IReadOnlyList<(string name, Action hook)> Services { get; } = new (string, Action)[]
    {
        ("AnalyticsManager.Initialize", AnalyticsManager.Initialize),
        ("AttributionManager.Initialize", Zarn.Attribution.AttributionManager.Initialize),
        ("SocialSdkManager.Initialize", Zarn.Social.SocialSdkManager.Initialize),
        ("CheatDetection.Initialize", Zarn.Cheats.CheatDetection.Initialize),
        ("LocalNotificationManager.Initialize", Zarn.LocalNotifications.LocalNotificationManager.Initialize),
    };
}
