/*
 * Renders an 80-second, 32-bar loop as one array of samples. Form turns the chord symbols and
 * melody strings into per-bar arrays, and Render lays melody, chords, bass and drums on four
 * looping canvases of equal length. The parts place their notes through Time, which gives them one
 * swing feel, and draw from one random generator in a fixed order. The canvases are then balanced
 * into a dry mix and a reverb send, joined and filtered.
 */
using ShortOrder.Synth.Dsp;
using static ShortOrder.Synth.Voices;

namespace ShortOrder.Synth;

/// <summary>A relaxed swing tune in F: vibes melody over electric-piano comping, walking bass and brushes.</summary>
public static class Music
{
    public const int Rate = 32000;

    // 96 BPM makes a beat exactly 20000 samples, so bar lines and the loop length land on whole samples.
    private const double Beat = 60.0 / 96;
    /// <summary>
    /// Form has to return exactly this many bars, four sections of eight. A larger value makes
    /// Render index past the melody; a smaller one leaves Comp and WalkBass writing bars beyond the
    /// loop.
    /// </summary>
    private const int Bars = 32;
    public const double Seconds = Bars * 4 * Beat;

    /// <summary>
    /// One string per bar, paired by position with the melody arrays. A space, as in "Gm7 C7",
    /// splits the bar between two chords.
    /// </summary>
    private static readonly string[] SectionA = ["Fmaj7", "Dm7", "Gm7", "C7", "Am7", "D7", "Gm7", "C7"];
    private static readonly string[] SectionB = ["Bbmaj7", "Eb9", "Am7", "D7", "Gm7", "C7", "Fmaj7", "Gm7 C7"];

    // Per bar: "beat:note:beats", beats counted from 0 in straight eighths; swing is applied later.
    private static readonly string[] MelodyA =
    [
        "0.5:A4:.5 1:C5:1 2:E5:1.5 3.5:D5:.5",
        "0:C5:1.5 1.5:A4:.5 2:F4:1.5 3.5:A4:.5",
        "0:Bb4:1 1:D5:1 2:F5:1 3:E5:.5 3.5:D5:.5",
        "0:E5:2 2:C5:1.5",
        "0.5:E5:.5 1:G5:1 2:E5:.5 2.5:C5:1.5",
        "0:F#5:1 1:E5:.5 1.5:D5:.5 2:C5:1 3:A4:1",
        "0:Bb4:1.5 1.5:D5:.5 2:G5:1 3:F5:.5 3.5:D5:.5",
        "0:E5:1 1:D5:.5 1.5:C5:.5 2:Bb4:2",
    ];

    private static readonly string[] MelodyA2Ending =
    [
        "0:D5:1 1:C5:.5 1.5:Bb4:.5 2:A4:1 3:G4:1",
        "0:G4:.5 0.5:Bb4:.5 1:C5:.5 1.5:E5:.5 2:G5:2",
    ];

    private static readonly string[] MelodyB =
    [
        "0:D5:1.5 1.5:F5:.5 2:A5:2",
        "0:G5:1.5 1.5:F5:.5 2:Db5:1 3:Bb4:1",
        "0:C5:1.5 1.5:E5:.5 2:G5:1 3:E5:1",
        "0:F#5:2 3:D5:.5 3.5:E5:.5",
        "0:F5:1.5 1.5:D5:.5 2:Bb4:1 3:D5:1",
        "0:E5:1 1:G5:1 2:Bb5:2",
        "0:A5:1.5 1.5:G5:.5 2:E5:1 3:C5:1",
        "0:D5:1.5",
    ];

    /// <summary>
    /// Root is a pitch class from 0 to 11. Tones run root, third, fifth, seventh, and WalkBass
    /// picks them by index, so the order matters. Voicing holds semitone offsets from the root,
    /// which may go below it.
    /// </summary>
    private sealed record Chord(int Root, int[] Tones, int[] Voicing);

