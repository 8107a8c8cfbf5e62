using Energy;
using Engine.Core;
using Engine.UI;
using Tutorial;

namespace ShortOrder.Screen;

/// <summary>The game scene: the managers, then the screen from back to front (backdrop, top bar, orders, board, panel) and the pop-ups.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Pop-ups draw over everything, dragged items included.</summary>
    public const int PopupSortOrder = 200;

    /// <summary>Developer switches (--dev): the space key reshuffles the diner's customers.</summary>
    public static bool DeveloperSwitches { get; set; }

    public static void Build(Scene scene)
    {
        var (resources, energy) = BuildManagers(scene);
        EffectsBuilder.Build(scene);
        var diner = DinerBuilder.Build(scene, DeveloperSwitches);

        var canvas = Canvas.Create("GameCanvas");
        var root = canvas.RectTransform;
        var home = HomeScreenBuilder.Build(root, diner);
        var kitchen = home.KitchenRoot;

        var popups = Canvas.Create("PopupCanvas", PopupSortOrder).RectTransform;

        ScreenButtons.Build(home.HomeRow, home.KitchenRow);
        OrdersRowBuilder.Build(kitchen);
        var panel = SelectionPanelBuilder.Build(kitchen, popups);
        BoardBuilder.Build(kitchen, panel.Rollout, panel.Info);
        StorageBuilder.Build(scene, kitchen);
        // The bar is shared by the diner and the kitchen, so it stands over both.
        var bar = TopBarBuilder.Build(root, resources, energy);
        // After the bar, which makes the energy countdown the refill screen shows too.
        EnergyRefillBuilder.Build(energy);
        home.Kitchen.Hide();
        SaveWarningBuilder.Build();
        FrameScreens.Build(scene, root, popups);
        // Staff abilities stand on the board screen.
        ProgressionBuilder.Build(scene, kitchen, popups, bar);
        DailyRewardBuilder.Build(scene, popups);
        TasksBuilder.Build(scene, popups);
        ShopBuilder.Build(scene, popups);
        StoryBuilder.Build(scene, home.DinerView, new DinerStoryTarget(diner), home.Kitchen, diner.Camera);
        BoostsBuilder.Build(scene, kitchen, popups);
        TutorialBuilder.Build(scene, scene.Services.Find<TutorialManager>()!, home.Kitchen);
    }

    private static (ResourceManager resources, EnergyManager energy) BuildManagers(Scene scene)
    {
        var systems = new GameObject("Systems");
        var services = scene.Services;
        services.Register(systems.AddComponent<DelayedUpdateManager>());
        services.Register(systems.AddComponent<Boosts.GameModifiers>());
        services.Register(systems.AddComponent<StatTracking>());
        services.Register(systems.AddComponent<PlayerInfoManager>());
        var resources = services.Register(systems.AddComponent<ResourceManager>());
        var energy = services.Register(systems.AddComponent<EnergyManager>());
        // A new player's first half hour runs on the bar and its refills without a long wait.
        energy.maxEnergy = 150;
        energy.startEnergy = 150;
        energy.energyRechargeRate = 30f;
        services.Register(systems.AddComponent<TutorialManager>());
        return (resources, energy);
    }
}
