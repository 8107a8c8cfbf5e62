using System.CommandLine;
using System.Globalization;

namespace ShortOrder;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool WindowSizeGiven { get; init; }
    public int Bot { get; init; }
    public string? ContactSheet { get; init; }
    public string? Scene { get; init; }
    public bool Dev { get; init; }
    public string? LoadState { get; init; }
    public bool AcceptTerms { get; init; }
    public bool ShortAdverts { get; init; }
    public double? AdvertFailures { get; init; }
    public bool SkipIntro { get; init; }

    /// <summary>$XDG_DATA_HOME/ShortOrder, else ~/.local/share/ShortOrder.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ShortOrder");
    }

    /// <summary>Parses the arguments; on a bad one returns null and an error message.</summary>
    public static CommandLineOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saves and logs (default $XDG_DATA_HOME/ShortOrder)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source, for a repeatable game." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames, as closing the window would." };
        var screenshot = new Option<string>("--screenshot") { Description = "With --frames: write the last frame to this PNG file." };
        var script = new Option<string>("--script") { Description = "Play a script of input commands (see README)." };
        var window = new Option<string>("--window") { Description = "Window size WxH (default 540x960)." };
        var bot = new Option<int?>("--bot") { Description = "Play N actions headless with the bot and print what it did." };
        var scene = new Option<string>("--scene") { Description = "Open this scene first: Game (the default) or Placeholder, the engine's test scene." };
        var sheet = new Option<string>("--contact-sheet") { Description = "Render every item family's pictures into this PNG file and exit." };
        var dev = new Option<bool>("--dev") { Description = "Developer switches: the developer panel (save states and cheats); the space key reshuffles the diner's customers." };
        var loadState = new Option<string>("--load-state") { Description = "Start from this save state file." };
        var acceptTerms = new Option<bool>("--accept-terms") { Description = "For automation: count the terms as accepted, so no consent dialog shows." };
        var skipIntro = new Option<bool>("--skip-intro") { Description = "A fresh folder starts past the story's free prologue with the tutorial done (consent is still asked)." };
        var shortAdverts = new Option<bool>("--short-adverts") { Description = "For scripted runs: house adverts last a few seconds instead of 15 to 30." };
        var advertFailures = new Option<double?>("--advert-failures") { Description = "Share of house-advert loads that fail, 0 to 1 (default 0.1; 0 in scripted runs)." };
        var root = new RootCommand("Short Order: run a roadside diner, merge food, serve orders.")
        {
            Options = { dataDir, seed, headless, frames, screenshot, script, window, bot, sheet, scene, dev, loadState, acceptTerms, shortAdverts, advertFailures, skipIntro },
        };

        helpShown = false;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            helpShown = true;
            result.Invoke();
            error = null;
            return null;
        }

        var o = new CommandLineOptions
        {
            DataDir = result.GetValue(dataDir) is string d ? d : DefaultDataDir(),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames) ?? 0,
            Screenshot = result.GetValue(screenshot),
            Script = result.GetValue(script),
            Bot = result.GetValue(bot) ?? 0,
            ContactSheet = result.GetValue(sheet),
            Scene = result.GetValue(scene),
            Dev = result.GetValue(dev),
            LoadState = result.GetValue(loadState) is { Length: > 0 } ls ? Path.GetFullPath(ls) : null,
            AcceptTerms = result.GetValue(acceptTerms),
            ShortAdverts = result.GetValue(shortAdverts),
            AdvertFailures = result.GetValue(advertFailures),
            SkipIntro = result.GetValue(skipIntro),
        };
        // An empty folder name must not fall back to the player's real saves.
        if (result.GetValue(dataDir) is string given)
        {
            if (string.IsNullOrWhiteSpace(given)) { error = "--data-dir needs a folder name, not an empty text."; return null; }
            try { o = o with { DataDir = Path.GetFullPath(given) }; }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                error = $"--data-dir: '{given}' is not a usable folder name ({e.Message}).";
                return null;
            }
        }
        if (result.GetValue(frames) is int f && f < 1) { error = "--frames must be at least 1."; return null; }
        if (o.AdvertFailures is double af && !(af >= 0 && af <= 1)) { error = "--advert-failures takes a share from 0 to 1."; return null; }
        if (result.GetValue(bot) is int b && b < 1) { error = "--bot must be at least 1."; return null; }
        if (result.GetValue(window) is string w)
        {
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
        if (o.Screenshot != null && o.Frames == 0) { error = "--screenshot needs --frames."; return null; }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; drop --headless."; return null; }
        if (o.Script != null && !File.Exists(o.Script)) { error = $"The script {o.Script} does not exist."; return null; }
        if (o.LoadState != null && !File.Exists(o.LoadState)) { error = $"The save state {o.LoadState} does not exist."; return null; }
        error = null;
        return o;
    }
}
