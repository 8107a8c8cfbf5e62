using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using LevelSystem;

namespace Rewards;

/// <summary>
/// Gold, gems, XP or one board item, written in data as a reward string: kind, family and value joined by
/// underscores ("SoftCurrency_Unassigned_250", "XP_Unassigned_40", "Item_Burger_3"; either name may be its number).
/// </summary>
public sealed class Reward
{
    /// <summary>This run's icons of the three kinds that are not items.</summary>
    private sealed class SpriteState
    {
        public Sprite[]? sprites;
    }

    public RewardType rewardType;
    /// <summary>The amount of gold, gems or XP, or the item's level.</summary>
    public int rewardValue;
    /// <summary>The family of an item reward; ignored by the other kinds.</summary>
    public MergeItemType itemRewardType;

    public Reward() { }

    public Reward(RewardType type, int value, MergeItemType family = MergeItemType.Unassigned)
    {
        rewardType = type;
        rewardValue = value;
        itemRewardType = family;
    }

    /// <summary>Parses a reward string; a malformed one raises naming it.</summary>
    public Reward(string rewardString)
    {
        if (!TryParse(rewardString, out var parsed)) throw new FormatException($"Not a reward string: \"{rewardString}\".");
        rewardType = parsed.rewardType;
        rewardValue = parsed.rewardValue;
        itemRewardType = parsed.itemRewardType;
    }

    /// <summary>The icons of gold, gems and XP, index = <see cref="RewardType"/>; loaded on first use.</summary>
    public static Sprite[] rewardSprites
    {
        get
        {
            var state = EngineRun.Current.State<SpriteState>();
            if (state.sprites == null) Data.SpriteReferenceConverter.Register();
            return state.sprites ??= Resources.Load<RewardSpriteData>(RewardSpriteData.ResourcePath)?.RewardSprites
                ?? throw new InvalidOperationException("No RewardSpriteData found at " + RewardSpriteData.ResourcePath + ".");
        }
        set => EngineRun.Current.State<SpriteState>().sprites = value;
    }

    public int RewardValue => rewardValue;

    /// <summary>Items show their picture alone; the other kinds show their amount.</summary>
    public bool ShowValue => rewardType != RewardType.Item;

    /// <summary>The start-up hook: loads the icons once, before the first scene.</summary>
    public static void Initialise() => _ = rewardSprites;

    public static bool TryParse(string? text, out Reward reward)
    {
        reward = new Reward();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('_');
        if (parts.Length != 3) return false;
        if (!TryEnum(parts[0], out RewardType type) || !TryEnum(parts[1], out MergeItemType family)) return false;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return false;
        reward = new Reward(type, value, family);
        return true;
    }

    public Sprite GetSprite() => rewardType == RewardType.Item
        ? MergeItemDataAccessor.GetVariantData(itemRewardType, rewardValue).physicalObject
            ?? throw new InvalidOperationException($"{itemRewardType} level {rewardValue} has no picture.")
        : rewardSprites[(int)rewardType];

    /// <summary>Hands the reward over without an effect.</summary>
    public void Claim()
    {
        switch (rewardType)
        {
            case RewardType.SoftCurrency: Wallet().AddResource(Resource.Gold, rewardValue); break;
            case RewardType.HardCurrency: Wallet().AddResource(Resource.Gems, rewardValue); break;
            case RewardType.XP: Levels().AddXP(rewardValue); break;
            case RewardType.Item: QueueItem(); break;
        }
    }

    /// <summary>Hands the reward over with its coins or XP flying from <paramref name="position"/> (screen space).</summary>
    public void Claim(Vector3 position)
    {
        switch (rewardType)
        {
            case RewardType.SoftCurrency: Wallet().AddResourceWithBlast(Resource.Gold, rewardValue, position, 1f); break;
            case RewardType.HardCurrency: Wallet().AddResourceWithBlast(Resource.Gems, rewardValue, position, 1f); break;
            case RewardType.XP: Levels().AddXPWithBlast(rewardValue, position); break;
            case RewardType.Item: QueueItem(); break;
        }
    }

    public override string ToString() => string.Concat(rewardType.ToString(), "_", itemRewardType.ToString(), "_", rewardValue.ToString(CultureInfo.InvariantCulture));

    private void QueueItem()
    {
        var board = Mergeboard.MergeboardManager.Instance ?? throw new InvalidOperationException("An item reward needs a MergeboardManager in the scene.");
        board.AddItemToSpawnQueue(itemRewardType, rewardValue);
    }

    private static ResourceManager Wallet() =>
        ResourceManager.Instance ?? throw new InvalidOperationException("A currency reward needs a ResourceManager in the scene.");

    private static LevelManager Levels() =>
        LevelManager.Instance ?? throw new InvalidOperationException("An XP reward needs a LevelManager in the scene.");

    private static bool TryEnum<T>(string part, out T value) where T : struct, Enum
    {
        value = default;
        if (part.Length == 0) return false;
        if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            value = (T)(object)n;
            return Enum.IsDefined(value);
        }
        // Names only: Enum.TryParse would also take "1,2" or " XP".
        foreach (var name in Enum.GetNames<T>())
            if (name == part) return Enum.TryParse(part, out value);
        return false;
    }
}
