using System.Text.Json.Serialization;
using Loot;
using Narrative;
using Reputation;
using Rewards;
using Staff;

namespace Data;

/// <summary>Generated JSON metadata for the game's content files (content/data).</summary>
/// <remarks>Every data asset class the store may name is listed, with the tables that are read on their own.</remarks>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ConsumableDataAsset))]
[JsonSerializable(typeof(CustomerImageDataAsset))]
[JsonSerializable(typeof(DataAssetItemGeneration))]
[JsonSerializable(typeof(FirstOrderDataAsset))]
[JsonSerializable(typeof(LevelDataAsset))]
[JsonSerializable(typeof(OrderQueueDataAsset))]
[JsonSerializable(typeof(SlotDataAsset))]
[JsonSerializable(typeof(SlotStateSpriteDataAsset))]
[JsonSerializable(typeof(StoryMetaDataAsset))]
[JsonSerializable(typeof(StoryStepDataAsset))]
[JsonSerializable(typeof(MergeItemVariantDataAsset))]
[JsonSerializable(typeof(StorySceneDataAsset))]
[JsonSerializable(typeof(RewardSpriteData))]
[JsonSerializable(typeof(StaffRosterData))]
[JsonSerializable(typeof(StaffBoxesData))]
[JsonSerializable(typeof(NotificationData))]
[JsonSerializable(typeof(CompetitorData))]
[JsonSerializable(typeof(CustomerData))]
[JsonSerializable(typeof(ReputationRules))]
[JsonSerializable(typeof(ReviewData))]
internal sealed partial class GameContentJsonContext : JsonSerializerContext;
