using System.Numerics;
using Energy;
using Engine;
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
        EffectsBuilder.Build();
        var diner = DinerBuilder.Build(scene, DeveloperSwitches);

        var canvas = Canvas.Create("GameCanvas");
        var root = canvas.RectTransform;
        var home = HomeScreenBuilder.Build(root, diner);
        var kitchen = home.KitchenRoot;

        var popups = Canvas.Create("PopupCanvas", PopupSortOrder).RectTransform;

        ScreenButtons.Build(home.HomeRow, home.KitchenRow);
        EnergyRefillBuilder.Build(energy);
        OrdersRowBuilder.Build(kitchen);
        var panel = SelectionPanelBuilder.Build(kitchen, popups);
        BoardBuilder.Build(kitchen, panel.Rollout, panel.Info);
        StorageBuilder.Build(scene, kitchen);
        // The bar is shared by the diner and the kitchen, so it stands over both.
        var bar = TopBarBuilder.Build(root, resources, energy);
        home.Kitchen.Hide();
        SaveWarningBuilder.Build();
        FrameScreens.Build(scene, root, popups);
        // Staff abilities stand on the board screen.
        ProgressionBuilder.Build(scene, kitchen, popups, bar);
        DailyRewardBuilder.Build(scene, popups);
        TasksBuilder.Build(scene, popups);
        ShopBuilder.Build(scene, popups);
        BoostsBuilder.Build(scene, kitchen, popups);
    }

    private static (ResourceManager resources, EnergyManager energy) BuildManagers(Scene scene)
    {
        var systems = new GameObject("Systems");
        systems.AddComponent<DelayedUpdateManager>();
        scene.Services.Register(systems.AddComponent<Boosts.GameModifiers>());
        systems.AddComponent<StatTracking>();
        systems.AddComponent<PlayerInfoManager>();
        var resources = systems.AddComponent<ResourceManager>();
        var energy = systems.AddComponent<EnergyManager>();
        energy.maxEnergy = 100;
        energy.startEnergy = 100;
        energy.energyRechargeRate = 120f;
        systems.AddComponent<TutorialManager>();
        return (resources, energy);
    }
}
