using System.Diagnostics;
using System.Numerics;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>Runs the built program in a real window under Xvfb, and reads its screenshots.</summary>
internal static class WindowRun
{
    /// <summary>False when there is no xvfb-run here; under CI that fails the test instead, so it is never skipped.</summary>
    public static bool Available()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return true;
        Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "xvfb-run is missing, and the window test must run in CI.");
        return false;
    }

    /// <summary>Runs the program with a data folder under <paramref name="dir"/> and the given arguments.</summary>
    public static (int code, string output) Run(string dir, params string[] args) => Run(dir, null, null, args);

    /// <summary>As <see cref="Run(string, string[])"/>, with another copy of the program and more environment.</summary>
    public static (int code, string output) Run(string dir, string? dll, IDictionary<string, string>? env, params string[] args)
    {
        // The program's own status, kept apart from xvfb-run's: under load xvfb-run now and then fails to remove its
        // temporary folder after the program has ended and exits with 5 instead.
        string status = Path.Combine(dir, $"exit-{Guid.NewGuid():N}.txt");
        using var p = Launch(dir, dll, env, args, status);
        var (code, output) = ProgramRun.Collect(p, 180_000);
        if (code != -1 && File.Exists(status) && int.TryParse(File.ReadAllText(status).Trim(), out int own)) code = own;
        File.Delete(status);
        return (code, output);
    }

    /// <summary>Starts the program as <see cref="Run(string, string[])"/> does and leaves it running (a test may kill it).</summary>
    public static Process Launch(string dir, params string[] args) => Launch(dir, null, null, args, null);

    private static Process Launch(string dir, string? dll, IDictionary<string, string>? env, string[] args, string? statusFile)
    {
        dll ??= Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"{dll} not found.");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24" }) psi.ArgumentList.Add(a);
        if (statusFile != null)
            foreach (var a in new[] { "sh", "-c", "dotnet \"$@\"; s=$?; echo $s > \"$0\"; exit $s", statusFile }) psi.ArgumentList.Add(a);
        else psi.ArgumentList.Add("dotnet");
        foreach (var a in new[] { dll, "--data-dir", Path.Combine(dir, "data") }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>The screenshot's pixel at a point of the 1080 × 1920 reference space.</summary>
    public static SKColor Pixel(SKBitmap shot, Vector2 reference)
    {
        float scale = shot.Width / 1080f;
        return shot.GetPixel((int)(reference.X * scale), (int)(reference.Y * scale));
    }

    /// <summary>Within a small tolerance per channel, for anti-aliasing and blending.</summary>
    public static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 12 && Math.Abs(a.Green - b.Green) <= 12 && Math.Abs(a.Blue - b.Blue) <= 12;
}
