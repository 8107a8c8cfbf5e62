/*
 * Synthesises short sound effects by layering oscillators, noise bursts and tuned voices on a
 * canvas. Each entry in All pairs a name, variation count and length limit with a lambda that
 * builds the layers and mixes each at a start time in seconds and a gain; reverb, where used,
 * comes after the last layer. Where the variation index is used, it picks a pitch or transposition
 * from a small array, so the count must not exceed that array's length. The random layers of a
 * render draw from one shared rng, so adding, removing or reordering draws changes what follows.
 */
using ShortOrder.Synth.Dsp;
using static ShortOrder.Synth.Voices;

namespace ShortOrder.Synth;

/// <summary>One named effect; Render draws variation v (0-based) onto a fresh canvas.
/// Ringing tails are faded out by MaxSeconds to keep effects short.</summary>
public sealed record Effect(string Name, int Variations, double MaxSeconds, Action<Canvas, int, Rng> Render);

public static class Effects
{
    public const int Rate = 44100;
    private const int R = Rate;

    // Pentatonic steps keep random sparkles consonant with whatever plays under them.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>
    /// Both draws exclude their upper bound: base 96 with 2 octaves gives notes from 96 to 96 + 12
    /// + 9 = 117.
    /// </summary>
    private static double PentaNote(Rng rng, int baseMidi, int octaves) =>
        baseMidi + 12 * rng.Int(octaves) + Pentatonic[rng.Int(Pentatonic.Length)];

    private static void Sparkles(Canvas c, Rng rng, int count, double from, double to, int baseMidi, double gain)
    {
        for (int i = 0; i < count; i++)
        {
            // Spaces the notes evenly from first to last, then nudges each by up to 10 ms: six
            // notes from 0.33 to 0.7 sit 0.074 s apart. The Max keeps a single note from dividing
            // by zero.
            double at = from + (to - from) * i / Math.Max(1, count - 1) + rng.Range(-0.01, 0.01);
            double fall = 1 - 0.5 * i / Math.Max(1, count);
            // The nudge can push a start below zero when from is under 0.01, hence the clamp.
            c.Mix(Glock(R, Hz(PentaNote(rng, baseMidi, 2)), rng.Range(0.08, 0.2)), Math.Max(0, at), gain * fall * rng.Range(0.6, 1));
        }
    }

