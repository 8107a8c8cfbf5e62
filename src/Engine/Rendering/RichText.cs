using System.Globalization;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One character of parsed rich text, or an inline sprite, with its style.</summary>
public struct RichChar
{
    public int Codepoint;
    /// <summary>Null: the text's own colour.</summary>
    public Color? Color;
    /// <summary>Alpha override (0..1), or negative for none.</summary>
    public float Alpha;
    public bool Bold;
    /// <summary>Size in reference units, or 0 for the text's own size.</summary>
    public float Size;
    /// <summary>An inline sprite instead of a character.</summary>
    public Sprite? Sprite;

    public readonly bool IsLineBreak => Codepoint == '\n' && Sprite == null;
}

/// <summary>The sprites that &lt;sprite=N&gt; and &lt;sprite name="x"&gt; show in texts: 0 gold, 1 gems by default.</summary>
public sealed class TextSpriteSheet
{
    private readonly List<Sprite> indexed = new();
    private readonly Dictionary<string, Sprite> named = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds a sprite at the next index, with a name.</summary>
    public TextSpriteSheet Add(string name, Sprite sprite)
    {
        indexed.Add(sprite);
        named[name] = sprite;
        return this;
    }

    public Sprite? Get(int index) => index >= 0 && index < indexed.Count ? indexed[index] : null;
    public Sprite? Get(string name) => named.TryGetValue(name, out var s) ? s : null;
    public int Count => indexed.Count;
}

/// <summary>Parses the rich-text tags texts use. A tag that is not well formed is kept as plain text.</summary>
/// <remarks>
/// Tags: &lt;sprite=N&gt;, &lt;sprite name="x"&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;#RRGGBB[AA]&gt; (both closed by
/// &lt;/color&gt;), &lt;alpha=#AA&gt; (until &lt;/alpha&gt; or the end), &lt;b&gt;…&lt;/b&gt;, &lt;size=N&gt;…&lt;/size&gt; (N in reference
/// units, or N% of the text's size), &lt;br&gt; and '\n' for line breaks. A closing tag with nothing open is plain text.
/// </remarks>
public static class RichText
{
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Hex("#E8434B"), ["green"] = Color.Hex("#3DAA4E"),
        ["blue"] = Color.Hex("#3A7BD5"), ["yellow"] = Color.Hex("#FFD93B"), ["orange"] = Color.Hex("#F28C28"),
        ["purple"] = Color.Hex("#8E5CD9"), ["grey"] = Color.Hex("#8C8C8C"), ["gray"] = Color.Hex("#8C8C8C"),
        ["teal"] = Color.Hex("#2BB5A8"), ["mustard"] = Color.Hex("#F5B82E"), ["gold"] = Color.Hex("#F5B82E"),
        ["cherry"] = Color.Hex("#E8434B"), ["chocolate"] = Color.Hex("#4A2C2A"), ["cream"] = Color.Hex("#FFF4E0"),
        ["pink"] = Color.Hex("#F47FB0"),
    };

    private static TextSpriteSheet? sheet;

    /// <summary>The sheet for sprite tags; by default gold and gems drawn in code.</summary>
    public static TextSpriteSheet SpriteSheet
    {
        get => sheet ??= DefaultSheet();
        set => sheet = value;
    }

    public static bool TryNamedColor(string name, out Color c) => names.TryGetValue(name, out c);

    /// <summary>Parses text into characters with styles; plain (non-rich) text only splits code points.</summary>
    public static void Parse(string text, bool rich, List<RichChar> into)
    {
        into.Clear();
        var colors = new List<Color>(2);
        var sizes = new List<float>(2);
        int bold = 0;
        float alpha = -1f;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), into, colors, sizes, ref bold, ref alpha))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            i++;
            if (cp == '\r') continue;
            into.Add(new RichChar
            {
                Codepoint = cp,
                Color = colors.Count > 0 ? colors[^1] : null,
                Alpha = alpha,
                Bold = bold > 0,
                Size = sizes.Count > 0 ? sizes[^1] : 0f,
            });
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<RichChar> into, List<Color> colors, List<float> sizes, ref int bold, ref float alpha)
    {
        if (tag.Length == 0) return false;
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold == 0) return false; bold--; return true; }
        if (tag.SequenceEqual("br")) { into.Add(new RichChar { Codepoint = '\n', Alpha = -1 }); return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true; }
        if (tag.SequenceEqual("/size")) { if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); return true; }
        if (tag.SequenceEqual("/alpha")) { if (alpha < 0) return false; alpha = -1f; return true; }
        if (tag[0] == '#')
        {
            if (!Color.TryParseHex(tag, out var c) || (tag.Length != 7 && tag.Length != 9)) return false;
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var v = Unquote(tag[6..]);
            Color c;
            if (v.Length > 0 && v[0] == '#') { if ((v.Length != 7 && v.Length != 9) || !Color.TryParseHex(v, out c)) return false; }
            else if (!names.TryGetValue(v.ToString(), out c)) return false;
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("alpha="))
        {
            var v = Unquote(tag[6..]);
            if (v.Length != 3 || v[0] != '#' || !byte.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte a)) return false;
            alpha = a / 255f;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var v = Unquote(tag[5..]);
            bool percent = v.Length > 0 && v[^1] == '%';
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0) return false;
            // Percentages are stored negative and resolved against the text's size at layout.
            sizes.Add(percent ? -n / 100f : n);
            return true;
        }
        if (tag.StartsWith("sprite"))
        {
            Sprite? s = null;
            var rest = tag[6..];
            if (rest.Length > 1 && rest[0] == '=')
            {
                if (!int.TryParse(Unquote(rest[1..]), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
                s = SpriteSheet.Get(index);
            }
            else if (rest.StartsWith(" name="))
            {
                s = SpriteSheet.Get(Unquote(rest[6..]).ToString());
            }
            if (s == null) return false;
            into.Add(new RichChar { Codepoint = 0xFFFC, Sprite = s, Alpha = alpha, Size = sizes.Count > 0 ? sizes[^1] : 0f, Color = colors.Count > 0 ? colors[^1] : null });
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static TextSpriteSheet DefaultSheet()
    {
        const string coin = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\"><circle cx=\"32\" cy=\"32\" r=\"30\" fill=\"#E09A12\"/><circle cx=\"32\" cy=\"30\" r=\"27\" fill=\"#F5B82E\"/><circle cx=\"32\" cy=\"30\" r=\"18\" fill=\"none\" stroke=\"#FFD873\" stroke-width=\"5\"/></svg>";
        const string gem = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\"><path d=\"M16 8h32l14 16-30 34L2 24z\" fill=\"#2BB5A8\"/><path d=\"M16 8h32l14 16H2z\" fill=\"#6FE3D6\"/><path d=\"M22 24h20L32 54z\" fill=\"#1E8C82\"/></svg>";
        return new TextSpriteSheet().Add("gold", Sprite.FromSvg("text-gold", coin)).Add("gems", Sprite.FromSvg("text-gems", gem));
    }
}
