using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lightfinger.Desktop;
using Lightfinger.Game.Core;
using PrimitiveMesh = Lightfinger.Platform.Rendering.PrimitiveMesh;
using Lightfinger.Platform.Runtime;
using Raylib_cs;

namespace Lightfinger.Bench;

/// <summary>
/// A whole windowed frame of level 1 in play, as the game ships (540×960, 4× MSAA, the game's shader, shadows,
/// outlines, particles and UI, presented), against a bare raylib loop in the same window drawing the same meshes
/// with a plain lit shader (one diffuse term, one texture fetch) and presenting. Uncapped, vsync off. Each case runs
/// in its own process, so each opens its own window; run under <c>xvfb-run -a</c> where there is no display.
/// On a busy machine the two processes see different loads: <see cref="Interleaved"/> (<c>-- render</c>) times both
/// loops in one process, block by block in turn, and prints the ratio of their medians.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 20)]
public class RenderBench
{
    private readonly KeyPatrol _finger = new();
    private DesktopHost _host = null!;
    private GameRuntime _runtime = null!;
    private BareLoop _bare = null!;

    /// <summary>The level template to draw (<c>levels/level_proposal</c>); null: the list's first, walked by the finger.</summary>
    public string? Level { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    [GlobalSetup]
    public void Setup()
    {
        // The shipped window, but uncapped, and on the fixed clock so every frame simulates the same time.
        _host = DesktopHost.Open(new DesktopHostOptions { Width = Width, Height = Height, TargetFps = 0, FixedFrameSeconds = 1f / 60f }, Console.Error)
            ?? throw new InvalidOperationException("the render benchmark needs a display: run it under xvfb-run -a");
        _host.Window.PauseWhenUnfocused = false;
        var settings = new Platform.Services.MemorySettingsStore();
        if (Level is { } level)
        {
            settings.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, LevelFrameBench.Levels().ToList().IndexOf(level));
        }

        _runtime = ShippedGame.Create(ShippedGame.Load(), _host.CreateInput(Level is null ? _finger : Platform.Input.NoInput.Instance), Width, Height, settings);
        _host.Attach(_runtime);
        _runtime.Boot();
        Frames(120);
        GameManager.instance!.StartGame();
        Frames(600);
        var drawn = _host.Renderer.LastFrame;
        if (Level is not null)
        {
            Console.WriteLine($"// {Level} at {Width}x{Height}: {GameManager.instance!.gameState}");
        }
        else if (GameManager.instance!.gameState != GameState.Started || _finger.PoseChanges < 2 || drawn.Opaque.Count < 40)
        {
            throw new InvalidOperationException(
                $"The frame would not be level 1 in play: game state {GameManager.instance!.gameState}, {_finger.PoseChanges} pose changes, {drawn.Opaque.Count} opaque meshes");
        }

        Console.WriteLine($"// {Level ?? "the first level"}: {drawn.Opaque.Count} opaque and {drawn.Transparent.Count} transparent meshes, {drawn.Outlines.Count} outlines, {drawn.Blobs.Count} blob shadows, {drawn.Particles.Count} particles; {_host.Renderer.Scene.LastVertexCount} vertices");
        _bare = new BareLoop(_host.Renderer.Scene.Meshes, drawn);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _runtime.Quit();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame() => _bare.Frame();

    [Benchmark]
    public void GameFrame() => _host.RunFrame(_runtime);

    /// <summary>
    /// Both loops in one window, in turn: <c>render [--frames N] [--runs N] [--level level_proposal] [--size 1080x1920]</c>
    /// blocks of N frames each. Prints the
    /// median and 95th percentile of each and the ratio of the medians.
    /// </summary>
    public static int Interleaved(string[] args)
    {
        int frames = Option(args, "--frames", 50);
        int runs = Option(args, "--runs", 30);
        var bench = new RenderBench { Level = Text(args, "--level") is { } level ? "levels/" + level : null };
        if (Text(args, "--size") is { } size && size.Split('x') is [var w, var h])
        {
            bench.Width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
            bench.Height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
        }

        bench.Setup();
        var game = new List<double>();
        var bare = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            Time(bench.GameFrame, frames, game);
            Time(bench.BareRaylibFrame, frames, bare);
        }

        bench.Cleanup();
        double g = Percentile(game, 0.5);
        double b = Percentile(bare, 0.5);
        Console.WriteLine($"game frame: median {g:0.00} ms, p95 {Percentile(game, 0.95):0.00} ms");
        Console.WriteLine($"bare raylib frame: median {b:0.00} ms, p95 {Percentile(bare, 0.95):0.00} ms");
        Console.WriteLine($"game / bare: {g / b:0.00}x ({runs} x {frames} frames each, in turn)");
        return 0;
    }

    private static void Time(Action frame, int count, List<double> into)
    {
        for (int i = 0; i < count / 10; i++)
        {
            frame();
        }

        for (int i = 0; i < count; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            into.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _host.RunFrame(_runtime);
        }
    }

    /// <summary>The meshes of one game frame, drawn the plain raylib way: one material, one DrawMesh each.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private const string FragmentSource = """
            #version 330
            in vec2 fragTexCoord;
            in vec3 fragNormal;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            out vec4 finalColor;
            void main() {
                vec4 albedo = colDiffuse * texture(texture0, fragTexCoord);
                float diff = max(dot(normalize(fragNormal), -lightDir), 0.0);
                finalColor = vec4(albedo.rgb * (0.35 + 0.65 * diff), albedo.a);
            }
            """;

        private const string VertexSource = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matNormal;
            out vec2 fragTexCoord;
            out vec3 fragNormal;
            void main() {
                fragTexCoord = vertexTexCoord;
                fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        private readonly PrimitiveMeshes _meshes;
        private readonly MeshDraw[] _draws;
        private readonly Matrix4x4 _projection;
        private readonly Matrix4x4 _view;
        private readonly Color _clear;
        private readonly Shader _shader;
        private Material _material;

        public BareLoop(PrimitiveMeshes meshes, SceneFrame frame)
        {
            _meshes = meshes;
            _draws = [.. frame.Opaque.Span, .. frame.Transparent.Span];
            _projection = Matrix4x4.Transpose(frame.Camera.Projection);
            _view = Matrix4x4.Transpose(frame.Camera.View);
            _clear = LitShader.ToRaylib(frame.ClearColor);
            _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)), ShaderUniformDataType.Vec3);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();

            // The game's view is mirrored, so its front faces are the ones culled.
            Rlgl.SetCullFace(0);
            foreach (ref var d in _draws.AsSpan())
            {
                if (d.Mesh != PrimitiveMesh.None)
                {
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = LitShader.ToRaylib(d.Color);
                    Raylib.DrawMesh(_meshes[d.Mesh], _material, Matrix4x4.Transpose(d.World));
                }
            }

            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.MemFree(_material.Maps);
            _material.Maps = null;
            Raylib.UnloadShader(_shader);
        }
    }
}
