using Lightfinger.Platform.Rendering;
using Raylib_cs;

namespace Lightfinger.Hosting;

/// <summary>Runs the game in a resizable desktop window at the window's own frame rate.</summary>
internal static class WindowHost
{
    public static int Run(HostOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"lightfinger: {problem}. Use --headless to run without a window, or run under xvfb-run.");
            return ExitCodes.Usage;
        }

        var size = options.Screen ?? (540, 960);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "Lightfinger");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        using var factory = new RuntimeFactory();
        var runtime = factory.Create(options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), windowInput: null);
        if (runtime is null)
        {
            Raylib.CloseWindow();
            return ExitCodes.Usage;
        }

        runtime.Boot();
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (options.Frames is not int n || frames < n))
        {
            if (Raylib.IsWindowResized() && options.Screen is null)
            {
                runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            runtime.Frame(Raylib.GetFrameTime());
            frames++;
            var background = Camera.Main(runtime)?.Background ?? Lightfinger.Platform.Rendering.Color.Black;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(
                (byte)(background.R * 255f), (byte)(background.G * 255f), (byte)(background.B * 255f), (byte)255));
            Raylib.EndDrawing();
        }

        HeadlessHost.Finish(runtime, options);
        Raylib.CloseWindow();
        return ExitCodes.Ok;
    }
}
