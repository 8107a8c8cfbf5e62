using Engine.Rendering;
using Zarn.Data;

namespace Rewards;

/// <summary>The icons of gold, gems and XP, indexed by <see cref="RewardType"/>; loaded from "RewardSpritesData".</summary>
public sealed class RewardSpriteData : BaseDataAsset
{
    public const string ResourcePath = "RewardSpritesData";

    public Sprite[] rewardSprites = Array.Empty<Sprite>();

    public Sprite[] RewardSprites => rewardSprites;
}
