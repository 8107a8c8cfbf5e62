using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Mergeboard;

/// <summary>The pointer that invites a tap on a generator: it sits on the generator the board offers and pulses.</summary>
/// <remarks>
/// The pointer's tip is its pivot, so placing the object at the generator's centre puts the tip on the item whatever
/// the art's size.
/// </remarks>
public sealed class GeneratorTapIndicator : Component
{
    private const float PunchStrength = -0.1f;
    private const float PunchDuration = 1f;
    private const int PunchVibrato = 5;

    // Settings
    public Image? image;
    /// <summary>Offset from the generator's centre to where the tip points, in reference pixels.</summary>
    public Vector2 tipOffset = new(8, 10);

    // State
    private FoodItemDataHolder? target;
    private MergeboardManager? board;
    private float punchTime;

    public FoodItemDataHolder? Target => target;

    protected override void OnEnable()
    {
        board = MergeboardManager.Instance;
        if (board != null) board.OnBoardUpdated += Search;
        Search();
    }

    protected override void OnDisable()
    {
        if (board != null) board.OnBoardUpdated -= Search;
    }

    protected override void LateUpdate()
    {
        if (target != null && (target.IsDestroyed || !target.ChargeAvailable)) Search();
        bool has = target != null;
        if (image != null) image.Enabled = has;
        if (!has) return;
        var p = target!.PictureHomePosition;
        Transform.Position = new Vector3(p.X + tipOffset.X, p.Y + tipOffset.Y, Transform.Position.Z);
        punchTime = (punchTime + Time.DeltaTime) % PunchDuration;
        float t = punchTime / PunchDuration;
        // An endless punch: a quick squeeze that settles, again each second.
        float s = Motion.Reduced ? 1f : 1f + PunchStrength * (1f - t) * MathF.Sin(t * MathF.PI * PunchVibrato);
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void Search() => target = board?.GetAvailableGenerator();
}