    private static Chord ParseChord(string symbol)
    {
        int len = symbol.Length > 1 && (symbol[1] == 'b' || symbol[1] == '#') ? 2 : 1;
        int root = PitchClass(symbol[..len]);
        return symbol[len..] switch
        {
            "maj7" => new Chord(root, [0, 4, 7, 11], [4, 7, 11, 14]),
            "m7" => new Chord(root, [0, 3, 7, 10], [3, 7, 10, 14]),
            // Rootless b7-9-3-13: the bass carries the root.
            "7" or "9" => new Chord(root, [0, 4, 7, 10], [-2, 2, 4, 9]),
            _ => throw new ArgumentException($"unknown chord {symbol}"),
        };
    }

    private static int PitchClass(string name)
    {
        // Each letter sits at its own semitone number, with spaces for the black keys: C is 0, F
        // is 5, B is 11. Adding 12 before the remainder keeps a flattened C from going negative.
        int pc = "C D EF G A B".IndexOf(name[0]);
        if (name.Length > 1) pc += name[1] == '#' ? 1 : -1;
        return (pc + 12) % 12;
    }

    private static int Midi(string note)
    {
        int len = note.Length > 2 && (note[1] == 'b' || note[1] == '#') ? 2 : 1;
        // C4 is 60, so "Bb4" gives 10 + 12 * 5 = 70.
        return PitchClass(note[..len]) + 12 * (int.Parse(note[len..]) + 1);
    }

    /// <summary>Swung eighths: the off-beat lands two thirds of the way through the beat.</summary>
    private static double Time(int bar, double beat)
    {
        double whole = Math.Floor(beat), frac = beat - whole;
        // Stretches the first half of the beat over two thirds and squeezes the second half into
        // the rest: 0.25 becomes 0.333, 0.5 becomes 0.667 and 0.75 becomes 0.833. Whole beats stay
        // put, and a beat of 4 or more runs on into the next bar.
        double swung = frac < 0.5 ? frac * 4 / 3 : 2.0 / 3 + (frac - 0.5) * 2 / 3;
        return (bar * 4 + whole + swung) * Beat;
    }

    /// <summary>Chords and melody for every bar of the A A' B A form.</summary>
    private static (Chord[][] Chords, string[] Melody) Form()
    {
        var chords = new List<Chord[]>();
        var melody = new List<string>();
        string[] a2 = [.. MelodyA[..6], .. MelodyA2Ending];
        foreach (var (harmony, tune) in new[] { (SectionA, MelodyA), (SectionA, a2), (SectionB, MelodyB), (SectionA, MelodyA) })
        {
            chords.AddRange(harmony.Select(bar => bar.Split(' ').Select(ParseChord).ToArray()));
            melody.AddRange(tune);
        }
        return ([.. chords], [.. melody]);
    }

    public static double[] Render()
    {
        var (chords, melody) = Form();
        // One generator with a fixed seed serves melody, chords, bass and drums in turn, so adding
        // or reordering a draw can alter whatever is rendered after it.
        var rng = new Rng(0xD1E5);
        var vibe = new Canvas(Rate, Seconds, loop: true);
        var keys = new Canvas(Rate, Seconds, loop: true);
        var bass = new Canvas(Rate, Seconds, loop: true);
        var drums = new Canvas(Rate, Seconds, loop: true);

        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (string ev in melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = ev.Split(':');
                double beat = double.Parse(parts[0]), len = double.Parse(parts[2]);
                double at = Time(bar, beat) + rng.Range(-0.006, 0.006);
                // Both ends are swung before subtracting, so an eighth on the beat spans 0.417 s
                // and one off it 0.208 s. Taking off 0.04 s leaves a gap before the next note.
                double hold = Time(bar, beat + len) - Time(bar, beat) - 0.04;
                vibe.Mix(Vibe(Rate, Midi(parts[1]), hold, rng.Range(0.75, 0.95)), at);
            }
        }

        Comp(keys, chords, rng);
        WalkBass(bass, chords, rng);
        Brushes(drums, rng);

