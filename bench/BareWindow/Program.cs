using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>Opens a window the game's default size, presents one cleared frame and quits, as `--frames 1` does for the game.</summary>
/// <remarks>With SHORTORDER_FIRST_FRAME_FILE set, writes the moment the frame went to the screen there, as the game does.</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        int w = 540, h = 960;
        if (args.Length == 1 && args[0].Split('x') is [var ws, var hs]) { w = int.Parse(ws); h = int.Parse(hs); }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        if (Environment.GetEnvironmentVariable("SHORTORDER_FIRST_FRAME_FILE") is { Length: > 0 } file)
            File.WriteAllText(file, (shown / (double)Stopwatch.Frequency).ToString("F6", CultureInfo.InvariantCulture) + "\n");
        Raylib.CloseWindow();
        return 0;
    }
}
