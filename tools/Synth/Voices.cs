using ShortOrder.Synth.Dsp;

namespace ShortOrder.Synth;

/// <summary>Reusable instruments shared by effect recipes and the music.</summary>
public static class Voices
{
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // Tuned partials: a warm chime that still reads as a clear pitch.
    private static readonly Partial[] ChimeModes =
        [new(1, 1, 0.5), new(2, 0.45, 0.3), new(3, 0.18, 0.16), new(4.07, 0.1, 0.09), new(5.43, 0.05, 0.05)];

    // Free-bar modes: the glassy ping of a glockenspiel, used for sparkles.
    private static readonly Partial[] GlockModes =
        [new(1, 1, 0.25), new(2.756, 0.3, 0.1), new(5.404, 0.12, 0.05), new(8.933, 0.05, 0.025)];

    public static double[] Chime(int rate, double hz, double decay, double brightness = 1.0)
    {
        var modes = ChimeModes.Select(p => p with { Amp = p.Amp * Math.Pow(brightness, p.Ratio - 1), Decay = p.Decay * decay / 0.5 }).ToArray();
        return Osc.Partials(rate, decay * 5, hz, modes, attack: 0.002);
    }

    public static double[] Glock(int rate, double hz, double decay) =>
        Osc.Partials(rate, decay * 5, hz, GlockModes.Select(p => p with { Decay = p.Decay * decay / 0.25 }).ToArray(), attack: 0.001);

    /// <summary>A small water bubble: a sine whose pitch rises as it closes.</summary>
    public static double[] Bubble(int rate, double hz, double rise, double sweep = 0.03, double tau = 0.022)
    {
        double dur = tau * 6;
        return Osc.Render(rate, dur, Sweep.Exp(hz, hz * rise, sweep), Wave.Sine).Shape(rate, Env.Perc(0.0015, tau));
    }

    /// <summary>Electric-piano-like FM key: bright strike mellowing to a round tone, plus a quick tine ping.</summary>
    public static double[] EPiano(int rate, double midi, double hold, double velocity)
    {
        double f = Hz(midi);
        double ring = Math.Clamp(2.2 - (midi - 48) * 0.04, 0.7, 2.4);
        double dur = hold + 0.25;
        var body = Osc.Fm(rate, dur, Sweep.Const(f), 1.0, t => velocity * (1.1 * Math.Exp(-t / 0.3) + 0.35));
        var tine = Osc.Fm(rate, dur, Sweep.Const(f * 4), 1.0, t => 0.8 * Math.Exp(-t / 0.03))
            .Shape(rate, Env.Perc(0.001, 0.06));
        body.Add(tine, 0.12 * velocity);
        return body.Shape(rate, Env.Gate(Env.Perc(0.003, ring), hold, 0.2)).Gain(velocity);
    }

    /// <summary>Vibraphone-like bar: fundamental, the 4th-harmonic bar mode and a short mallet tick.</summary>
    public static double[] Vibe(int rate, double midi, double hold, double velocity)
    {
        double f = Hz(midi);
        Partial[] modes = [new(1, 1, 1.6), new(3.98, 0.22, 0.35), new(9.9, 0.04, 0.06)];
        var y = Osc.Partials(rate, hold + 0.35, f, modes, attack: 0.002);
        return y.Shape(rate, Env.Gate(_ => 1, hold, 0.3)).Gain(velocity);
    }

    /// <summary>Soft upright-ish bass: sine plus a little triangle through a low-pass, plucked.</summary>
    public static double[] Bass(int rate, double midi, double hold, double velocity, Rng rng)
    {
        double f = Hz(midi);
        double dur = hold + 0.1;
        var y = Osc.Render(rate, dur, Sweep.Exp(f * 1.01, f, 0.03), Wave.Sine);
        y.Add(Osc.Render(rate, dur, Sweep.Const(f), Wave.Triangle).OnePoleLp(rate, 700), 0.5);
        var thump = Noise.Pink(rate, 0.08, rng).Svf(rate, 250, 0.8, Mode.LowPass).Shape(rate, Env.Perc(0.002, 0.012));
        y.Add(thump, 0.6);
        return y.Shape(rate, Env.Gate(Env.Perc(0.006, 0.9), hold, 0.08)).Gain(velocity);
    }

    /// <summary>Brass-like stab: detuned saws whose low-pass opens with the attack, with a small pitch scoop.</summary>
    public static double[] Brass(int rate, double midi, double hold, double velocity, double vibrato = 0)
    {
        double f = Hz(midi);
        double dur = hold + 0.2;
        Func<double, double> pitch = t => f * Math.Pow(2, -0.35 / 12 * Math.Exp(-t / 0.025));
        if (vibrato > 0) pitch = Sweep.Vibrato(pitch, 5.5, vibrato, 0.18);
        var a = Osc.Render(rate, dur, pitch, Wave.Saw);
        var b = Osc.Render(rate, dur, t => pitch(t) * 1.004, Wave.Saw, phase: 0.3);
        a.Add(b, 0.8);
        a.Svf(rate, t => f * (1.5 + 5.0 * (1 - Math.Exp(-t / 0.03)) * Math.Exp(-t / 0.35) + 1.5), 0.7, Mode.LowPass);
        return a.Shape(rate, Env.Adsr(0.025, 0.12, 0.75, 0.15, hold)).Gain(velocity * 0.5);
    }
}
