using System.Buffers;
using System.Diagnostics.CodeAnalysis;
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
/// The types' metadata comes from the generated contexts each layer adds (<see cref="AddTypes"/>), in the native build
/// and the plain one alike: a type none of them knows cannot be written or read. Tests that serialize types of their
/// own turn reflection on (<see cref="AddReflectionFallback"/>).
/// </remarks>
public static class Serializer
{
    // Shared by every run of the process (converters are plain code); runs in parallel may add them at once.
    private static readonly object gate = new();
    private static readonly List<JsonConverter> extraConverters = new();
    private static readonly List<IJsonTypeInfoResolver> contexts = new() { FrameworkSaveJsonContext.Default, Data.FrameworkDataJsonContext.Default };
    private static IJsonTypeInfoResolver? fallback;
    private static volatile JsonSerializerOptions? options;

    /// <summary>The options in use; rebuilt when a converter or a context is added.</summary>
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

    /// <summary>Adds a layer's generated metadata (a <see cref="JsonSerializerContext"/>); adding one twice is harmless.</summary>
    public static void AddTypes(IJsonTypeInfoResolver context)
    {
        lock (gate)
        {
            if (contexts.Contains(context)) return;
            contexts.Add(context);
            options = null;
        }
    }

    /// <summary>Reflection JSON after the generated contexts, for types that are in none (tests' own types).</summary>
    [RequiresUnreferencedCode("Reflection JSON reads members that trimming may remove.")]
    [RequiresDynamicCode("Reflection JSON makes generic converters at run time.")]
    public static void AddReflectionFallback()
    {
        lock (gate)
        {
            if (fallback != null) return;
            fallback = new DefaultJsonTypeInfoResolver();
            // Generated contexts carry their own enum converters; reflection needs the factory.
            extraConverters.Add(new JsonStringEnumConverter());
            options = null;
        }
    }

    /// <summary>Whether a generated context knows the type, so the native build can write and read it.</summary>
    public static bool IsGenerated(Type type)
    {
        var o = Options;
        lock (gate) return contexts.Exists(c => c.GetTypeInfo(type, o) != null);
    }

    public static string Serialize(object? obj)
    {
        if (obj is null) return "null";
        try { return JsonSerializer.Serialize(obj, Options.GetTypeInfo(obj.GetType())); }
        catch (Exception e) { throw new SerializationException($"Could not serialize a value of type {obj.GetType().Name}: {e.Message}", e); }
    }

    public static string Serialize<T>(T obj)
    {
        try { return JsonSerializer.Serialize(obj, TypeInfo<T>()); }
        catch (Exception e) { throw new SerializationException($"Could not serialize a value of type {typeof(T).Name}: {e.Message}", e); }
    }

    /// <summary>
    /// The same text as <see cref="Serialize{T}(T)"/>, as UTF-8 in a buffer of the calling thread's that the next
    /// call on that thread writes over; for a caller that compares before it makes a string.
    /// </summary>
    public static ReadOnlySpan<byte> SerializeToUtf8<T>(T obj)
    {
        var info = TypeInfo<T>();
        var buffer = utf8 ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = utf8Writer;
        if (writer == null || !ReferenceEquals(utf8WriterOptions, info.Options))
        {
            var o = info.Options;
            // The writer's options as the serializer's own text path makes them.
            utf8Writer = writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = o.Encoder, Indented = o.WriteIndented, MaxDepth = o.MaxDepth, SkipValidation = true });
            utf8WriterOptions = o;
        }
        else writer.Reset(buffer);
        try
        {
            JsonSerializer.Serialize(writer, obj, info);
            writer.Flush();
        }
        catch (Exception e)
        {
            // A failed write leaves the writer mid-value: the next call starts a new one.
            utf8Writer = null;
            throw new SerializationException($"Could not serialize a value of type {typeof(T).Name}: {e.Message}", e);
        }
        return buffer.WrittenSpan;
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? utf8;
    [ThreadStatic] private static Utf8JsonWriter? utf8Writer;
    [ThreadStatic] private static JsonSerializerOptions? utf8WriterOptions;

    public static T Deserialize<T>(string json)
    {
        try { return JsonSerializer.Deserialize(json, TypeInfo<T>())!; }
        catch (Exception e) { throw new SerializationException($"Could not read {typeof(T).Name} from the text: {e.Message}", e); }
    }

    public static object? Deserialize(string json, Type type)
    {
        try { return JsonSerializer.Deserialize(json, Options.GetTypeInfo(type)); }
        catch (Exception e) { throw new SerializationException($"Could not read {type.Name} from the text: {e.Message}", e); }
    }

    private static JsonTypeInfo<T> TypeInfo<T>()
    {
        // Each save-all asks for the same few types: keep each one's metadata with the options it came from, and
        // look it up again only when the options were rebuilt.
        var o = Options;
        var known = InfoOf<T>.Known;
        if (known != null && ReferenceEquals(known.Options, o)) return known;
        var info = (JsonTypeInfo<T>)o.GetTypeInfo(typeof(T));
        InfoOf<T>.Known = info;
        return info;
    }

    private static class InfoOf<T>
    {
        public static volatile JsonTypeInfo<T>? Known;
    }

    private static JsonSerializerOptions Build()
    {
        var resolvers = new List<IJsonTypeInfoResolver>(contexts);
        if (fallback != null) resolvers.Add(fallback);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            MaxDepth = 64,
        };
        foreach (var c in extraConverters) o.Converters.Add(c);
        o.Converters.Add(new SerializableDictionaryConverterFactory());
        o.TypeInfoResolver = JsonTypeInfoResolver.Combine(resolvers.ToArray()).WithAddedModifier(KeepStateMembersOnly);
        o.MakeReadOnly();
        return o;
    }

    // A property without a usable setter is derived (a count, a computed total): not state. Fields always are.
    private static void KeepStateMembersOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].Set == null && !IsField(info.Properties[i])) info.Properties.RemoveAt(i);
    }

    private static bool IsField(JsonPropertyInfo p) => p.AttributeProvider is System.Reflection.FieldInfo;
}

/// <summary>Text that could not be written or read; the message names the type.</summary>
public sealed class SerializationException : Exception
{
    public SerializationException(string message, Exception inner) : base(message, inner) { }
}
