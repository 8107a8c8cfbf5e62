using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarn.RemoteConfig;

/// <summary>Generated JSON metadata for the override file and the kinds of value a remote setting holds.</summary>
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class RemoteConfigJsonContext : JsonSerializerContext;
