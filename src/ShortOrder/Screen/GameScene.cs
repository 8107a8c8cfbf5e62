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
        var (resources, energy) = BuildManagers();
        EffectsBuilder.Build();

        var canvas = Canvas.Create("GameCanvas");
        var root = canvas.RectTransform;
        var backdrop = Ui.Image(root, "Backdrop", Palette.Cream);
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = false;

        var popups = Canvas.Create("PopupCanvas", PopupSortOrder).RectTransform;

        TopBarBuilder.Build(root, resources, energy);
        EnergyRefillBuilder.Build(energy);
        OrdersRowBuilder.Build(root);
        var panel = SelectionPanelBuilder.Build(root, popups);
        BoardBuilder.Build(root, panel.Rollout);
    }

    private static (ResourceManager resources, EnergyManager energy) BuildManagers()
    {
        var systems = new GameObject("Systems");
        systems.AddComponent<DelayedUpdateManager>();
        systems.AddComponent<StatTracking>();
        systems.AddComponent<PlayerInfoManager>();
        var resources = systems.AddComponent<ResourceManager>();
        var energy = systems.AddComponent<EnergyManager>();
        energy.maxEnergy = 100;
        energy.startEnergy = 100;
        energy.energyRechargeRate = 120f;
        systems.AddComponent<TutorialManager>();
        systems.AddComponent<AchievementManager>();
        return (resources, energy);
    }
}
