using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace EndToEnd.Tests.Packaging;

/// <summary>The native build in the Linux package plays, saves and draws exactly as the JIT build does.</summary>
/// <remarks>It shares the package build with <see cref="LinuxPackageTest"/>: it runs only when SHORTORDER_NATIVE_TEST=1.</remarks>
public partial class NativeBuildTest
{
    public const string Switch = "SHORTORDER_NATIVE_TEST";

    // Long enough for most of the story, orders, staff and many trips away (each a save of everything).
    private static readonly string[] Bot = { "--bot", "20000", "--seed", "7" };

    // The native build is compiled for the x86-64 baseline; the JIT would use AVX where the machine has it, and
    // vectorised float code then rounds a few pixels differently. The JIT runs here on the native build's level.
    private static readonly Dictionary<string, string> BaselineJit = new() { ["DOTNET_EnableAVX"] = "0" };

    // The consent, the splash, the prologue's first lines over the diner: text, pictures and the 3D room.
    private const string Script = "tap @ConsentAccept\nwait 200\ntap @KitchenButton\nwait 40\nscreenshot shot.png\nwait 1\n";

    [Fact]
    public void The_native_build_plays_saves_and_draws_as_the_jit_build()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1") return;
        string native = Path.Combine(LinuxPackage.App, "ShortOrder");
        Assert.False(File.Exists(Path.Combine(LinuxPackage.App, "ShortOrder.dll")), "the package holds a managed ShortOrder.dll: it is not the native build");

        string jitData = LinuxPackage.NewFolder("jit-bot"), nativeData = LinuxPackage.NewFolder("native-bot");
        var (code, jit) = ProgramRun.Run(null, BaselineJit, [.. Bot, "--data-dir", jitData]);
        Assert.True(code == 0, jit);
        (code, var aot) = LinuxPackage.Run(native, LinuxPackage.Clean, null, [.. Bot, "--data-dir", nativeData]);
        Assert.True(code == 0, aot);
        Assert.Equal(BotReport(jit), BotReport(aot));
        var jitSave = SaveWithoutClockTimes(jitData);
        var nativeSave = SaveWithoutClockTimes(nativeData);
        Assert.Equal(jitSave.Keys.Order(StringComparer.Ordinal), nativeSave.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, value) in jitSave) Assert.True(value == nativeSave[key], $"{key} differs:\n{value}\n{nativeSave[key]}");

        if (!WindowRun.Available()) return;
        string jitShot = LinuxPackage.NewFolder("jit-shot"), nativeShot = LinuxPackage.NewFolder("native-shot");
        File.WriteAllText(Path.Combine(jitShot, "script.txt"), Script);
        File.WriteAllText(Path.Combine(nativeShot, "script.txt"), Script);
        foreach (var (folder, program, env) in new[] { (jitShot, new[] { "dotnet", ProgramRun.Dll }, BaselineJit), (nativeShot, new[] { native }, null) })
        {
            (code, var output) = LinuxPackage.Run("xvfb-run", folder, env, ["-a", "-s", "-screen 0 1080x1920x24", .. program,
                "--data-dir", Path.Combine(folder, "data"), "--seed", "7", "--script", "script.txt", "--frames", "400"]);
            Assert.True(code == 0, output);
        }
        using var a = SKBitmap.Decode(Path.Combine(jitShot, "shot.png"));
        using var b = SKBitmap.Decode(Path.Combine(nativeShot, "shot.png"));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) differing++;
        Assert.True(differing == 0, $"{differing} pixels of the screenshot differ");
    }

    /// <summary>What the bot printed, less the log lines, its speed and the folder.</summary>
    internal static List<string> BotReport(string output) => output.Split('\n')
        .Where(l => !LogLine().IsMatch(l) && !l.StartsWith("The game is saved in", StringComparison.Ordinal))
        .Select(l => Speed().Replace(l.TrimEnd('\r'), ""))
        .ToList();

    /// <summary>Every stored value as text; date-times (read from the wall clock at the start) masked.</summary>
    private static Dictionary<string, string> SaveWithoutClockTimes(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var section in doc.RootElement.EnumerateObject())
            foreach (var v in section.Value.EnumerateObject())
                values[section.Name + "/" + v.Name] = DateTimeValue().Replace(v.Value.ValueKind == JsonValueKind.String ? v.Value.GetString()! : v.Value.GetRawText(), "{date}");
        return values;
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d")]
    private static partial Regex LogLine();

    [GeneratedRegex(@"^\d+ actions in [0-9.]+ s: \d+ actions per second; |; [0-9.]+ s from the process's start: \d+ actions per second$")]
    private static partial Regex Speed();

    [GeneratedRegex(@"\{""year"":\d+,""month"":\d+,""day"":\d+,""hour"":\d+,""minute"":\d+,""second"":\d+\}")]
    private static partial Regex DateTimeValue();
}
