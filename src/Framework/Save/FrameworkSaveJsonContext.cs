using System.Numerics;
using System.Text.Json.Serialization;
using Zarn.IdleTime;
using Zarn.IdleTime.DailyReward;
using Zarn.Save;

namespace Zarn.Serialization;

/// <summary>Generated JSON metadata for the values the framework's save kinds hold.</summary>
/// <remarks>Only the metadata is used: the member rules and number handling are <see cref="Serializer.Options"/>'.</remarks>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(Vector2))]
[JsonSerializable(typeof(Vector3))]
[JsonSerializable(typeof(DateTime))]
[JsonSerializable(typeof(List<bool>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<float>))]
[JsonSerializable(typeof(List<double>))]
[JsonSerializable(typeof(List<Vector2>))]
[JsonSerializable(typeof(List<Vector3>))]
[JsonSerializable(typeof(bool[]))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(double[]))]
[JsonSerializable(typeof(Dictionary<string, bool>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, float>))]
[JsonSerializable(typeof(Dictionary<string, double>))]
[JsonSerializable(typeof(Dictionary<string, Vector2>))]
[JsonSerializable(typeof(Dictionary<string, Vector3>))]
[JsonSerializable(typeof(Dictionary<int, bool>))]
[JsonSerializable(typeof(Dictionary<int, string>))]
[JsonSerializable(typeof(Dictionary<int, int>))]
[JsonSerializable(typeof(Dictionary<int, float>))]
[JsonSerializable(typeof(Dictionary<int, double>))]
[JsonSerializable(typeof(Dictionary<int, Vector2>))]
[JsonSerializable(typeof(Dictionary<int, Vector3>))]
[JsonSerializable(typeof(SerializableDateTime))]
[JsonSerializable(typeof(SerializableTimeSpan))]
[JsonSerializable(typeof(Dictionary<string, SaveManager.VariantIdCollection>))]
[JsonSerializable(typeof(List<SaveOfflineTimerInfo>))]
[JsonSerializable(typeof(Dictionary<string, DailyRewardState>))]
internal sealed partial class FrameworkSaveJsonContext : JsonSerializerContext;
