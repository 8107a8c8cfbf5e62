using System.Text.Json.Serialization;
using Mergeboard;
using Monetisation.IAP;
using Zarn.Serialization;

namespace Save;

/// <summary>Generated JSON metadata for the values the game's save kinds hold.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(SaveableMergeSlotData))]
[JsonSerializable(typeof(SaveableMergeSlotData[]))]
[JsonSerializable(typeof(StorageSlotData[]))]
[JsonSerializable(typeof(OrderData[]))]
[JsonSerializable(typeof(FlashSaleSaveData))]
[JsonSerializable(typeof(SaveableAchievementsData))]
[JsonSerializable(typeof(SaveableStaffData))]
[JsonSerializable(typeof(List<SerializableKeyValuePair<string, StaffMemberSaveData>>))]
[JsonSerializable(typeof(Dictionary<MergeItemType, int>))]
[JsonSerializable(typeof(Dictionary<Resource, double>))]
[JsonSerializable(typeof(Queue<ExternalSpawnQueue.SpawnQueueEntry>))]
internal sealed partial class GameSaveJsonContext : JsonSerializerContext;
