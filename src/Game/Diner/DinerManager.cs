using Engine.Core;

namespace Diner;

/// <summary>Marks the diner: its camera mover, the story anchors by name and the areas by id.</summary>
public sealed class DinerManager : Component
{
    public CameraMovement? cameraController;

    private readonly Dictionary<string, Transform> anchors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> areaComponents = new(StringComparer.Ordinal);

    public static DinerManager? Instance => SceneManager.FindService<DinerManager>();

    public void AddAnchor(Transform anchor) => anchors[anchor.GameObject.Name] = anchor;

    public Transform? FindAnchor(string name) => anchors.TryGetValue(name, out var t) && t.Exists() ? t : null;

    public IEnumerable<string> AnchorNames => anchors.Keys;

    /// <summary>Ties an area id to the piece whose first level opens it.</summary>
    public void AddArea(string areaId, string componentId) => areaComponents[areaId] = componentId;

    /// <summary>Opens an area by raising its piece; an area already open stays as it is.</summary>
    public bool RevealArea(string areaId)
    {
        if (!areaComponents.TryGetValue(areaId, out var id)) return false;
        var c = UpgradeManager.Instance?.Find(id);
        if (c == null) return false;
        if (c.CurrentLevel < 1) c.LevelUp();
        return true;
    }
}
