using Engine.Core;

namespace ShortOrder.Screen;

/// <summary>What the story asks of the diner: its anchors, raising pieces, uncovering areas, more seats, the camera.</summary>
public interface IStoryDiner
{
    Transform? FindAnchor(string name);
    void RaisePiece(string pieceId);
    void RevealArea(string areaId);
    void IncreaseCapacity(int seats);
    /// <summary>Glides the camera to an anchor.</summary>
    void Focus(Transform anchor, float seconds);
    /// <summary>Glides the camera back to the current step's anchor.</summary>
    void Recentre();
}
