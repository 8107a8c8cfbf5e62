using System.Numerics;
using Engine;

namespace ShortOrder.Screen;

/// <summary>The story's diner until the diner screen exists: anchors spread over the drawn front, and every raise or
/// reveal pops a sparkle there and is kept in a list, so a step still shows that it did something.</summary>
public sealed class StoryDinerStandIn : IStoryDiner
{
    private readonly RectTransform root;
    private readonly Dictionary<string, RectTransform> anchors = new(StringComparer.Ordinal);
    private readonly List<string> raised = new();
    private int seats;

    public StoryDinerStandIn(RectTransform canvas)
    {
        root = Ui.Object(canvas, "StoryAnchors");
        root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(GameLayout.Backdrop.X, GameLayout.Backdrop.Y), new Vector2(GameLayout.Backdrop.Width, GameLayout.Backdrop.Height));
    }

    /// <summary>Every piece raised and area revealed, in order.</summary>
    public IReadOnlyList<string> Raised => raised;

    public int Seats => seats;

    public Transform? FindAnchor(string name)
    {
        if (anchors.TryGetValue(name, out var a)) return a;
        // Spread along the front by a stable hash of the name, below the sign.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        float x = 80 + h % 920;
        a = Ui.Object(root, name);
        a.Place(Vector2.Zero, new Vector2(x, 150), new Vector2(10, 10));
        anchors[name] = a;
        return a;
    }

    public void RaisePiece(string pieceId) => Mark(pieceId);

    public void RevealArea(string areaId) => Mark("Area" + areaId);

    public void IncreaseCapacity(int n) => seats += n;

    public void Focus(Transform anchor, float seconds)
    {
        var spark = Ui.Image(anchor, "StoryHighlight", Color.White, Sprite.Load("sparkles"));
        spark.RaycastTarget = false;
        spark.PreserveAspect = true;
        spark.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        spark.Transform.LocalScale = Vector3.Zero;
        spark.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        spark.TweenFade(0f, seconds).SetDelay(seconds * 0.5f).OnComplete(() => Component.Destroy(spark.GameObject));
    }

    private void Mark(string id)
    {
        raised.Add(id);
    }
}
