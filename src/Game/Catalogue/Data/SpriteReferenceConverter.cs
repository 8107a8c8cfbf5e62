using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Rendering;
using Zarn.Serialization;

namespace Data;

/// <summary>
/// Reads a picture in the game's data: either the name of a file under content/art/ ("hamburger"), or a recipe
/// {"layers":[{"art","x","y","scale","rotation","tint"}…], "backing":"#RRGGBB"} whose offsets are fractions of the
/// picture's size and whose optional backing is a coloured disc drawn behind the layers.
/// </summary>
public sealed class SpriteReferenceConverter : JsonConverter<Sprite>
{
    /// <summary>The backing disc covers a little less than the picture so that neighbouring cells keep a gap.</summary>
    public const float BackingScale = 0.96f;

    /// <summary>The view box of the Fluent flat pictures; composed pictures keep it.</summary>
    public static readonly Vector2 PictureSize = new(32, 32);

    // The converter is plain code, shared by every run of the process.
    private static readonly object gate = new();
    private static bool registered;

    /// <summary>The white disc that a tint turns into a backing.</summary>
    /// <remarks>One per run: a sprite carries its run's load state, so runs side by side must not share it.</remarks>
    public static Sprite BackingDisc => EngineRun.Current.State<DiscState>().Disc;

    private const string DiscName = "backing-disc";

    private sealed class DiscState
    {
        public Sprite Disc { get; } = Sprite.Circle(PictureSize.X, DiscName);
    }

    // By name, not by reference, so a disc made in another run still writes back as the backing.
    private static bool IsDisc(Sprite s) => s.Kind == SpriteKind.Svg && s.Name == DiscName;

    /// <summary>Teaches the serializer to read pictures; only the first call adds the converter.</summary>
    public static void Register()
    {
        lock (gate)
        {
            if (registered) return;
            Serializer.AddConverter(new SpriteReferenceConverter());
            registered = true;
        }
    }

    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return Sprite.Load(reader.GetString() ?? "");
            case JsonTokenType.StartObject:
                return ReadRecipe(ref reader);
            default:
                throw new JsonException($"A picture is a file name or a layer recipe, not {reader.TokenType}.");
        }
    }

    private static Sprite ReadRecipe(ref Utf8JsonReader reader)
    {
        var layers = new List<SpriteLayer>();
        Color? backing = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string property = reader.GetString() ?? "";
            reader.Read();
            switch (property)
            {
                case "layers":
                    if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A picture's \"layers\" must be a list.");
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) layers.Add(ReadLayer(ref reader));
                    break;
                case "backing":
                    backing = ParseColour(reader.GetString());
                    break;
                default:
                    throw new JsonException($"A picture recipe has no member \"{property}\".");
            }
        }
        if (layers.Count == 0) throw new JsonException("A picture recipe needs at least one layer.");
        if (backing is Color b) layers.Insert(0, new SpriteLayer(BackingDisc, Vector2.Zero, BackingScale, 0f, b));
        return Sprite.Compose(RecipeName(layers), PictureSize, layers);
    }

    private static SpriteLayer ReadLayer(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A picture layer must be an object.");
        string? art = null;
        float x = 0f, y = 0f, scale = 1f, rotation = 0f;
        Color? tint = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string property = reader.GetString() ?? "";
            reader.Read();
            switch (property)
            {
                case "art": art = reader.GetString(); break;
                case "x": x = reader.GetSingle(); break;
                case "y": y = reader.GetSingle(); break;
                case "scale": scale = reader.GetSingle(); break;
                case "rotation": rotation = reader.GetSingle(); break;
                case "tint": tint = ParseColour(reader.GetString()); break;
                default: throw new JsonException($"A picture layer has no member \"{property}\".");
            }
        }
        if (string.IsNullOrEmpty(art)) throw new JsonException("A picture layer needs \"art\".");
        return new SpriteLayer(Sprite.Load(art), new Vector2(x, y), scale, rotation, tint);
    }

    private static Color ParseColour(string? text) =>
        Color.TryParseHex(text, out var c) ? c : throw new JsonException($"Not a colour: {text}");

    private static string RecipeName(List<SpriteLayer> layers)
    {
        var sb = new StringBuilder();
        foreach (var layer in layers)
        {
            if (sb.Length > 0) sb.Append('+');
            sb.Append(IsDisc(layer.Sprite) ? "backing" : layer.Sprite.Name);
        }
        return sb.ToString();
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options)
    {
        if (value.Kind != SpriteKind.Composite)
        {
            writer.WriteStringValue(value.Name);
            return;
        }
        writer.WriteStartObject();
        writer.WriteStartArray("layers");
        Color? backing = null;
        foreach (var layer in value.Layers)
        {
            if (IsDisc(layer.Sprite)) { backing = layer.Tint ?? Color.White; continue; }
            writer.WriteStartObject();
            writer.WriteString("art", layer.Sprite.Name);
            writer.WriteNumber("x", layer.Offset.X);
            writer.WriteNumber("y", layer.Offset.Y);
            writer.WriteNumber("scale", layer.Scale);
            writer.WriteNumber("rotation", layer.Rotation);
            writer.WriteString("tint", (layer.Tint ?? Color.White).ToHex());
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        if (backing is Color b) writer.WriteString("backing", b.ToHex()[..7]);
        writer.WriteEndObject();
    }
}
