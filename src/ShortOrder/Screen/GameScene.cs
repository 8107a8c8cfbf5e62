using System.Numerics;
using Achievements;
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

    public static void Build(Scene scene)
    {
        var (resources, energy) = BuildManagers(scene);
        EffectsBuilder.Build();

        var canvas = Canvas.Create("GameCanvas");
        var root = canvas.RectTransform;
        var wall = Ui.Image(root, "Background", Palette.Cream);
        wall.RectTransform.Stretch();
        wall.RaycastTarget = false;
        BackdropBuilder.Build(root);

        var popups = Canvas.Create("PopupCanvas", PopupSortOrder).RectTransform;

        TopBarBuilder.Build(root, resources, energy);
        ScreenButtons.Build(root);
        EnergyRefillBuilder.Build(energy);
        OrdersRowBuilder.Build(root);
        var panel = SelectionPanelBuilder.Build(root, popups);
        BoardBuilder.Build(root, panel.Rollout, panel.Info);
        StoryBuilder.Build(scene, root, new StoryDinerStandIn(root));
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
        energy.maxEnergy = 150;
        energy.startEnergy = 150;
        energy.energyRechargeRate = 30f;
        systems.AddComponent<TutorialManager>();
        systems.AddComponent<AchievementManager>();
        return (resources, energy);
    }
}
