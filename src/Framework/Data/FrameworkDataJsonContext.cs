using System.Text.Json.Serialization;
using Zarn.Adverts;
using Zarn.Attribution;
using Zarn.Data.Download;
using Zarn.LocalNotifications;
using Zarn.Privacy;

namespace Zarn.Data;

/// <summary>Generated JSON metadata for the framework's data assets and settings files.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(AdvertSettings))]
[JsonSerializable(typeof(AttributionSettings))]
[JsonSerializable(typeof(PrivacySettings))]
[JsonSerializable(typeof(LocalNotificationDataAsset))]
[JsonSerializable(typeof(LocalNotificationTextCollection))]
[JsonSerializable(typeof(ConnectionData))]
internal sealed partial class FrameworkDataJsonContext : JsonSerializerContext;