        // LFO rates are whole cycles per loop so tremolo phase also lines up at the seam.
        Tremolo(keys.Data, 4.0, 0.12);
        // Over 80 seconds this makes 416 cycles; 5.21 Hz would make 416.8 and leave a level jump
        // at the loop point. Both tremolos must run before the loop below, which reads the data
        // for the dry mix and the send.
        Tremolo(vibe.Data, 5.2, 0.18);

        int n = keys.Length;
        var mix = new double[n];
        var send = new double[n];
        for (int i = 0; i < n; i++)
        {
            mix[i] = bass.Data[i] * 0.9 + keys.Data[i] * 0.45 + vibe.Data[i] * 0.42 + drums.Data[i] * 0.3;
            send[i] = keys.Data[i] * 0.5 + vibe.Data[i] * 0.8 + drums.Data[i] * 0.3 + bass.Data[i] * 0.05;
        }
        var wet = Process.Looped(send, x => Reverb.Render(x, Rate, 0.75, 0.5, 0));
        mix.Add(wet, 0.35);
        mix = Process.Looped(mix, x => x.OnePoleLp(Rate, 9000).OnePoleHp(Rate, 25));
        return mix;
    }

    private static void Tremolo(double[] x, double hz, double depth)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= 1 - depth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * hz * i / Rate));
    }

    /// <summary>
    /// Tries three octaves and keeps the one whose average note is closest to the centre, so
    /// successive chords stay in one register. For Fmaj7 and centre 62 the averages are 50, 62 and
    /// 74, which gives 57, 60, 64, 67.
    /// </summary>
    private static int[] Voice(Chord chord, double centre)
    {
        var best = Array.Empty<int>();
        double bestDist = double.MaxValue;
        for (int octave = 3; octave <= 5; octave++)
        {
            var notes = chord.Voicing.Select(v => 12 * octave + chord.Root + v).ToArray();
            double d = Math.Abs(notes.Average() - centre);
            if (d < bestDist)
            {
                bestDist = d;
                best = notes;
            }
        }
        return best;
    }

    /// <summary>
    /// Start and length in beats, before swing. Each hit ends before the next one and before beat
    /// 4, so its hold never runs into the next bar's chord.
    /// </summary>
    private static readonly (double Beat, double Len)[][] CompPatterns =
    [
        [(0, 1.4), (2.5, 1.2)],
        [(0, 0.9), (1.5, 0.4), (3, 0.9)],
        [(0.5, 1.2), (2, 1.6)],
        [(0, 2.5), (3.5, 0.4)],
    ];

    private static void Comp(Canvas keys, Chord[][] chords, Rng rng)
    {
        for (int bar = 0; bar < chords.Length; bar++)
        {
            // A bar with one chord draws a random pattern; a bar with two gives each chord a fixed
            // hit in its own half.
            var hits = chords[bar].Length == 1
                ? CompPatterns[rng.Int(CompPatterns.Length)].Select(h => (h.Beat, h.Len, Chord: chords[bar][0]))
                : [(0.0, 1.5, chords[bar][0]), (2.0, 1.5, chords[bar][1])];
            foreach (var (beat, len, chord) in hits)
            {
                double at = Time(bar, beat);
                double hold = Time(bar, beat + len) - at;
                var notes = Voice(chord, 62);
                for (int k = 0; k < notes.Length; k++)
                {
                    // A slight low-to-high roll, as a relaxed player would.
                    double roll = k * 0.006 + rng.Range(0, 0.004);
                    keys.Mix(EPiano(Rate, notes[k], hold, rng.Range(0.55, 0.75)), at + roll, 0.3);
                }
            }
        }
    }

    /// <summary>
    /// Returns the note of this pitch class in lo..hi closest to near; on a tie the lower one wins,
    /// because the test is strict. The range must span at least twelve notes, or a missing pitch
    /// class returns -1000.
    /// </summary>
    private static int Nearest(int pitchClass, int near, int lo, int hi)
    {
        int best = -1000;
        for (int m = lo; m <= hi; m++)
            if (m % 12 == pitchClass && Math.Abs(m - near) < Math.Abs(best - near)) best = m;
        return best;
    }

    /// <summary>
    /// Each bar starts on its root, passes through two chord notes and ends a half step from the
    /// next bar's root. That last note becomes prev, so the next root is found right beside it. The
    /// last bar looks ahead to the first chord, which leads the line back into the loop.
    /// </summary>
    private static void WalkBass(Canvas bass, Chord[][] chords, Rng rng)
    {
        const int lo = 31, hi = 48;
        int prev = 41;
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var now = chords[bar];
            var next = chords[(bar + 1) % chords.Length][0];
            var line = new int[4];
            line[0] = Nearest(now[0].Root, prev, lo, hi);
            if (now.Length == 1)
            {
                int tone = now[0].Tones[1 + rng.Int(2)];
                line[1] = Nearest((now[0].Root + tone) % 12, line[0] + (rng.Int(2) == 0 ? 3 : -3), lo, hi);
                line[2] = Nearest((now[0].Root + now[0].Tones[rng.Int(2) == 0 ? 2 : 3]) % 12, line[1], lo, hi);
            }
            else
            {
                line[1] = Nearest((now[0].Root + now[0].Tones[2]) % 12, line[0], lo, hi);
                line[2] = Nearest(now[1].Root, line[1], lo, hi);
            }
            int target = Nearest(next.Root, line[2], lo, hi);
            line[3] = target + (rng.Int(2) == 0 ? 1 : -1);
            // When the half step leaves the range, the target is approached from the other side:
            // 48 + 1 becomes 47, and 31 - 1 becomes 32.
            if (line[3] > hi || line[3] < lo) line[3] = target + (line[3] > hi ? -1 : 1);
            for (int beat = 0; beat < 4; beat++)
            {
                double at = Time(bar, beat) + rng.Range(-0.004, 0.004);
                double vel = (beat % 2 == 0 ? 0.95 : 0.8) * rng.Range(0.9, 1.0);
                bass.Mix(Bass(Rate, line[beat], Beat * 0.85, vel, rng), at);
            }
            prev = line[3];
        }
    }

    private static void Brushes(Canvas drums, Rng rng)
    {
        double[] ride = [0, 1, 1.5, 2, 3, 3.5];
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (double b in ride)
            {
                bool accent = b == 1 || b == 3;
                var tap = Noise.White(Rate, 0.3, rng).Svf(Rate, 7000, 0.7, Mode.HighPass).Shape(Rate, Env.Perc(0.001, accent ? 0.045 : 0.03));
                drums.Mix(tap, Time(bar, b) + rng.Range(-0.004, 0.004), (accent ? 0.45 : 0.28) * rng.Range(0.8, 1.0));
            }
            foreach (int b in new[] { 1, 3 })
            {
                var slap = Noise.Pink(Rate, 0.5, rng).Svf(Rate, 2500, 0.6, Mode.BandPass).Shape(Rate, Env.Perc(0.004, 0.08));
                drums.Mix(slap, Time(bar, b), 0.55 * rng.Range(0.85, 1.0));
            }
            // The brush circling the drum head: a slow swish every two beats.
            for (int half = 0; half < 2; half++)
            {
                // The two swell times, 1.1 and 0.9 beats, add up to the two beats of noise, so
                // each swish fills its half bar.
                var swish = Noise.Pink(Rate, 2 * Beat, rng).Svf(Rate, 3200, 0.5, Mode.BandPass).Shape(Rate, Env.Swell(Beat * 1.1, Beat * 0.9));
                drums.Mix(swish, Time(bar, half * 2), 0.12);
            }
            foreach (int b in new[] { 0, 2 })
            {
                var kick = Osc.Render(Rate, 0.8, Sweep.Exp(90, 52, 0.06), Wave.Sine).Shape(Rate, Env.Perc(0.004, 0.14));
                drums.Mix(kick, Time(bar, b), 0.5);
            }
        }
    }
}
