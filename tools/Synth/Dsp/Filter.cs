/*
 * Filters a mono buffer and builds a reverb from it. The one-pole and state-variable filters
 * overwrite the array they are given and return that same array, so calls chain without copying
 * and the caller's data is changed. Reverb instead leaves its input alone and returns a longer new
 * buffer: the combs each read the dry input and add into it, then the allpasses rework that sum
 * one after another. Filter state starts at zero on each call, so a signal must be passed whole,
 * not in blocks.
 */
namespace ShortOrder.Synth.Dsp;

public enum Mode { LowPass, HighPass, BandPass }

public static class Filter
{
    public static double[] OnePoleLp(this double[] x, int rate, double hz)
    {
        double a = Math.Exp(-2 * Math.PI * hz / rate), z = 0;
        for (int i = 0; i < x.Length; i++) x[i] = z = x[i] * (1 - a) + z * a;
        return x;
    }

    public static double[] OnePoleHp(this double[] x, int rate, double hz)
    {
        double a = Math.Exp(-2 * Math.PI * hz / rate), z = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // The high-pass is the input minus its own low-pass, so z must be updated from x[i]
            // before x[i] is overwritten.
            z = x[i] * (1 - a) + z * a;
            x[i] -= z;
        }
        return x;
    }

    public static double[] Svf(this double[] x, int rate, double hz, double q, Mode mode) =>
        Svf(x, rate, _ => hz, q, mode);

    /// <summary>Trapezoidal state-variable filter: stays stable while the cutoff moves every sample.
    /// Band-pass is scaled to unity gain at the centre so Q changes width, not level.</summary>
    public static double[] Svf(this double[] x, int rate, Func<double, double> hz, double q, Mode mode)
    {
        double k = 1.0 / q, ic1 = 0, ic2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // Holding the cutoff below half the rate keeps the tangent finite and positive; at
            // 44100 Hz the ceiling is 19845 Hz.
            double fc = Math.Clamp(hz((double)i / rate), 10, rate * 0.45);
            double g = Math.Tan(Math.PI * fc / rate);
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double v3 = x[i] - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            x[i] = mode switch
            {
                Mode.LowPass => v2,
                Mode.HighPass => x[i] - k * v1 - v2,
                _ => k * v1,
            };
        }
        return x;
    }
}

/// <summary>A small mono Schroeder/Moorer room: damped combs into allpasses.</summary>
public static class Reverb
{
    private static readonly int[] CombTune = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTune = [556, 441, 341, 225];

    /// <summary>Returns only the wet signal, extended by tailSeconds.</summary>
    public static double[] Render(double[] x, int rate, double room, double damp, double tailSeconds)
    {
        double scale = rate / 44100.0;
        int n = x.Length + (int)(tailSeconds * rate);
        var y = new double[n];
        // Room 0 to 1 maps to feedback 0.7 to 0.98, below the 1.0 at which an undamped comb would
        // ring for ever.
        double feedback = 0.7 + 0.28 * room;
        foreach (int tune in CombTune)
        {
            var buf = new double[Math.Max(1, (int)(tune * scale))];
            int idx = 0;
            double store = 0;
            for (int i = 0; i < n; i++)
            {
                double input = i < x.Length ? x[i] : 0;
                double outv = buf[idx];
                store = outv * (1 - damp) + store * damp;
                buf[idx] = input * 0.015 + store * feedback;
                if (++idx == buf.Length) idx = 0;
                y[i] += outv;
            }
        }
        foreach (int tune in AllpassTune)
        {
            var buf = new double[Math.Max(1, (int)(tune * scale))];
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                double b = buf[idx];
                // The delay line must take y[i] before the next line replaces it with the output.
                buf[idx] = y[i] + b * 0.5;
                y[i] = b - y[i];
                if (++idx == buf.Length) idx = 0;
            }
        }
        return y;
    }
}
