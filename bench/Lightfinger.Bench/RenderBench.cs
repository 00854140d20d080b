using Lightfinger.TestSupport.Scenes;
using System.Diagnostics;
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Raylib_cs;

namespace Lightfinger.Bench;

/// <summary>
/// Frame time of the game's renderer against a bare raylib loop drawing the same meshes, in a
/// 540×960 window (run under xvfb-run on a machine without a display). A plain timed loop: the
/// window and GL context are process-wide, which BenchmarkDotNet's harness does not suit.
/// Usage: <c>dotnet run -c Release --project bench/Lightfinger.Bench -- render [--frames N] [--runs N] [--msaa]</c>.
/// </summary>
internal static class RenderBench
{
    private const int Meshes = 100;
    private const int Particles = 300;

    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 300);
        var runs = Option(args, "--runs", 3);
        var host = DesktopHost.Open(
            new DesktopHostOptions { Title = "lightfinger render bench", TargetFps = 0, Antialias = args.Contains("--msaa"), FixedFrameSeconds = 1f / 60f },
            Console.Error);
        if (host is null)
        {
            return DisplayPreflight.NoDisplayExitCode;
        }

        using (host)
        {
            // The showcase has 10 meshes of its own; the grid brings it to 100. Sparks live 1.2 s.
            var runtime = new GameRuntime(new GameRuntimeOptions
            {
                Scenes = [ShowcaseScene.Source(extraProps: Meshes - 10, sparksPerSecond: (int)(Particles / 1.2f))],
                Input = host.CreateInput(NoInput.Instance),
                ScreenWidth = 540,
                ScreenHeight = 960,
            });
            host.Attach(runtime);
            runtime.Boot();
            for (var i = 0; i < 120; i++)
            {
                host.RunFrame(runtime);
            }

            var drawn = host.Renderer.LastFrame;
            Console.WriteLine($"scene: {drawn.Opaque.Count + drawn.Transparent.Count} meshes, {drawn.Particles.Count} particles, {drawn.Blobs.Count} blob shadows, {drawn.Outlines.Count} outlines, UI; {host.Renderer.Scene.LastVertexCount} mesh vertices/frame");
            Console.WriteLine($"window {host.Window.Width}x{host.Window.Height}, vsync off, uncapped, msaa {(args.Contains("--msaa") ? "on" : "off")}, {frames} frames x {runs} runs");
            Console.WriteLine();

            var game = new Samples();
            var bare = new Samples();
            using var bareLoop = new BareLoop(host.Renderer.Scene.Meshes, drawn);
            for (var r = 0; r < runs; r++)
            {
                GameFrames(host, runtime, frames / 10, null);
                GameFrames(host, runtime, frames, game);
                bareLoop.Frames(frames / 10, null);
                bareLoop.Frames(frames, bare);
            }

            Console.WriteLine("| loop | median frame ms | p95 ms | fps (median) | median ms before present | managed bytes/frame, drawing | managed bytes/frame, whole frame |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            game.Print("game renderer (lit, shadows, outline, cone, particles, UI) + game frame");
            bare.Print("bare raylib: same meshes, default shader, DrawMesh only");
            Console.WriteLine();
            Console.WriteLine($"game renderer / bare raylib frame time: {game.MedianFrame / bare.MedianFrame:0.00}x");
            runtime.Quit();
        }

        return 0;
    }

    private static void GameFrames(DesktopHost host, GameRuntime runtime, int count, Samples? samples)
    {
        for (var i = 0; i < count; i++)
        {
            var frameBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Window.BeginFrame();
            runtime.Frame(1f / 60f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Renderer.Draw(runtime, host.Window.Viewport, host.Window.Height);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var drawEnd = Stopwatch.GetTimestamp();
            host.Window.EndFrame();
            samples?.Add(start, drawEnd, Stopwatch.GetTimestamp(), allocated, GC.GetAllocatedBytesForCurrentThread() - frameBefore);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>The same meshes drawn the plain raylib way: default material, its camera, DrawMesh per mesh.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly PrimitiveMeshes meshes;
        private readonly MeshDraw[] draws;
        private readonly Camera3D camera;
        private Material material;

        public BareLoop(PrimitiveMeshes meshes, SceneFrame frame)
        {
            this.meshes = meshes;
            draws = [.. frame.Opaque.Span, .. frame.Transparent.Span];
            var cam = frame.Camera;
            camera = new Camera3D(cam.Position, cam.Position + cam.Forward, Vector3.UnitY, 45f, CameraProjection.Perspective);
            material = Raylib.LoadMaterialDefault();
        }

        public void Frames(int count, Samples? samples)
        {
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                var before = GC.GetAllocatedBytesForCurrentThread();
                Raylib.ClearBackground(new Color(140, 200, 225, 255));
                Raylib.BeginMode3D(camera);
                foreach (ref var d in draws.AsSpan())
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = LitShader.ToRaylib(d.Color);
                    Raylib.DrawMesh(meshes[d.Mesh], material, Matrix4x4.Transpose(d.World));
                }

                Raylib.EndMode3D();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var drawEnd = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                samples?.Add(start, drawEnd, Stopwatch.GetTimestamp(), allocated, allocated);
            }
        }

        public void Dispose()
        {
            // The default material's shader is raylib's own; only the map array is ours.
            Raylib.MemFree(material.Maps);
            material.Maps = null;
        }
    }

    private sealed class Samples
    {
        private readonly List<double> frameMs = [];
        private readonly List<double> drawMs = [];
        private long bytes;
        private long frameBytes;

        public double MedianFrame => Percentile(frameMs, 0.5);

        public void Add(long start, long drawEnd, long end, long allocated, long allocatedInFrame)
        {
            frameBytes += allocatedInFrame;
            frameMs.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            drawMs.Add(Stopwatch.GetElapsedTime(start, drawEnd).TotalMilliseconds);
            bytes += allocated;
        }

        public void Print(string name)
        {
            var median = Percentile(frameMs, 0.5);
            Console.WriteLine($"| {name} | {median:0.00} | {Percentile(frameMs, 0.95):0.00} | {1000 / median:0} | {Percentile(drawMs, 0.5):0.00} | {(double)bytes / frameMs.Count:0} | {(double)frameBytes / frameMs.Count:0} |");
        }

        private static double Percentile(List<double> values, double p)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        }
    }
}
