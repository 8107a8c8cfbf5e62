/*
 * Finds a WAV file's play time by walking its chunks without reading the samples. TryRead on a
 * path opens the file and passes it to the stream version, which takes the format from the "fmt "
 * chunk, stops at "data" and fills the record from which Seconds is worked out.
 */
namespace Engine.Audio;

/// <summary>The format and length of a RIFF/WAVE file, read from its chunks.</summary>
internal readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, long DataBytes)
{
    public float Seconds
    {
        get
        {
            // 16-bit stereo at 44100 Hz is 44100 × 2 × 2 = 176400 bytes a second, so 352800 data
            // bytes last 2 seconds.
            long bytesPerSecond = (long)SampleRate * Channels * Math.Max(1, BitsPerSample / 8);
            return bytesPerSecond <= 0 ? 0f : (float)((double)DataBytes / bytesPerSecond);
        }
    }

    public static bool TryRead(string path, out WavHeader header)
    {
        header = default;
        try
        {
            using var stream = File.OpenRead(path);
            return TryRead(stream, out header);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static bool TryRead(Stream stream, out WavHeader header)
    {
        header = default;
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (stream.Length < 12) return false;
        if (new string(r.ReadChars(4)) != "RIFF") return false;
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") return false;
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = new(r.ReadChars(4));
            long size = r.ReadUInt32();
            // Chunks are padded to an even size: one of 5 bytes moves the position on by 6.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                haveFormat = true;
            }
            else if (id == "data")
            {
                // Data found before the format fails, as its length in seconds could not be worked
                // out.
                if (!haveFormat) return false;
                // A truncated file plays what it has.
                long bytes = Math.Min(size, stream.Length - stream.Position);
                header = new WavHeader(channels, rate, bits, bytes);
                return channels > 0 && rate > 0;
            }
            // A chunk said to run past the end of the stream ends the search.
            if (next > stream.Length) return false;
            stream.Position = next;
        }
        return false;
    }
}
