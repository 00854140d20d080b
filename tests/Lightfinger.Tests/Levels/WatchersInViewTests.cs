using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lightfinger.Desktop;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Xunit.Abstractions;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// Fair play: every level's winning proof, replayed headless frame by frame, never has a vision ray that could catch
/// the hand with its eye off screen. A ray is within reach while it can still catch (shown, nothing caught yet, the
/// level on with targets left) and the hand's catch point is nearer its eye than its length, or than its officer's
/// spotting distance. New levels' proofs are picked up from the proofs folder as they are added.
/// </summary>
public sealed class WatchersInViewTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-watchers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> WinningProofs()
    {
        var data = new TheoryData<string, string>();
        string root = Path.Combine(ContentValidator.DefaultDirectory, "proofs");
        foreach (var file in Directory.EnumerateFiles(root, "*.jsonl", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var header = JsonDocument.Parse(File.ReadLines(file).First());
            if (header.RootElement.TryGetProperty("expect", out var expect) && expect.GetString() == "win")
            {
                data.Add(header.RootElement.GetProperty("level").GetString()!, Path.GetRelativePath(root, file));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WinningProofs))]
    public void EveryRayWithinReachOfTheHand_HasItsEyeOnScreen(string level, string proof)
    {
        string file = Path.Combine(ContentValidator.DefaultDirectory, "proofs", proof);
        using var header = JsonDocument.Parse(File.ReadLines(file).First());
        var size = header.RootElement.GetProperty("screen");
        int width = size[0].GetInt32(), height = size[1].GetInt32();
        File.WriteAllText(Path.Combine(_dir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex("levels/" + level)} }}");
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(new HostOptions { Headless = true, DataDir = _dir, InputFile = file }, width, height, routeInput: null)!;
        runtime.Boot();

        var offScreen = new List<string>();
        var worst = new Dictionary<string, (float X, float Y, int Frames)>();
        GameState state = GameState.NotStarted;
        for (int frame = 0; frame < 60 * 90 && state != GameState.GameFinished && state != GameState.GameOver; frame++)
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
            runtime.MakeCurrent();
            state = GameManager.instance?.gameState ?? GameState.NotStarted;
            if (state == GameState.Started && MovingHandController.instance?.attachmentPivot is { } hand)
            {
                CheckRays(runtime, hand.Position, width, height, frame, offScreen, worst);
            }
        }

        foreach (var (ray, w) in worst)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ray}: {w.Frames} frames within reach, eye at most {w.X:0.00} of the half-width and {w.Y:0.00} of the half-height off centre"));
        }

        Assert.True(state == GameState.GameFinished, $"The proof {proof} did not win (state {state}).");
        Assert.True(offScreen.Count == 0, $"{offScreen.Count} frames of {proof} had a ray within reach with its eye off screen, the first: "
            + string.Join("; ", offScreen.Take(5)));
    }

    private static void CheckRays(GameRuntime runtime, Vector3 hand, int width, int height, int frame, List<string> offScreen,
        Dictionary<string, (float X, float Y, int Frames)> worst)
    {
        var camera = Camera.Main(runtime)!;
        var view = new PresentationCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, (float)width / height);
        var rays = new List<VisionTrigger>();
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(rays);
            }
        }

        foreach (var ray in rays)
        {
            if (!ray.IsActiveAndEnabled || ray.didFinish || (LevelsManager.instance?.DidAchiveAllLevelTargets() ?? false))
            {
                continue;
            }

            var officer = ray.GameObject.GetComponentInParent<PoliceOfficerController>();
            float reach = MathF.Max(ray.Transform.LossyScale.Z, officer?.minSpotDistance ?? 0f);
            var eye = ray.Transform.Position;
            if (Vector3.Distance(eye, hand) >= reach)
            {
                continue;
            }

            var pixel = view.WorldToScreen(eye, width, height, out float depth);
            float x = MathF.Abs((pixel.X / width * 2f) - 1f), y = MathF.Abs((pixel.Y / height * 2f) - 1f);
            string path = ray.GameObject.GetPath();
            var w = worst.GetValueOrDefault(path);
            worst[path] = (MathF.Max(w.X, x), MathF.Max(w.Y, y), w.Frames + 1);
            if (depth <= 0f || x > 1f || y > 1f)
            {
                offScreen.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {path} at ({x:0.00}, {y:0.00})"));
            }
        }
    }
}
