using Engine.Core;
using Engine.Diagnostics;

namespace ShortOrder.Screen;

/// <summary>The story's hold on the diner: its anchors, its pieces and areas, its seats and its camera.</summary>
public sealed class DinerStoryTarget : IStoryDiner
{
    /// <summary>Seconds of the camera's glide to a story anchor.</summary>
    public const float GlideSeconds = 0.8f;

    private readonly DinerBuilder.Diner diner;

    public DinerStoryTarget(DinerBuilder.Diner diner) => this.diner = diner;

    public Transform? FindAnchor(string name) => diner.Manager.FindAnchor(name);

    public void RaisePiece(string pieceId)
    {
        if (!diner.Upgrades.LevelUp(pieceId)) Log.Warning("The story raises a diner piece that does not exist or is at its top: " + pieceId);
    }

    public void RevealArea(string areaId)
    {
        if (!diner.Manager.RevealArea(areaId)) Log.Warning("The story reveals an area the diner does not have: " + areaId);
    }

    public void IncreaseCapacity(int seats) => diner.Customers.IncreaseCustomerCapacity(seats);

    public void Focus(Transform anchor, float seconds) => diner.Mover.SmoothFocus(anchor, MathF.Min(GlideSeconds, seconds));

    public void Recentre() => diner.Mover.SmoothRecenterCamera(GlideSeconds);
}
