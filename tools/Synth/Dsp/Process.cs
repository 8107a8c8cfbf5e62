namespace ShortOrder.Synth.Dsp;

public static class Process
{
    /// <summary>Runs a process over the loop played three times and keeps the middle pass, so state
    /// entering sample 0 is what the end of the loop leaves behind, and look-ahead sees the next start.</summary>
    public static double[] Looped(double[] x, Func<double[], double[]> fn)
    {
        const int passes = 3;
        int n = x.Length;
        var tiled = new double[n * passes];
        for (int p = 0; p < passes; p++) Array.Copy(x, 0, tiled, p * n, n);
        var y = fn(tiled);
        var result = new double[n];
        Array.Copy(y, n, result, 0, n);
        return result;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(double[] x)
    {
        double s = 0;
        foreach (double v in x) s += v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>Offline peak limiter: the gain curve ramps down ahead of each peak and recovers slowly,
    /// so the ceiling is exact without the grit of clipping.</summary>
    public static double[] Limit(double[] x, int rate, double ceiling, double attack = 0.0015, double release = 0.06)
    {
        int n = x.Length;
        var g = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            g[i] = a > ceiling ? ceiling / a : 1.0;
        }
        double rel = 1 - Math.Exp(-1.0 / (release * rate));
        for (int i = 1; i < n; i++) g[i] = Math.Min(g[i], g[i - 1] + (1 - g[i - 1]) * rel);
        double atk = 1 - Math.Exp(-1.0 / (attack * rate));
        for (int i = n - 2; i >= 0; i--) g[i] = Math.Min(g[i], g[i + 1] + (1 - g[i + 1]) * atk);
        var y = new double[n];
        for (int i = 0; i < n; i++) y[i] = x[i] * g[i];
        return y;
    }

    /// <summary>Cuts trailing near-silence so clips end when the sound does.</summary>
    public static double[] TrimTail(double[] x, double belowPeakDb = -60, double padSeconds = 0.005, int rate = 44100)
    {
        double threshold = Peak(x) * FromDb(belowPeakDb);
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < threshold) last--;
        int n = Math.Min(x.Length, last + 1 + (int)(padSeconds * rate));
        var y = new double[n];
        Array.Copy(x, y, n);
        return y;
    }

    /// <summary>Raised-cosine fades so the first and last samples sit at zero.</summary>
    public static void Fade(double[] x, int rate, double inSeconds, double outSeconds)
    {
        int fi = Math.Min(x.Length / 2, (int)(inSeconds * rate));
        int fo = Math.Min(x.Length / 2, (int)(outSeconds * rate));
        for (int i = 0; i < fi; i++) x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fi);
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fo);
    }
}

/// <summary>Approximate loudness: BS.1770 K-weighting with short 100 ms gated blocks,
/// since most clips are shorter than the standard 400 ms block.</summary>
public static class Loudness
{
    private static double[] Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            y[i] = v;
        }
        return y;
    }

    public static double[] KWeight(double[] x, int rate)
    {
        double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var y = Biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1 + k / q + k * k;
        return Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    public static double Lufs(double[] x, int rate)
    {
        var y = KWeight(x, rate);
        int block = (int)(0.1 * rate), hop = block / 4;
        var powers = new List<double>();
        for (int start = 0; start == 0 || start + block <= y.Length; start += hop)
        {
            double s = 0;
            for (int i = start; i < Math.Min(y.Length, start + block); i++) s += y[i] * y[i];
            powers.Add(s / block);
        }
        static double ToLufs(double p) => -0.691 + 10 * Math.Log10(Math.Max(p, 1e-20));
        var loud = powers.Where(p => ToLufs(p) > -70).ToList();
        if (loud.Count == 0) return -100;
        double relGate = loud.Average() * 0.1;
        return ToLufs(loud.Where(p => p >= relGate).Average());
    }
}
