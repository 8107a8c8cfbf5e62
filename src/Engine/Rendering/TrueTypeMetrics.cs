/*
 * Turns the bytes of a TrueType font into glyph widths and vertical metrics as fractions of the
 * font size, which TextLayout multiplies by a size to place text. Parse locates the tables, gets
 * the character map from ReadCmap and stores an advance for each mapped code point, so Advance is
 * later a plain lookup without the file data. Code points below 256 sit in an array that is filled
 * up front, higher ones in a dictionary, and unmapped ones get the fallback width. MakeApproximate
 * builds the same kind of object with fixed numbers.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>Advance widths and vertical metrics read from a TTF file, so text measures the same with or without a window.</summary>
/// <remarks>
/// Sizes follow the rasteriser's convention: a font at size N is N units from ascender to descender. Kerning is not
/// applied, on either side.
/// </remarks>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, float> advances = new();
    private readonly float[] latin = new float[256];

    private TrueTypeMetrics(float ascent, float descent, float lineGap, float fallbackAdvance)
    {
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        FallbackAdvance = fallbackAdvance;
    }

    /// <summary>Ascender as a fraction of the size (ascender minus descender is 1).</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public float FallbackAdvance { get; }

    /// <summary>A fixed approximation used when the font file is missing.</summary>
    public static TrueTypeMetrics Approximate { get; } = MakeApproximate();

    /// <summary>Advance of a code point as a fraction of the size.</summary>
    public float Advance(int codepoint)
    {
        // The cast turns a negative code point into a huge unsigned value, so it misses the array
        // and ends at the fallback width instead of indexing out of range.
        if ((uint)codepoint < 256) return latin[codepoint];
        return advances.TryGetValue(codepoint, out float a) ? a : FallbackAdvance;
    }

    public bool HasGlyph(int codepoint) => codepoint < 256 ? latin[codepoint] != FallbackAdvance || codepoint == ' ' : advances.ContainsKey(codepoint);

    /// <summary>Parses head, hhea, hmtx and cmap (format 4 or 12); throws on a file that is not a TrueType font.</summary>
    public static TrueTypeMetrics Parse(byte[] data)
    {
        var span = data.AsSpan();
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records start at byte 12 and take 16 bytes each, with the tag first and the
            // offset from the start of the file at +8. The tables may come in any order, so their
            // positions are collected before anything is read from them.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("Not a TrueType font (head, hhea, hmtx or cmap missing).");

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        short ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        short descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        short lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        // The descender is normally negative, so the subtraction adds its depth: 1600 and -400
        // give 2000, hence ascent 0.8 and descent -0.2. Widths are divided by this height too, so
        // they share the unit of the size. A height of zero or less falls back to the em, which
        // keeps the divisor usable.
        float height = ascender - descender;
        if (height <= 0) height = unitsPerEm;

        float GlyphAdvance(int glyph)
        {
            // Records are four bytes with the advance first, and glyphs past the last record share
            // its advance. With three records, glyph 7 reads record 2, at hmtx + 8.
            int index = Math.Min(glyph, numHMetrics - 1);
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + index * 4)) / height;
        }

        var map = ReadCmap(span, cmap);
        float fallback = map.TryGetValue('?', out int q) ? GlyphAdvance(q) : 0.5f;
        var m = new TrueTypeMetrics(ascender / height, descender / height, lineGap / height, fallback);
        // Prefilled before the map is applied, so Latin slots the font does not map hold the
        // fallback rather than zero.
        for (int i = 0; i < 256; i++) m.latin[i] = fallback;
        foreach (var (cp, glyph) in map)
        {
            float adv = GlyphAdvance(glyph);
            if (cp < 256) m.latin[cp] = adv;
            else m.advances[cp] = adv;
        }
        return m;
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        var result = new Dictionary<int, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(s[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(s[(rec + 2)..]);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(s[sub..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The first format 12 table wins over any format 4 table, whichever comes first,
            // because it can also map code points above 0xFFFF.
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) return result;
        if (bestFormat == 4)
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[(best + 6)..]);
            // Four parallel arrays follow the header, each segX2 bytes long; the extra 2 skips a
            // padding word after the end codes.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int seg = 0; seg < segX2 / 2; seg++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + seg * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + seg * 2)..]);
                short delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + seg * 2)..]);
                int rangeAt = ranges + seg * 2;
                int range = BinaryPrimitives.ReadUInt16BigEndian(s[rangeAt..]);
                // Stopping at 0xFFFF skips the closing marker segment, which maps no real
                // character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    if (range == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        // A non-zero range is a byte distance counted from the position of the
                        // range entry itself, not from the table start. Glyph 0 means missing and
                        // stays out of the map, so such characters get the fallback width.
                        int at = rangeAt + range + (c - start) * 2;
                        g = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    if (g != 0) result[c] = g;
                }
            }
        }
        else
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(best + 12)..]);
            for (int i = 0; i < groups; i++)
            {
                int g0 = best + 16 + i * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(s[g0..]);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(g0 + 4)..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(g0 + 8)..]);
                // Each group maps a run of code points to consecutive glyphs: start 100 with glyph
                // 5 gives 102 glyph 7. The upper limit also bounds the loop when a group claims a
                // huge end.
                for (int c = start; c <= end && c < 0x30000; c++) result[c] = glyph + (c - start);
            }
        }
        return result;
    }

    private static TrueTypeMetrics MakeApproximate()
    {
        var m = new TrueTypeMetrics(0.8f, -0.2f, 0f, 0.5f);
        for (int i = 0; i < 256; i++) m.latin[i] = i == ' ' ? 0.25f : 0.5f;
        return m;
    }
}
