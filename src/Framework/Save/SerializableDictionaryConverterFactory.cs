using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zarn.Serialization;

/// <summary>Writes a <see cref="SerializableDictionary{TKey, TValue}"/> as its record shape {"list":[…]}, not as a JSON object.</summary>
/// <remarks>
/// Without runtime code generation (the native build) it cannot make the converter for a pair of types: the layer
/// that owns the types adds <see cref="SerializableDictionaryConverter{TKey, TValue}"/> of them with
/// <see cref="Serializer.AddConverter"/>, which comes before this factory.
/// </remarks>
internal sealed class SerializableDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported)
            throw new NotSupportedException($"{typeToConvert} needs its SerializableDictionaryConverter added to the serializer.");
        var args = typeToConvert.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(SerializableDictionaryConverter<,>).MakeGenericType(args))!;
    }
}

/// <summary>The record shape {"list":[{"Key":…,"Value":…}…]} of one pair of key and value types.</summary>
/// <remarks>The list's metadata must be known to the options (a generated context lists the list type).</remarks>
public sealed class SerializableDictionaryConverter<TKey, TValue> : JsonConverter<SerializableDictionary<TKey, TValue>> where TKey : notnull
{
    private const string ListName = "list";

    public override SerializableDictionary<TKey, TValue>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"{typeToConvert.Name} is read from an object.");
        List<SerializableKeyValuePair<TKey, TValue>>? list = null;
        bool seen = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (!reader.ValueTextEquals(ListName)) throw new JsonException($"{typeToConvert.Name} has no member '{reader.GetString()}'.");
            if (seen) throw new JsonException($"{typeToConvert.Name} has the member '{ListName}' twice.");
            seen = true;
            reader.Read();
            list = JsonSerializer.Deserialize(ref reader, ListInfo(options));
        }
        return new SerializableDictionary<TKey, TValue> { list = list ?? new() };
    }

    public override void Write(Utf8JsonWriter writer, SerializableDictionary<TKey, TValue> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(ListName);
        JsonSerializer.Serialize(writer, value.list, ListInfo(options));
        writer.WriteEndObject();
    }

    private static JsonTypeInfo<List<SerializableKeyValuePair<TKey, TValue>>> ListInfo(JsonSerializerOptions options) =>
        (JsonTypeInfo<List<SerializableKeyValuePair<TKey, TValue>>>)options.GetTypeInfo(typeof(List<SerializableKeyValuePair<TKey, TValue>>));
}
