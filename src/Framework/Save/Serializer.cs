using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zarn.Serialization;

/// <summary>Compact JSON text for save values and for the game's JSON data files.</summary>
/// <remarks>
/// Members are public fields and settable public properties (get-only properties are derived, not state), by name.
/// Enums are written by name and read by name or number; floating-point numbers use the shortest text that reads
/// back to the same bits (NaN and infinities as named literals). Type names are never written nor read. An unknown
/// member, a duplicate member or trailing text is an error, like any other failure: nothing is silently skipped.
/// </remarks>
public static class Serializer
{
    // Shared by every run of the process (converters are plain code); runs in parallel may add them at once.
    private static readonly object gate = new();
    private static readonly List<JsonConverter> extraConverters = new();
    private static volatile JsonSerializerOptions? options;

    /// <summary>The options in use; rebuilt when a converter is added.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            var o = options;
            if (o != null) return o;
            lock (gate) return options ??= Build();
        }
    }

    /// <summary>Adds a converter (for example for engine asset references in data); later ones win, one per converter class.</summary>
    public static void AddConverter(JsonConverter converter)
    {
        lock (gate)
        {
            extraConverters.RemoveAll(c => c.GetType() == converter.GetType());
            extraConverters.Insert(0, converter);
            options = null;
        }
    }

    public static string Serialize(object? obj)
    {
        try { return JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options); }
        catch (Exception e) { throw new SerializationException($"Could not serialize a value of type {obj?.GetType().Name ?? "null"}: {e.Message}", e); }
    }

    public static string Serialize<T>(T obj)
    {
        try { return JsonSerializer.Serialize(obj, Options); }
        catch (Exception e) { throw new SerializationException($"Could not serialize a value of type {typeof(T).Name}: {e.Message}", e); }
    }

    public static T Deserialize<T>(string json)
    {
        try { return JsonSerializer.Deserialize<T>(json, Options)!; }
        catch (Exception e) { throw new SerializationException($"Could not read {typeof(T).Name} from the text: {e.Message}", e); }
    }

    public static object? Deserialize(string json, Type type)
    {
        try { return JsonSerializer.Deserialize(json, type, Options); }
        catch (Exception e) { throw new SerializationException($"Could not read {type.Name} from the text: {e.Message}", e); }
    }

    private static JsonSerializerOptions Build()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            MaxDepth = 64,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepStateMembersOnly } },
        };
        foreach (var c in extraConverters) o.Converters.Add(c);
        o.Converters.Add(new SerializableDictionaryConverterFactory());
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly();
        return o;
    }

    private static void KeepStateMembersOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not PropertyInfo prop) continue;
            if (prop.IsDefined(typeof(JsonIncludeAttribute), true)) continue;
            if (prop.SetMethod is not { IsPublic: true }) info.Properties.RemoveAt(i);
        }
    }
}

/// <summary>Text that could not be written or read; the message names the type.</summary>
public sealed class SerializationException : Exception
{
    public SerializationException(string message, Exception inner) : base(message, inner) { }
}
