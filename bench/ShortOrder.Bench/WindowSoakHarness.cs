using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Raylib;
using ShortOrder.Bot;

namespace ShortOrder.Bench;

/// <summary>The bot plays in the player's window for a stretch of wall time; the process's resident memory is sampled as it goes.</summary>
/// <remarks>
/// Every frame the bot plays is drawn, and the kitchen is opened and closed in turns, so the board, the diner and every
/// screen the bot visits are rasterised and shown. Prints resident memory (now and peak, from /proc/self/status), the
/// managed heap and the GC's committed bytes each sampled minute. Exits with 1 when the peak reaches the limit.
/// Options: WxH (default 540x960), --minutes M (default 10), --seed S, --limit MiB (default 200).
/// </remarks>
public static class WindowSoakHarness
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

#pragma warning disable SYSLIB1054 // A plain import: the bench has no unsafe code for the generated one.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallocInfo();
#pragma warning restore SYSLIB1054

    public static int Run(string[] args)
    {
        int width = 540, height = 960, seed = 7;
        double minutes = 10, limit = 200;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length) minutes = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--limit" && i + 1 < args.Length) limit = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i].Split('x') is [var w, var h] && int.TryParse(w, out int ww) && int.TryParse(h, out int hh)) { width = ww; height = hh; }
        }
        Log.ConsoleEnabled = false;
        string data = Directory.CreateTempSubdirectory("so-window-soak-").FullName;
        try
        {
            var wall = Stopwatch.StartNew();
            var bot = GameBot.StartInWindow(data, seed, width, height);
            Console.WriteLine($"window-soak {width}x{height}, seed {seed}, {minutes} min: started in {wall.Elapsed.TotalSeconds:F1} s, {Memory()}");
            double next = 60, toggle = 20;
            var kitchen = GameObject.FindObjectOfType<ShortOrder.Screen.KitchenWindow>();
            while (wall.Elapsed.TotalMinutes < minutes && !bot.Stuck)
            {
                bot.Play(GameBot.ActionsPerFrame);
                // A few plain frames between batches, as a player's screen shows them.
                for (int i = 0; i < 3; i++) Application.Tick();
                if (wall.Elapsed.TotalSeconds >= toggle)
                {
                    toggle += 20;
                    kitchen ??= GameObject.FindObjectOfType<ShortOrder.Screen.KitchenWindow>();
                    if (kitchen != null) { if (kitchen.IsShown) kitchen.Hide(); else kitchen.Show(); }
                }
                if (wall.Elapsed.TotalSeconds >= next)
                {
                    next += 60;
                    Console.WriteLine($"  {wall.Elapsed.TotalMinutes,5:F1} min, {bot.Actions,8} actions: {Memory()}");
                }
            }
            var report = bot.Report();
            Console.WriteLine("  " + report.ToString().Replace("\n", "\n  "));
            double peak = Status("VmHWM") / 1024.0;
            Console.WriteLine($"  end: {Memory()}");
            bot.Quit();
            bool ok = peak < limit && !report.Stuck;
            Console.WriteLine(ok ? $"  peak resident {peak:F0} MiB < {limit} MiB: target met" : $"  TARGET MISSED: peak resident {peak:F0} MiB (limit {limit})");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string Memory()
    {
        var gc = GC.GetGCMemoryInfo();
        var rp = Application.Platform as RaylibPlatform;
        int textures = rp?.TextureCount ?? 0;
        var pictures = rp?.PictureCounts ?? default;
        bool skia = File.ReadAllText("/proc/self/maps").Contains("libSkiaSharp", StringComparison.Ordinal);
        var m = MallocInfo();
        return string.Format(CultureInfo.InvariantCulture, "resident {0:F0} MiB (peak {1:F0}), managed heap {2:F0} MiB, GC committed {3:F0} MiB, {4} textures and atlas pages ({9} pictures at {10} sizes, {11} glyph tables), SVG rasteriser {5}; native heap {6:F0} MiB in use, {7:F0} MiB free, {8:F0} MiB in mapped blocks",
            Status("VmRSS") / 1024.0, Status("VmHWM") / 1024.0, GC.GetTotalMemory(false) / 1048576.0, gc.TotalCommittedBytes / 1048576.0, textures, skia ? "loaded" : "not loaded",
            m.Uordblks / 1048576.0, m.Fordblks / 1048576.0, m.Hblkhd / 1048576.0, pictures.Distinct, pictures.Kept, rp?.GlyphTableCount ?? 0);
    }

    /// <summary>A kB figure from /proc/self/status; 0 where there is none.</summary>
    internal static long Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }
}
