using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ShortOrder.Bench;

/// <summary>The player's builds play a scripted session in a real window while their resident memory is watched from
/// outside; a bare raylib program drawing a frame of the same kind is the floor they are compared with.</summary>
/// <remarks>
/// The play is a script of a player's pace fed to the unchanged program (`--script`): on the diner, a pan, a zoom and a
/// feature screen opened and closed; in the kitchen, generators tapped, items dragged onto each other (a merge where
/// they match), the order cards' serve places tapped and the boosts panel opened; a round a minute. Every target is a place on the screen, not a name, so
/// the script never stops on a button that is not there. Scripted frames step 1/60 s, so M minutes are M × 3,600
/// frames, however long llvmpipe takes to draw them (the wall time is printed). The player is a returning one (terms
/// accepted, past the tutorial) on a fresh picture cache. Runs go one at a time, in rotating order, each in a fresh
/// folder; resident memory is read from /proc/PID/status every half second and grouped by mapping from smaps once a
/// minute. Needs a display (run it under xvfb-run -s "-screen 0 1080x1920x24"). Exits 1 when the native build's
/// median peak reaches the limit.
/// Options: WxH (default 540x960), --minutes M (10), --rounds N (1), --seed S (7), --limit MiB (200),
/// --native EXE, --jit DLL, --bare EXE (built when not given), --only native,jit,bare, --script-out FILE.
/// </remarks>
public static class PlayerSoakHarness
{
    private sealed record Program(string Name, string[] Command, bool Game);

