/*
 * Checks CommandLineOptions.Parse by its three results: the options, the error text and the help
 * flag. Good lines must give options and no error, and bad ones must give null and an error naming
 * the culprit.
 */
using ShortOrder;

namespace EndToEnd.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The options are folded into one string, so a row also checks the defaults of what it leaves
    /// out: the first gives no bot and expects 0, and the third gives no seed and expects nothing
    /// after "seed=", as null prints as empty text.
    /// </summary>
    [Theory]
    [InlineData("--seed 5 --headless --frames 3", "seed=5 headless=True frames=3 bot=0")]
    [InlineData("--seed=-5 --bot=10", "seed=-5 headless=False frames=0 bot=10")]
    [InlineData("--headless=false --frames 1", "seed= headless=False frames=1 bot=0")]
    public void Options_are_read_with_a_space_or_an_equals_sign(string line, string expected)
    {
        var o = CommandLineOptions.Parse(line.Split(' '), out string? error, out bool help);
        Assert.Null(error);
        Assert.False(help);
        Assert.Equal(expected, $"seed={o!.Seed} headless={o.Headless} frames={o.Frames} bot={o.Bot}");
    }

    /// <summary>
    /// A following option is not taken as a value, so "--seed --headless" complains about '--seed'.
    /// Zero frames is refused when written out, although 0 is what Frames holds when the option is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--seed", "'--seed'")]
    [InlineData("--seed --headless", "'--seed'")]
    [InlineData("--seed ten", "'ten'")]
    [InlineData("--headless maybe", "'maybe'")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--advert-failures 2", "--advert-failures")]
    [InlineData("--advert-failures some", "'some'")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    public void A_bad_command_line_names_what_is_wrong(string line, string named)
    {
        Assert.Null(CommandLineOptions.Parse(line.Split(' '), out string? error, out _));
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_given_window_size_and_data_folder_are_taken()
    {
        var o = CommandLineOptions.Parse(["--window", "720x1280", "--data-dir", "rel"], out _, out _)!;
        Assert.Equal((720, 1280, true), (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven));
        // A relative folder comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("rel"), o.DataDir);
        var adverts = CommandLineOptions.Parse(["--short-adverts", "--advert-failures", "0.25"], out _, out _)!;
        Assert.Equal((true, 0.25), (adverts.ShortAdverts, adverts.AdvertFailures));
    }
}