    public static readonly Effect[] All =
    [
        new("AchievementComplete", 3, 0.9, (c, v, rng) =>
        {
            int root = 72 + new[] { 0, 2, -3 }[v];
            int[] steps = [0, 4, 7, 12];
            for (int i = 0; i < steps.Length; i++)
            {
                double at = i * 0.075;
                c.Mix(Chime(R, Hz(root + steps[i]), 0.3, 1.1), at, 0.5);
                // Svf and Shape change the freshly rendered buffer in place, so each note needs
                // its own Render call.
                var edge = Osc.Render(R, 0.4, Sweep.Const(Hz(root + steps[i])), Wave.Pulse, 0.3)
                    .Svf(R, 3500, 0.7, Mode.LowPass).Shape(R, Env.Perc(0.004, 0.07));
                c.Mix(edge, at, 0.15);
            }
            foreach (int s in new[] { 12, 16, 19 })
            {
                // Gate 0.35 plus release 0.3 brings the level to zero at 0.65 s, inside the 0.7 s
                // buffer; a longer release would be cut off at its end.
                var ring = Osc.Render(R, 0.7, Sweep.Vibrato(Sweep.Const(Hz(root + s)), 6, 12, 0.1), Wave.Triangle)
                    .Shape(R, Env.Adsr(0.01, 0.15, 0.5, 0.3, 0.35));
                c.Mix(ring, 0.3, 0.22);
                c.Mix(Chime(R, Hz(root + s), 0.45), 0.3, 0.3);
            }
            Sparkles(c, rng, 6, 0.33, 0.7, root + 24, 0.12);
            c.AddReverb(0.3, 0.6, 0.4);
        }),

        new("BoxHit", 3, 0.3, (c, v, rng) =>
        {
            // p scales the sweep and both noise cutoffs together, so variations differ in pitch
            // while timing and balance stay the same.
            double p = new[] { 1.0, 0.87, 1.14 }[v];
            c.Mix(Osc.Render(R, 0.3, Sweep.Exp(150 * p, 65 * p, 0.07), Wave.Sine).Shape(R, Env.Perc(0.002, 0.05)), 0, 1.0);
            c.Mix(Noise.Pink(R, 0.2, rng).Svf(R, 450 * p, 1.3, Mode.BandPass).Shape(R, Env.Perc(0.001, 0.025)), 0, 0.9);
            c.Mix(Noise.White(R, 0.05, rng).Svf(R, 1400 * p, 0.8, Mode.LowPass).Shape(R, Env.Perc(0.0005, 0.006)), 0, 0.25);
        }),

        new("BoxOpen", 3, 0.8, (c, v, rng) =>
        {
            double p = new[] { 1.0, 1.12, 0.9 }[v];
            c.Mix(Osc.Render(R, 0.2, Sweep.Exp(260 * p, 720 * p, 0.025), Wave.Sine).Shape(R, Env.Perc(0.001, 0.025)), 0, 0.8);
            c.Mix(Noise.White(R, 0.06, rng).Svf(R, 1800 * p, 1.5, Mode.BandPass).Shape(R, Env.Perc(0.0005, 0.012)), 0, 0.5);
            Sparkles(c, rng, 6, 0.06, 0.38, 84 + new[] { 0, 2, -3 }[v], 0.3);
            c.AddReverb(0.25, 0.5, 0.45);
        }),

        new("CardFlip", 3, 0.12, (c, v, rng) =>
        {
            double p = new[] { 1.0, 1.15, 0.88 }[v];
            c.Mix(Noise.White(R, 0.07, rng).Svf(R, Sweep.Exp(1500 * p, 5500 * p, 0.05), 0.9, Mode.BandPass)
                .Shape(R, Env.Swell(0.015, 0.04)), 0, 0.8);
            // At 45 ms the swell above is down to about 15%, so this hit stands clear of it.
            c.Mix(Noise.White(R, 0.04, rng).Svf(R, 3000 * p, 1.0, Mode.BandPass).Shape(R, Env.Perc(0.0005, 0.008)), 0.045, 0.6);
            c.Mix(Noise.Pink(R, 0.06, rng).Svf(R, 900 * p, 1.2, Mode.BandPass).Shape(R, Env.Perc(0.0008, 0.01)), 0.045, 0.4);
        }),

        new("BubblePop", 4, 0.15, (c, v, rng) =>
        {
            double f = new[] { 520.0, 640, 760, 590 }[v];
            c.Mix(Bubble(R, f, 2.6, 0.035, 0.025), 0, 1.0);
            c.Mix(Bubble(R, f * 2.1, 1.6, 0.02, 0.01), 0.002, 0.15);
        }),

        new("Click", 3, 0.06, (c, v, rng) =>
        {
            // The three layers follow f: at 2200 Hz the body sits at 704 Hz and the noise at 3520
            // Hz.
            double f = new[] { 2200.0, 2500, 1950 }[v];
            c.Mix(Osc.Sine(R, 0.04, f).Shape(R, Env.Perc(0.0005, 0.005)), 0, 0.5);
            c.Mix(Osc.Sine(R, 0.05, f * 0.32).Shape(R, Env.Perc(0.0008, 0.01)), 0, 0.8);
            c.Mix(Noise.White(R, 0.02, rng).Svf(R, f * 1.6, 1.4, Mode.BandPass).Shape(R, Env.Perc(0.0003, 0.003)), 0, 0.4);
            // Rounding off the top keeps the click soft rather than sharp.
            c.Data.OnePoleLp(R, 7000);
        }),

        new("CoinExplosion", 3, 1.0, (c, v, rng) =>
        {
            c.Mix(Noise.Pink(R, 0.3, rng).Svf(R, 700, 0.7, Mode.LowPass).Shape(R, Env.Perc(0.003, 0.04)), 0, 0.7);
            int coins = 30;
            for (int i = 0; i < coins; i++)
            {
                // The power crowds coins towards the start: a draw of 0.5 lands at about 0.25 s
                // rather than 0.36 s. v is not read in this effect, so its variations differ
                // through rng alone.
                double at = 0.72 * Math.Pow(rng.NextDouble(), 1.5);
                double f = rng.Range(2300, 3900);
                Partial[] modes =
                [
                    new(1, 1, rng.Range(0.05, 0.12)), new(1.47 + rng.Range(-0.03, 0.03), 0.6, 0.06),
                    new(2.09, 0.45, 0.04), new(2.71 + rng.Range(-0.05, 0.05), 0.3, 0.03), new(3.4, 0.15, 0.02),
                ];
                // Later coins are quieter: one at 0.72 s keeps about half of its drawn gain.
                double g = rng.Range(0.35, 1.0) * (1 - 0.55 * at / 0.8);
                c.Mix(Osc.Partials(R, 0.7, f, modes, attack: 0.0005), at, 0.35 * g);
                c.Mix(Noise.White(R, 0.01, rng).OnePoleHp(R, 4000).Shape(R, Env.Perc(0.0002, 0.0015)), at, 0.15 * g);
            }
            c.AddReverb(0.2, 0.45, 0.5);
        }),

        new("CustomerComplete", 3, 0.8, (c, v, rng) =>
        {
            var (a, b) = new[] { (79, 84), (81, 86), (77, 84) }[v];
            c.Mix(Chime(R, Hz(a), 0.35, 0.9), 0, 0.75);
            c.Mix(Chime(R, Hz(b), 0.55, 0.9), 0.13, 0.9);
            c.Mix(Osc.Sine(R, 1.5, Hz(b - 12)).Shape(R, Env.Perc(0.004, 0.25)), 0.13, 0.2);
            c.AddReverb(0.22, 0.55, 0.5);
        }),

        new("CustomerCompleteChime", 3, 1.0, (c, v, rng) =>
        {
            double f = new[] { 1320.0, 1480, 1180 }[v];
            c.Mix(Noise.White(R, 0.03, rng).Svf(R, 2600, 1.0, Mode.BandPass).Shape(R, Env.Perc(0.0005, 0.006)), 0, 0.4);
            c.Mix(Osc.Sine(R, 0.1, 380).Shape(R, Env.Perc(0.001, 0.012)), 0, 0.4);
            // Church-bell style partial ratios (hum, prime, tierce, quint, nominal) give the register-bell colour.
            Partial[] bell =
            [
                new(0.5, 0.35, 0.6), new(1, 1, 0.5), new(1.19, 0.35, 0.35), new(1.5, 0.3, 0.3),
                new(2, 0.25, 0.25), new(2.52, 0.1, 0.12), new(3.01, 0.06, 0.08),
            ];
            var strike1 = Osc.Partials(R, 1.3, f, bell, attack: 0.001).OnePoleLp(R, 6000);
            // A factor of 1.26 is about four semitones, a major third above the first strike.
            var strike2 = Osc.Partials(R, 1.3, f * 1.26, bell, attack: 0.001).OnePoleLp(R, 6000);
            c.Mix(strike1, 0.035, 0.5);
            c.Mix(strike2, 0.11, 0.45);
            c.AddReverb(0.2, 0.55, 0.55);
        }),

        new("DailyClaim", 3, 1.0, (c, v, rng) =>
        {
            int root = 60 + new[] { 0, 2, 5 }[v];
            // Offsets in semitones: a major chord spread over two octaves, with 26 adding a ninth
            // on top. The 22 ms steps strum it, so the last note starts at 0.11 s.
            int[] voicing = [0, 7, 12, 16, 19, 26];
            for (int i = 0; i < voicing.Length; i++)
            {
                double at = i * 0.022;
                c.Mix(EPiano(R, root + voicing[i], 0.45, 0.8), at, 0.16);
                c.Mix(Osc.Render(R, 0.8, Sweep.Const(Hz(root + voicing[i])), Wave.Triangle)
                    .Shape(R, Env.Adsr(0.02, 0.2, 0.5, 0.3, 0.4)), at, 0.05);
            }
            Sparkles(c, rng, 8, 0.05, 0.55, root + 24, 0.14);
            c.Mix(Noise.White(R, 0.6, rng).OnePoleHp(R, 7000).Shape(R, Env.Swell(0.15, 0.4)), 0.02, 0.04);
            c.AddReverb(0.3, 0.6, 0.4);
        }),

        new("DinerObjectUpgraded", 3, 1.0, (c, v, rng) =>
        {
            int root = 76 + new[] { 0, 2, -2 }[v];
            // The swell peaks at 0.3 s and is silent by 0.48 s, so the first chimes, at 0.22 and
            // 0.31 s, start around its crest.
            c.Mix(Noise.Pink(R, 0.5, rng).Svf(R, Sweep.Exp(300, 3500, 0.35), 1.4, Mode.BandPass).Shape(R, Env.Swell(0.3, 0.18)), 0, 0.9);
            int[] steps = [0, 4, 7, 12];
            // The test for 3 marks the last step, so it must move if steps changes length.
            for (int i = 0; i < steps.Length; i++)
                c.Mix(Chime(R, Hz(root + steps[i]), i == 3 ? 0.5 : 0.25, 1.1), 0.22 + i * 0.09, i == 3 ? 0.5 : 0.35);
            c.AddReverb(0.28, 0.6, 0.4);
        }),

        new("IceBreak", 3, 0.6, (c, v, rng) =>
        {
            c.Mix(Noise.White(R, 0.06, rng).OnePoleHp(R, 2500).Shape(R, Env.Perc(0.0003, 0.01)), 0, 0.9);
            c.Mix(Noise.White(R, 0.15, rng).Svf(R, 650, 1.1, Mode.BandPass).Shape(R, Env.Perc(0.0005, 0.025)), 0, 0.9);
            int bursts = 7 + rng.Int(4);
            for (int i = 0; i < bursts; i++)
            {
                // The growing factor pushes later bursts later: the first falls within 4 to 88 ms,
                // while the tenth of ten can reach about 207 ms.
                double at = rng.Range(0.01, 0.22) * (0.4 + 0.6 * i / bursts);
                var b = Noise.White(R, 0.08, rng).Svf(R, rng.Range(3000, 7000), 0.9, Mode.HighPass)
                    .Shape(R, Env.Perc(0.0002, rng.Range(0.003, 0.012)));
                c.Mix(b, at, rng.Range(0.3, 0.7) * (1 - 0.5 * i / bursts));
            }
            // Partials skips ratios that land at or above 19845 Hz, so a shard over about 2990 Hz
            // loses its 6.63 partial and one over about 4670 Hz its 4.25 partial too.
            Partial[] shard = [new(1, 1, 0.06), new(2.32, 0.5, 0.04), new(4.25, 0.25, 0.02), new(6.63, 0.1, 0.012)];
            for (int i = 0; i < 8; i++)
            {
                double f = rng.Range(2500, 5800);
                c.Mix(Osc.Partials(R, 0.3, f, shard, attack: 0.0003), rng.Range(0.02, 0.35), rng.Range(0.08, 0.18));
            }
            c.AddReverb(0.15, 0.4, 0.5);
        }),

        new("ItemDrop", 4, 0.2, (c, v, rng) =>
        {
            double p = new[] { 1.0, 1.1, 0.9, 1.2 }[v];
            // The higher the ratio, the shorter the decay, so the knock starts bright and dulls
            // within milliseconds.
            Partial[] wood = [new(1, 1, 0.035), new(2.57, 0.45, 0.018), new(4.1, 0.2, 0.009)];
            c.Mix(Osc.Partials(R, 0.2, 520 * p, wood, attack: 0.0006), 0, 0.7);
            c.Mix(Osc.Sine(R, 0.15, 180 * p).Shape(R, Env.Perc(0.001, 0.028)), 0, 0.5);
            c.Mix(Noise.White(R, 0.02, rng).OnePoleLp(R, 3000).Shape(R, Env.Perc(0.0003, 0.003)), 0, 0.5);
        }),

        new("ItemMerge", 4, 0.45, (c, v, rng) =>
        {
            double b = Hz(72 + new[] { 0, 2, 4, -1 }[v]);
            c.Mix(Osc.Render(R, 0.25, Sweep.Exp(420, 160, 0.03), Wave.Sine).Shape(R, Env.Perc(0.001, 0.03)), 0, 0.8);
            c.Mix(Noise.White(R, 0.06, rng).Svf(R, 1200, 1.0, Mode.BandPass).Shape(R, Env.Perc(0.0005, 0.008)), 0, 0.35);
            var blip = Osc.Render(R, 0.3, Sweep.Exp(b, b * 2, 0.09), Wave.Triangle);
            // Add works in place, and both renders share one sweep and length, so the layers glide
            // together.
            blip.Add(Osc.Render(R, 0.3, Sweep.Exp(b, b * 2, 0.09), Wave.Sine), 0.6);
            // Mixed in at 0.035 s, the 0.09 s glide tops out at 0.125 s, just before the Glock at
            // 0.13 s.
            c.Mix(blip.Svf(R, 4000, 0.7, Mode.LowPass).Shape(R, Env.Adsr(0.005, 0.06, 0.6, 0.1, 0.11)), 0.035, 0.45);
            c.Mix(Glock(R, b * 4, 0.12), 0.13, 0.18);
            c.AddReverb(0.12, 0.4, 0.5);
        }),

        new("SlotReveal", 3, 0.8, (c, v, rng) =>
        {
            double p = new[] { 1.0, 1.15, 0.87 }[v];
            // Both branches meet at 4500 * p when t is 0.3, so the cutoff turns without a jump; by
            // 0.65 s it has fallen to 2475 * p.
            Func<double, double> cutoff = t => t < 0.3 ? 500 * p * Math.Pow(9, t / 0.3) : 4500 * p * Math.Pow(0.55, (t - 0.3) / 0.35);
            c.Mix(Noise.Pink(R, 0.7, rng).Svf(R, cutoff, 0.9, Mode.BandPass).Shape(R, Env.Swell(0.28, 0.36)), 0, 1.0);
            c.Mix(Noise.White(R, 0.7, rng).OnePoleHp(R, 6000).Shape(R, Env.Swell(0.3, 0.3)), 0, 0.1);
            foreach (int m in new[] { 91, 95, 98 })
                c.Mix(Osc.Sine(R, 0.5, Hz(m + new[] { 0, 2, -2 }[v])).Shape(R, Env.Swell(0.1, 0.35)), 0.22, 0.035);
            c.AddReverb(0.2, 0.55, 0.4);
        }),

        new("ItemSpawn", 4, 0.35, (c, v, rng) =>
        {
            double f = new[] { 600.0, 700, 520, 650 }[v];
            // The factors outline a major triad from f, while starts step by 45 ms and gains fall
            // 0.8, 0.65, 0.5.
            double[] rises = [1, 1.25, 1.5];
            for (int i = 0; i < rises.Length; i++)
                c.Mix(Bubble(R, f * rises[i], 2.2, 0.025, 0.018), i * 0.045, 0.8 - 0.15 * i);
            c.AddReverb(0.1, 0.35, 0.5);
        }),

        new("RankUp", 3, 1.0, (c, v, rng) =>
        {
            int root = 67 + new[] { 0, 2, -2 }[v];
            // The root is the fifth of the chord: for variation 0, notes 67, 72 and 76 run up to a
            // held 79 with 76, 72 and 60 under it, a C major fanfare.
            int[] melody = [0, 5, 9];
            for (int i = 0; i < melody.Length; i++) c.Mix(Brass(R, root + melody[i], 0.07, 0.8), i * 0.1, 0.5);
            c.Mix(Brass(R, root + 12, 0.5, 1.0, vibrato: 14), 0.3, 0.55);
            foreach (int s in new[] { 9, 5, -7 }) c.Mix(Brass(R, root + s, 0.5, 0.8), 0.3, 0.35);
            c.AddReverb(0.25, 0.6, 0.45);
        }),

        new("StaffUpgrade", 3, 0.9, (c, v, rng) =>
        {
            int root = 72 + new[] { 0, 3, -2 }[v];
            int[] steps = [0, 2, 4, 7, 9, 12];
            for (int i = 0; i < steps.Length; i++)
            {
                bool last = i == steps.Length - 1;
                c.Mix(Chime(R, Hz(root + steps[i]), last ? 0.5 : 0.22, 1.2), i * 0.055, last ? 0.55 : 0.4);
            }
            // 5 * 0.055 is the start of the sixth chime; it is written out here, so it must change
            // with steps or their spacing.
            c.Mix(Glock(R, Hz(root + 24), 0.3), 5 * 0.055, 0.2);
            c.Mix(Noise.Pink(R, 0.35, rng).Svf(R, Sweep.Exp(800, 5000, 0.3), 1.2, Mode.BandPass).Shape(R, Env.Swell(0.25, 0.1)), 0, 0.25);
            c.AddReverb(0.28, 0.6, 0.4);
        }),

        new("StorageAdd", 3, 0.3, (c, v, rng) =>
        {
            double p = new[] { 1.0, 0.9, 1.1 }[v];
            // The pitch drops within 80 ms, while StorageRemove sweeps upward, which sets the two
            // apart.
            c.Mix(Osc.Render(R, 0.3, Sweep.Exp(240 * p, 85 * p, 0.08), Wave.Sine).Shape(R, Env.Perc(0.002, 0.06)), 0, 1.0);
            c.Mix(Noise.Pink(R, 0.15, rng).Svf(R, 600, 0.7, Mode.LowPass).Shape(R, Env.Perc(0.001, 0.025)), 0, 0.6);
            c.Mix(Osc.Render(R, 0.3, Sweep.Exp(520 * p, 330 * p, 0.06), Wave.Triangle)
                .Svf(R, 1500, 0.7, Mode.LowPass).Shape(R, Env.Perc(0.002, 0.045)), 0, 0.3);
        }),

        new("StorageRemove", 3, 0.35, (c, v, rng) =>
        {
            double p = new[] { 1.0, 1.12, 0.9 }[v];
            var pluck = Osc.Render(R, 0.35, Sweep.Exp(330 * p, 500 * p, 0.05), Wave.Triangle);
            pluck.Add(Osc.Render(R, 0.35, Sweep.Exp(330 * p, 500 * p, 0.05), Wave.Sine), 0.7);
            // The returned array is ignored because both calls change pluck itself; they must run
            // before the Mix below.
            pluck.Svf(R, Sweep.Exp(3500, 700, 0.12), 0.8, Mode.LowPass).Shape(R, Env.Perc(0.002, 0.07));
            c.Mix(pluck, 0, 0.8);
            c.Mix(Noise.White(R, 0.02, rng).Svf(R, 2000, 1.0, Mode.BandPass).Shape(R, Env.Perc(0.0003, 0.004)), 0, 0.3);
        }),
    ];
}