    public static int Run(string[] args)
    {
        int width = 540, height = 960, seed = 7, rounds = 1;
        double minutes = 10, limit = 200;
        string? native = null, jit = null, bare = null, scriptOut = null;
        var only = new HashSet<string> { "native", "jit", "bare" };
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => args[++i];
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--limit": limit = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--native": native = Path.GetFullPath(Next()); break;
                case "--jit": jit = Path.GetFullPath(Next()); break;
                case "--bare": bare = Path.GetFullPath(Next()); break;
                case "--only": only = new HashSet<string>(Next().Split(',')); break;
                case "--script-out": scriptOut = Next(); break;
                default:
                    if (args[i].Split('x') is [var w, var h] && int.TryParse(w, out int ww) && int.TryParse(h, out int hh)) { width = ww; height = hh; }
                    else { Console.Error.WriteLine($"player-soak: unknown argument {args[i]}"); return 2; }
                    break;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("player-soak needs a display: run it under xvfb-run -a -s \"-screen 0 1080x1920x24\".");
            return 2;
        }
        string work = Directory.CreateTempSubdirectory("so-player-soak-").FullName;
        try
        {
            int frames = (int)Math.Round(minutes * 3600);
            string script = Path.Combine(work, "play.txt");
            File.WriteAllText(script, PlayScript(frames, seed));
            if (scriptOut != null) File.Copy(script, scriptOut, overwrite: true);
            var programs = new List<Program>();
            string size = $"{width}x{height}";
            if (only.Contains("native"))
            {
                native ??= PublishNative(RepoRoot(), work);
                programs.Add(new Program("native", [native, "--window", size, "--seed", Num(seed), "--accept-terms", "--skip-intro", "--script", script], true));
            }
            if (only.Contains("jit"))
            {
                jit ??= BuildJit(RepoRoot());
                programs.Add(new Program("jit", ["dotnet", jit, "--window", size, "--seed", Num(seed), "--accept-terms", "--skip-intro", "--script", script], true));
            }
            if (only.Contains("bare"))
            {
                bare ??= PublishBare(RepoRoot(), work);
                // The diner's frame as window-frame and diner-frame count it: its quads, glyphs and meshes.
                programs.Add(new Program("bare", [bare, size, "--quads", "1256", "--glyphs", "133", "--meshes", "62", "--vertices", "69564",
                    "--frames", Num(Math.Min(frames, 3600)), "--warmup", "0"], false));
            }
            Console.WriteLine($"player-soak {size}, seed {seed}: {minutes} min of play ({frames} frames at 1/60 s), {rounds} round(s), order rotating; load {Load()}");
            var peaks = programs.ToDictionary(p => p.Name, _ => new List<double>());
            for (int r = 0; r < rounds; r++)
            {
                for (int k = 0; k < programs.Count; k++)
                {
                    var p = programs[(k + r) % programs.Count];
                    double? peak = Play(p, work, r);
                    if (peak == null) return 1;
                    peaks[p.Name].Add(peak.Value);
                }
            }
            Console.WriteLine($"peak resident memory, median of {rounds} (load {Load()}):");
            double bareMedian = peaks.TryGetValue("bare", out var b) && b.Count > 0 ? Median(b) : 0;
            foreach (var (name, list) in peaks)
            {
                double m = Median(list);
                string ratio = bareMedian > 0 && name != "bare" ? $", {m / bareMedian:F2}× the bare program, {m - bareMedian:F0} MiB above it" : "";
                Console.WriteLine($"  {name,-6} {m,5:F0} MiB (runs: {string.Join(", ", list.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))}){ratio}");
            }
            if (!peaks.TryGetValue("native", out var n) || n.Count == 0) return 0;
            bool ok = Median(n) < limit;
            Console.WriteLine(ok ? $"  native peak {Median(n):F0} MiB < {limit} MiB: target met" : $"  TARGET MISSED: native peak {Median(n):F0} MiB (limit {limit})");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs one program to its end; its peak resident MiB, or null when it failed.</summary>
    private static double? Play(Program program, string work, int round)
    {
        string data = Path.Combine(work, $"{program.Name}-{round}-data");
        var psi = new ProcessStartInfo(program.Command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in program.Command.Skip(1)) psi.ArgumentList.Add(a);
        if (program.Game) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(data); }
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(work, $"{program.Name}-{round}-cache");
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0, nextMinute = 60;
        string last = "";
        Console.WriteLine($"{program.Name}, round {round + 1}:");
        while (!p.WaitForExit(500))
        {
            peak = Math.Max(peak, Status(p.Id, "VmHWM") / 1024.0);
            if (wall.Elapsed.TotalSeconds < nextMinute) continue;
            nextMinute += 60;
            last = Breakdown(p.Id);
            Console.WriteLine($"  {wall.Elapsed.TotalMinutes,5:F1} min: resident {Status(p.Id, "VmRSS") / 1024.0:F0} MiB, peak {peak:F0}; {last}");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"  FAILED: exit code {p.ExitCode} after {wall.Elapsed.TotalSeconds:F0} s");
            lock (output) Console.WriteLine(string.Join('\n', output.ToString().Split('\n').Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(20)));
            return null;
        }
        Console.WriteLine($"  done in {wall.Elapsed.TotalMinutes:F1} min wall: peak resident {peak:F0} MiB");
        return peak;
    }

    /// <summary>A session at a player's pace: a round a minute of diner and kitchen, from a fixed random source.</summary>
    internal static string PlayScript(int frames, int seed)
    {
        var random = new Random(seed);
        var sb = new StringBuilder();
        int used = 0;
        void Line(string text, int wait)
        {
            sb.Append(text).Append('\n');
            if (wait > 0) sb.Append("wait ").Append(wait).Append('\n');
            used += wait + (text.StartsWith("tap", StringComparison.Ordinal) ? 2 : 0) + (text.StartsWith("drag", StringComparison.Ordinal) ? 22 : 0);
        }
        // The reference column is 1080 × 1920; the board's cells are 124 units apart from (170, 706).
        static string Cell(int column, int row) => $"{170 + 124 * column},{706 + 124 * row}";
        string[] generators = [Cell(2, 2), Cell(2, 4), Cell(4, 4)];
        // The home row's daily, tasks and shop buttons with their pop-ups' close buttons, and the kitchen header's boosts.
        string[] homeScreens = ["490,1600", "590,1600", "690,1600"];
        string[] homeCloses = ["890,580", "890,252", "890,292"];
        const string Kitchen = "540,1804", Diner = "80,80", Boosts = "800,80", BoostsClose = "890,484";
        string[] serve = ["320,560", "540,560", "760,560"];
        sb.Append("# A player's session: a round a minute of diner and kitchen.\n");
        Line("# the splash", 200);
        for (int round = 0; used < frames - 400; round++)
        {
            Line($"drag 540,1000 {640 + random.Next(-80, 80)},{1100 + random.Next(-80, 80)} 20", 40);
            Line("wheel 1 540,1000", 60);
            Line("wheel -1 540,1000", 60);
            Line($"tap {homeScreens[round % homeScreens.Length]}", 120);
            Line($"tap {homeCloses[round % homeScreens.Length]}", 60);
            Line($"tap {Kitchen}", 40);
            for (int step = 0; step < 24 && used < frames - 400; step++)
            {
                Line($"tap {generators[random.Next(generators.Length)]}", 25);
                Line($"tap {generators[random.Next(generators.Length)]}", 25);
                Line($"drag {Cell(random.Next(1, 6), random.Next(1, 8))} {Cell(random.Next(1, 6), random.Next(1, 8))} 20", 30);
                Line($"tap {serve[random.Next(serve.Length)]}", 20);
            }
            if (round % 3 == 2)
            {
                Line($"tap {Boosts}", 90);
                Line($"tap {BoostsClose}", 40);
            }
            Line($"tap {Diner}", 60);
        }
        Line("# the end of the session", Math.Max(1, frames - used));
        sb.Append("quit\n");
        return sb.ToString();
    }

    /// <summary>Resident memory grouped by what holds it: libraries by name, the C heap, the runtime's reserved range and other anonymous memory.</summary>
    private static string Breakdown(int pid)
    {
        var groups = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            string name = "";
            long size = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (IsMappingLine(line))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    var range = parts[0].Split('-');
                    size = Convert.ToInt64(range[1], 16) - Convert.ToInt64(range[0], 16);
                    string path = parts.Length >= 6 ? parts[5].Trim() : "";
                    name = Group(path, size);
                    continue;
                }
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    groups[name] = groups.GetValueOrDefault(name) + kb;
                }
            }
        }
        catch (IOException) { return "(smaps unreadable)"; }
        return string.Join(", ", groups.Where(g => g.Value >= 1024).OrderByDescending(g => g.Value)
            .Select(g => $"{g.Key} {g.Value / 1024.0:F0}"));
    }

    private static readonly System.Buffers.SearchValues<char> MappingChars = System.Buffers.SearchValues.Create("0123456789abcdef-");

    // A mapping's line starts "start-end perms …" in lower-case hex; its fields ("Rss:", "Anonymous:") never do.
    private static bool IsMappingLine(string line)
    {
        int space = line.IndexOf(' ');
        return space > 2 && line.IndexOf('-') is int dash && dash > 0 && dash < space
            && !line.AsSpan(0, space).ContainsAnyExcept(MappingChars);
    }

    private static string Group(string path, long size)
    {
        if (path == "[heap]") return "C heap";
        if (path.StartsWith('[')) return path;
        if (path.Length == 0) return size >= 1L << 30 ? "runtime's reserved range" : "anonymous";
        string file = Path.GetFileName(path);
        if (file.StartsWith("libLLVM", StringComparison.Ordinal)) return "libLLVM";
        if (file.StartsWith("libgallium", StringComparison.Ordinal) || file.Contains("_dri", StringComparison.Ordinal)) return "Mesa driver";
        if (path.StartsWith("/memfd:", StringComparison.Ordinal) || path.Contains("(deleted)", StringComparison.Ordinal)) return "shared memory";
        if (file.EndsWith(".dll", StringComparison.Ordinal)) return "assemblies";
        if (file.Contains(".so", StringComparison.Ordinal)) return "other libraries";
        return "program and files";
    }

    private static long Status(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static string PublishNative(string root, string work)
    {
        string dir = Path.Combine(work, "native");
        Shell("dotnet", "publish", Path.Combine(root, "src", "ShortOrder"), "-c", "Release", "-r", "linux-x64", "-o", dir, "--nologo", "-v", "quiet");
        CopyTree(Path.Combine(root, "content"), Path.Combine(dir, "content"));
        return Path.Combine(dir, "ShortOrder");
    }

    private static string BuildJit(string root)
    {
        Shell("dotnet", "build", Path.Combine(root, "src", "ShortOrder"), "-c", "Release", "--nologo", "-v", "quiet");
        return Path.Combine(root, "src", "ShortOrder", "bin", "Release", "net10.0", "ShortOrder.dll");
    }

    /// <summary>The bare frame compiled ahead of time too, so the floor has no JIT of its own.</summary>
    private static string PublishBare(string root, string work)
    {
        string dir = Path.Combine(work, "bare");
        Shell("dotnet", "publish", Path.Combine(root, "bench", "BareFrame"), "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", dir, "--nologo", "-v", "quiet");
        CopyTree(Path.Combine(root, "content", "fonts"), Path.Combine(dir, "content", "fonts"));
        return Path.Combine(dir, "BareFrame");
    }

    private static void Shell(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShortOrder.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (ShortOrder.sln) is not above the bench.");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
