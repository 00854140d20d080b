using Raylib_cs;

namespace Lightfinger.Bench;

/// <summary>
/// The yardstick for the game's cold start: a bare raylib window of the game's size and flags (resizable, 4× MSAA,
/// capped at 60 fps) that presents <c>--frames N</c> cleared frames (default 1) and closes. Time the whole process
/// beside <c>lightfinger --frames 1</c>: <c>bare-window [--width W] [--height H] [--frames N]</c>.
/// </summary>
internal static class BareWindow
{
    public static int Run(string[] args)
    {
        int width = Option(args, "--width", 540);
        int height = Option(args, "--height", 960);
        int frames = Option(args, "--frames", 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no display");
            return 2;
        }

        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(140, 184, 204, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
