/*
 * Holds the fixed prose of the help output, with the default data folder filled in when Write
 * runs.
 */
namespace ShortOrder;

/// <summary>The part of --help after the list of options: where the game keeps things, how to start afresh, examples.</summary>
public static class HelpText
{
    /// <summary>
    /// Write does not print this text; a caller that wants it must print it itself.
    /// </summary>
    public const string Summary =
        "Short Order: bring a shuttered roadside diner back to life. Merge ingredients on the board into better dishes, " +
        "serve the customers' orders for gold, and spend it on the story that reopens the diner.";

    public static void Write(TextWriter to)
    {
        // Asked for at run time, so the paths and the delete command name this machine's default
        // folder, even when --data-dir points elsewhere.
        string data = CommandLineOptions.DefaultDataDir();
        // The closing quotes set how much indentation is stripped, so text lines must not start
        // left of them. The log path repeats what GameHost opens, logs/game.log, and must change
        // along with it.
        to.WriteLine($"""
            Where things are:
              Data folder   {data}
                            (or the folder given with --data-dir; $XDG_DATA_HOME/ShortOrder when that is set)
              Save          prefs.json in the data folder, with its backup prefs.json.bak
              Log           logs/game.log in the data folder (the previous one is logs/game.log.1)

            Starting afresh:
              In the game: the gear on the diner, then "Reset progress".
              By hand, with the game closed: delete the data folder, for example
                rm -rf "{data}"
              To try something without touching your own save: --data-dir /tmp/short-order-test

            Examples:
              ShortOrder                                   play
              ShortOrder --window 720x1280                 play in a larger window
              ShortOrder --bot 2000 --seed 7               let the bot play 2,000 actions headless
              ShortOrder --frames 300 --screenshot a.png   play 300 frames and keep the last one

            Exit codes: 0 done, 1 a failure (see the log), 2 a bad argument or script line.
            """);
    }
}
