namespace ShortOrder.Synth.Dsp;

/// <summary>Amplitude shapes over note-local time in seconds.</summary>
public static class Env
{
    /// <summary>Linear attack then exponential decay with time constant tau: the shape of anything struck.</summary>
    public static Func<double, double> Perc(double attack, double tau) =>
        t => t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>ADSR whose release starts at gate; release starts from wherever the level is then.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double release, double gate)
    {
        double Held(double t)
        {
            if (t < attack) return t / attack;
            double d = t - attack;
            return sustain + (1 - sustain) * Math.Exp(-d / Math.Max(1e-4, decay / 3));
        }
        return t =>
        {
            if (t < gate) return Held(t);
            double r = (t - gate) / release;
            return r >= 1 ? 0 : Held(gate) * (1 - r) * (1 - r);
        };
    }

    /// <summary>Rise then fall with smooth ends, for whooshes and swells.</summary>
    public static Func<double, double> Swell(double rise, double fall) =>
        t =>
        {
            if (t < rise) return 0.5 - 0.5 * Math.Cos(Math.PI * t / rise);
            double f = (t - rise) / fall;
            return f >= 1 ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * f);
        };

    /// <summary>Note-off damping with a short ease so cut notes don't click.</summary>
    public static Func<double, double> Gate(Func<double, double> env, double gate, double release) =>
        t => t < gate ? env(t) : env(t) * Math.Max(0, 1 - (t - gate) / release) * Math.Max(0, 1 - (t - gate) / release);

    public static double[] Shape(this double[] x, int rate, Func<double, double> env)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= env((double)i / rate);
        return x;
    }

    public static double[] Gain(this double[] x, double g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    public static double[] Add(this double[] x, double[] other, double g = 1.0)
    {
        int n = Math.Min(x.Length, other.Length);
        for (int i = 0; i < n; i++) x[i] += other[i] * g;
        return x;
    }
}
