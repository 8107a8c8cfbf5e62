using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarn.Serialization;

/// <summary>Writes a <see cref="SerializableDictionary{TKey, TValue}"/> as its record shape {"list":[…]}, not as a JSON object.</summary>
internal sealed class SerializableDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var args = typeToConvert.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(Converter<,>).MakeGenericType(args))!;
    }

    private sealed class Shape<TKey, TValue>
    {
        public List<SerializableKeyValuePair<TKey, TValue>> list = new();
    }

    private sealed class Converter<TKey, TValue> : JsonConverter<SerializableDictionary<TKey, TValue>> where TKey : notnull
    {
        public override SerializableDictionary<TKey, TValue>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var shape = JsonSerializer.Deserialize<Shape<TKey, TValue>>(ref reader, options);
            if (shape == null) return null;
            return new SerializableDictionary<TKey, TValue> { list = shape.list ?? new() };
        }

        public override void Write(Utf8JsonWriter writer, SerializableDictionary<TKey, TValue> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new Shape<TKey, TValue> { list = value.list }, options);
    }
}
