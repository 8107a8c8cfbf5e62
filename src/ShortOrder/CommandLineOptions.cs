/*
 * Turns the argument array into an immutable options record, an error message or a printed help
 * text. Parse walks the arguments once against the Known table and keeps each accepted value by
 * option name, then builds the record from those values and checks ranges, combinations and files.
 * PrintHelp lists the same table, so a new row is accepted and shown at once, but reaches the
 * program only when Parse also copies it into a property. A null result means there are no options
 * to run with, and helpShown tells a help request from an error.
 */
using System.Globalization;

namespace ShortOrder;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    /// <summary>
    /// Null means no seed was given, which keeps 0 usable as a seed.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// 0 stands for "not given"; Parse refuses an explicit value below 1. Bot follows the same
    /// rule.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>
    /// Tells an explicit --window 540x960 from the same size left at its default.
    /// </summary>
    public bool WindowSizeGiven { get; init; }
    public int Bot { get; init; }
    public string? ContactSheet { get; init; }
    public string? Scene { get; init; }
    public bool Dev { get; init; }
    public string? LoadState { get; init; }
    public bool AcceptTerms { get; init; }
    public bool ShortAdverts { get; init; }
    public bool SkipIntro { get; init; }
    /// <summary>
    /// Null when not given; the defaults named in the help text are not filled in here.
    /// </summary>
    public double? AdvertFailures { get; init; }
    public string? BalanceReport { get; init; }

    /// <summary>$XDG_DATA_HOME/ShortOrder, else ~/.local/share/ShortOrder.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an empty one, so the saves do not move with the
        // current directory.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ShortOrder");
    }

    /// <summary>
    /// Decides whether an option takes a value, how Parse checks it and which suffix the help
    /// shows.
    /// </summary>
    private enum Kind { Flag, Int, Number, Text }

    // One table for parsing and help: a start spends no time building a parser library's model of it.
    private static readonly (string name, Kind kind, string description)[] Known =
    [
        ("--data-dir", Kind.Text, "Folder for saves and logs (default $XDG_DATA_HOME/ShortOrder)."),
        ("--seed", Kind.Int, "Seed of the random source, for a repeatable game."),
        ("--headless", Kind.Flag, "Run without a window."),
        ("--frames", Kind.Int, "Quit after N frames, as closing the window would."),
        ("--screenshot", Kind.Text, "With --frames: write the last frame to this PNG file."),
        ("--script", Kind.Text, "Play a script of input commands (see the README); scripted runs step 1/60 s a frame, so they repeat exactly."),
        ("--window", Kind.Text, "Window size WxH (default 540x960)."),
        ("--bot", Kind.Int, "Play N actions headless with the bot and print what it did."),
        ("--contact-sheet", Kind.Text, "Render every item family's pictures into this PNG file and exit."),
        ("--scene", Kind.Text, "Open this scene first: Game (the default) or Placeholder, the engine's test scene."),
        ("--dev", Kind.Flag, "Developer switches: the developer panel (save states and cheats); the space key reshuffles the diner's customers."),
        ("--load-state", Kind.Text, "Start from this save state file."),
        ("--accept-terms", Kind.Flag, "For automation: count the terms as accepted, so no consent dialog shows."),
        ("--skip-intro", Kind.Flag, "A fresh folder starts past the story's free prologue with the tutorial done (consent is still asked)."),
        ("--short-adverts", Kind.Flag, "For scripted runs: house adverts last a few seconds instead of 15 to 30."),
        ("--advert-failures", Kind.Number, "Share of house-advert loads that fail, 0 to 1 (default 0.1; 0 in scripted runs)."),
        ("--balance-report", Kind.Text, "Let the bot play the whole story with 10 seeds from --seed (default 1) and write DIR/balance.md with plots in DIR/balance/."),
    ];

    /// <summary>Parses the arguments; on a bad one returns null and an error message.</summary>
    public static CommandLineOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        helpShown = false;
        // A repeated option overwrites its earlier value: --seed 1 --seed 2 gives 2.
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        bool help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Help is only noted here, so a bad argument before or after it still ends in an
            // error. After an option that wants a value, -h is taken as that value and never gets
            // here.
            if (arg is "--help" or "-h" or "-?") { help = true; continue; }
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so --script=a=b gives the value a=b. With eq > 2 the
            // name needs a character after the dashes; --=x stays whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            int known = Array.FindIndex(Known, k => k.name == name);
            if (known < 0) { error = $"Unrecognized command or argument '{arg}'."; return null; }
            var (_, kind, _) = Known[known];
            // A flag takes a value only after '=', so --headless=false works but --headless false
            // stops at the stray word. Other kinds may also use the next argument, unless it
            // starts with -- and is longer than that: --seed -5 reads -5, while --seed --dev
            // reports a missing value.
            string value;
            if (kind == Kind.Flag)
            {
                value = inline ?? "true";
                if (!bool.TryParse(value, out _)) { error = $"Cannot parse argument '{value}' for option '{name}' as true or false."; return null; }
            }
            else if (inline != null) value = inline;
            else if (i + 1 < args.Length && !(args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2)) value = args[++i];
            else { error = $"Required argument missing for option: '{name}'."; return null; }
            if (kind == Kind.Int)
            {
                // Only digits and a leading sign pass; a number beyond the int range, such as
                // 3000000000, fails here as well.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                {
                    error = $"Cannot parse argument '{value}' for option '{name}' as a whole number.";
                    return null;
                }
                ints[name] = n;
            }
            if (kind == Kind.Number && !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                error = $"Cannot parse argument '{value}' for option '{name}' as a number.";
                return null;
            }
            given[name] = value;
        }
        // Help returns before the range and file checks below, so those cannot hide it.
        if (help)
        {
            helpShown = true;
            PrintHelp();
            error = null;
            return null;
        }

        // These helpers return null or false for an option not given. Their Parse calls do not
        // throw, because the loop has already accepted the same text under the same rules.
        string? Text(string name) => given.TryGetValue(name, out var v) ? v : null;
        bool Flag(string name) => given.TryGetValue(name, out var v) && bool.Parse(v);
        int? Int(string name) => ints.TryGetValue(name, out int v) ? v : null;
        double? Number(string name) => given.TryGetValue(name, out var v) ? double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) : null;

        var o = new CommandLineOptions
        {
            Seed = Int("--seed"),
            Headless = Flag("--headless"),
            Frames = Int("--frames") ?? 0,
            Screenshot = Text("--screenshot"),
            Script = Text("--script"),
            Bot = Int("--bot") ?? 0,
            ContactSheet = Text("--contact-sheet"),
            Scene = Text("--scene"),
            Dev = Flag("--dev"),
            LoadState = Text("--load-state") is { Length: > 0 } ls ? Path.GetFullPath(ls) : null,
            AcceptTerms = Flag("--accept-terms"),
            ShortAdverts = Flag("--short-adverts"),
            SkipIntro = Flag("--skip-intro"),
            AdvertFailures = Number("--advert-failures"),
            BalanceReport = Text("--balance-report"),
        };
        // An empty folder name must not fall back to the player's real saves.
        if (Text("--data-dir") is string folder)
        {
            if (string.IsNullOrWhiteSpace(folder)) { error = "--data-dir needs a folder name, not an empty text."; return null; }
            // The full path is fixed now, so a later change of current directory does not move the
            // folder.
            try { o = o with { DataDir = Path.GetFullPath(folder) }; }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                error = $"--data-dir: '{folder}' is not a usable folder name ({e.Message}).";
                return null;
            }
        }
        // Tests the given number, not o.Frames, where 0 would also mean that the option is absent.
        if (Int("--frames") is int f && f < 1) { error = "--frames must be at least 1."; return null; }
        // The negated range also refuses NaN, which parses as a number but fails both comparisons.
        if (o.AdvertFailures is double af && !(af >= 0 && af <= 1)) { error = "--advert-failures takes a share from 0 to 1."; return null; }
        if (Int("--bot") is int b && b < 1) { error = "--bot must be at least 1."; return null; }
        if (Text("--window") is string w)
        {
            // Exactly two parts of plain digits pass, each from 100 to 8192: 540X960 is accepted,
            // while 540x960x2, -540x960 and 99x960 are not.
            var parts = w.Split('x', 'X');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh)
                || ww < 100 || wh < 100 || ww > 8192 || wh > 8192)
            {
                error = $"--window takes WIDTHxHEIGHT, for example 540x960, not '{w}'.";
                return null;
            }
            o = o with { WindowWidth = ww, WindowHeight = wh, WindowSizeGiven = true };
        }
        // Frames can be 0 here only when --frames is absent, as an explicit 0 was refused above.
        if (o.Screenshot != null && o.Frames == 0) { error = "--screenshot needs --frames."; return null; }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; drop --headless."; return null; }
        if (o.Script != null && !File.Exists(o.Script)) { error = $"The script {o.Script} does not exist."; return null; }
        if (o.LoadState != null && !File.Exists(o.LoadState)) { error = $"The save state {o.LoadState} does not exist."; return null; }
        error = null;
        return o;
    }

    private static void PrintHelp()
    {
        Console.WriteLine(HelpText.Summary);
        Console.WriteLine();
        Console.WriteLine("Usage: ShortOrder [options]");
        Console.WriteLine();
        Console.WriteLine("Options:");
        // The suffix joins the name before padding to 22 columns. --balance-report VALUE fills
        // them exactly; a longer entry would push its description out of line.
        foreach (var (name, kind, description) in Known)
            Console.WriteLine($"  {name + (kind is Kind.Int or Kind.Number ? " N" : kind == Kind.Text ? " VALUE" : ""),-22} {description}");
        // Printed by hand because Parse matches the help switches before the table lookup, so they
        // have no row in Known.
        Console.WriteLine($"  {"-h, --help",-22} Show this help and exit.");
        Console.WriteLine();
        HelpText.Write(Console.Out);
    }
}
