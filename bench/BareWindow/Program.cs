using Raylib_cs;

namespace BareWindow;

/// <summary>Opens a window the game's default size, presents one cleared frame and quits, as `--frames 1` does for the game.</summary>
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
        Raylib.CloseWindow();
        return 0;
    }
}
