/*
 * Saves and loads mono 16-bit WAV files as arrays of doubles with full scale near 1. Write lays
 * down a fixed 44-byte header and then the samples; Read walks the chunks in order, skips unknown
 * ones and returns as soon as it reaches data, so fmt must come first to supply the rate.
 */
namespace ShortOrder.Synth.Dsp;

public static class Wav
{
    /// <summary>16-bit PCM mono with TPDF dither from a fixed seed, so quiet tails fade smoothly
    /// yet the file is identical on every run.</summary>
    public static void Write(string path, double[] x, int rate)
    {
        var rng = new Rng(0x5EED);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = x.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: one second at 44100 Hz has 88200 data
        // bytes and 88236 here.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < x.Length; i++)
        {
            // The difference of two uniform draws spreads triangularly over -1 to 1 output steps.
            double d = rng.NextDouble() - rng.NextDouble();
            // Exact silence stays exact silence, which keeps the clip ends at zero.
            double v = x[i] == 0 ? 0 : x[i] * 32767.0 + d;
            // Clamping comes before the cast because an out-of-range double has no defined short
            // value.
            w.Write((short)Math.Clamp(Math.Round(v), -32768, 32767));
        }
    }

    public static (double[] Samples, int Rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path}: not RIFF");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path}: not WAVE");
        int rate = 0;
        while (r.BaseStream.Position < bytes.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                short format = r.ReadInt16(), channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                short bits = r.ReadInt16();
                if (format != 1 || channels != 1 || bits != 16)
                    throw new InvalidDataException($"{path}: expected 16-bit PCM mono");
                // Steps over any extra fmt bytes beyond the 16 just read.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                var s = new double[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = r.ReadInt16() / 32768.0;
                return (s, rate);
            }
            else
            {
                r.BaseStream.Position += size;
            }
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
