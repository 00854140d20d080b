using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lightfinger.Desktop;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Xunit.Abstractions;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// Fair play: every level's winning proof, replayed headless frame by frame, never has a vision ray that could catch
/// the hand with its eye off screen. A ray is within reach while it can still
/// catch (shown, nothing caught yet, the level on with targets left) and the hand's catch point is nearer its eye than
/// the farthest the ray can catch it from: the cone's rim plus the hand's trigger radius, the officer's spotting
/// distance, or for a sleeper the distance from which he grows more alert as he stirs. Every losing proof caught by a
/// ray keeps that ray's eye on screen while it flashes, so the player sees who caught them, and every watcher is whole
/// on screen from the count-down's flight to a level's opening (however far off); and carrying loot towards a sack, the sack is not hidden by the
/// objective panel at the bottom. New levels' proofs are picked up from the proofs folder as they
/// are added.
/// </summary>
public sealed class WatchersInViewTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-watchers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> WinningProofs() => Proofs("win");

    public static TheoryData<string, string> SeenProofs() => Proofs("seen");

    [Theory]
    [MemberData(nameof(WinningProofs))]
    public void EveryRayWithinReachOfTheHand_HasItsEyeOnScreen(string level, string proof)
    {
        var offScreen = new List<string>();
        var worst = new Dictionary<string, (float X, float Y, int Frames)>();
        var state = Replay(level, proof, (runtime, view, frame) =>
        {
            if (MovingHandController.instance?.attachmentPivot is { } hand)
            {
                CheckRays(runtime, view, hand.Position, frame, offScreen, worst);
            }
        });

        foreach (var (ray, w) in worst)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ray}: {w.Frames} frames within reach, eye at most {w.X:0.00} of the half-width and {w.Y:0.00} of the half-height off centre"));
        }

        Assert.True(state == GameState.GameFinished, $"The proof {proof} did not win (state {state}).");
        Assert.True(offScreen.Count == 0, $"{offScreen.Count} frames of {proof} had a ray within reach with its eye off screen, the first: "
            + string.Join("; ", offScreen.Take(5)));
    }

    [Theory]
    [MemberData(nameof(WinningProofs))]
    public void FromTheCountDownToTheOpening_EveryWatcherIsWholeOnScreen(string level, string proof)
    {
        // The count-down's flight shows the level before play starts, and the follow takes a moment to settle after
        // "GO!": every frame from the flight's first to this far into play is checked.
        const int SettledFrame = 40;
        const float HeadAboveEye = 0.4f;
        var cut = new List<string>();
        int countDownFrames = 0, playFrame = 0;
        void Check(GameRuntime runtime, ScreenView view, int frame, string phase)
        {
            foreach (var ray in AllRays(runtime))
            {
                if (!ray.IsActiveAndEnabled || ray.didFinish)
                {
                    continue;
                }

                var eye = ray.Transform.Position;
                var (x, y, eyeOn) = view.Place(eye);
                var (hx, hy, headOn) = view.Place(eye + (Vector3.UnitY * HeadAboveEye));
                if (!eyeOn || !headOn)
                {
                    cut.Add(string.Create(CultureInfo.InvariantCulture, $"{phase} frame {frame}: {ray.GameObject.GetPath()}: eye at ({x:0.00}, {y:0.00}), head top at ({hx:0.00}, {hy:0.00})"));
                }
            }
        }

        Replay(level, proof, (runtime, view, frame) =>
        {
            if (++playFrame <= SettledFrame)
            {
                Check(runtime, view, frame, "play");
            }
        }, onCountDownFrame: (runtime, view, frame) =>
        {
            countDownFrames++;
            Check(runtime, view, frame, "count-down");
        });

        Assert.True(countDownFrames > 0, $"{proof} showed no count-down.");
        Assert.True(playFrame >= SettledFrame, $"{proof} was over before its opening had settled.");
        Assert.True(cut.Count == 0, $"{cut.Count} frames of {level}'s opening had a watcher cut off by the screen's edge, the first: " + string.Join("; ", cut.Take(5)));
    }

    [Theory]
    [MemberData(nameof(WinningProofs))]
    public void TheSack_StaysAboveTheObjectivePanel_AsTheLootNearsIt(string level, string proof)
    {
        // The objective panel's top edge, as a share of the screen's height from the top; the camera's follow takes a
        // moment to bring the sack up, so it is checked once the loot is this near and has been carried that long.
        const float PanelTop = 0.8f;
        const float CheckedWithin = 3f;
        const int SettlingFrames = 20;
        var hidden = new List<string>();
        int carried = 0;
        var state = Replay(level, proof, (runtime, view, frame) =>
        {
            var hand = MovingHandController.instance;
            carried = hand?.currentAttachedObject.IsAlive() == true ? carried + 1 : 0;
            if (hand?.attachmentPivot is not { } pivot || carried < SettlingFrames)
            {
                return;
            }

            foreach (var sack in AllOf<StealingBagInteractable>(runtime))
            {
                var at = sack.Transform.Position;
                if (Vector3.Distance(at, pivot.Position) < CheckedWithin && view.PixelY(at) > PanelTop * view.Height)
                {
                    hidden.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {view.PixelY(at) / view.Height:0.00} of the height"));
                }
            }
        });

        Assert.True(state == GameState.GameFinished, $"The proof {proof} did not win (state {state}).");
        Assert.True(hidden.Count == 0, $"{hidden.Count} frames of {proof} carried the loot towards a sack hidden by the objective panel, the first: "
            + string.Join("; ", hidden.Take(5)));
    }

    [Theory]
    [MemberData(nameof(WinningProofs))]
    public void NoPanelHidesACharacterWhoCanCatch(string level, string proof)
    {
        // The play screen's panels, and the points of a character that must not lie under one: his eye, the top of his
        // head and his feet (a character is drawn between them from the camera's angle). A panel that has just come up
        // is given the camera's follow time to move the view, and a move between scene poses its time to end.
        string[] panels = ["Objective", "Reminder", "Time Left", "Level Pill", "CountDown"];
        const float HeadAboveEye = 0.4f;
        const int SettlingFrames = 20;
        var shownFor = new int[panels.Length];
        var hidden = new List<string>();
        var state = Replay(level, proof, (runtime, view, frame) =>
        {
            var ui = runtime.Scenes.AllScenes().SelectMany(s => s.Roots).Single(r => r.Name == "UI").Transform;
            bool moving = CameraController.instance?.isCameraTransitioning ?? false;
            for (int i = 0; i < panels.Length; i++)
            {
                var panel = ui.Find("Safe Area/GamePlay/" + panels[i])?.GameObject;
                Assert.NotNull(panel);
                shownFor[i] = panel.ActiveInHierarchy && !moving ? shownFor[i] + 1 : 0;
            }

            foreach (var ray in AllRays(runtime))
            {
                if (!ray.CanCatch)
                {
                    continue;
                }

                var eye = ray.Transform.Position;
                var feet = ray.GameObject.GetComponentInParent<Animator>()?.Transform.Position ?? eye;
                for (int i = 0; i < panels.Length; i++)
                {
                    string name = panels[i];
                    if (shownFor[i] < SettlingFrames || !UiTree.TryPlace(ui.Find("Safe Area/GamePlay/" + name)!.GameObject, new ScreenInfo(view.Width, view.Height), out var rect, out _))
                    {
                        continue;
                    }

                    foreach (var (part, at) in new[] { ("eye", eye), ("head", eye + (Vector3.UnitY * HeadAboveEye)), ("feet", feet) })
                    {
                        var pixel = view.View.WorldToScreen(at, view.Width, view.Height, out _);
                        float up = view.Height - pixel.Y;
                        if (pixel.X > rect.X && pixel.X < rect.X + rect.Width && up > rect.Y && up < rect.Y + rect.Height)
                        {
                            hidden.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {ray.GameObject.GetPath()}'s {part} under {name}"));
                        }
                    }
                }
            }
        });

        Assert.True(state == GameState.GameFinished, $"The proof {proof} did not win (state {state}).");
        Assert.True(hidden.Count == 0, $"{hidden.Count} times in {proof} a panel hid part of a character who can catch, the first: "
            + string.Join("; ", hidden.Take(5)));
    }

    [Theory]
    [MemberData(nameof(SeenProofs))]
    public void TheRayThatCaughtTheHand_KeepsItsEyeOnScreenWhileItFlashes(string level, string proof)
    {
        var offScreen = new List<string>();
        int flashingFrames = 0;
        var state = Replay(level, proof, (runtime, view, frame) =>
        {
            foreach (var ray in AllRays(runtime))
            {
                if (ray.didFinish)
                {
                    flashingFrames++;
                    var (x, y, onScreen) = view.Place(ray.Transform.Position);
                    if (!onScreen)
                    {
                        offScreen.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {ray.GameObject.GetPath()} at ({x:0.00}, {y:0.00})"));
                    }
                }
            }
        });

        Assert.True(state == GameState.GameOver, $"The proof {proof} was not lost (state {state}).");
        Assert.True(flashingFrames > 0, $"No ray caught the hand in {proof}.");
        Assert.True(offScreen.Count == 0, $"{offScreen.Count} of {flashingFrames} flashing frames of {proof} had the catching ray's eye off screen, the first: "
            + string.Join("; ", offScreen.Take(5)));
    }

    private static TheoryData<string, string> Proofs(string expected)
    {
        var data = new TheoryData<string, string>();
        string root = Path.Combine(ContentValidator.DefaultDirectory, "proofs");
        foreach (var file in Directory.EnumerateFiles(root, "*.jsonl", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var header = JsonDocument.Parse(File.ReadLines(file).First());
            if (header.RootElement.TryGetProperty("expect", out var expect) && expect.GetString() == expected)
            {
                data.Add(header.RootElement.GetProperty("level").GetString()!, Path.GetRelativePath(root, file));
            }
        }

        return data;
    }

    /// <summary>
    /// Plays the proof headless from its level's menu, calling <paramref name="onPlayFrame"/> on every frame of play and
    /// <paramref name="onCountDownFrame"/> on every frame of the count-down before it; the state it ended in.
    /// </summary>
    private GameState Replay(string level, string proof, Action<GameRuntime, ScreenView, int> onPlayFrame,
        Action<GameRuntime, ScreenView, int>? onCountDownFrame = null) =>
        ProofFrames.Play(_dir, level, proof, screen: null, (runtime, frame, width, height) =>
        {
            var state = GameManager.instance?.gameState ?? GameState.NotStarted;
            bool countingDown = state == GameState.NotStarted && (CameraController.instance?.countDownCor.IsSet ?? false);
            if (state == GameState.Started || (countingDown && onCountDownFrame is not null))
            {
                var camera = Camera.Main(runtime)!;
                var view = new PresentationCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, (float)width / height);
                (countingDown ? onCountDownFrame! : onPlayFrame)(runtime, new ScreenView(view, width, height), frame);
            }
        });

    private static List<VisionTrigger> AllRays(GameRuntime runtime) => AllOf<VisionTrigger>(runtime);

    private static List<T> AllOf<T>(GameRuntime runtime)
        where T : Component
    {
        var found = new List<T>();
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(found);
            }
        }

        return found;
    }

    private static void CheckRays(GameRuntime runtime, ScreenView view, Vector3 hand, int frame, List<string> offScreen,
        Dictionary<string, (float X, float Y, int Frames)> worst)
    {
        float handRadius = MovingHandController.instance?.movingTargetTransform?.GameObject.GetComponent<SphereCollider>()?.Radius ?? 0f;
        foreach (var ray in AllRays(runtime))
        {
            // Once the targets are done (a getaway) the rays stand down, but a guard's check of the hand close in
            // front of him goes on.
            var officer = ray.GameObject.GetComponentInParent<PoliceOfficerController>();
            bool targetsDone = LevelsManager.instance?.DidAchiveAllLevelTargets() ?? false;
            if (!ray.IsActiveAndEnabled || ray.didFinish || (targetsDone && officer?.policeOnGuard != true))
            {
                continue;
            }

            var scale = ray.Transform.LossyScale;
            float rim = targetsDone ? 0f : MathF.Sqrt((scale.Z * scale.Z) + (MathF.Max(scale.X, scale.Y) * MathF.Max(scale.X, scale.Y) / 4f)) + handRadius;
            float spotting = officer is null ? 0f
                : officer.canSleep ? MathF.Max(officer.minSpotDistance, (officer.minSpotDistance + officer.maxSpotDistance) / 2f)
                : officer.minSpotDistance;
            var eye = ray.Transform.Position;
            if (Vector3.Distance(eye, hand) >= MathF.Max(rim, spotting))
            {
                continue;
            }

            var (x, y, onScreen) = view.Place(eye);
            string path = ray.GameObject.GetPath();
            var w = worst.GetValueOrDefault(path);
            worst[path] = (MathF.Max(w.X, x), MathF.Max(w.Y, y), w.Frames + 1);
            if (!onScreen)
            {
                offScreen.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {path} at ({x:0.00}, {y:0.00})"));
            }
        }
    }

    /// <summary>The frame's view: where a world point lands, as shares of the half-width and half-height off centre.</summary>
    private readonly record struct ScreenView(PresentationCamera View, int Width, int Height)
    {
        /// <summary>How far down the screen a world point lands, pixels from the top.</summary>
        public float PixelY(Vector3 world) => View.WorldToScreen(world, Width, Height, out _).Y;

        public (float X, float Y, bool OnScreen) Place(Vector3 world)
        {
            var pixel = View.WorldToScreen(world, Width, Height, out float depth);
            float x = MathF.Abs((pixel.X / Width * 2f) - 1f), y = MathF.Abs((pixel.Y / Height * 2f) - 1f);
            return (x, y, depth > 0f && x <= 1f && y <= 1f);
        }
    }
}
