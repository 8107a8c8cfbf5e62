namespace ShortOrder.Synth.Dsp;

/// <summary>A mono mixing surface. A looping canvas wraps writes past the end back to the start,
/// which is what lets decays at the end of a loop ring into its beginning.</summary>
public sealed class Canvas
{
    public Canvas(int rate, double seconds, bool loop = false)
    {
        Rate = rate;
        Loop = loop;
        Data = new double[Math.Max(1, (int)Math.Round(seconds * rate))];
    }

    public int Rate { get; }
    public bool Loop { get; }
    public double[] Data { get; private set; }
    public int Length => Data.Length;

    public void Mix(double[] src, double at, double gain = 1.0)
    {
        int offset = (int)Math.Round(at * Rate);
        int n = Data.Length;
        if (!Loop && offset + src.Length > n)
        {
            var grown = Data;
            Array.Resize(ref grown, offset + src.Length);
            Data = grown;
            n = grown.Length;
        }
        // Taper the last couple of milliseconds so a source cut short can never click.
        int taper = Math.Min(src.Length, Math.Max(1, Rate / 500));
        for (int i = 0; i < src.Length; i++)
        {
            int left = src.Length - 1 - i;
            double g = left < taper ? gain * left / taper : gain;
            int j = offset + i;
            if (Loop)
            {
                j %= n;
                if (j < 0) j += n;
            }
            else if (j < 0)
            {
                continue;
            }
            Data[j] += src[i] * g;
        }
    }

    /// <summary>Adds reverb of everything drawn so far; a looping canvas gets a wrapped tail.</summary>
    public void AddReverb(double wet, double room, double damp, double tailSeconds = 0.6)
    {
        if (Loop)
        {
            var tail = Process.Looped(Data, x => Reverb.Render(x, Rate, room, damp, 0));
            for (int i = 0; i < Data.Length; i++) Data[i] += tail[i] * wet;
        }
        else
        {
            var tail = Reverb.Render(Data, Rate, room, damp, tailSeconds);
            Mix(tail, 0, wet);
        }
    }
}
