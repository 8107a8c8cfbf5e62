/*
 * Writes one WAV per effect variation and one music file, and returns 0 only if the checks on them
 * pass. Each effect is rendered, high-passed, trimmed, capped in length, brought towards a common
 * loudness by Normalise, faded and written. Measure reads the files back, so the checks see what
 * was stored. Failures are gathered in a list and reported at the end, so one that misses a limit
 * does not stop the rest from being made.
 */
using System.Globalization;
using ShortOrder.Synth;
using ShortOrder.Synth.Dsp;

// Renders every effect and the music loop into the given folder, then re-reads the files to check them.
string outDir = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(outDir);
Directory.CreateDirectory(Path.Combine(outDir, "music"));

const double TargetLufs = -18.0;
// Sits 0.2 dB under the -1.0 limit that the finished files are checked against.
const double CeilingDb = -1.2;
// Beyond this much gain reduction a clip would audibly squash, so it is left quieter instead.
const double MaxLimitDb = 4.0;

var failures = new List<string>();
var rows = new List<(string File, double Sec, double Peak, double Rms, double Lufs, double Dc)>();

foreach (var fx in Effects.All)
{
    for (int v = 0; v < fx.Variations; v++)
    {
        var canvas = new Canvas(Effects.Rate, 0.05);
        fx.Render(canvas, v, Rng.For(fx.Name, v));
        // High-passing comes before trimming, so that a steady offset does not hold the tail above
        // the threshold.
        var x = Process.TrimTail(canvas.Data.OnePoleHp(Effects.Rate, 20), -50, rate: Effects.Rate);
        double fadeOut = 0.008;
        int cap = (int)(fx.MaxSeconds * Effects.Rate);
        if (x.Length > cap)
        {
            x = x[..cap];
            // A cut clip has lost its natural ending, so it fades over a fifth of its length, up
            // to 0.15 s: a 0.5 s limit gives 0.1 s.
            fadeOut = Math.Min(0.15, 0.2 * fx.MaxSeconds);
        }
        x = Normalise(x, Effects.Rate);
        Process.Fade(x, Effects.Rate, 0.002, fadeOut);
        string path = Path.Combine(outDir, $"{fx.Name}_{v + 1}.wav");
        Wav.Write(path, x, Effects.Rate);
        rows.Add(Measure(path));
    }
}

Console.WriteLine($"{"clip",-28} {"sec",6} {"peak dB",8} {"RMS dB",8} {"~LUFS",7} {"DC",9}");
foreach (var r in rows)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.File,-28} {r.Sec,6:0.000} {r.Peak,8:0.00} {r.Rms,8:0.00} {r.Lufs,7:0.00} {r.Dc,9:0.00000}"));
double loMin = rows.Min(r => r.Lufs), loMax = rows.Max(r => r.Lufs);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"effects ~LUFS range {loMin:0.00} .. {loMax:0.00} (spread {loMax - loMin:0.00} dB)"));

foreach (var r in rows)
{
    if (r.Peak > -1.0) failures.Add($"{r.File}: peak {r.Peak:0.00} dBFS above -1");
    if (Math.Abs(r.Lufs - TargetLufs) > 3.0) failures.Add($"{r.File}: loudness {r.Lufs:0.00} more than 3 dB from target");
    if (r.Sec > 1.0) failures.Add($"{r.File}: {r.Sec:0.00} s is too long for an effect");
}

// Music: normalise on the loop itself, through the looped limiter so the seam is untouched.
var music = Music.Render();
double musicGain = Process.FromDb(-20.0 - Loudness.Lufs(music, Music.Rate));
for (int i = 0; i < music.Length; i++) music[i] *= musicGain;
music = Process.Looped(music, x => Process.Limit(x, Music.Rate, Process.FromDb(-1.5)));
string musicPath = Path.Combine(outDir, "music", "DinerLoop.wav");
Wav.Write(musicPath, music, Music.Rate);

var (m, rate) = Wav.Read(musicPath);
// Index 0 has no earlier sample and stays zero, which is why the statistics skip it.
var steps = new double[m.Length];
for (int i = 1; i < m.Length; i++) steps[i] = Math.Abs(m[i] - m[i - 1]);
// The step playback takes when it wraps from the last sample to the first. It passes if it is no
// larger than the loop's own 99th-percentile step.
double seam = Math.Abs(m[0] - m[^1]);
var sorted = steps.Skip(1).Order().ToArray();
double p50 = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)], max = sorted[^1];
// Compare the seam with the steps right around it, and with the loop's own step statistics.
double local = steps.Skip(1).Take(200).Concat(steps.Skip(m.Length - 200)).Average();
var mr = Measure(musicPath);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"\nmusic {Path.GetFileName(musicPath)}: {m.Length} samples @ {rate} Hz = {m.Length / (double)rate:0.000} s, peak {mr.Peak:0.00} dB, RMS {mr.Rms:0.00} dB, ~LUFS {mr.Lufs:0.00}, DC {mr.Dc:0.00000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"seam |x[0]-x[N-1]| = {seam * 32768:0} LSB; sample steps: median {p50 * 32768:0}, 99th pct {p99 * 32768:0}, max {max * 32768:0}, mean near seam {local * 32768:0} LSB"));
if (seam > p99) failures.Add($"music seam step {seam * 32768:0} LSB exceeds the 99th percentile step {p99 * 32768:0}");
if (mr.Peak > -1.0) failures.Add($"music peak {mr.Peak:0.00} dBFS above -1");

foreach (var f in failures) Console.Error.WriteLine("FAIL " + f);
return failures.Count == 0 ? 0 : 1;

// Searches for the gain that reaches the target loudness after limiting. Limiting takes loudness
// away, so each pass adds the remaining error to the gain: a result of -18.5 raises it by 0.5 dB.
static double[] Normalise(double[] x, int rate)
{
    double gain = Process.FromDb(TargetLufs - Loudness.Lufs(x, rate));
    double ceiling = Process.FromDb(CeilingDb);
    // Lets the raised peak pass the ceiling by at most 4 dB. A clip peaking at -6 dB can gain no
    // more than -1.2 + 6 + 4 = 8.8 dB.
    double maxGain = ceiling / Process.Peak(x) * Process.FromDb(MaxLimitDb);
    double[] y = x;
    for (int iter = 0; iter < 6; iter++)
    {
        gain = Math.Min(gain, maxGain);
        // Starts from x on each pass, so limiting does not pile up.
        y = Process.Limit(x.Select(s => s * gain).ToArray(), rate, ceiling);
        double err = TargetLufs - Loudness.Lufs(y, rate);
        if (Math.Abs(err) < 0.05 || gain >= maxGain) break;
        gain *= Process.FromDb(err);
    }
    return y;
}

static (string File, double Sec, double Peak, double Rms, double Lufs, double Dc) Measure(string path)
{
    var (s, rate) = Wav.Read(path);
    return (Path.GetFileName(path), s.Length / (double)rate, Process.Db(Process.Peak(s)), Process.Db(Process.Rms(s)),
        Loudness.Lufs(s, rate), s.Average());
}
