/*
 * Generates raw mono buffers of oscillators, FM, additive partials and noise, along with the
 * frequency curves that drive them. A Sweep returns a function from seconds to hertz, which
 * Osc.Render and Osc.Fm call once per sample while accumulating phase in cycles, so a moving pitch
 * bends without jumps. The renderers size their results through Osc.Samples and return new arrays,
 * which callers may shape in place. The noise generators take one draw per sample from the Rng
 * passed in, so changing a length shifts whatever is drawn afterwards.
 */
namespace ShortOrder.Synth.Dsp;

public enum Wave { Sine, Triangle, Square, Saw, Pulse }

/// <summary>Frequency curves over note-local time in seconds.</summary>
public static class Sweep
{
    public static Func<double, double> Const(double hz) => _ => hz;

    /// <summary>Exponential glide, which sounds even in pitch, then holds.</summary>
    public static Func<double, double> Exp(double from, double to, double seconds) =>
        t => t >= seconds ? to : from * Math.Pow(to / from, t / seconds);

    public static Func<double, double> Vibrato(Func<double, double> baseHz, double rate, double cents, double delay) =>
        t =>
        {
            // Depth climbs from 0 to full over 0.15 s after the delay. With cents at 12, the pitch
            // then swings between 12 cents below and above the base.
            double depth = t < delay ? 0 : Math.Min(1, (t - delay) / 0.15);
            return baseHz(t) * Math.Pow(2, depth * cents / 1200 * Math.Sin(2 * Math.PI * rate * (t - delay)));
        };
}

/// <summary>
/// Ratio multiplies the base frequency, and Decay is the time constant in seconds: after that long
/// the partial is at about 37% of its starting level.
/// </summary>
public readonly record struct Partial(double Ratio, double Amp, double Decay);

public static class Osc
{
    public static int Samples(int rate, double seconds) => Math.Max(1, (int)Math.Round(seconds * rate));

    // PolyBLEP smooths the hard edges of saw and pulse so high notes don't alias into hiss.
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            // Just after the wrap the correction runs from -1 back to 0 within one sample step.
            // For a saw at p = 0 it turns -1 into 0, the middle of the jump.
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    public static double[] Render(int rate, double seconds, Func<double, double> hz, Wave wave,
        double pulseWidth = 0.5, double phase = 0.0)
    {
        var y = new double[Samples(rate, seconds)];
        double p = phase - Math.Floor(phase);
        double pw = wave == Wave.Square ? 0.5 : pulseWidth;
        for (int i = 0; i < y.Length; i++)
        {
            // Capping the step below half a cycle keeps the two Blep zones from overlapping.
            double dt = Math.Min(0.49, hz((double)i / rate) / rate);
            // The last arm serves both Square and Pulse; its second Blep shifts the phase so the
            // falling edge at pw counts as 0.
            y[i] = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Triangle => 4.0 * Math.Abs(p - 0.5) - 1.0,
                Wave.Saw => 2.0 * p - 1.0 - Blep(p, dt),
                _ => (p < pw ? 1.0 : -1.0) + Blep(p, dt) - Blep((p + 1.0 - pw) % 1.0, dt),
            };
            p += dt;
            p -= Math.Floor(p);
        }
        return y;
    }

    public static double[] Sine(int rate, double seconds, double hz) => Render(rate, seconds, Sweep.Const(hz), Wave.Sine);

    /// <summary>Two-operator FM; a decaying index gives the bright-then-mellow strike of bells and keys.</summary>
    public static double[] Fm(int rate, double seconds, Func<double, double> hz, double ratio, Func<double, double> index)
    {
        var y = new double[Samples(rate, seconds)];
        double pc = 0, pm = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / rate;
            double f = hz(t);
            y[i] = Math.Sin(2 * Math.PI * pc + index(t) * Math.Sin(2 * Math.PI * pm));
            pc += f / rate;
            pm += f * ratio / rate;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
        }
        return y;
    }

    /// <summary>Additive partials, each with its own exponential decay, for bells, bars and metal.</summary>
    public static double[] Partials(int rate, double seconds, double hz, IReadOnlyList<Partial> partials,
        double attack = 0.001, double detuneCents = 0)
    {
        var y = new double[Samples(rate, seconds)];
        int atk = Math.Max(1, (int)(attack * rate));
        double nyquist = rate * 0.45;
        foreach (var part in partials)
        {
            double f = hz * part.Ratio * Math.Pow(2, detuneCents / 1200);
            // Skipping high partials avoids aliasing; at 44100 Hz the limit is 19845 Hz.
            if (f >= nyquist) continue;
            double w = 2 * Math.PI * f / rate;
            double decay = Math.Exp(-1.0 / (part.Decay * rate));
            double g = part.Amp;
            for (int i = 0; i < y.Length; i++)
            {
                double a = i < atk ? (double)i / atk : 1.0;
                y[i] += g * a * Math.Sin(w * i);
                g *= decay;
            }
        }
        return y;
    }
}

public static class Noise
{
    public static double[] White(int rate, double seconds, Rng rng)
    {
        var y = new double[Osc.Samples(rate, seconds)];
        for (int i = 0; i < y.Length; i++) y[i] = rng.Bipolar();
        return y;
    }

    /// <summary>Pink noise via a fixed bank of one-pole filters; softer and more natural than white.</summary>
    public static double[] Pink(int rate, double seconds, Rng rng)
    {
        var y = new double[Osc.Samples(rate, seconds)];
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double w = rng.Bipolar();
            b0 = 0.99886 * b0 + w * 0.0555179;
            b1 = 0.99332 * b1 + w * 0.0750759;
            b2 = 0.96900 * b2 + w * 0.1538520;
            b3 = 0.86650 * b3 + w * 0.3104856;
            b4 = 0.55000 * b4 + w * 0.5329522;
            b5 = -0.7616 * b5 - w * 0.0168980;
            // b6 still holds the previous sample's scaled white value here, so it must be updated
            // after this sum.
            y[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362) * 0.2;
            b6 = w * 0.115926;
        }
        return y;
    }
}
