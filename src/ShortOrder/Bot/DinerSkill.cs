using System.Numerics;
using Diner;
using Engine.Core;
using NPC;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>What the bot does in the diner between batches of kitchen work: goes back to the diner and into the kitchen
/// again, pans and zooms the camera, and now and then raises a piece and the capacity as the story's steps would.</summary>
/// <remarks>Its own random stream, so the kitchen's play stays the same whatever the diner does.</remarks>
internal sealed class DinerSkill
{
    /// <summary>Settling frames between two visits to the diner.</summary>
    public const int FramesPerVisit = 8;
    /// <summary>Visits between two raised pieces; the capacity rises with every fourth piece.</summary>
    public const int VisitsPerUpgrade = 5;
    public const int MostCustomers = 20;

    private readonly Random random;
    private int frames, visits, raised;
    private KitchenWindow? kitchen;

    public DinerSkill(int seed) => random = new Random(seed);

    public int Visits => visits;

    /// <summary>Called once per settling frame; returns whether it did something in the diner.</summary>
    public bool Step()
    {
        if (++frames % FramesPerVisit != 0) return false;
        // The kitchen lives as long as the scene: found once, not searched for among thousands of objects each visit.
        if (kitchen is not { IsDestroyed: false }) kitchen = GameObject.FindObjectOfType<KitchenWindow>(includeInactive: true);
        var mover = DinerManager.Instance?.cameraController;
        if (kitchen is not { GameObject.ActiveInHierarchy: true } || mover == null) return false;
        visits++;
        kitchen.Hide();
        mover.Pan(new Vector2(random.Next(-300, 301), random.Next(-300, 301)));
        var cam = mover.cam!;
        cam.OrthographicSize = Math.Clamp(cam.OrthographicSize * (0.8f + 0.4f * (float)random.NextDouble()), mover.orthographicLimits.min, mover.orthographicLimits.max);
        if (visits % VisitsPerUpgrade == 0) RaiseOne();
        kitchen.Show();
        return true;
    }

    private void RaiseOne()
    {
        var upgrades = UpgradeManager.Instance;
        if (upgrades == null) return;
        var open = upgrades.Components.Where(c => c.CurrentLevel < c.TopLevel).ToList();
        if (open.Count == 0) return;
        open[random.Next(open.Count)].LevelUp();
        var customers = NPCManager.Instance;
        if (++raised % 4 == 0 && customers != null && customers.MaxCustomers < MostCustomers) customers.IncreaseCustomerCapacity(2);
    }
}
